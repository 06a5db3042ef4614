/*
 * Checks the frame loop, the application state and the log that hang on it. Tests register
 * handlers or services, drive frames with Step or Run, and compare what was journalled or counted
 * with the expected order. Static members such as Time, Application and EngineLog act on the
 * current loop, and constructing another EngineLoop takes that place, so a test that does so calls
 * MakeCurrent to get its own loop back.
 */
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Tests.Engine;

public class EngineLoopTests : EngineTestBase
{
    /// <summary>
    /// A fixed step is 0.02 s, and time left over carries into the next frame. Two frames of 0.05 s
    /// show it: the first runs 2 steps and keeps 0.01 s, the second has 0.06 s and runs 3, which
    /// makes 5.
    /// </summary>
    [Theory]
    [InlineData(0.02, 1f, 1, 1)]
    [InlineData(0.016, 1f, 1, 0)]
    [InlineData(0.016, 1f, 5, 4)] // 0.08 s accumulated
    [InlineData(0.05, 1f, 1, 2)]
    [InlineData(0.05, 1f, 2, 5)]
    [InlineData(0.5, 1f, 1, 5)] // capped at 0.1 s
    [InlineData(0.5, 1f, 3, 15)]
    [InlineData(0.04, 0.5f, 1, 1)]
    [InlineData(0.04, 2f, 1, 4)]
    [InlineData(0.1, 2f, 1, 5)] // scaled 0.2 s, capped at 0.1 s
    [InlineData(0.1, 0f, 3, 0)] // scale 0 stops fixed steps
    public void FixedStepCounts(double frameDelta, float timeScale, int frames, int expectedSteps)
    {
        Loop.Time.timeScale = timeScale;
        var steps = 0;
        Loop.AddHandler(FramePhase.FixedTick, () => steps++);

        for (var i = 0; i < frames; i++)
            Loop.Step(frameDelta);

        Assert.Equal(expectedSteps, steps);
        // The cap of 0.1 s applies after scaling, so 0.1 s at scale 2 gives 0.1 and not 0.2. The
        // unscaled delta below is neither scaled nor capped: a frame of 0.5 s reports 0.5.
        Assert.Equal((float)Math.Min(frameDelta * timeScale, 0.1), Loop.Time.deltaTime, 5);
        Assert.Equal((float)frameDelta, Loop.Time.unscaledDeltaTime, 5);
        Assert.Equal(frames, Loop.Time.frameCount);
    }

    [Fact]
    public void TimeScaleZeroFreezesGameTimeButNotRealTime()
    {
        Loop.Step(0.05);
        var before = Loop.Time.time;
        Loop.Time.timeScale = 0f;

        Loop.Step(0.05);
        Loop.Step(0.05);

        Assert.Equal(0f, Loop.Time.deltaTime);
        Assert.Equal(before, Loop.Time.time);
        // Three frames of 0.05 s count here, though the last two ran at scale 0.
        Assert.Equal(0.15f, Loop.Time.unscaledTime, 5);
        Assert.Equal(0.15f, Loop.Time.realtimeSinceStartup, 5);
    }

    [Fact]
    public void APhaseRunsInTheFrameOrderWithDestructionBeforeDrawing()
    {
        var journal = new List<string>();
        var doomed = new SceneObject("doomed");
        // Each phase gets its name recorder before the extra handlers below, so in the journal a
        // phase's name comes ahead of its "alive" line.
        foreach (var phase in Enum.GetValues<FramePhase>())
            Loop.AddHandler(phase, () => journal.Add(phase.ToString()));
        Loop.AddHandler(FramePhase.Tick, () => EngineObject.Destroy(doomed));
        Loop.AddHandler(FramePhase.Deferred, () => journal.Add("alive:" + !doomed.IsDestroyed));
        Loop.AddHandler(FramePhase.Draw, () => journal.Add("alive:" + !doomed.IsDestroyed));

        // 0.04 s holds two fixed steps, so the FixedTick and PhysicsStep pair appears twice,
        // interleaved rather than grouped by phase.
        Loop.Step(0.04);

        // Destroy in Tick only marks the object: it is still alive for Deferred handlers and gone
        // by the time Draw handlers run.
        Assert.Equal(new[]
        {
            "PollInput", "FixedTick", "PhysicsStep", "FixedTick", "PhysicsStep",
            "Tick", "ResumeTasks", "LateTick", "Deferred", "alive:True", "Draw", "alive:False",
        }, journal);
    }

