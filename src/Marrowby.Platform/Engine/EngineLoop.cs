namespace Marrowby.Platform.Engine;

/// <summary>The registration points of a frame, in the order a frame runs them.</summary>
public enum FramePhase
{
    /// <summary>Start of the frame: read keyboard, mouse and touch.</summary>
    PollInput = 0,
    /// <summary>Each fixed step, first: fixed tickables and handlers (behaviours' FixedUpdate after them).</summary>
    FixedTick = 1,
    /// <summary>Each fixed step, last: the physics simulation with its trigger and contact reports.</summary>
    PhysicsStep = 2,
    /// <summary>Once per frame: tickables and handlers (behaviours' Update after them).</summary>
    Tick = 3,
    /// <summary>Continuations of awaited tasks.</summary>
    ResumeTasks = 4,
    /// <summary>Late tickables and handlers (behaviours' LateUpdate after them).</summary>
    LateTick = 5,
    /// <summary>Work deferred to the end of the late tick (e.g. state transitions); queued objects are destroyed right after.</summary>
    Deferred = 6,
    /// <summary>Drawing (desktop only).</summary>
    Draw = 7,
}

/// <summary>A service ticked once per frame.</summary>
public interface ITickable
{
    void Tick();
}

/// <summary>A service ticked once per fixed (physics) step.</summary>
public interface IFixedTickable
{
    void FixedTick();
}

/// <summary>A service ticked late in every frame.</summary>
public interface ILateTickable
{
    void LateTick();
}

/// <summary>
/// The frame loop. One frame: deliver log lines from other threads; poll input; fixed steps (the scaled frame delta,
/// capped at <see cref="EngineTime.maximumDeltaTime"/>, accumulated into steps of <see cref="EngineTime.fixedDeltaTime"/>,
/// each running FixedTick then PhysicsStep); Tick; ResumeTasks; LateTick; Deferred; destruction of queued objects; Draw.
/// An exception escaping a handler is logged as an exception and the frame goes on.
/// Creating a loop makes it the current one for the static facades (<see cref="Time"/>, <see cref="EngineLog"/>,
/// <see cref="Application"/>, <see cref="SceneManager"/>) in the creating flow of execution and globally.
/// </summary>
public sealed class EngineLoop
{
    private static readonly AsyncLocal<EngineLoop?> LocalCurrent = new();
    private static EngineLoop? globalCurrent;
    private static readonly object GlobalLock = new();

    private const int PhaseCount = (int)FramePhase.Draw + 1;
    private readonly List<HandlerEntry>[] handlers = new List<HandlerEntry>[PhaseCount];
    private readonly List<HandlerEntry> buffer = new();
    private readonly Dictionary<object, List<(FramePhase Phase, HandlerEntry Entry)>> services = new(ReferenceEqualityComparer.Instance);
    private readonly System.Collections.Concurrent.ConcurrentDictionary<Type, object> states = new();
    private bool inFrame;

    public EngineLoop(IClock? clock = null)
    {
        Clock = clock ?? new RealClock();
        Log = new LogHub();
        Time = new EngineTime(Clock);
        Application = new ApplicationState();
        Scenes = new SceneRegistry();
        Graphics = new GraphicsQueue();
        for (var i = 0; i < PhaseCount; i++)
            handlers[i] = new List<HandlerEntry>();
        MakeCurrent();
    }

    /// <summary>
    /// Whether a flow of execution that made no loop current uses the last loop made current anywhere (the game: one
    /// loop, and callbacks of threads that did not come from its flow). When false, such a flow gets a default loop of
    /// its own instead, so that it never reads or writes the state of a game another flow runs (test runs, where many
    /// games share the process).
    /// </summary>
    public static bool SharesLastLoopWithOtherFlows { get; set; } = true;

