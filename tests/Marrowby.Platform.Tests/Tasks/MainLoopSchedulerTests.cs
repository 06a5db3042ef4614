// These tests pump the main loop by hand on the test thread; blocking on background work is deliberate.
#pragma warning disable xUnit1031

using Marrowby.Platform.Tasks;

namespace Marrowby.Platform.Tests.Tasks;

/// <summary>
/// Every test installs a TestFrameClock on the test thread, starts waits through GameTask, and then
/// moves time only by calling Frame or Frames. Assertions placed before a frame show that a wait
/// has not ended early, and those after it show that it ended on time. Tasks are started but not
/// awaited by the tests, since an await would hand control back before the frames that finish them
/// are pumped.
/// </summary>
public sealed class MainLoopSchedulerTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the log starts empty without
    /// being cleared.
    /// </summary>
    private readonly List<string> log = new();

    [Fact]
    public void WorkStartedOnTheMainThreadRunsSynchronouslyUntilItsFirstAwait()
    {
        using var clock = new TestFrameClock();
        // The call returns at the first unfinished await inside Run, so "before" is logged by this
        // very call and "after" needs a frame.
        var task = Run();
        Assert.Equal(["before"], log);
        Assert.False(task.IsCompleted);

        clock.Frame();
        Assert.Equal(["before", "after"], log);
        Assert.True(task.IsCompletedSuccessfully);

        async Task Run()
        {
            log.Add("before");
            await GameTask.NextFrame();
            log.Add("after");
        }
    }

    [Fact]
    public void ContinuationsResumeAtTheResumePhaseOnTheMainThread()
    {
        using var clock = new TestFrameClock();
        var mainThread = Environment.CurrentManagedThreadId;
        var resumedThread = -1;
        clock.Ticking += () => log.Add("tick");
        clock.LateTicking += () => log.Add("late");

        Run().Forget();
        Assert.Empty(log);

        clock.Frame();
        // One frame raises Ticking, then runs resumed continuations, then raises LateTicking; the
        // list pins that order.
        Assert.Equal(["tick", "resumed", "late"], log);
        Assert.Equal(mainThread, resumedThread);

        async Task Run()
        {
            await GameTask.NextFrame();
            resumedThread = Environment.CurrentManagedThreadId;
            log.Add("resumed");
        }
    }

    [Fact]
    public void NextFrameAwaitedDuringATickResumesInTheFollowingFrameNotTheSameOne()
    {
        using var clock = new TestFrameClock();
        var resumedAtFrame = -1L;
        var started = false;
        clock.Ticking += () =>
        {
            // Ticking is raised every frame, so the flag keeps this to a single Run, started in
            // frame 1.
            if (started) return;
            started = true;
            Run().Forget();
        };

        clock.Frame();
        Assert.Equal(-1, resumedAtFrame);
        clock.Frame();
        // The wait begins in the tick of frame 1, ahead of that frame's resume phase. Resuming in
        // the same frame would store 1; the expected 2 shows that it sat out the rest of frame 1.
        Assert.Equal(2, resumedAtFrame);

        async Task Run()
        {
            await GameTask.NextFrame();
            resumedAtFrame = clock.FrameCount;
        }
    }

    [Fact]
    public void NestedAwaitsChainWithinOnePump()
    {
        using var clock = new TestFrameClock();
        var outer = Outer();
        clock.Frame();
        // Finishing Inner runs Outer's continuation within the same pump. Were it queued for the
        // next one, "outer done" would be missing after this single frame.
        Assert.Equal(["inner done", "outer done"], log);
        Assert.True(outer.IsCompletedSuccessfully);

        async Task Inner()
        {
            await GameTask.NextFrame();
            log.Add("inner done");
        }

        async Task Outer()
        {
            await Inner();
            log.Add("outer done");
        }
    }

    [Fact]
    public void WorkPostedFromAnotherThreadRunsAtTheNextPump()
    {
        using var clock = new TestFrameClock();
        var ran = false;
        // Current belongs to the thread, so it is read here on the test thread; inside Task.Run it
        // would not give the context that the frames pump.
        var context = SynchronizationContext.Current!;
        // Waiting for the pool task guarantees that the post has been made, so a false flag below
        // means queued and not merely late.
        Task.Run(() => context.Post(_ => ran = true, null)).Wait();

        Assert.False(ran);
        clock.Frame();
        Assert.True(ran);
    }

    [Fact]
    public void AwaitingABackgroundTaskResumesOnTheMainLoop()
    {
        using var clock = new TestFrameClock();
        var mainThread = Environment.CurrentManagedThreadId;
        var resumedThread = -1;
        // The gate keeps the background task unfinished until Run has awaited it. Awaiting a
        // finished task would carry on synchronously, and the main loop would play no part.
        var gate = new ManualResetEventSlim();
        var background = Task.Run(() => gate.Wait());
        var task = Run();

        gate.Set();
        // Spin rather than Wait: waiting could run the background work inline on this thread.
        SpinWait.SpinUntil(() => background.IsCompleted);
        // The continuation is queued on the main loop, so it cannot have run yet.
        Assert.Equal(-1, resumedThread);
        // Its post may come a moment after the task is seen complete: frames run until it has, for a minute at most.
        for (var i = 0; i < 60_000 && !task.IsCompleted; i++)
        {
            Thread.Sleep(1);
            clock.Frame();
        }

        Assert.Equal(mainThread, resumedThread);

        async Task Run()
        {
            await background;
            resumedThread = Environment.CurrentManagedThreadId;
        }
    }

    /// <summary>
    /// A delay of 1 s is met by frames of 0.25 s. At time scale 0.5 a frame counts 0.125 scaled
    /// seconds, so the scaled delay takes 8 frames, while the unscaled one still takes 4.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 4)]
    [InlineData(true, 1f, 4)]
    [InlineData(false, 0.5f, 8)]
    [InlineData(true, 0.5f, 4)]
    public void DelaysCountScaledOrUnscaledSeconds(bool ignoreTimeScale, float timeScale, int framesUntilResumed)
    {
        using var clock = new TestFrameClock();
        clock.TimeScale = timeScale;
        // AsTask turns the wait into a Task, which can be inspected again and again; a ValueTask
        // may be consumed only once.
        var task = GameTask.Delay(1f, ignoreTimeScale).AsTask();
        for (var i = 1; i < framesUntilResumed; i++)
        {
            clock.Frame(0.25f);
            Assert.False(task.IsCompleted, $"resumed after {i} frames");
        }

        clock.Frame(0.25f);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void ScaledDelayStandsStillAtTimeScaleZeroWhileUnscaledRunsOn()
    {
        using var clock = new TestFrameClock();
        clock.TimeScale = 0f;
        var scaled = GameTask.Delay(0.5f).AsTask();
        var unscaled = GameTask.Delay(0.5f, ignoreTimeScale: true).AsTask();

        // Ten frames give 1 s of unscaled time, twice what the unscaled delay needs, and no scaled
        // time at all.
        clock.Frames(10, 0.1f);
        Assert.True(unscaled.IsCompletedSuccessfully);
        Assert.False(scaled.IsCompleted);

        clock.TimeScale = 1f;
        // Five frames of 0.1 s are the whole 0.5 s, so the scaled delay had used up none of its
        // length while time stood still.
        clock.Frames(5, 0.1f);
        Assert.True(scaled.IsCompletedSuccessfully);
    }

    [Fact]
    public void ZeroDelayStillWaitsForTheNextFrame()
    {
        using var clock = new TestFrameClock();
        var task = GameTask.Delay(0f).AsTask();
        Assert.False(task.IsCompleted);
        clock.Frame();
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void WaitUntilIsCheckedOncePerFrameAndCompletesAtOnceWhenAlreadyTrue()
    {
        using var clock = new TestFrameClock();
        var checks = 0;
        var open = false;
        var task = GameTask.WaitUntil(() =>
        {
            checks++;
            return open;
        }).AsTask();

        // The first check happens inside the WaitUntil call itself, before any frame; the three
        // frames below bring the count to 4.
        Assert.Equal(1, checks);
        clock.Frames(3);
        Assert.Equal(4, checks);
        Assert.False(task.IsCompleted);

        open = true;
        clock.Frame();
        Assert.True(task.IsCompletedSuccessfully);
        clock.Frames(2);
        // The frame that found the condition true made the fifth check, and a finished wait is not
        // polled again.
        Assert.Equal(5, checks);

        Assert.True(GameTask.WaitUntil(() => true).IsCompletedSuccessfully);
    }

    [Fact]
    public void AFailingConditionFaultsTheWait()
    {
        using var clock = new TestFrameClock();
        var fail = false;
        // The flag is still false during the immediate check, so the exception is thrown from the
        // check made in the frame and must surface through the task.
        var task = GameTask.WaitUntil(() => fail ? throw new InvalidOperationException("broken") : false).AsTask();
        fail = true;
        clock.Frame();
        // Task.Exception wraps the error in an AggregateException, hence the look at
        // InnerException.
        Assert.IsType<InvalidOperationException>(task.Exception!.InnerException);
    }

    [Fact]
    public void NextFixedStepResumesAtTheFollowingPhysicsStep()
    {
        using var clock = new TestFrameClock();
        var task = GameTask.NextFixedStep().AsTask();
        // The first 0.01 s passes without a physics step; the second brings the total to 0.02 s,
        // by which time one has run.
        clock.Frame(0.01f);
        Assert.False(task.IsCompleted);
        clock.Frame(0.01f);
        Assert.True(task.IsCompletedSuccessfully);
    }

    /// <summary>
    /// Each name must match an arm of Wait, which throws on an unknown one.
    /// </summary>
    public static TheoryData<string> WaitKinds => new() { "frame", "fixed", "delay", "unscaled", "until" };

    [Theory]
    [MemberData(nameof(WaitKinds))]
    public void CancellingAWaitResumesItWithAnOperationCanceledExceptionAtTheNextPump(string kind)
    {
        using var clock = new TestFrameClock();
        using var cts = new CancellationTokenSource();
        var caught = (Exception?)null;
        var task = Run();

        // This frame ends the first wait of the "frame" kind, which is why Run awaits twice: a
        // wait is then still pending for every kind when the token is cancelled. The tiny frame
        // time keeps the "fixed" kind from reaching a physics step.
        clock.Frame(0.001f);
        Assert.False(task.IsCompleted);
        cts.Cancel();
        // Cancel only marks the wait; the exception is delivered by the next pump and not inside
        // the Cancel call.
        Assert.False(task.IsCompleted);
        clock.Frame(0.001f);
        Assert.True(task.IsCompleted);
        Assert.IsAssignableFrom<OperationCanceledException>(caught);
        // A cancelled wait must also leave the scheduler, or it would go on being counted as
        // pending.
        Assert.Equal(0, clock.Scheduler.PendingWaitCount);

        async Task Run()
        {
            try
            {
                await Wait(kind, cts.Token);
                await Wait(kind, cts.Token);
            }
            catch (Exception e)
            {
                caught = e;
            }
        }
    }

    [Theory]
    [MemberData(nameof(WaitKinds))]
    public void AnAlreadyCancelledTokenCancelsAtOnce(string kind)
    {
        using var clock = new TestFrameClock();
        var task = Wait(kind, new CancellationToken(true));
        Assert.True(task.IsCanceled);
    }

    [Fact]
    public void WhenAllWaitsForEveryPartAndReportsCancellation()
    {
        using var clock = new TestFrameClock();
        var all = GameTask.WhenAll(GameTask.NextFrame(), GameTask.Delay(0.05f));
        // After 0.02 s the frame wait is over but the 0.05 s delay is not. Three more frames make
        // 0.08 s.
        clock.Frame(0.02f);
        Assert.False(all.IsCompleted);
        clock.Frames(3, 0.02f);
        Assert.True(all.IsCompletedSuccessfully);

        using var cts = new CancellationTokenSource();
        var cancelled = GameTask.WhenAll(GameTask.Delay(1f, cancellationToken: cts.Token), GameTask.NextFrame());
        cts.Cancel();
        // In this frame NextFrame succeeds and the delay is cancelled; one cancelled part is
        // enough to cancel the whole.
        clock.Frame();
        Assert.True(cancelled.IsCanceled);
    }

    [Fact]
    public void RecycledWaitsDoNotLeakOldCancellations()
    {
        using var clock = new TestFrameClock();
        using (var cts = new CancellationTokenSource())
        {
            var first = GameTask.NextFrame(cts.Token).AsTask();
            clock.Frame();
            Assert.True(first.IsCompletedSuccessfully);
            // The cancellation comes after the wait has finished. A registration left behind on
            // the token could cancel the next wait to use the same object.
            cts.Cancel();
        }

        var second = GameTask.NextFrame().AsTask();
        clock.Frame();
        Assert.True(second.IsCompletedSuccessfully);
    }

    [Fact]
    public void AValueTaskOfAWaitCannotBeReadTwice()
    {
        using var clock = new TestFrameClock();
        var wait = GameTask.NextFrame();
        clock.Frame();
        // Reading the result uses the wait up, so a second read through the same ValueTask must
        // throw instead of reporting on a wait that may have been reused.
        wait.GetAwaiter().GetResult();
        Assert.Throws<InvalidOperationException>(() => wait.GetAwaiter().GetResult());
    }

    /// <summary>
    /// The 10 s delays and the condition that stays false outlast the frames pumped by the
    /// cancellation tests, so only the token can end them.
    /// </summary>
    private ValueTask Wait(string kind, CancellationToken token) => kind switch
    {
        "frame" => GameTask.NextFrame(token),
        "fixed" => GameTask.NextFixedStep(token),
        "delay" => GameTask.Delay(10f, cancellationToken: token),
        "unscaled" => GameTask.Delay(10f, ignoreTimeScale: true, cancellationToken: token),
        "until" => GameTask.WaitUntil(() => false, token),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };
}
