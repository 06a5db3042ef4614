namespace Marrowby.Platform.Tasks;

/// <summary>
/// Resumes awaited work on the main loop. The loop (or a test) pumps it explicitly:
/// <see cref="BeginFrame"/> at the start of each frame, <see cref="RunFixedStep"/> once per physics step and
/// <see cref="ResumeAwaited"/> at the frame's "resume awaited tasks" point; <see cref="RunFrame"/> does both
/// frame calls at once for simple drivers. Nothing awaited resumes before the pump that is due for it.
/// </summary>
public sealed partial class MainLoopScheduler
{
    [ThreadStatic]
    private static MainLoopScheduler? threadCurrent;

    // The main scheduler of each engine loop (games on two loops in one process each have their own), and the one
    // installed last anywhere, for code that runs outside every loop.
    private static volatile MainLoopScheduler? lastInstalled;

    private readonly object postLock = new();
    private List<PostedWork> posted = new(16);
    private List<PostedWork> running = new(16);

    private int mainThreadId;
    private bool frameBegun;

    public MainLoopScheduler()
    {
        Context = new MainLoopSynchronizationContext(this);
        mainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>The scheduler entered on this thread, else the one installed as the game's main loop, else null.</summary>
    public static MainLoopScheduler? Current => threadCurrent ?? Main;

    /// <summary>
    /// The scheduler of the game's main loop, once <see cref="InstallAsMain"/> has run: the one installed for the
    /// current engine loop, else the one installed last.
    /// </summary>
    public static MainLoopScheduler? Main => Engine.EngineLoop.Current.State<MainSlot>().Scheduler ?? lastInstalled;

    public MainLoopSynchronizationContext Context { get; }

    /// <summary>Index of the current frame: advanced by <see cref="BeginFrame"/> (or by a pump without one).</summary>
    public long FrameIndex { get; private set; }

    public long FixedStepIndex { get; private set; }

    /// <summary>Scaled seconds since the scheduler was made, including the current frame's delta.</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>
    /// Makes this scheduler current on the calling thread, its context the thread's synchronization context,
    /// and the calling thread its main thread, until the scope is disposed.
    /// </summary>
    public MainLoopScope Enter()
    {
        var scope = new MainLoopScope(threadCurrent, SynchronizationContext.Current);
        threadCurrent = this;
        mainThreadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(Context);
        return scope;
    }

    /// <summary>For the game's loop: makes this the main scheduler of the process and enters it on the calling thread for good.</summary>
    public void InstallAsMain()
    {
        Engine.EngineLoop.Current.State<MainSlot>().Scheduler = this;
        lastInstalled = this;
        threadCurrent = this;
        mainThreadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(Context);
    }

    /// <summary>Undoes <see cref="InstallAsMain"/> when this is still the main scheduler.</summary>
    public void UninstallAsMain()
    {
        var slot = Engine.EngineLoop.Current.State<MainSlot>();
        if (slot.Scheduler == this)
        {
            slot.Scheduler = null;
        }

        if (lastInstalled == this)
        {
            lastInstalled = null;
        }

        if (threadCurrent == this)
        {
            threadCurrent = null;
        }

        if (SynchronizationContext.Current == Context)
        {
            SynchronizationContext.SetSynchronizationContext(null);
        }
    }

    /// <summary>Starts a frame: advances the frame index and both clocks by this frame's deltas.</summary>
    public void BeginFrame(float deltaTime, float unscaledDeltaTime)
    {
        FrameIndex++;
        frameBegun = true;
        DeltaTime = deltaTime;
        UnscaledDeltaTime = unscaledDeltaTime;
        Time += deltaTime;
        UnscaledTime += unscaledDeltaTime;
    }

    /// <summary>One whole frame for drivers without separate phases: <see cref="BeginFrame"/> then <see cref="ResumeAwaited"/>.</summary>
    public void RunFrame(float deltaTime, float unscaledDeltaTime)
    {
        BeginFrame(deltaTime, unscaledDeltaTime);
        ResumeAwaited();
    }

    /// <summary>
    /// The "resume awaited tasks" phase: runs work posted before this call, then resumes the waits that are due
    /// (next frame, elapsed delays, met conditions, cancelled ones). Work posted while it runs waits for the next pump.
    /// </summary>
    public void ResumeAwaited()
    {
        if (!frameBegun)
        {
            FrameIndex++;
        }

        frameBegun = false;
        using var scope = EnterIfNeeded();
        RunPosted();
        MergeIncoming();
        var frame = FrameIndex;
        var count = frameWaits.Count;
        for (var i = 0; i < count; i++)
        {
            var wait = frameWaits[i];
            if (wait == null)
            {
                continue;
            }

            if (TryResolve(wait, frame))
            {
                frameWaits[i] = null;
            }
        }

        Compact(frameWaits);

        // A cancelled physics-step wait need not wait for a physics step to notice.
        var fixedCount = fixedWaits.Count;
        for (var i = 0; i < fixedCount; i++)
        {
            var wait = fixedWaits[i];
            if (wait is { CancelRequested: true })
            {
                fixedWaits[i] = null;
                wait.Cancel();
            }
        }

        Compact(fixedWaits);
    }

    /// <summary>Resumes the waits for the next physics step that were started before this step.</summary>
    public void RunFixedStep()
    {
        FixedStepIndex++;
        using var scope = EnterIfNeeded();
        MergeIncoming();
        var step = FixedStepIndex;
        var count = fixedWaits.Count;
        for (var i = 0; i < count; i++)
        {
            var wait = fixedWaits[i];
            if (wait == null)
            {
                continue;
            }

            if (wait.CancelRequested)
            {
                fixedWaits[i] = null;
                wait.Cancel();
            }
            else if (wait.Frame < step)
            {
                fixedWaits[i] = null;
                wait.Succeed();
            }
        }

        Compact(fixedWaits);
    }

    internal void EnqueuePosted(SendOrPostCallback callback, object? state)
    {
        lock (postLock)
        {
            posted.Add(new PostedWork(callback, state));
        }
    }

    private void RunPosted()
    {
        lock (postLock)
        {
            if (posted.Count == 0)
            {
                return;
            }

            (posted, running) = (running, posted);
        }

        try
        {
            for (var i = 0; i < running.Count; i++)
            {
                var work = running[i];
                try
                {
                    work.Callback(work.State);
                }
                catch (Exception e)
                {
                    // An async void method that failed rethrows here; report it rather than abort the frame.
                    GameTask.ReportUnobserved(e);
                }
            }
        }
        finally
        {
            running.Clear();
        }
    }

    internal static void RestoreThreadCurrent(MainLoopScheduler? previous) => threadCurrent = previous;

    private MainLoopScope EnterIfNeeded()
    {
        if (threadCurrent == this && SynchronizationContext.Current == Context)
        {
            return default;
        }

        return Enter();
    }

    private sealed class MainSlot
    {
        public volatile MainLoopScheduler? Scheduler;
    }

    private readonly record struct PostedWork(SendOrPostCallback Callback, object? State);
}
