using Marrowby.Platform.Engine;
using Marrowby.Platform.Tweening;

namespace Marrowby.Platform.Tasks;

/// <summary>
/// Hooks a main-loop scheduler and a tween runner onto an <see cref="EngineLoop"/>: the scheduler's frame starts at
/// <see cref="FramePhase.PollInput"/>, physics-step waits resume at the start of each fixed step
/// (<see cref="FramePhase.FixedTick"/>), and in <see cref="FramePhase.ResumeTasks"/> the tweens tick once (scaled and
/// unscaled frame deltas) right before awaited work resumes. Both become the process's main ones, and the scheduler's
/// context the synchronization context of the calling (main) thread. Disposing undoes all of it.
/// </summary>
public sealed class MainLoopBinding : IDisposable
{
    private readonly EngineLoop loop;
    private readonly IDisposable[] registrations;
    private bool disposed;

    private MainLoopBinding(EngineLoop loop, MainLoopScheduler scheduler, TweenRunner tweens)
    {
        this.loop = loop;
        Scheduler = scheduler;
        Tweens = tweens;
        scheduler.InstallAsMain();
        tweens.InstallAsMain();
        registrations =
        [
            loop.AddHandler(FramePhase.PollInput, BeginFrame),
            loop.AddHandler(FramePhase.FixedTick, scheduler.RunFixedStep),
            loop.AddHandler(FramePhase.ResumeTasks, Resume),
        ];
    }

    public MainLoopScheduler Scheduler { get; }

    public TweenRunner Tweens { get; }

    /// <summary>Call on the main thread, before anything else registers on the loop's input phase.</summary>
    public static MainLoopBinding Attach(EngineLoop loop, MainLoopScheduler? scheduler = null, TweenRunner? tweens = null)
    {
        ArgumentNullException.ThrowIfNull(loop);
        return new MainLoopBinding(loop, scheduler ?? new MainLoopScheduler(), tweens ?? new TweenRunner());
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        foreach (var r in registrations)
        {
            r.Dispose();
        }

        Tweens.UninstallAsMain();
        Scheduler.UninstallAsMain();
    }

    private void BeginFrame() => Scheduler.BeginFrame(loop.Time.deltaTime, loop.Time.unscaledDeltaTime);

    private void Resume()
    {
        Tweens.Tick(loop.Time.deltaTime, loop.Time.unscaledDeltaTime);
        Scheduler.ResumeAwaited();
    }
}
