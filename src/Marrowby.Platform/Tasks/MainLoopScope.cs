/*
 * Puts back the scheduler and synchronization context captured at construction, scheduler first,
 * so a using block can nest main-loop state on a thread.
 */
namespace Marrowby.Platform.Tasks;

/// <summary>Restores the thread's previous scheduler and synchronization context when disposed.</summary>
public readonly struct MainLoopScope : IDisposable
{
    private readonly MainLoopScheduler? previous;
    private readonly SynchronizationContext? previousContext;
    private readonly bool active;

    internal MainLoopScope(MainLoopScheduler? previous, SynchronizationContext? previousContext)
    {
        this.previous = previous;
        this.previousContext = previousContext;
        active = true;
    }

    public void Dispose()
    {
        // False for a default instance, which captured nothing; without this check, disposing one
        // would set the thread's context to null.
        if (!active)
        {
            return;
        }

        MainLoopScheduler.RestoreThreadCurrent(previous);
        SynchronizationContext.SetSynchronizationContext(previousContext);
    }
}
