namespace Marrowby.Platform.Tasks;

/// <summary>Fire-and-forget for tasks: a failure goes to <see cref="GameTask.UnobservedException"/> as soon as it happens.</summary>
public static class GameTaskExtensions
{
    private static readonly Action<Task> ObserveAction = Observe;

    /// <summary>
    /// Lets the task run on without an awaiter. A task that has already failed is reported inside this call; one that
    /// fails later is reported by the thread that completes it, at that moment. Cancellation is silent.
    /// </summary>
    public static void Forget(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted)
        {
            Observe(task);
            return;
        }

        task.ContinueWith(ObserveAction, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public static void Forget(this ValueTask task)
    {
        if (task.IsCompleted)
        {
            try
            {
                task.GetAwaiter().GetResult();
            }
            catch (Exception e)
            {
                GameTask.ReportUnobserved(e);
            }

            return;
        }

        task.AsTask().Forget();
    }

    public static void Forget<T>(this ValueTask<T> task)
    {
        if (task.IsCompleted)
        {
            try
            {
                task.GetAwaiter().GetResult();
            }
            catch (Exception e)
            {
                GameTask.ReportUnobserved(e);
            }

            return;
        }

        task.AsTask().Forget();
    }

    private static void Observe(Task task)
    {
        if (!task.IsFaulted)
        {
            return;
        }

        var error = task.Exception!;
        var inner = error.InnerExceptions;
        GameTask.ReportUnobserved(inner.Count == 1 ? inner[0] : error);
    }
}
