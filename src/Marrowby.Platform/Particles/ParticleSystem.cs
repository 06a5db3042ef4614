using System.Numerics;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Particles;

/// <summary>
/// A particle emitter on a scene object: bursts of small primitives that fly out from the object, fall under their
/// gravity, shrink or grow and fade from one colour to another, then die. Playing starts a burst (and, for an emission
/// longer than 0, more bursts spread over it); a looping emitter keeps emitting until stopped. Particles live in world
/// space, so they stay where they were born when the object moves. Drawn by the scene's render queue.
/// </summary>
public class ParticleSystem : Behaviour
{
    /// <summary>Particles of each burst.</summary>
    public int BurstCount { get; set; } = 12;

    /// <summary>Bursts per emission: the first at once, the others spread evenly over <see cref="Duration"/>.</summary>
    public int Bursts { get; set; } = 1;

    /// <summary>Seconds over which the bursts are spread (and the length of one loop).</summary>
    public float Duration { get; set; }

    public bool Looping { get; set; }

    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Seconds a particle lives, varied by up to a quarter either way.</summary>
    public float StartLifetime { get; set; } = 0.6f;

    /// <summary>Units per second a particle leaves with, varied by up to a half either way.</summary>
    public float StartSpeed { get; set; } = 2f;

    public float StartSize { get; set; } = 0.12f;

    public float EndSize { get; set; } = 0.04f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>Downward acceleration in units per second squared.</summary>
    public float Gravity { get; set; } = 4f;

    /// <summary>0 sends every particle straight up the object's y axis, 1 spreads them over the whole upper half-sphere.</summary>
    public float Spread { get; set; } = 1f;

    /// <summary>Radius of the sphere in which particles are born.</summary>
    public float Radius { get; set; }

    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Sphere;

    public bool Lit { get; set; }

    /// <summary>Seed of the particles' random variation (0: a different seed per emitter).</summary>
    public int Seed { get; set; }

    private List<Particle> particles = new();
    private Random random = new();
    private bool emitting;
    private float emitTime;
    private int burstsDone;

    /// <summary>The particles now alive (world positions).</summary>
    public int ParticleCount => particles.Count;

    /// <summary>Whether the emitter is emitting (a stopped system whose particles still fly is not playing).</summary>
    public bool IsPlaying => emitting;

    /// <summary>Seconds into the current emission; a looping system starts again from 0 at each loop.</summary>
    public float Time => emitTime;

    /// <summary>Whether this emitter still emits or has living particles.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (emitting || particles.Count > 0)
            return true;
        if (!withChildren)
            return false;
        foreach (var child in ChildSystems())
        {
            if (child != this && child.IsAlive(false))
                return true;
        }
        return false;
    }

    /// <summary>Starts a new emission from the start; particles already alive live on.</summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren)
        {
            foreach (var child in ChildSystems())
                child.Play(false);
            return;
        }
        random = Seed != 0 ? new Random(Seed) : random;
        emitting = true;
        emitTime = 0f;
        burstsDone = 0;
        EmitDueBursts();
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the living particles vanish too.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        if (!withChildren)
        {
            StopEmitting(clear);
            return;
        }
        foreach (var system in ChildSystems())
            system.StopEmitting(clear);
    }

    private void StopEmitting(bool clear)
    {
        emitting = false;
        if (clear)
            particles.Clear();
    }

    /// <summary>Moves the emission on by <paramref name="deltaTime"/> seconds; the frame loop calls it with the scaled delta.</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f)
            return;
        if (emitting)
        {
            emitTime += deltaTime;
            EmitDueBursts();
        }
        var fall = new Vector3(0f, -Gravity * deltaTime, 0f);
        for (var i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                particles.RemoveAt(i);
                continue;
            }
            p.Velocity += fall;
            p.Position += p.Velocity * deltaTime;
            particles[i] = p;
        }
    }

    /// <summary>Appends one draw item per living particle.</summary>
    public void CollectParticles(List<RenderItem> items, int layer)
    {
        foreach (var p in particles)
        {
            var t = p.Lifetime > 0f ? p.Age / p.Lifetime : 1f;
            var size = StartSize + (EndSize - StartSize) * t;
            var colour = Color.Lerp(StartColor, EndColor, t);
            var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(p.Position);
            items.Add(new RenderItem(Mesh, world, colour, Lit, layer));
        }
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable)
            Play(false);
    }

    protected override void OnDisable()
    {
        emitting = false;
        particles.Clear();
    }

    protected override void Update() => Simulate(Engine.Time.deltaTime);

    protected internal override Component CloneComponent()
    {
        var clone = (ParticleSystem)base.CloneComponent();
        clone.particles = new List<Particle>();
        clone.random = new Random();
        clone.emitting = false;
        clone._children = new List<ParticleSystem>(2);
        return clone;
    }

    // Reused by every walk over this emitter and its children (main thread only; a walk never nests on one emitter).
    private List<ParticleSystem> _children = new(2);

    private List<ParticleSystem> ChildSystems()
    {
        _children.Clear();
        SceneObject.GetComponentsInChildren(true, _children);
        return _children;
    }

    private void EmitDueBursts()
    {
        var bursts = Math.Max(Bursts, 1);
        var interval = bursts > 1 && Duration > 0f ? Duration / (bursts - 1) : 0f;
        while (burstsDone < bursts && (burstsDone == 0 || emitTime >= interval * burstsDone))
        {
            EmitBurst();
            burstsDone++;
        }
        if (burstsDone < bursts && interval > 0f)
            return;
        if (Looping && Duration > 0f && emitTime >= Duration)
        {
            emitTime -= Duration;
            burstsDone = 0;
            EmitDueBursts();
            return;
        }
        if (!Looping)
            emitting = false;
    }

    private void EmitBurst()
    {
        var origin = Transform.position;
        var rotation = Transform.rotation;
        for (var i = 0; i < BurstCount; i++)
        {
            var direction = Vector3.Transform(RandomUpward(), rotation);
            var speed = StartSpeed * (0.5f + (float)random.NextDouble());
            var lifetime = StartLifetime * (0.75f + 0.5f * (float)random.NextDouble());
            var offset = Radius > 0f ? RandomInSphere() * Radius : Vector3.Zero;
            particles.Add(new Particle(origin + offset, direction * speed, lifetime));
        }
    }

    private Vector3 RandomUpward()
    {
        var spread = Math.Clamp(Spread, 0f, 1f);
        var angle = (float)random.NextDouble() * MathF.Tau;
        var tilt = (float)random.NextDouble() * spread * MathF.PI * 0.5f;
        return new Vector3(MathF.Cos(angle) * MathF.Sin(tilt), MathF.Cos(tilt), MathF.Sin(angle) * MathF.Sin(tilt));
    }

    private Vector3 RandomInSphere()
    {
        while (true)
        {
            var v = new Vector3((float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f);
            if (v.LengthSquared() <= 1f)
                return v;
        }
    }

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public readonly float Lifetime;

        public Particle(Vector3 position, Vector3 velocity, float lifetime)
        {
            Position = position;
            Velocity = velocity;
            Age = 0f;
            Lifetime = lifetime;
        }
    }
}
