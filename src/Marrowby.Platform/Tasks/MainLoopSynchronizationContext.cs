namespace Marrowby.Platform.Tasks;

/// <summary>
/// The main thread's synchronization context. Work posted to it (await continuations that captured it,
/// callbacks from other threads) runs when the owning <see cref="MainLoopScheduler"/> pumps its
/// "resume awaited tasks" phase, never inside <see cref="Post"/>.
/// </summary>
public sealed class MainLoopSynchronizationContext : SynchronizationContext
{
    private readonly MainLoopScheduler scheduler;

    internal MainLoopSynchronizationContext(MainLoopScheduler scheduler)
    {
        this.scheduler = scheduler;
    }

    public MainLoopScheduler Scheduler => scheduler;

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        scheduler.EnqueuePosted(d, state);
    }

    /// <summary>Runs at once on the main thread; from any other thread, posts and blocks until the main loop has run it.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (scheduler.IsMainThread)
        {
            d(state);
            return;
        }

        using var done = new ManualResetEventSlim(false);
        Exception? failure = null;
        scheduler.EnqueuePosted(_ =>
        {
            try
            {
                d(state);
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                done.Set();
            }
        }, null);
        done.Wait();
        if (failure != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
        }
    }

    public override SynchronizationContext CreateCopy() => this;
}
