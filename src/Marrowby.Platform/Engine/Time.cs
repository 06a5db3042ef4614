namespace Marrowby.Platform.Engine;

/// <summary>
/// The time of one engine loop. The loop writes it once per frame; game code reads it through the static
/// <see cref="Time"/> facade. Inside fixed steps <see cref="deltaTime"/> and <see cref="time"/> report the fixed values.
/// </summary>
public sealed class EngineTime
{
    private readonly IClock clock;
    private readonly double startTime;
    private float scale = 1f;
    private float fixedStep = 0.02f;
    private float maxDelta = 0.1f;
    private float frameDeltaTime;
    private double frameTime;
    private double fixedStepTime;
    internal double accumulator;

    internal EngineTime(IClock clock)
    {
        this.clock = clock;
        startTime = clock.Now;
        LastFrameStart = startTime;
    }

    internal double LastFrameStart { get; set; }

    /// <summary>True while the loop runs the fixed steps.</summary>
    public bool inFixedTimeStep { get; internal set; }

    /// <summary>Seconds of game time the current frame advances (scaled and capped); the fixed step inside fixed steps.</summary>
    public float deltaTime => inFixedTimeStep ? fixedStep : frameDeltaTime;

    /// <summary>Real seconds since the previous frame, neither scaled nor capped.</summary>
    public float unscaledDeltaTime { get; internal set; }

    /// <summary>Length of a fixed (physics) step; 0.02 s by default.</summary>
    public float fixedDeltaTime
    {
        get => fixedStep;
        set
        {
            if (!(value > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "the fixed step must be positive");
            fixedStep = value;
        }
    }

    /// <summary>Game time since start (at the beginning of this frame); the fixed-step time inside fixed steps.</summary>
    public float time => (float)(inFixedTimeStep ? fixedStepTime : frameTime);

    public double timeAsDouble => inFixedTimeStep ? fixedStepTime : frameTime;

    /// <summary>Game time at the current (or last) fixed step.</summary>
    public float fixedTime => (float)fixedStepTime;

    /// <summary>Real seconds since start at the beginning of this frame.</summary>
    public float unscaledTime { get; internal set; }

    /// <summary>Speed of game time; 0 stops game time and fixed steps.</summary>
    public float timeScale
    {
        get => scale;
        set
        {
            if (value < 0f || float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "the time scale can't be negative");
            scale = value;
        }
    }

    /// <summary>The cap on a frame's game delta (and so on the fixed steps one frame runs); 0.1 s by default.</summary>
    public float maximumDeltaTime
    {
        get => maxDelta;
        set
        {
            if (!(value > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "the maximum delta must be positive");
            maxDelta = value;
        }
    }

    /// <summary>Frames started so far; 1 during the first frame.</summary>
    public int frameCount { get; internal set; }

    /// <summary>Real seconds since the loop was created, read from the clock now.</summary>
    public float realtimeSinceStartup => (float)(clock.Now - startTime);

    public double realtimeSinceStartupAsDouble => clock.Now - startTime;

    internal IClock Clock => clock;

    internal double StartTime => startTime;

    internal void BeginFrame(double unscaledDelta)
    {
        frameCount++;
        unscaledDeltaTime = (float)unscaledDelta;
        unscaledTime = (float)(LastFrameStart - startTime);
        var scaled = Math.Min(unscaledDelta * scale, maxDelta);
        frameDeltaTime = (float)scaled;
        frameTime += scaled;
        accumulator += scaled;
    }

    /// <summary>Takes one fixed step out of the accumulator when a whole step is due.</summary>
    internal bool TryTakeFixedStep()
    {
        if (scale <= 0f)
            return false;
        if (accumulator + 1e-7 < fixedStep)
            return false;
        accumulator -= fixedStep;
        fixedStepTime += fixedStep;
        return true;
    }
}

/// <summary>Static view of the current loop's <see cref="EngineTime"/> (the game reads engine time statically).</summary>
public static class Time
{
    private static EngineTime Current => EngineLoop.Current.Time;

    public static float deltaTime => Current.deltaTime;

    public static float unscaledDeltaTime => Current.unscaledDeltaTime;

    public static float fixedDeltaTime
    {
        get => Current.fixedDeltaTime;
        set => Current.fixedDeltaTime = value;
    }

    public static float time => Current.time;

    public static double timeAsDouble => Current.timeAsDouble;

    public static float fixedTime => Current.fixedTime;

    public static float unscaledTime => Current.unscaledTime;

    public static float timeScale
    {
        get => Current.timeScale;
        set => Current.timeScale = value;
    }

    public static float maximumDeltaTime
    {
        get => Current.maximumDeltaTime;
        set => Current.maximumDeltaTime = value;
    }

    public static int frameCount => Current.frameCount;

    public static float realtimeSinceStartup => Current.realtimeSinceStartup;

    public static double realtimeSinceStartupAsDouble => Current.realtimeSinceStartupAsDouble;

    public static bool inFixedTimeStep => Current.inFixedTimeStep;
}
