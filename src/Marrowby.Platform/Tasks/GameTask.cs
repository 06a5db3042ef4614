namespace Marrowby.Platform.Tasks;

/// <summary>
/// Awaitables of the main loop, on the scheduler current for the calling thread
/// (<see cref="MainLoopScheduler.Current"/>), and the hook that receives failures of fire-and-forget work.
/// </summary>
public static class GameTask
{
    /// <summary>
    /// Raised once for every failure of fire-and-forget work (<see cref="GameTaskExtensions.Forget(Task)"/>) and for
    /// exceptions that escape work posted to the main loop, at the moment the failure happens, on the thread where it
    /// happened (the main thread for everything the game awaits). Cancellations are never reported. Each engine loop
    /// has its own subscribers: a failure goes to those of the loop current where the work was forgotten or posted.
    /// </summary>
    public static event Action<Exception>? UnobservedException
    {
        add => Hooks.Add(value);
        remove => Hooks.Remove(value);
    }

    private static Hook Hooks => Engine.EngineLoop.Current.State<Hook>();

    public static MainLoopScheduler Scheduler =>
        MainLoopScheduler.Current ?? throw new InvalidOperationException("No main loop scheduler is running on this thread.");

    public static ValueTask NextFrame(CancellationToken cancellationToken = default) => Scheduler.NextFrame(cancellationToken);

    public static ValueTask NextFixedStep(CancellationToken cancellationToken = default) => Scheduler.NextFixedStep(cancellationToken);

    public static ValueTask Delay(float seconds, bool ignoreTimeScale = false, CancellationToken cancellationToken = default) =>
        Scheduler.Delay(seconds, ignoreTimeScale, cancellationToken);

    public static ValueTask Delay(float seconds, CancellationToken cancellationToken) =>
        Scheduler.Delay(seconds, false, cancellationToken);

    public static ValueTask WaitUntil(Func<bool> condition, CancellationToken cancellationToken = default) =>
        Scheduler.WaitUntil(condition, cancellationToken);

    /// <summary>Completes when every task has; faults with the first failure, else is cancelled when any was cancelled.</summary>
    public static Task WhenAll(params Task[] tasks) => Task.WhenAll(tasks);

    public static Task WhenAll(IEnumerable<Task> tasks) => Task.WhenAll(tasks);

    public static Task<T[]> WhenAll<T>(params Task<T>[] tasks) => Task.WhenAll(tasks);

    public static Task WhenAll(params ValueTask[] tasks)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        var pending = 0;
        foreach (var t in tasks)
        {
            if (!t.IsCompletedSuccessfully) pending++;
        }

        if (pending == 0)
        {
            foreach (var t in tasks)
            {
                t.GetAwaiter().GetResult();
            }

            return Task.CompletedTask;
        }

        var asTasks = new Task[tasks.Length];
        for (var i = 0; i < tasks.Length; i++)
        {
            asTasks[i] = tasks[i].AsTask();
        }

        return Task.WhenAll(asTasks);
    }

    /// <summary>Hands a failure to <see cref="UnobservedException"/>; cancellations are dropped.</summary>
    public static void ReportUnobserved(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (IsCancellation(exception))
        {
            return;
        }

        var handler = Hooks.Handler;
        if (handler == null)
        {
            Console.Error.WriteLine("Unobserved asynchronous failure: " + exception);
            return;
        }

        try
        {
            handler(exception);
        }
        catch (Exception handlerFailure)
        {
            Console.Error.WriteLine("The unobserved-failure handler failed: " + handlerFailure + Environment.NewLine + "while reporting: " + exception);
        }
    }

    /// <summary>True for an operation-cancelled exception, or an aggregate holding nothing but such.</summary>
    public static bool IsCancellation(Exception exception)
    {
        if (exception is OperationCanceledException)
        {
            return true;
        }

        if (exception is AggregateException aggregate)
        {
            var inner = aggregate.Flatten().InnerExceptions;
            if (inner.Count == 0)
            {
                return false;
            }

            foreach (var e in inner)
            {
                if (e is not OperationCanceledException)
                {
                    return false;
                }
            }

            return true;
        }

        return false;
    }

    private sealed class Hook
    {
        private readonly object gate = new();

        public volatile Action<Exception>? Handler;

        public void Add(Action<Exception>? value)
        {
            lock (gate)
            {
                Handler += value;
            }
        }

        public void Remove(Action<Exception>? value)
        {
            lock (gate)
            {
                Handler -= value;
            }
        }
    }
}
