/*
 * Checks how failures of unobserved tasks reach the log: cancellations are silent, fatal errors
 * are logged as exceptions, and non-fatal ones become warnings. Each test captures the log of a
 * fresh loop before it hands over a failure, directly or through the task hook.
 */
using Code.Infrastructure.ErrorHandler;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tasks;

namespace Marrowby.Game.Tests.CoreServices;

public class AsyncExceptionHandlerTests
{
    /// <summary>
    /// Throwing and catching gives the exception a stack trace, which one that is merely
    /// constructed lacks.
    /// </summary>
    private static Exception Thrown(Exception exception)
    {
        try
        {
            throw exception;
        }
        catch (Exception e)
        {
            return e;
        }
    }

    [Fact]
    public void CancellationsLeaveNoLine()
    {
        var loop = TestLoop.Create();
        var lines = TestLoop.Capture(loop);
        var handler = new AsyncExceptionHandlerService(new FatalErrorPolicy());
        handler.HandleUnobservedException(new OperationCanceledException());
        handler.HandleUnobservedException(new TaskCanceledException());
        Assert.Empty(lines);
    }

    [Fact]
    public void FatalFailuresAreLoggedAsExceptionsAndReachTheGuardAsFatal()
    {
        var loop = TestLoop.Create();
        var lines = TestLoop.Capture(loop);
        // Created before the failure is handled, so that it is already there when the line is
        // logged.
        using var guard = new LogGuardService(new FatalErrorPolicy(), 16);
        new AsyncExceptionHandlerService(new FatalErrorPolicy()).HandleUnobservedException(Thrown(new InvalidOperationException("load failed")));

        var line = Assert.Single(lines);
        Assert.Equal(LogType.Exception, line.Type);
        Assert.Contains("load failed", line.Condition);
        Assert.True(guard.HasException);
    }

    [Fact]
    public void NonFatalFailuresBecomeWarningsWithTheFullText()
    {
        var loop = TestLoop.Create();
        var lines = TestLoop.Capture(loop);
        // The same exception type as in the fatal case; the message differs, and here it names the
        // pathfinding code.
        var failure = Thrown(new InvalidOperationException("Marrowby.Platform.Pathfinding grid not ready"));
        new AsyncExceptionHandlerService(new FatalErrorPolicy()).HandleUnobservedException(failure);

        var line = Assert.Single(lines);
        Assert.Equal(LogType.Warning, line.Type);
        // Joining the exception to a string uses its ToString, so type, message and stack trace
        // must all be in the warning.
        Assert.Equal("[Non-fatal async exception] " + failure, line.Condition);
    }

    [Fact]
    public void ForgottenFailuresArriveThroughTheTaskHookUntilDisposed()
    {
        var loop = TestLoop.Create();
        var lines = TestLoop.Capture(loop);
        var handler = new AsyncExceptionHandlerService(new FatalErrorPolicy());
        handler.Initialize();
        try
        {
            Task.FromException(new InvalidOperationException("forgotten 7f3c")).Forget();
            Task.FromCanceled(new CancellationToken(true)).Forget();
        }
        finally
        {
            // In a finally block, so the hook is released even if a call above throws and cannot
            // affect other tests.
            handler.Dispose();
        }

        Task.FromException(new InvalidOperationException("after dispose 7f3c")).Forget();
        // Both messages carry the marker, so a single match shows that the failure after Dispose
        // was not logged here.
        var line = Assert.Single(lines, l => l.Condition.Contains("7f3c"));
        Assert.Contains("forgotten 7f3c", line.Condition);
    }
}
