namespace Marrowby.Platform.Tasks;

/// <summary>
/// The scheduler's waits: next frame, next physics step, delays and conditions, held until the pump that is due
/// for them; waits started off the main thread are merged in at the next pump.
/// </summary>
public sealed partial class MainLoopScheduler
{
    private const double TimeEpsilon = 1e-6;

    private readonly List<FrameWait?> frameWaits = new(32);
    private readonly List<FrameWait?> fixedWaits = new(8);
    private readonly List<FrameWait> incoming = new(4);
    private readonly Stack<FrameWait> pool = new(32);

    /// <summary>Waits that have not resumed yet (frame and fixed-step ones).</summary>
    public int PendingWaitCount
    {
        get
        {
            var n = 0;
            foreach (var w in frameWaits)
            {
                if (w != null) n++;
            }

            foreach (var w in fixedWaits)
            {
                if (w != null) n++;
            }

            lock (postLock)
            {
                return n + incoming.Count;
            }
        }
    }

    /// <summary>Resumes at the first frame after the current one.</summary>
    public ValueTask NextFrame(CancellationToken cancellationToken = default)
    {
        if (cancellationToken.IsCancellationRequested)
        {
            return ValueTask.FromCanceled(cancellationToken);
        }

        var wait = Rent(FrameWaitKind.NextFrame, cancellationToken);
        wait.Frame = FrameIndex;
        return Register(wait);
    }

    /// <summary>Resumes after the next physics step has begun.</summary>
    public ValueTask NextFixedStep(CancellationToken cancellationToken = default)
    {
        if (cancellationToken.IsCancellationRequested)
        {
            return ValueTask.FromCanceled(cancellationToken);
        }

        var wait = Rent(FrameWaitKind.NextFixedStep, cancellationToken);
        wait.Frame = FixedStepIndex;
        return Register(wait);
    }

    /// <summary>
    /// Resumes at the first pump, in a later frame, at which <paramref name="seconds"/> of scaled time (or of
    /// unscaled time with <paramref name="ignoreTimeScale"/>) have passed. Scaled delays stand still while the time scale is 0.
    /// </summary>
    public ValueTask Delay(float seconds, bool ignoreTimeScale = false, CancellationToken cancellationToken = default)
    {
        if (cancellationToken.IsCancellationRequested)
        {
            return ValueTask.FromCanceled(cancellationToken);
        }

        if (float.IsNaN(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "A delay needs a number of seconds.");
        }

        var wait = Rent(ignoreTimeScale ? FrameWaitKind.UnscaledDelay : FrameWaitKind.ScaledDelay, cancellationToken);
        wait.Frame = FrameIndex;
        wait.TargetTime = (ignoreTimeScale ? UnscaledTime : Time) + Math.Max(0f, seconds);
        return Register(wait);
    }

    /// <summary>
    /// Completes at once when <paramref name="condition"/> already holds, else resumes at the first pump at which it holds
    /// (checked once per pump). An exception of the condition faults the wait.
    /// </summary>
    public ValueTask WaitUntil(Func<bool> condition, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        if (cancellationToken.IsCancellationRequested)
        {
            return ValueTask.FromCanceled(cancellationToken);
        }

        try
        {
            if (condition())
            {
                return ValueTask.CompletedTask;
            }
        }
        catch (Exception e)
        {
            return ValueTask.FromException(e);
        }

        var wait = Rent(FrameWaitKind.Condition, cancellationToken);
        wait.Condition = condition;
        wait.Frame = FrameIndex;
        return Register(wait);
    }

    internal void Recycle(FrameWait wait)
    {
        lock (pool)
        {
            pool.Push(wait);
        }
    }

    private FrameWait Rent(FrameWaitKind kind, CancellationToken token)
    {
        FrameWait? wait;
        lock (pool)
        {
            pool.TryPop(out wait);
        }

        wait ??= new FrameWait(this);
        wait.Arm(kind, token);
        return wait;
    }

    private ValueTask Register(FrameWait wait)
    {
        var task = new ValueTask(wait, wait.Version);
        if (!IsMainThread)
        {
            lock (postLock)
            {
                incoming.Add(wait);
            }
        }
        else if (wait.Kind == FrameWaitKind.NextFixedStep)
        {
            fixedWaits.Add(wait);
        }
        else
        {
            frameWaits.Add(wait);
        }

        return task;
    }

    private void MergeIncoming()
    {
        lock (postLock)
        {
            if (incoming.Count == 0)
            {
                return;
            }

            foreach (var wait in incoming)
            {
                if (wait.Kind == FrameWaitKind.NextFixedStep)
                {
                    fixedWaits.Add(wait);
                }
                else
                {
                    frameWaits.Add(wait);
                }
            }

            incoming.Clear();
        }
    }

    private bool TryResolve(FrameWait wait, long frame)
    {
        if (wait.CancelRequested)
        {
            wait.Cancel();
            return true;
        }

        switch (wait.Kind)
        {
            case FrameWaitKind.NextFrame:
                if (wait.Frame < frame)
                {
                    wait.Succeed();
                    return true;
                }

                return false;
            case FrameWaitKind.ScaledDelay:
            case FrameWaitKind.UnscaledDelay:
                var now = wait.Kind == FrameWaitKind.ScaledDelay ? Time : UnscaledTime;
                if (wait.Frame < frame && now + TimeEpsilon >= wait.TargetTime)
                {
                    wait.Succeed();
                    return true;
                }

                return false;
            case FrameWaitKind.Condition:
                bool met;
                try
                {
                    met = wait.Condition!();
                }
                catch (Exception e)
                {
                    wait.Fail(e);
                    return true;
                }

                if (met)
                {
                    wait.Succeed();
                }

                return met;
            default:
                return false;
        }
    }

    private static void Compact(List<FrameWait?> waits)
    {
        var write = 0;
        for (var read = 0; read < waits.Count; read++)
        {
            var w = waits[read];
            if (w != null)
            {
                waits[write++] = w;
            }
        }

        waits.RemoveRange(write, waits.Count - write);
    }
}
