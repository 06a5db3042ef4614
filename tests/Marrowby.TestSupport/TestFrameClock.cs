using Marrowby.Platform.Tweening;

namespace Marrowby.Platform.Tasks;

/// <summary>
/// Drives a main-loop scheduler and a tween runner by hand, frame by frame, for tests and headless tools. While it
/// lives, both are current on the creating thread and the scheduler's context is that thread's synchronization
/// context. Each <see cref="Frame"/> runs, in order: begin frame, fixed steps (0.02 s of scaled time each, at most
/// 0.1 s of them per frame), <see cref="Ticking"/>, tweens, resume awaited tasks, <see cref="LateTicking"/>.
/// </summary>
/// <remarks>
/// Make it in the body of the test that uses it: a test framework may put its own synchronization context on the
/// thread between a test class's constructor and the test method, and awaits would then capture that one.
/// </remarks>
public sealed class TestFrameClock : IDisposable
{
    public const float DefaultFrameSeconds = 1f / 60f;

    private readonly MainLoopScope schedulerScope;
    private readonly TweenRunnerScope tweenScope;
    private float fixedAccumulator;
    private bool disposed;

    public TestFrameClock()
    {
        Scheduler = new MainLoopScheduler();
        Tweens = new TweenRunner();
        schedulerScope = Scheduler.Enter();
        tweenScope = Tweens.Enter();
    }

    public MainLoopScheduler Scheduler { get; }

    public TweenRunner Tweens { get; }

    /// <summary>Multiplies the frame delta into scaled time; 0 freezes scaled time.</summary>
    public float TimeScale { get; set; } = 1f;

    public float FixedStepSeconds { get; set; } = 0.02f;

    public float MaxDeltaSeconds { get; set; } = 0.1f;

    /// <summary>Runs where the game's per-frame tick runs: before tweens and before awaited work resumes.</summary>
    public event Action? Ticking;

    public event Action? FixedTicking;

    /// <summary>Runs after awaited work has resumed.</summary>
    public event Action? LateTicking;

    public long FrameCount { get; private set; }

    /// <summary>One frame of <paramref name="unscaledSeconds"/> real time; scaled time advances by it times <see cref="TimeScale"/>.</summary>
    public void Frame(float unscaledSeconds = DefaultFrameSeconds)
    {
        var unscaled = unscaledSeconds;
        var scaled = unscaled * TimeScale;
        FrameCount++;
        Scheduler.BeginFrame(scaled, unscaled);
        fixedAccumulator += Math.Min(scaled, MaxDeltaSeconds);
        while (FixedStepSeconds > 0f && fixedAccumulator + 1e-6f >= FixedStepSeconds)
        {
            fixedAccumulator -= FixedStepSeconds;
            FixedTicking?.Invoke();
            Scheduler.RunFixedStep();
        }

        Ticking?.Invoke();
        Tweens.Tick(scaled, unscaled);
        Scheduler.ResumeAwaited();
        LateTicking?.Invoke();
    }

    public void Frames(int count, float unscaledSeconds = DefaultFrameSeconds)
    {
        for (var i = 0; i < count; i++)
        {
            Frame(unscaledSeconds);
        }
    }

    /// <summary>Runs frames of <paramref name="frameSeconds"/> until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void Advance(float seconds, float frameSeconds = DefaultFrameSeconds)
    {
        var frames = (int)Math.Ceiling(seconds / frameSeconds - 1e-4);
        Frames(Math.Max(frames, 0), frameSeconds);
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        tweenScope.Dispose();
        schedulerScope.Dispose();
    }
}
