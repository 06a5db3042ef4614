/*
 * Follows a logged exception to its two consumers. ApplicationHealthService raises a critical
 * flag, while ExceptionCatchService, fed by a LogGuardService, asks an IErrorStateSwitch to enter
 * the error state; both paths rely on FatalErrorPolicy to tell fatal from exempt. The tests create
 * the TestLoop before the services and compare exceptions logged on the main thread with those
 * from a worker. ErrorStateSpy records the calling thread, so the tests can check where the switch
 * happened as well as how often.
 */
using Code.Infrastructure.ErrorHandler;
using Code.Infrastructure.Health;
using Marrowby.Platform.Engine;

namespace Marrowby.Game.Tests.CoreServices;

public class FatalExceptionFlowTests
{
    private sealed class ErrorStateSpy : IErrorStateSwitch
    {
        public readonly List<int> Threads = new();

        public void EnterErrorState()
        {
            // The switch could be called from any thread, and List is not safe for concurrent
            // writes.
            lock (Threads)
                Threads.Add(Environment.CurrentManagedThreadId);
        }
    }

    private static void OnOtherThread(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        // Waiting for the thread guarantees that the log call has finished before the caller's
        // assertions run.
        thread.Join();
    }

    [Fact]
    public void HealthTurnsCriticalOnlyOnAFatalException()
    {
        var loop = TestLoop.Create();
        using var health = new ApplicationHealthService(new FatalErrorPolicy());
        health.Initialize();

        loop.Log.LogError("an error is not an exception");
        // This one is an exception, but its stack trace names Pathfinding, which the policy
        // exempts.
        loop.Log.Write(LogType.Exception, "exempt", "at Marrowby.Platform.Pathfinding.NavGrid.FindPath()");
        Assert.False(health.HasCriticalErrors);

        loop.Log.LogException(new InvalidOperationException("broken"));
        Assert.True(health.HasCriticalErrors);
    }

    [Fact]
    public void FatalExceptionOnAnotherThreadStopsSavingAtOnce()
    {
        var loop = TestLoop.Create();
        using var health = new ApplicationHealthService(new FatalErrorPolicy());
        health.Initialize();

        OnOtherThread(() => loop.Log.LogException(new InvalidOperationException("worker failed")));

        // No frame has run yet, so the main-thread callback has not delivered the line.
        Assert.True(health.HasCriticalErrors);
    }

    [Fact]
    public void HealthHearsNothingAfterDispose()
    {
        var loop = TestLoop.Create();
        var health = new ApplicationHealthService(new FatalErrorPolicy());
        health.Initialize();
        health.Dispose();
        loop.Log.LogException(new InvalidOperationException("late"));
        // Stepping a frame gives any queued delivery its chance, so the flag staying down is not
        // just a matter of timing.
        loop.Step(0.02);
        Assert.False(health.HasCriticalErrors);
    }

    [Fact]
    public void FirstFatalExceptionOnTheMainThreadEntersTheErrorStateAtOnceAndOnlyOnce()
    {
        var loop = TestLoop.Create();
        var spy = new ErrorStateSpy();
        using var guard = new LogGuardService(new FatalErrorPolicy(), 16);
        using var catcher = new ExceptionCatchService(spy, guard);

        loop.Log.LogException(new InvalidOperationException("first"));
        loop.Log.LogException(new InvalidOperationException("second"));
        // Neither the second exception nor the tick may add an entry: the list must hold the main
        // thread's id exactly once.
        catcher.Tick();

        Assert.Equal([Environment.CurrentManagedThreadId], spy.Threads);
    }

    [Fact]
    public void FirstFatalExceptionOnAnotherThreadEntersTheErrorStateOnTheMainThread()
    {
        var loop = TestLoop.Create();
        var spy = new ErrorStateSpy();
        using var guard = new LogGuardService(new FatalErrorPolicy(), 16);
        using var catcher = new ExceptionCatchService(spy, guard);
        // Registration lets loop.Step drive the catcher, which is how a request from another
        // thread gets carried out.
        loop.Register(catcher);

        OnOtherThread(() => loop.Log.LogException(new InvalidOperationException("worker failed")));
        Assert.Empty(spy.Threads);
        // The worker only leaves a request behind. The first step acts on it, and the second shows
        // that it is not repeated.
        Assert.True(catcher.HasPendingRequest);

        loop.Step(0.02);
        loop.Step(0.02);
        Assert.Equal([Environment.CurrentManagedThreadId], spy.Threads);
        Assert.False(catcher.HasPendingRequest);
    }

    [Fact]
    public void ExceptionCatchUnsubscribesOnDispose()
    {
        TestLoop.Create();
        var spy = new ErrorStateSpy();
        using var guard = new LogGuardService(new FatalErrorPolicy(), 16);
        new ExceptionCatchService(spy, guard).Dispose();
        // The guard is still alive and receives a fatal record directly, so an empty list shows
        // that the catcher has let go of it.
        guard.Record(LogSeverity.Exception, "boom", null, "t");
        Assert.Empty(spy.Threads);
    }
}
