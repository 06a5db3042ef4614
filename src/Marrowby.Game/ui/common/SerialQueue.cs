namespace Code.UI.Common;

/// <summary>
/// Runs asynchronous steps one after another in the order they were queued; a step starts only once the previous one
/// has ended (also when it failed), so steps that await never interleave over shared state.
/// </summary>
public sealed class SerialQueue
{
    private Task _tail = Task.CompletedTask;

    /// <summary>Ends when every step queued so far has ended.</summary>
    public Task Idle => _tail.ContinueWith(_ => { }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    public Task Run(Func<Task> step)
    {
        var previous = _tail;
        var next = RunAfter(previous, step);
        _tail = next;
        return next;
    }

    public Task<T> Run<T>(Func<Task<T>> step)
    {
        var previous = _tail;
        var next = RunAfter(previous, step);
        _tail = next;
        return next;
    }

    private static async Task RunAfter(Task previous, Func<Task> step)
    {
        try
        {
            await previous;
        }
        catch
        {
            // The previous step reported its own failure to its caller.
        }
        await step();
    }

    private static async Task<T> RunAfter<T>(Task previous, Func<Task<T>> step)
    {
        try
        {
            await previous;
        }
        catch
        {
            // As above.
        }
        return await step();
    }
}
