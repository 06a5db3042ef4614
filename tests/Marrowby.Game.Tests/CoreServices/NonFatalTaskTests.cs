/*
 * Checks RunNonFatal and ForgetNonFatal, which let a task or value task fail without the exception
 * reaching the caller. A failure becomes one error line in the engine log, while success and
 * cancellation write nothing. The tests create the loop first and capture its log, then compare
 * the lines with what the tasks did.
 */
using Code.Common.Extensions;
using Code.Infrastructure.ErrorHandler;
using Marrowby.Platform.Engine;

namespace Marrowby.Game.Tests.CoreServices;

public class NonFatalTaskTests
{
    private static async Task Fails()
    {
        // The yield makes the method return before it throws, so the failure comes from a
        // continuation and not from the synchronous part of the call.
        await Task.Yield();
        throw new InvalidOperationException("quest sync failed");
    }

    private static async ValueTask<int> FailsWithResult()
    {
        await Task.Yield();
        throw new InvalidOperationException("config fetch failed");
    }

    [Fact]
    public async Task FailureIsOneErrorLineThatNeverCountsAsAnException()
    {
        var loop = TestLoop.Create();
        var lines = TestLoop.Capture(loop);
        using var guard = new LogGuardService(new FatalErrorPolicy(), 16);

        await Fails().RunNonFatal();
        await FailsWithResult().RunNonFatal();

        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.Equal(LogType.Error, l.Type));
        Assert.StartsWith("[Non-fatal async] System.InvalidOperationException: quest sync failed", lines[0].Condition);
        // The condition text has to name the failing method, so that the line alone shows where
        // the error came from.
        Assert.Contains(nameof(Fails), lines[0].Condition);
        Assert.StartsWith("[Non-fatal async] System.InvalidOperationException: config fetch failed", lines[1].Condition);
        Assert.Equal(2, guard.ErrorCount);
        // The lines have type Error, not Exception, so the guard counts two errors without setting
        // its exception flag.
        Assert.False(guard.HasException);
    }

    [Fact]
    public async Task CancellationAndSuccessAreSilent()
    {
        var loop = TestLoop.Create();
        var lines = TestLoop.Capture(loop);
        using var cancelled = new CancellationTokenSource();
        await cancelled.CancelAsync();

        await Task.Delay(1000, cancelled.Token).RunNonFatal();
        await Task.FromCanceled<int>(cancelled.Token).RunNonFatal();
        await Task.FromResult(3).RunNonFatal();
        await new ValueTask().RunNonFatal();
        // This task is faulted, not cancelled; it stays silent because of the exception's type,
        // not the task's status.
        Task.FromException(new OperationCanceledException()).ForgetNonFatal();

        Assert.Empty(lines);
    }

    [Fact]
    public void ForgottenFailureIsLoggedAndNotRethrown()
    {
        var loop = TestLoop.Create();
        var lines = TestLoop.Capture(loop);
        // Both tasks have failed before the call, so the lines must be in the log when
        // ForgetNonFatal returns; nothing here waits for them.
        Task.FromException(new InvalidOperationException("already failed")).ForgetNonFatal();
        new ValueTask<int>(Task.FromException<int>(new InvalidOperationException("value failed"))).ForgetNonFatal();

        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.StartsWith("[Non-fatal async] ", l.Condition));
    }
}