    [Fact]
    public void AnExceptionInAHandlerIsLoggedAndTheLoopGoesOn()
    {
        var ticks = new List<int>();
        Loop.AddHandler(FramePhase.Tick, () => throw new InvalidOperationException("broken system"));
        Loop.AddHandler(FramePhase.Tick, () => ticks.Add(Loop.Time.frameCount));
        var lateRan = 0;
        Loop.AddHandler(FramePhase.LateTick, () => lateRan++);

        Loop.Step(0.02);
        Loop.Step(0.02);

        // The second Tick handler runs in both frames although the one before it throws each time,
        // and the frame number has already risen to 1 when the first Tick runs.
        Assert.Equal(new[] { 1, 2 }, ticks);
        Assert.Equal(2, lateRan);
        Assert.Equal(2, Logged.Count(l => l.Type == LogType.Exception && l.Condition == "InvalidOperationException: broken system"));
        // The throwing lambda sits in this method, so its stack frame carries the method's name.
        // This proves that the trace points at the failing handler.
        Assert.All(Logged, l => Assert.Contains(nameof(AnExceptionInAHandlerIsLoggedAndTheLoopGoesOn), l.StackTrace));
    }

    private sealed class Service(List<string> journal, string name) : ITickable, IFixedTickable, ILateTickable
    {
        public void Tick() => journal.Add(name + ".Tick");

        public void FixedTick() => journal.Add(name + ".FixedTick");

        public void LateTick() => journal.Add(name + ".LateTick");
    }

    [Fact]
    public void TickableServicesRunInRegistrationOrderUntilUnregistered()
    {
        var journal = new List<string>();
        var a = new Service(journal, "a");
        Assert.True(Loop.Register(a));
        // A second registration of the same service is refused, otherwise it would tick twice a
        // frame. An object with none of the tick interfaces is refused below as well.
        Assert.False(Loop.Register(a));
        Loop.AddHandler(FramePhase.Tick, () => journal.Add("handler"));
        Loop.Register(new Service(journal, "b"));
        Assert.False(Loop.Register(new object()));

        Loop.Step(0.02);
        // Services and plain handlers share one order within a phase: the handler registered
        // between a and b also runs between them.
        Assert.Equal(new[] { "a.FixedTick", "b.FixedTick", "a.Tick", "handler", "b.Tick", "a.LateTick", "b.LateTick" }, journal);

        journal.Clear();
        Assert.True(Loop.Unregister(a));
        Loop.Step(0.02);
        Assert.Equal(new[] { "b.FixedTick", "handler", "b.Tick", "b.LateTick" }, journal);
    }

    [Fact]
    public void StaticTimeReadsTheCurrentLoopAndFixedValuesInsideFixedSteps()
    {
        var inFixed = new List<float>();
        Loop.AddHandler(FramePhase.FixedTick, () => inFixed.Add(Time.deltaTime));
        Loop.Step(0.05);

        // Inside a fixed step the static deltaTime is the step length, and after the frame it is
        // the frame's 0.05 again. Two steps bring fixedTime to 0.04, with 0.01 s left over.
        Assert.Equal(new[] { 0.02f, 0.02f }, inFixed);
        Assert.Equal(0.05f, Time.deltaTime, 5);
        Assert.Equal(0.04f, Time.fixedTime, 5);

        // The new loop becomes current on construction, so the static frame count reads its 0
        // until MakeCurrent brings back the first loop and its 1.
        var other = new EngineLoop(new TestClock());
        other.Log.ConsoleOutput = false;
        Assert.Equal(0, Time.frameCount);
        Assert.Same(other, EngineLoop.Current);
        Loop.MakeCurrent();
        Assert.Equal(1, Time.frameCount);
    }

