using System.Numerics;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Ui;

/// <summary>
/// A small particle effect in UI space: round particles emitted from the node's rectangle, drifting with a speed and
/// fading out over their lifetime. Runs on unscaled time so it moves while the game is paused.
/// </summary>
public sealed class UiParticleEmitter : Behaviour
{
    public struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
    }

    public bool playOnEnable = true;
    /// <summary>Particles per second while playing.</summary>
    public float rate = 12f;
    public float lifetime = 1.2f;
    /// <summary>Speed in reference units per second.</summary>
    public float speed = 60f;
    /// <summary>Direction of travel in degrees from straight up, and the spread around it.</summary>
    public float direction;
    public float spread = 45f;
    public float size = 8f;
    public Color color = Color.White;
    public int seed = 1;

    private readonly List<Particle> particles = new();
    private Random? random;
    private float pending;

    public bool IsPlaying { get; private set; }

    /// <summary>Live particles in the node's local space.</summary>
    public IReadOnlyList<Particle> Particles => particles;

    public void Play() => IsPlaying = true;

    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear)
            particles.Clear();
    }

    /// <summary>Emits <paramref name="count"/> particles at once.</summary>
    public void Emit(int count)
    {
        random ??= new Random(seed);
        var r = SceneObject.GetComponent<RectTransform>()?.rect ?? new UiRect(0f, 0f, 0f, 0f);
        for (var i = 0; i < count; i++)
        {
            var angle = (direction + ((float)random.NextDouble() * 2f - 1f) * spread) * Mathf.Deg2Rad;
            var v = new Vector2(-MathF.Sin(angle), MathF.Cos(angle)) * speed * (0.6f + 0.4f * (float)random.NextDouble());
            particles.Add(new Particle
            {
                Position = new Vector2(r.X + (float)random.NextDouble() * r.Width, r.Y + (float)random.NextDouble() * r.Height),
                Velocity = v,
                Lifetime = lifetime * (0.7f + 0.3f * (float)random.NextDouble()),
                Size = size * (0.6f + 0.4f * (float)random.NextDouble()),
            });
        }
    }

    protected override void OnEnable()
    {
        if (playOnEnable)
            Play();
    }

    protected override void OnDisable() => Stop(clear: true);

    protected override void Update() => Advance(Time.unscaledDeltaTime);

    /// <summary>Moves the effect on by <paramref name="dt"/> seconds.</summary>
    public void Advance(float dt)
    {
        for (var i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += dt;
            p.Position += p.Velocity * dt;
            if (p.Age >= p.Lifetime)
                particles.RemoveAt(i);
            else
                particles[i] = p;
        }
        if (!IsPlaying)
            return;
        pending += rate * dt;
        var whole = (int)pending;
        pending -= whole;
        if (whole > 0)
            Emit(whole);
    }
}
