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
public sealed class PhysicsWorld
{
    private static readonly ConditionalWeakTable<SceneRegistry, PhysicsWorld> Worlds = new();
    private static readonly object WorldsLock = new();

    private readonly List<Collider> colliders = new();
    private readonly List<Rigidbody> bodies = new();
    private readonly SpatialGrid grid = new(4f);
    private readonly List<Collider> candidates = new(64);
    private readonly List<Collider> queryScratch = new(64);
    private readonly List<(Collider Collider, float DistanceSq)> overlapScratch = new(64);
    private readonly List<RaycastHit> hitScratch = new(16);
    private Dictionary<long, Pair> previousPairs = new();
    private Dictionary<long, Pair> currentPairs = new();
    private readonly List<PendingReport> reports = new(32);
    private readonly List<Behaviour> receivers = new(8);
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

    // ---------------------------------------------------------------- stepping

    /// <summary>Runs one physics step of <paramref name="deltaTime"/> seconds with its reports.</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f)
            return;
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            b.SyncFromTransform();
            if (b.interpolation == RigidbodyInterpolation.Interpolate)
                b.WriteTransform(b.BodyPosition, b.BodyRotation);
        }
        RefreshMovedColliders();
        refreshedFrame = -1;
        for (var i = 0; i < bodies.Count; i++)
            MoveBody(bodies[i], deltaTime);
        FindPairs();
        Report();
    }

    private void RefreshMovedColliders()
    {
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.RefreshIfMoved())
                grid.Update(c);
        }
    }

    private void RefreshBodyColliders(Rigidbody b)
    {
        foreach (var c in b.colliders)
        {
            if (c.RefreshIfMoved())
                grid.Update(c);
        }
    }

    private void MoveBody(Rigidbody b, float dt)
    {
        b.previousPosition = b.BodyPosition;
        b.previousRotation = b.BodyRotation;
        var posed = false;
        if (b.hasMoveRotation)
        {
            b.BodyRotation = b.moveRotation;
            b.hasMoveRotation = false;
            posed = true;
        }
        if (b.hasMovePosition)
        {
            b.BodyPosition = b.movePosition;
            b.hasMovePosition = false;
            posed = true;
        }
        if (posed)
        {
            b.WriteTransform(b.BodyPosition, b.BodyRotation);
            RefreshBodyColliders(b);
        }
        if (b.isKinematic)
            return;

        var velocity = b.velocity;
        if (b.useGravity)
            velocity = b.ApplyConstraints(velocity + gravity * dt);
        var displacement = velocity * dt;
        var minExtent = float.MaxValue;
        var solidCount = 0;
        foreach (var c in b.colliders)
        {
            if (c.isTrigger)
                continue;
            solidCount++;
            minExtent = MathF.Min(minExtent, c.shape.MinExtent);
        }
        if (solidCount == 0)
        {
            // Nothing to collide with: the body just moves.
            if (displacement != Vector3.Zero)
            {
                b.BodyPosition += displacement;
                b.WriteTransform(b.BodyPosition, b.BodyRotation);
                RefreshBodyColliders(b);
            }
            b.velocity = velocity;
            return;
        }

        var maxStep = MathF.Max(minExtent * 0.5f, 0.01f);
        var steps = Math.Clamp((int)MathF.Ceiling(displacement.Length() / maxStep), 1, 64);
        var stepMove = displacement / steps;
        var offset = Vector3.Zero;
        for (var s = 0; s < steps; s++)
        {
            offset += stepMove;
            for (var iteration = 0; iteration < 4; iteration++)
            {
                if (!ResolveOnce(b, ref offset, ref velocity, ref stepMove))
                    break;
            }
        }
        b.velocity = velocity;
        if (offset != Vector3.Zero)
        {
            b.BodyPosition += offset;
            b.WriteTransform(b.BodyPosition, b.BodyRotation);
            RefreshBodyColliders(b);
        }
    }

    /// <summary>Pushes the body (at <paramref name="offset"/> from its step start) out of every solid collider it overlaps.</summary>
    private bool ResolveOnce(Rigidbody b, ref Vector3 offset, ref Vector3 velocity, ref Vector3 stepMove)
    {
        var pushed = false;
        foreach (var c in b.colliders)
        {
            if (c.isTrigger)
                continue;
            var moving = c.shape.Translated(offset);
            moving.GetAabb(out var min, out var max);
            candidates.Clear();
            grid.Query(min, max, candidates);
            foreach (var other in candidates)
            {
                if (other.isTrigger || other.body == b || !Overlaps(min, max, other))
                    continue;
                if (!Geometry.Penetration(moving, other.shape, 0f, out var normal, out var depth, out _) || depth <= 1e-5f)
                    continue;
                var push = b.ApplyConstraints(normal * depth);
                if (push == Vector3.Zero)
                    continue;
                offset += push;
                moving = moving.Translated(push);
                moving.GetAabb(out min, out max);
                pushed = true;
                var into = Vector3.Dot(velocity, normal);
                if (into < 0f)
                    velocity -= normal * into;
                var moveInto = Vector3.Dot(stepMove, normal);
                if (moveInto < 0f)
                    stepMove -= normal * moveInto;
            }
        }
        return pushed;
    }

    private static bool Overlaps(Vector3 min, Vector3 max, Collider c) =>
        min.X <= c.aabbMax.X && max.X >= c.aabbMin.X && min.Y <= c.aabbMax.Y && max.Y >= c.aabbMin.Y
        && min.Z <= c.aabbMax.Z && max.Z >= c.aabbMin.Z;

    private void FindPairs()
    {
        (previousPairs, currentPairs) = (currentPairs, previousPairs);
        currentPairs.Clear();
        var skin = contactOffset;
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            foreach (var c in b.colliders)
            {
                var min = c.aabbMin - new Vector3(skin);
                var max = c.aabbMax + new Vector3(skin);
                candidates.Clear();
                grid.Query(min, max, candidates);
                foreach (var other in candidates)
                {
                    if (other == c || other.body == b || !Overlaps(min, max, other))
                        continue;
                    var key = PairKey(c, other);
                    if (currentPairs.ContainsKey(key))
                        continue;
                    var trigger = c.isTrigger || other.isTrigger;
                    if (trigger)
                    {
                        if (Geometry.Penetration(c.shape, other.shape, 0f, out _, out _, out _))
                            currentPairs[key] = new Pair(c, other, true, default, default);
                        continue;
                    }
                    var dynamicSide = !b.isKinematic || other.body is { isKinematic: false };
                    if (dynamicSide && Geometry.Penetration(c.shape, other.shape, skin, out var normal, out var depth, out var point))
                        currentPairs[key] = new Pair(c, other, false, new ContactPoint(point, normal, -depth, c, other), RelativeVelocity(c, other));
                }
            }
        }
    }

    private static Vector3 RelativeVelocity(Collider a, Collider b) =>
        (a.body?.velocity ?? Vector3.Zero) - (b.body?.velocity ?? Vector3.Zero);

    private static long PairKey(Collider a, Collider b)
    {
        var x = a.registration;
        var y = b.registration;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    private void Report()
    {
        reports.Clear();
        foreach (var (key, pair) in currentPairs)
        {
            var kind = previousPairs.ContainsKey(key) ? ReportKind.Stay : ReportKind.Enter;
            reports.Add(new PendingReport(pair, kind));
        }
        foreach (var (key, pair) in previousPairs)
        {
            if (currentPairs.ContainsKey(key))
                continue;
            // A collider that left the world (disabled, deactivated, destroyed) takes its pairs with it unreported.
            if (pair.A.world != this || pair.B.world != this)
                continue;
            reports.Add(new PendingReport(pair, ReportKind.Exit));
        }
        foreach (var report in reports)
        {
            var p = report.Pair;
            Deliver(p.A, p.B, p, report.Kind, flipped: false);
            Deliver(p.B, p.A, p, report.Kind, flipped: true);
        }
        reports.Clear();
    }

    private void Deliver(Collider self, Collider other, in Pair pair, ReportKind kind, bool flipped)
    {
        if (!StillPresent(self) || !StillPresent(other))
            return;
        Collision? collision = null;
        CollectReceivers(self);
        foreach (var r in receivers)
        {
            if (!r.IsActiveAndEnabled || !StillPresent(self) || !StillPresent(other))
                continue;
            try
            {
                switch (kind, pair.Trigger)
                {
                    case (ReportKind.Enter, true) when r is ITriggerEnterHandler h:
                        h.OnTriggerEnter(other);
                        break;
                    case (ReportKind.Stay, true) when r is ITriggerStayHandler h:
                        h.OnTriggerStay(other);
                        break;
                    case (ReportKind.Exit, true) when r is ITriggerExitHandler h:
                        h.OnTriggerExit(other);
                        break;
                    case (ReportKind.Enter, false) when r is ICollisionEnterHandler h:
                        h.OnCollisionEnter(collision ??= MakeCollision(self, other, pair, flipped));
                        break;
                    case (ReportKind.Stay, false) when r is ICollisionStayHandler h:
                        h.OnCollisionStay(collision ??= MakeCollision(self, other, pair, flipped));
                        break;
                    case (ReportKind.Exit, false) when r is ICollisionExitHandler h:
                        h.OnCollisionExit(collision ??= MakeCollision(self, other, pair, flipped));
                        break;
                }
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
        receivers.Clear();
    }

    private static Collision MakeCollision(Collider self, Collider other, in Pair pair, bool flipped)
    {
        var contact = pair.Contact;
        return flipped
            ? new Collision(other, -pair.RelativeVelocity, new ContactPoint(contact.point, -contact.normal, contact.separation, self, other))
            : new Collision(other, pair.RelativeVelocity, contact);
    }

    private bool StillPresent(Collider c) => c.world == this && !c.IsDestroyed;

    private void CollectReceivers(Collider c)
    {
        receivers.Clear();
        c.SceneObject.GetComponents(receivers);
        var body = c.body;
        if (body is not null && body.SceneObject != c.SceneObject)
            body.SceneObject.GetComponents(receivers);
    }

    /// <summary>Places interpolating bodies' transforms between their last two step poses for this frame.</summary>
    private void Interpolate(EngineTime time)
    {
        var dt = time.fixedDeltaTime;
        var alpha = Math.Clamp((time.time - time.fixedTime) / dt, 0f, 1f);
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.interpolation != RigidbodyInterpolation.Interpolate)
                continue;
            b.SyncFromTransform();
            var p = Vector3.Lerp(b.previousPosition, b.BodyPosition, alpha);
            var q = Quaternion.Slerp(b.previousRotation, b.BodyRotation, alpha);
            b.WriteTransform(p, q);
        }
    }

    // ---------------------------------------------------------------- queries

    private bool Accepts(Collider c, int layerMask, QueryTriggerInteraction query)
    {
        if ((c.LayerBit & layerMask) == 0)
            return false;
        if (!c.isTrigger)
            return true;
        return query switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => queriesHitTriggers,
        };
    }

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>; rays starting inside a collider pass through it.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction query = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!PrepareRay(ref direction, ref maxDistance))
            return false;
        var found = false;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Accepts(c, layerMask, query))
                continue;
            var s = c.CurrentShape();
            if (Geometry.Raycast(s, origin, direction, maxDistance, out var d, out var n) && (!found || d < hit.distance))
            {
                found = true;
                hit = new RaycastHit { collider = c, distance = d, normal = n, point = origin + direction * d };
            }
        }
        return found;
    }

    /// <summary>Every hit along the ray, nearest first, at most <paramref name="results"/>.Length; returns the number written.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction query = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!PrepareRay(ref direction, ref maxDistance))
            return 0;
        hitScratch.Clear();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Accepts(c, layerMask, query))
                continue;
            if (Geometry.Raycast(c.CurrentShape(), origin, direction, maxDistance, out var d, out var n))
                hitScratch.Add(new RaycastHit { collider = c, distance = d, normal = n, point = origin + direction * d });
        }
        hitScratch.Sort(static (x, y) => x.distance.CompareTo(y.distance));
        var count = Math.Min(hitScratch.Count, results.Length);
        for (var i = 0; i < count; i++)
            results[i] = hitScratch[i];
        hitScratch.Clear();
        return count;
    }

    /// <summary>The first hit on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = Physics.DefaultRaycastLayers,
        QueryTriggerInteraction query = QueryTriggerInteraction.UseGlobal)
    {
        var d = end - start;
        var length = d.Length();
        if (length < 1e-9f)
        {
            hit = default;
            return false;
        }
        return Raycast(start, d / length, out hit, length, layerMask, query);
    }

    private static bool PrepareRay(ref Vector3 direction, ref float maxDistance)
    {
        var len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance >= 0f))
            return false;
        direction /= len;
        return true;
    }

    /// <summary>
    /// The colliders overlapping the sphere, written into <paramref name="results"/> nearest first (by the squared
    /// distance from the centre to each collider's closest point, 0 inside); when more overlap than fit, the nearest are kept.
    /// </summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction query = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectSphere(position, radius, layerMask, query);
        var count = Math.Min(overlapScratch.Count, results.Length);
        for (var i = 0; i < count; i++)
            results[i] = overlapScratch[i].Collider;
        overlapScratch.Clear();
        return count;
    }

    /// <summary>As <see cref="OverlapSphereNonAlloc"/>, into a new array.</summary>
    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction query = QueryTriggerInteraction.UseGlobal)
    {
        CollectSphere(position, radius, layerMask, query);
        var result = new Collider[overlapScratch.Count];
        for (var i = 0; i < result.Length; i++)
            result[i] = overlapScratch[i].Collider;
        overlapScratch.Clear();
        return result;
    }

    /// <summary>True when any collider overlaps the sphere.</summary>
    public bool CheckSphere(Vector3 position, float radius, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction query = QueryTriggerInteraction.UseGlobal)
    {
        CollectSphere(position, radius, layerMask, query);
        var any = overlapScratch.Count > 0;
        overlapScratch.Clear();
        return any;
    }

    /// <summary>The colliders containing <paramref name="point"/>, in no particular order; returns the number written.</summary>
    public int OverlapPointNonAlloc(Vector3 point, Collider[] results, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction query = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        queryScratch.Clear();
        grid.Query(point, point, queryScratch);
        var count = 0;
        foreach (var c in queryScratch)
        {
            if (count >= results.Length)
                break;
            if (Accepts(c, layerMask, query) && c.CurrentShape().Contains(point))
                results[count++] = c;
        }
        queryScratch.Clear();
        return count;
    }

    /// <summary>
    /// Appends the solid (non-trigger) colliders of <paramref name="layerMask"/> whose bounds touch the box and that are
    /// scenery: not carried by a dynamic body. Used to bake obstacles into navigation grids.
    /// </summary>
    internal void CollectStaticObstacles(Vector3 min, Vector3 max, int layerMask, List<Collider> results)
    {
        RefreshMovedCollidersForQuery();
        queryScratch.Clear();
        grid.Query(min, max, queryScratch);
        foreach (var c in queryScratch)
        {
            if (c.isTrigger || (c.LayerBit & layerMask) == 0)
                continue;
            if (c.body is { isKinematic: false })
                continue;
            if (c.aabbMin.X > max.X || c.aabbMax.X < min.X || c.aabbMin.Y > max.Y || c.aabbMax.Y < min.Y
                || c.aabbMin.Z > max.Z || c.aabbMax.Z < min.Z)
                continue;
            results.Add(c);
        }
        queryScratch.Clear();
    }

    private void CollectSphere(Vector3 position, float radius, int layerMask, QueryTriggerInteraction query)
    {
        overlapScratch.Clear();
        if (!(radius >= 0f))
            return;
        RefreshMovedCollidersForQuery();
        var r = new Vector3(radius);
        queryScratch.Clear();
        grid.Query(position - r, position + r, queryScratch);
        var radiusSq = radius * radius;
        foreach (var c in queryScratch)
        {
            if (!Accepts(c, layerMask, query))
                continue;
            var closest = c.shape.ClosestPoint(position);
            var distSq = Vector3.DistanceSquared(closest, position);
            if (distSq <= radiusSq)
                overlapScratch.Add((c, distSq));
        }
        queryScratch.Clear();
        overlapScratch.Sort(static (x, y) => x.DistanceSq.CompareTo(y.DistanceSq));
    }

    /// <summary>Queries between steps see colliders where their transforms were at the first query of the frame.</summary>
    private void RefreshMovedCollidersForQuery()
    {
        if (loop is not null)
        {
            var frame = loop.Time.frameCount;
            if (frame == refreshedFrame)
                return;
            refreshedFrame = frame;
        }
        RefreshMovedColliders();
    }

    private int refreshedFrame = -1;

    private readonly record struct Pair(Collider A, Collider B, bool Trigger, ContactPoint Contact, Vector3 RelativeVelocity);

    private readonly record struct PendingReport(Pair Pair, ReportKind Kind);

    private enum ReportKind
    {
        Enter,
        Stay,
        Exit,
    }
}
