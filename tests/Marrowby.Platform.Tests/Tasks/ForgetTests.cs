/*
 * Checks where failures go when a task is started and not awaited. A handler on the process-wide
 * hook collects each reported exception from construction until disposal, and a test clock runs
 * frames only when told to. Each test starts work with Forget, or as async void, steps the clock
 * and compares the collected exceptions by identity. xUnit creates a new instance for each test,
 * so the list starts empty.
 */
using Marrowby.Platform.Tasks;

namespace Marrowby.Platform.Tests.Tasks;

/// <summary>The unobserved-failure hook is process-wide, so these tests share one collection and match their own failures.</summary>
[Collection(UnobservedHookCollection.Name)]
public sealed class ForgetTests : IDisposable
{
    private readonly List<Exception> reported = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the same delegate that was added; one left behind
    /// would go on collecting during later tests.
    /// </summary>
    private readonly Action<Exception> handler;

    public ForgetTests()
    {
        handler = e =>
        {
            lock (reported) reported.Add(e);
        };
        GameTask.UnobservedException += handler;
    }

    public void Dispose()
    {
        GameTask.UnobservedException -= handler;
    }

    [Fact]
    public void AFailureBeforeTheFirstAwaitIsReportedInsideTheForgetCall()
    {
        using var clock = new TestFrameClock();
        var boom = new InvalidOperationException("boom");
        // Awaiting a completed task does not yield, so the method has already failed when Forget
        // receives its task. No frame is run, and the report must still be there.
        Fail(boom).Forget();
        Assert.Same(boom, Assert.Single(reported));

        static async Task Fail(Exception e)
        {
            await Task.CompletedTask;
            throw e;
        }
    }

    [Fact]
    public void AFailureAfterAnAwaitIsReportedInThePumpWhereItHappens()
    {
        using var clock = new TestFrameClock();
        var boom = new InvalidOperationException("later");
        FailLater(boom).Forget();
        Assert.Empty(reported);

        var seenDuringLateTick = 0;
        // Records the count in the late tick of the same frame: 1 means the failure was reported
        // before that phase, not after the frame or by the finalizer.
        clock.LateTicking += () => seenDuringLateTick = reported.Count;
        clock.Frame();
        Assert.Equal(1, seenDuringLateTick);
        Assert.Same(boom, Assert.Single(reported));

        static async Task FailLater(Exception e)
        {
            await GameTask.NextFrame();
            throw e;
        }
    }

    [Fact]
    public void ValueTaskFailuresAreReportedToo()
    {
        using var clock = new TestFrameClock();
        var boom = new FormatException("vt");
        FailVt(boom).Forget();
        clock.Frame();
        Assert.Same(boom, Assert.Single(reported));

        static async ValueTask FailVt(Exception e)
        {
            await GameTask.NextFrame();
            throw e;
        }
    }

    [Fact]
    public void CancellationsAreNeverReported()
    {
        using var clock = new TestFrameClock();
        using var cts = new CancellationTokenSource();
        // Three routes to cancellation: a token cancelled during a delay, an exception thrown
        // after one frame, and a ValueTask cancelled from the start. The two frames give the first
        // two time to finish.
        Cancelled(cts.Token).Forget();
        ThrowsCancellation().Forget();
        new ValueTask(Task.FromCanceled(new CancellationToken(true))).Forget();
        cts.Cancel();
        clock.Frames(2);

        Assert.Empty(reported);

        static async Task Cancelled(CancellationToken token) => await GameTask.Delay(5f, cancellationToken: token);

        static async Task ThrowsCancellation()
        {
            await GameTask.NextFrame();
            throw new TaskCanceledException();
        }
    }

    [Fact]
    public void AFailingAsyncVoidContinuationIsReportedAndTheFrameGoesOn()
    {
        using var clock = new TestFrameClock();
        var boom = new InvalidOperationException("void");
        var ranAfter = false;
        // An async void method returns no task to call Forget on. Its exception goes to the
        // synchronization context that was current at the call, so the clock has to exist before
        // this line.
        FailVoid(boom);
        clock.LateTicking += () => ranAfter = true;

        clock.Frames(2);
        Assert.Same(boom, Assert.Single(reported));
        // The handler was added after the failing work had started, and it still runs: the
        // exception does not break the frame loop.
        Assert.True(ranAfter);

        async void FailVoid(Exception e)
        {
            await GameTask.NextFrame();
            throw e;
        }
    }

    [Fact]
    public void SuccessfulWorkReportsNothing()
    {
        using var clock = new TestFrameClock();
        Ok().Forget();
        clock.Frames(2);
        Assert.Empty(reported);

        static async Task Ok() => await GameTask.NextFrame();
    }
}

/// <summary>
/// Keeps its tests from running beside other collections, since the hook, the main scheduler and
/// the tween runner are shared by the whole process. The binding tests join it through the same
/// constant.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class UnobservedHookCollection
{
    public const string Name = "Unobserved failure hook";
}
