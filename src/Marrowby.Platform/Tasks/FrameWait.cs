/*
 * Backs the ValueTask of a main-loop wait with a pooled object, so a wait can reuse an earlier
 * one's memory. The scheduler arms an instance, sets its frame, target time or condition, and
 * later calls Succeed, Cancel or Fail from a pump. The continuation field settles the race between
 * that call and an awaiter registering through OnCompleted. GetResult ends the use by moving the
 * version on and handing the instance back to the scheduler.
 */
using System.Runtime.ExceptionServices;
using System.Threading.Tasks.Sources;

namespace Marrowby.Platform.Tasks;

internal enum FrameWaitKind
{
    NextFrame,
    NextFixedStep,
    ScaledDelay,
    UnscaledDelay,
    Condition,
}

/// <summary>
/// One pending wait on the main loop, handed out as a <see cref="ValueTask"/> and recycled after its result
/// has been read. Completion always happens on the main thread inside a pump, and the continuation runs
/// right there, so an awaiting method resumes at the pump that completed it.
/// </summary>
internal sealed class FrameWait : IValueTaskSource
{
    /// <summary>
    /// Marks a finished wait; it is compared by reference and not run. The continuation field is
    /// null while nobody awaits, then the awaiter's callback, and this once finished.
    /// </summary>
    private static readonly Action<object?> CompletedSentinel = static _ => { };
    /// <summary>
    /// Runs on whichever thread cancels, so it only sets a flag; the next pump that checks the wait
    /// completes it.
    /// </summary>
    private static readonly Action<object?> CancelCallback = static state => ((FrameWait)state!).cancelRequested = true;

    private readonly MainLoopScheduler owner;
    private Action<object?>? continuation;
    private object? continuationState;
    private ExecutionContext? executionContext;
    private CancellationTokenRegistration registration;
    private volatile bool cancelRequested;
    private ValueTaskSourceStatus status;
    private Exception? failure;
    private short version;

    internal FrameWaitKind Kind;
    /// <summary>
    /// FrameIndex when the wait began, or FixedStepIndex for NextFixedStep. A NextFrame wait begun
    /// at 10 is due at 11.
    /// </summary>
    internal long Frame;
    internal double TargetTime;
    internal Func<bool>? Condition;
    internal CancellationToken Token;

    internal FrameWait(MainLoopScheduler owner)
    {
        this.owner = owner;
    }

    internal short Version => version;

    internal bool CancelRequested => cancelRequested;

    internal void Arm(FrameWaitKind kind, CancellationToken token)
    {
        Kind = kind;
        Token = token;
        status = ValueTaskSourceStatus.Pending;
        failure = null;
        cancelRequested = false;
        continuation = null;
        continuationState = null;
        executionContext = null;
        if (token.CanBeCanceled)
        {
            // Registered after the reset: an already cancelled token runs the callback at once,
            // and clearing the flag afterwards would lose the request.
            registration = token.UnsafeRegister(CancelCallback, this);
        }
    }

    internal void Succeed() => Finish(ValueTaskSourceStatus.Succeeded, null);

    internal void Cancel() => Finish(ValueTaskSourceStatus.Canceled, null);

    internal void Fail(Exception error) => Finish(ValueTaskSourceStatus.Faulted, error);

    private void Finish(ValueTaskSourceStatus result, Exception? error)
    {
        // Waits out a cancel callback running on another thread, so it can't set the flag on an
        // instance already reused.
        registration.Dispose();
        registration = default;
        Condition = null;
        failure = error;
        status = result;
        // Status and failure are written before this exchange because GetStatus reads status only
        // after seeing the sentinel.
        var c = Interlocked.Exchange(ref continuation, CompletedSentinel);
        if (c != null && !ReferenceEquals(c, CompletedSentinel))
        {
            Invoke(c);
        }
    }

    private void Invoke(Action<object?> c)
    {
        // Copied first because the continuation may call GetResult, after which the instance can
        // be armed again before this method returns.
        var state = continuationState;
        var ec = executionContext;
        continuationState = null;
        executionContext = null;
        if (ec == null)
        {
            c(state);
        }
        else
        {
            ExecutionContext.Run(ec, static s =>
            {
                var (action, actionState) = ((Action<object?>, object?))s!;
                action(actionState);
            }, (c, state));
        }
    }

    public ValueTaskSourceStatus GetStatus(short token)
    {
        CheckToken(token);
        return Volatile.Read(ref continuation) == CompletedSentinel ? status : ValueTaskSourceStatus.Pending;
    }

    public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
    {
        CheckToken(token);
        if ((flags & ValueTaskSourceOnCompletedFlags.FlowExecutionContext) != 0)
        {
            executionContext = ExecutionContext.Capture();
        }

        // State and context must be in place before the exchange below, since a pump may invoke
        // the continuation from then on.
        continuationState = state;
        var previous = Interlocked.CompareExchange(ref this.continuation, continuation, null);
        if (previous != null)
        {
            if (!ReferenceEquals(previous, CompletedSentinel))
            {
                throw new InvalidOperationException("A main-loop wait can be awaited only once.");
            }

            // Completed between the caller's status check and now: run it here.
            Invoke(continuation);
        }
    }

    public void GetResult(short token)
    {
        CheckToken(token);
        if (Volatile.Read(ref continuation) != CompletedSentinel)
        {
            throw new InvalidOperationException("A main-loop wait was read before it finished.");
        }

        // Copied before Recycle, because another thread may rent and rearm the instance at once.
        var result = status;
        var error = failure;
        var cancelToken = Token;
        // A ValueTask holding version 5 fails CheckToken once this becomes 6, so a second read
        // can't touch the next wait.
        version++;
        Token = default;
        failure = null;
        owner.Recycle(this);

        switch (result)
        {
            case ValueTaskSourceStatus.Canceled:
                throw new OperationCanceledException(cancelToken);
            case ValueTaskSourceStatus.Faulted:
                ExceptionDispatchInfo.Capture(error!).Throw();
                break;
        }
    }

    private void CheckToken(short token)
    {
        if (token != version)
        {
            throw new InvalidOperationException("A main-loop wait was used after its result had been read.");
        }
    }
}