    /// <summary>The loop the static facades use: the one made current in this flow of execution, else the last one made
    /// current anywhere (see <see cref="SharesLastLoopWithOtherFlows"/>), else a default loop on the real clock. A flow
    /// that found none of its own keeps the one it found from then on, so its calls never land on two loops when another
    /// flow makes a new loop current meanwhile.</summary>
    public static EngineLoop Current
    {
        get
        {
            var local = LocalCurrent.Value;
            if (local is not null)
                return local;
            if (!SharesLastLoopWithOtherFlows)
                return new EngineLoop();
            var found = Volatile.Read(ref globalCurrent);
            if (found is null)
            {
                lock (GlobalLock)
                    found = globalCurrent ??= new EngineLoop();
            }

            LocalCurrent.Value = found;
            return found;
        }
    }

    public IClock Clock { get; }

    public EngineTime Time { get; }

    public LogHub Log { get; }

    public ApplicationState Application { get; }

    public SceneRegistry Scenes { get; }

    /// <summary>Instanced draws issued this frame and the global shader values.</summary>
    public GraphicsQueue Graphics { get; }

    /// <summary>True once the loop has quit.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>
    /// This loop's own instance of <typeparamref name="T"/>, made on first use: what a static facade keeps between
    /// calls lives here, so games on two loops in one process (tests run many at once) never share it.
    /// </summary>
    public T State<T>() where T : class, new() => (T)states.GetOrAdd(typeof(T), static _ => new T());

    public void MakeCurrent()
    {
        LocalCurrent.Value = this;
        Volatile.Write(ref globalCurrent, this);
        Log.MainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>Adds a handler to a phase; handlers of a phase run in the order they were added.
    /// Disposing the result removes it (a handler removed during its phase does not run later in that pass).</summary>
    public IDisposable AddHandler(FramePhase phase, Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var entry = new HandlerEntry(handler);
        handlers[(int)phase].Add(entry);
        return new Registration(this, phase, entry);
    }

    /// <summary>Removes the first registration of <paramref name="handler"/> in the phase.</summary>
    public bool RemoveHandler(FramePhase phase, Action handler)
    {
        var list = handlers[(int)phase];
        var index = list.FindIndex(e => e.Action == handler);
        if (index < 0)
            return false;
        list[index].Removed = true;
        list.RemoveAt(index);
        return true;
    }

    private void RemoveEntry(FramePhase phase, HandlerEntry entry)
    {
        entry.Removed = true;
        handlers[(int)phase].Remove(entry);
    }

    /// <summary>Registers a service's <see cref="ITickable"/>, <see cref="IFixedTickable"/> and <see cref="ILateTickable"/> ticks
    /// (in registration order alongside the handlers of those phases). Returns false when it implements none or is already registered.</summary>
    public bool Register(object service)
    {
        ArgumentNullException.ThrowIfNull(service);
        if (services.ContainsKey(service))
            return false;
        var entries = new List<(FramePhase, HandlerEntry)>(3);
        if (service is IFixedTickable fixedTickable)
            entries.Add((FramePhase.FixedTick, new HandlerEntry(fixedTickable.FixedTick)));
        if (service is ITickable tickable)
            entries.Add((FramePhase.Tick, new HandlerEntry(tickable.Tick)));
        if (service is ILateTickable lateTickable)
            entries.Add((FramePhase.LateTick, new HandlerEntry(lateTickable.LateTick)));
        if (entries.Count == 0)
            return false;
        foreach (var (phase, entry) in entries)
            handlers[(int)phase].Add(entry);
        services[service] = entries;
        return true;
    }

    public bool Unregister(object service)
    {
        if (!services.Remove(service, out var entries))
            return false;
        foreach (var (phase, entry) in entries)
            RemoveEntry(phase, entry);
        return true;
    }

    /// <summary>Runs one frame with the delta the clock moved since the previous frame (or since the loop was created).</summary>
    public void RunFrame()
    {
        if (HasQuit)
            return;
        if (inFrame)
            throw new InvalidOperationException("RunFrame can't be called from inside a frame.");
        inFrame = true;
        try
        {
            var now = Clock.Now;
            var delta = Math.Max(0.0, now - Time.LastFrameStart);
            Time.LastFrameStart = now;
            Time.BeginFrame(delta);

            Log.DeliverPendingToMainThread();
            Graphics.BeginFrame();
            RunPhase(FramePhase.PollInput);

            Scenes.RunPendingStarts();
            Time.inFixedTimeStep = true;
            try
            {
                while (Time.TryTakeFixedStep())
                {
                    RunPhase(FramePhase.FixedTick);
                    Scenes.RunFixedUpdates();
                    RunPhase(FramePhase.PhysicsStep);
                }
            }
            finally
            {
                Time.inFixedTimeStep = false;
            }

            RunPhase(FramePhase.Tick);
            Scenes.RunPendingStarts();
            Scenes.RunUpdates();
            RunPhase(FramePhase.ResumeTasks);
            RunPhase(FramePhase.LateTick);
            Scenes.RunLateUpdates();
            RunPhase(FramePhase.Deferred);
            Scenes.ProcessDestroyQueue();
            RunPhase(FramePhase.Draw);
        }
        finally
        {
            inFrame = false;
        }
        if (Application.QuitRequested)
            Shutdown();
    }

    /// <summary>Advances a <see cref="SteppedClock"/> by <paramref name="seconds"/> and runs one frame.</summary>
    public void Step(double seconds)
    {
        if (Clock is not SteppedClock steppedClock)
            throw new InvalidOperationException("Step needs a loop driven by a SteppedClock.");
        steppedClock.Advance(seconds);
        RunFrame();
    }

    /// <summary>Runs frames until the application quits or <paramref name="maxFrames"/> frames have run (negative: no limit),
    /// sleeping to hold <see cref="ApplicationState.targetFrameRate"/> when <paramref name="pace"/> is set. Then quits.</summary>
    public void Run(int maxFrames = -1, bool pace = true)
    {
        var frames = 0;
        while (!HasQuit && (maxFrames < 0 || frames < maxFrames))
        {
            var start = Clock.Now;
            RunFrame();
            frames++;
            var target = Application.targetFrameRate;
            if (pace && target > 0 && Clock is RealClock)
            {
                var remaining = 1.0 / target - (Clock.Now - start);
                if (remaining > 0.0005)
                    Thread.Sleep(TimeSpan.FromSeconds(remaining));
            }
        }
        Shutdown();
    }

    /// <summary>Reports the application being paused (minimised, sent to background) or resumed: raises
    /// <see cref="ApplicationState.pauseChanged"/> and sends OnApplicationPause to every enabled behaviour.</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (!Application.SetPaused(paused))
            return;
        foreach (var b in Scenes.CollectEnabledBehaviours())
            b.SendApplicationPause(paused);
    }

