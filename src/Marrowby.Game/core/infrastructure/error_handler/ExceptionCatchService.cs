using Marrowby.Platform.Engine;

namespace Code.Infrastructure.ErrorHandler;

/// <summary>
/// On the first fatal exception of the run, enters the error state. The guard raises its event on whichever thread
/// logged; a request from another thread is held and carried out on the main thread at the next frame tick, since the
/// state machine is main-thread only.
/// </summary>
public sealed class ExceptionCatchService : IDisposable, ITickable
{
    private readonly IErrorStateSwitch _errorStateSwitch;
    private readonly ILogGuardService _logGuardService;
    private readonly int _mainThreadId;
    private int _pending;

    public ExceptionCatchService(IErrorStateSwitch errorStateSwitch, ILogGuardService logGuardService)
    {
        _errorStateSwitch = errorStateSwitch ?? throw new ArgumentNullException(nameof(errorStateSwitch));
        _logGuardService = logGuardService ?? throw new ArgumentNullException(nameof(logGuardService));
        _mainThreadId = Environment.CurrentManagedThreadId;
        _logGuardService.OnFirstExceptionHappened += HandleFirstException;
    }

    /// <summary>True while a request from another thread waits for the main thread.</summary>
    public bool HasPendingRequest => Volatile.Read(ref _pending) == 1;

    public void Dispose() => _logGuardService.OnFirstExceptionHappened -= HandleFirstException;

    public void Tick()
    {
        if (Interlocked.Exchange(ref _pending, 0) == 1)
            _errorStateSwitch.EnterErrorState();
    }

    private void HandleFirstException()
    {
        if (Environment.CurrentManagedThreadId == _mainThreadId)
            _errorStateSwitch.EnterErrorState();
        else
            Interlocked.Exchange(ref _pending, 1);
    }
}
