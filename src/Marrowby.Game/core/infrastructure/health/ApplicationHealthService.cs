using Code.Infrastructure.ErrorHandler;
using Code.Storage.Services;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Injection;

namespace Code.Infrastructure.Health;

/// <summary>
/// Remembers that a fatal exception happened; the savers stop saving from then on, and the preferences store writes
/// nothing more for anyone, the settings and the publishing layer's values too. Those live in the same file as the
/// progress and every write of theirs writes the whole set: one after the fatal error (a remote configuration arriving,
/// a setting changed under the error screen) would put back in place the set the <see cref="StartupRestoreGuard"/>
/// just moved aside, so the next start would fail on it again, and would turn the last good set into the backup one
/// write further on. A failure before the first frame of play is judged by the guard (the stored set moved aside when
/// it was being restored, sets moved aside before put back otherwise). It hears the main-thread log and also lines
/// logged on other threads at the moment they are logged, so a fatal failure off the main thread stops saving before
/// the next save can run.
/// </summary>
public sealed class ApplicationHealthService : IApplicationHealthService, IInitializable, IDisposable
{
    private readonly IFatalErrorPolicy _fatalErrorPolicy;
    private readonly PreferencesStore? _store;
    private readonly StartupRestoreGuard? _restoreGuard;
    private volatile bool _hasCriticalErrors;
    private LogHub? _hub;
    private int _mainThreadId;

    public ApplicationHealthService(IFatalErrorPolicy fatalErrorPolicy, PreferencesStore? store = null, StartupRestoreGuard? restoreGuard = null)
    {
        _fatalErrorPolicy = fatalErrorPolicy ?? throw new ArgumentNullException(nameof(fatalErrorPolicy));
        _store = store;
        _restoreGuard = restoreGuard;
    }

    public bool HasCriticalErrors
    {
        get => _hasCriticalErrors;
        private set => _hasCriticalErrors = value;
    }

    public void Initialize()
    {
        if (_hub is not null)
            return;
        _hub = EngineLog.Hub;
        _mainThreadId = _hub.MainThreadId;
        _hub.logMessageReceived += HandleLogMessageReceived;
        _hub.logMessageReceivedThreaded += HandleThreadedLogMessageReceived;
    }

    public void Dispose()
    {
        if (_hub is null)
            return;
        _hub.logMessageReceived -= HandleLogMessageReceived;
        _hub.logMessageReceivedThreaded -= HandleThreadedLogMessageReceived;
        _hub = null;
    }

    private void HandleLogMessageReceived(string condition, string stackTrace, LogType type)
    {
        if (type != LogType.Exception || HasCriticalErrors || !_fatalErrorPolicy.IsFatal(condition, stackTrace))
            return;
        HasCriticalErrors = true;
        _store?.StopSaves();
        // Failing on the way to play: the next start must not fail on the same set, nor lose one the game failed without.
        _restoreGuard?.OnFatalError(condition);
    }

    private void HandleThreadedLogMessageReceived(string condition, string stackTrace, LogType type)
    {
        // Main-thread lines arrive through the main-thread callback as well.
        if (Environment.CurrentManagedThreadId != _mainThreadId)
            HandleLogMessageReceived(condition, stackTrace, type);
    }
}