    /// <summary>Reports the window gaining or losing focus: raises <see cref="ApplicationState.focusChanged"/> and sends OnApplicationFocus.</summary>
    public void SetApplicationFocus(bool focused)
    {
        if (!Application.SetFocus(focused))
            return;
        foreach (var b in Scenes.CollectEnabledBehaviours())
            b.SendApplicationFocus(focused);
    }

    /// <summary>Quits once: OnApplicationQuit to every enabled behaviour, then the <see cref="ApplicationState.quitting"/> event.</summary>
    public void Shutdown()
    {
        if (HasQuit)
            return;
        HasQuit = true;
        foreach (var b in Scenes.CollectEnabledBehaviours())
            b.SendApplicationQuit();
        Application.RaiseQuitting();
        Application.isPlaying = false;
    }

    private void RunPhase(FramePhase phase)
    {
        var list = handlers[(int)phase];
        if (list.Count == 0)
            return;
        var start = buffer.Count;
        buffer.AddRange(list);
        var end = buffer.Count;
        try
        {
            for (var i = start; i < end; i++)
            {
                var entry = buffer[i];
                if (entry.Removed)
                    continue;
                try
                {
                    entry.Action();
                }
                catch (Exception e)
                {
                    Log.LogException(e);
                }
            }
        }
        finally
        {
            buffer.RemoveRange(start, end - start);
        }
    }

    private sealed class HandlerEntry(Action action)
    {
        public Action Action { get; } = action;

        public bool Removed { get; set; }
    }

    private sealed class Registration(EngineLoop loop, FramePhase phase, HandlerEntry entry) : IDisposable
    {
        public void Dispose()
        {
            if (!entry.Removed)
                loop.RemoveEntry(phase, entry);
        }
    }
}
