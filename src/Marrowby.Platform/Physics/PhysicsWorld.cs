using System.Numerics;
using System.Runtime.CompilerServices;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Physics;

/// <summary>
/// The colliders and bodies of one engine loop (all its scenes share it), stepped in the loop's physics-step phase.
/// Each step: bodies moved from outside take their transform's pose; dynamic bodies move by their velocity in
/// sub-steps no longer than half their smallest extent (so they cannot pass through a wall) and slide out of solid
/// colliders; then trigger and contact pairs are found and reported to the behaviours of both colliders' objects
/// (and of their bodies' objects) that implement the handler interfaces.
/// Trigger pairs need a body on at least one side; solid contacts need a dynamic body on at least one side.
/// A collider that is disabled, deactivated or destroyed leaves its pairs silently: no exit is reported.
/// </summary>
public sealed partial class PhysicsWorld
{
    private static readonly ConditionalWeakTable<SceneRegistry, PhysicsWorld> Worlds = new();
    private static readonly object WorldsLock = new();

    private readonly List<Collider> colliders = new();
    private readonly List<Rigidbody> bodies = new();
    private readonly SpatialGrid grid = new(4f);
    private readonly List<Collider> candidates = new(64);
    private readonly EngineLoop? loop;
    private readonly List<IDisposable> hooks = new(2);

    /// <summary>A world that is stepped only by calls to <see cref="Simulate"/>.</summary>
    public PhysicsWorld()
    {
    }

    private PhysicsWorld(EngineLoop loop)
    {
        this.loop = loop;
        hooks.Add(loop.AddHandler(FramePhase.PhysicsStep, () => Simulate(loop.Time.fixedDeltaTime)));
        hooks.Add(loop.AddHandler(FramePhase.Tick, () => Interpolate(loop.Time)));
    }

    /// <summary>The world of the current engine loop.</summary>
    public static PhysicsWorld Current => For(EngineLoop.Current);

    /// <summary>The world of <paramref name="loop"/>, made (and hooked into its physics-step phase) on first use.</summary>
    public static PhysicsWorld For(EngineLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        lock (WorldsLock)
        {
            if (!Worlds.TryGetValue(loop.Scenes, out var world))
            {
                world = new PhysicsWorld(loop);
                Worlds.Add(loop.Scenes, world);
            }
            return world;
        }
    }

    internal static PhysicsWorld ForRegistry(SceneRegistry registry)
    {
        var current = EngineLoop.Current;
        if (current.Scenes == registry)
            return For(current);
        lock (WorldsLock)
            return Worlds.GetValue(registry, static _ => new PhysicsWorld());
    }

    /// <summary>Acceleration of bodies that use gravity.</summary>
    public Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> see triggers.</summary>
    public bool queriesHitTriggers { get; set; } = true;

    /// <summary>Distance at which solid shapes count as touching.</summary>
    public float contactOffset { get; set; } = 0.01f;

    public int ColliderCount => colliders.Count;

    public int BodyCount => bodies.Count;

    public EngineLoop? Loop => loop;

    // ---------------------------------------------------------------- registration

    internal void Add(Collider c)
    {
        if (c.world == this)
            return;
        c.world?.Remove(c);
        c.world = this;
        c.slot = colliders.Count;
        c.registration = ++registrationCounter;
        colliders.Add(c);
        c.shapeDirty = true;
        c.RefreshIfMoved();
        grid.Insert(c);
        AttachToBody(c);
    }

    internal void Remove(Collider c)
    {
        if (c.world != this)
            return;
        grid.Remove(c);
        var last = colliders.Count - 1;
        var moved = colliders[last];
        colliders[c.slot] = moved;
        moved.slot = c.slot;
        colliders.RemoveAt(last);
        c.body?.colliders.Remove(c);
        c.body = null;
        c.world = null;
        c.slot = -1;
    }

    internal void Add(Rigidbody b)
    {
        if (b.world == this)
            return;
        b.world?.Remove(b);
        b.world = this;
        b.slot = bodies.Count;
        bodies.Add(b);
        b.colliders.Clear();
        foreach (var c in b.SceneObject.GetComponentsInChildren<Collider>(true))
        {
            if (c.world == this)
                AttachToBody(c);
        }
    }

    internal void Remove(Rigidbody b)
    {
        if (b.world != this)
            return;
        var last = bodies.Count - 1;
        var moved = bodies[last];
        bodies[b.slot] = moved;
        moved.slot = b.slot;
        bodies.RemoveAt(last);
        var orphans = b.colliders.ToArray();
        b.colliders.Clear();
        b.world = null;
        b.slot = -1;
        foreach (var c in orphans)
        {
            c.body = null;
            AttachToBody(c);
        }
    }

    private int registrationCounter;

    /// <summary>Hands the collider to the nearest enabled body on its object or above it.</summary>
    private void AttachToBody(Collider c)
    {
        Rigidbody? found = null;
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.world == this)
            {
                found = rb;
                break;
            }
        }
        if (found == c.body)
            return;
        c.body?.colliders.Remove(c);
        c.body = found;
        found?.colliders.Add(c);
    }
}