    [Fact]
    public void RemovedHandlersStopRunningEvenLaterInTheSamePass()
    {
        var count = 0;
        IDisposable? registration = null;
        var removeNow = false;
        // Registered ahead of the counter so that it runs first and can remove the counter within
        // the same pass. The flag keeps it idle in the first frame, where the counter gets its
        // single run.
        Loop.AddHandler(FramePhase.Tick, () =>
        {
            if (removeNow)
                registration!.Dispose();
        });
        registration = Loop.AddHandler(FramePhase.Tick, () => count++);
        var journal = new List<string>();
        var service = new Service(journal, "s");
        Loop.Register(service);
        // Registered after the service, so the service gets its first FixedTick and is then
        // removed before Tick and LateTick of the same frame.
        Loop.AddHandler(FramePhase.FixedTick, () => Loop.Unregister(service));

        Loop.Step(0.02);
        removeNow = true;
        Loop.Step(0.02);
        Loop.Step(0.02);

        Assert.Equal(1, count);
        Assert.Equal(new[] { "s.FixedTick" }, journal); // unregistered during the first fixed step
    }
}

public class ApplicationTests : EngineTestBase
{
    [Fact]
    public void QuitEndsTheFrameThenSendsQuitMessagesOnce()
    {
        var journal = new List<string>();
        var probe = new SceneObject("p").AddComponent<Probe>();
        // Assigned after AddComponent, so Awake and OnEnable are not in the journal. The label
        // stays empty, hence the bare ":Quit" below.
        probe.Journal = journal;
        Loop.Application.quitting += () => journal.Add("quitting");
        Loop.AddHandler(FramePhase.Tick, () => Application.Quit());
        Loop.AddHandler(FramePhase.Draw, () => journal.Add("draw"));

        Loop.Run(maxFrames: 10);

        // Quit is called in Tick, yet the frame still reaches Draw. Behaviours hear of it before
        // the quitting event, and Run returns after one frame instead of ten.
        Assert.Equal(new[] { "draw", ":Quit", "quitting" }, journal);
        Assert.True(Loop.HasQuit);
        Assert.False(Application.isPlaying);
        Assert.Equal(1, Loop.Time.frameCount);
    }

    [Fact]
    public void PauseReachesBehavioursAndListenersOnlyWhenItChanges()
    {
        var journal = new List<string>();
        new SceneObject("p").AddComponent<Probe>().Journal = journal;
        var disabled = new SceneObject("q").AddComponent<Probe>();
        disabled.Journal = journal;
        disabled.Label = "off";
        disabled.enabled = false;
        // Drops whatever disabling the second probe recorded, so the list below holds only the
        // effects of the pause calls.
        journal.Clear();
        Application.pauseChanged += paused => journal.Add("event:" + paused);

        Loop.SetApplicationPaused(true);
        Loop.SetApplicationPaused(true);
        Loop.SetApplicationPaused(false);

        // The repeated true adds nothing, the event comes before the behaviours' message, and the
        // disabled probe gets no message.
        Assert.Equal(new[] { "event:True", ":Pause:True", "event:False", ":Pause:False" }, journal);
    }

    [Fact]
    public void DataDirFromTheCommandLineAndReachabilityOverride()
    {
        Loop.Application.ApplyCommandLine(["--headless", "--data-dir", "/tmp/marrowby-test"]);
        Assert.Equal("/tmp/marrowby-test", Application.persistentDataPath);

        Application.internetReachability = NetworkReachability.NotReachable;
        Assert.Equal(NetworkReachability.NotReachable, Application.internetReachability);
    }

    [Fact]
    public void DefaultDataPathEndsInTheGameFolder()
    {
        // GetFileName returns an empty string for a path that ends in a separator, so the default
        // path must not have one.
        Assert.Equal("Marrowby", Path.GetFileName(new EngineLoop(new TestClock()).Application.persistentDataPath));
        // The loop constructed above took over as the current one.
        Loop.MakeCurrent();
    }
}

public class EngineLogTests : EngineTestBase
{
    /// <summary>
    /// The numbers do not follow severity or the order of these rows, so sorting or extending the
    /// enum without explicit values can change them.
    /// </summary>
    [Theory]
    [InlineData(LogType.Log, 3)]
    [InlineData(LogType.Warning, 2)]
    [InlineData(LogType.Error, 0)]
    [InlineData(LogType.Assert, 1)]
    [InlineData(LogType.Exception, 4)]
    public void LogTypesKeepTheirNumbers(LogType type, int value) => Assert.Equal(value, (int)type);

    [Fact]
    public void EachCallReachesBothCallbacksWithItsType()
    {
        var threaded = new List<(LogType, string)>();
        EngineLog.logMessageReceivedThreaded += (c, _, t) => threaded.Add((t, c));

        EngineLog.Log("hello");
        EngineLog.LogWarning("careful");
        EngineLog.LogError("bad");
        EngineLog.LogAssertion("impossible");
        EngineLog.LogException(new ArgumentException("wrong", new IOException("disk")));

        var expected = new[]
        {
            (LogType.Log, "hello"), (LogType.Warning, "careful"), (LogType.Error, "bad"), (LogType.Assert, "impossible"),
            (LogType.Exception, "ArgumentException: wrong"),
        };
        Assert.Equal(expected, threaded);
        Assert.Equal(expected, Logged.Select(l => (l.Type, l.Condition)));
        // The condition names only the outer exception; the inner one is found in the stack trace.
        Assert.Contains("IOException: disk", Logged[^1].StackTrace);
        // The trace has to open with the calling method, free of the logger's own frames. The
        // static call is checked here and the call on the instance below, since each reaches the
        // log by its own entry point.
        Assert.StartsWith("   at " + typeof(EngineLogTests).FullName + "." + nameof(EachCallReachesBothCallbacksWithItsType), Logged[2].StackTrace);
        Loop.Log.LogWarning("direct");
        Assert.StartsWith("   at " + typeof(EngineLogTests).FullName, Logged[^1].StackTrace);
    }

    [Fact]
    public void AnExpectedErrorIsTheLineAloneAndAnExceptionOverAContentFaultNamesTheFileInItsLine()
    {
        EngineLog.LogErrorLine("Save failed: the disk is full");
        var cut = new Marrowby.Platform.Assets.ContentException("scenes/yard.json", "not valid JSON: the file ends inside the document");
        EngineLog.LogException(new InvalidOperationException("Scene yard loading failed", cut));
        EngineLog.LogException(new InvalidOperationException("scenes/yard.json is broken", cut));

        Assert.Equal((LogType.Error, "Save failed: the disk is full", ""), (Logged[0].Type, Logged[0].Condition, Logged[0].StackTrace));
        // The outer message lacks the file name, so the content fault's text is appended after a
        // colon.
        Assert.Equal("InvalidOperationException: Scene yard loading failed: scenes/yard.json: not valid JSON: the file ends inside the document", Logged[1].Condition);
        // A message that names the file already is not said twice.
        Assert.Equal("InvalidOperationException: scenes/yard.json is broken", Logged[2].Condition);
    }

    [Fact]
    public void LinesFromOtherThreadsReachTheMainThreadCallbackNextFrame()
    {
        var threadedOn = -1;
        var mainOn = new List<int>();
        // Only this test's own line is followed: a test running beside this one may log into the same loop.
        Loop.Log.logMessageReceivedThreaded += (condition, _, _) =>
        {
            if (condition == "from worker") threadedOn = Environment.CurrentManagedThreadId;
        };
        Loop.Log.logMessageReceived += (condition, _, _) =>
        {
            if (condition == "from worker") mainOn.Add(Environment.CurrentManagedThreadId);
        };
        var worker = new Thread(() => Loop.Log.LogError("from worker"));

        worker.Start();
        // Waiting for the worker ensures that its line has been logged, so the empty main list
        // below shows a held-back line and not one still to be written.
        worker.Join();

        Assert.Equal(worker.ManagedThreadId, threadedOn);
        Assert.Empty(mainOn);
        Loop.Step(0.02);
        Assert.Equal(new[] { Environment.CurrentManagedThreadId }, mainOn);
        Assert.Single(Logged, l => l.Condition == "from worker");
    }

    [Fact]
    public void AFailingCallbackDoesNotStopTheOthers()
    {
        Loop.Log.logMessageReceived += (_, _, _) => throw new InvalidOperationException("listener bug");
        var later = 0;
        Loop.Log.logMessageReceived += (_, _, _) => later++;

        EngineLog.Log("x");

        Assert.Equal(1, later);
        // Logged holds only "x": the listener's exception does not come back to the callbacks as a
        // further line.
        Assert.Single(Logged);
    }
}
