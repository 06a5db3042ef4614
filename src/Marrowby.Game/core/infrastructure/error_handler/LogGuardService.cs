/*
 * Receives engine log lines in HandleEngineLog, which maps their type to a severity and passes
 * them to Record, the entry point open to other callers too. Record updates the counters, raises
 * the once-only events and stores the entry in a fixed-size ring, which GetRecent reads back
 * newest first. The lock guards _buffer, _nextIndex and _count as one unit, while counters and
 * flags change through Interlocked. The subscription starts in the constructor and lasts until
 * Dispose.
 */
using Marrowby.Platform.Engine;

namespace Code.Infrastructure.ErrorHandler;

/// <summary>
/// Hears every engine log line on the logging thread and keeps the newest ones in a ring. Safe for concurrent writers:
/// counters and once-flags change atomically, the ring under a lock, so each once-only event fires exactly once.
/// </summary>
public sealed class LogGuardService : ILogGuardService, IDisposable
{
    public const int DefaultCapacity = 1024;
    private const int FallbackCapacity = 256;
    private const string EngineSource = "Engine";

    private readonly object _lock = new();
    private readonly LogEntry[] _buffer;
    /// <summary>
    /// Slot for the next entry, kept within 0 to _capacity - 1; once the ring is full, it is also
    /// the slot of the oldest entry, which is overwritten next.
    /// </summary>
    private int _nextIndex;
    private int _count;
    private readonly int _capacity;
    private int _errorCount;
    private int _warningCount;
    private int _attached;
    private int _hasError;
    private int _hasException;
    private readonly IFatalErrorPolicy _fatalErrorPolicy;
    private readonly Func<DateTime> _utcNow;
    private LogHub? _attachedHub;

    public LogGuardService(IFatalErrorPolicy fatalErrorPolicy, int capacity = DefaultCapacity, Func<DateTime>? utcNow = null)
    {
        _fatalErrorPolicy = fatalErrorPolicy ?? throw new ArgumentNullException(nameof(fatalErrorPolicy));
        // A ring of length zero would make the modulo in Record divide by zero, so a capacity
        // below 1 becomes 256.
        _capacity = capacity < 1 ? FallbackCapacity : capacity;
        _buffer = new LogEntry[_capacity];
        _utcNow = utcNow ?? (static () => DateTime.UtcNow);
        AttachToEngineLogs();
    }

    public event Action? OnFirstErrorHappened;

    public event Action? OnFirstExceptionHappened;

    /// <summary>
    /// CompareExchange with 0 and 0 serves as an atomic read: it writes 0 only where 0 already
    /// stands.
    /// </summary>
    public bool HasError => Interlocked.CompareExchange(ref _hasError, 0, 0) == 1;

    public int ErrorCount => Interlocked.CompareExchange(ref _errorCount, 0, 0);

    public int WarningCount => Interlocked.CompareExchange(ref _warningCount, 0, 0);

    public bool HasException => Interlocked.CompareExchange(ref _hasException, 0, 0) == 1;

    public int Capacity => _capacity;

    public void AttachToEngineLogs()
    {
        if (Interlocked.Exchange(ref _attached, 1) == 1)
            return;
        // The hub is kept so that Dispose unsubscribes from the same object, whatever
        // EngineLog.Hub returns by then.
        _attachedHub = EngineLog.Hub;
        _attachedHub.logMessageReceivedThreaded += HandleEngineLog;
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _attached, 0) != 1)
            return;
        if (_attachedHub is not null)
            _attachedHub.logMessageReceivedThreaded -= HandleEngineLog;
        _attachedHub = null;
    }

    public void Record(LogSeverity severity, string? message, string? stackTrace, string? source)
    {
        var entry = new LogEntry(_utcNow(), severity, message, stackTrace, source);

        if (severity > LogSeverity.Warning)
        {
            Interlocked.Increment(ref _errorCount);
            if (Interlocked.Exchange(ref _hasError, 1) == 0)
                OnFirstErrorHappened?.Invoke();

            // The order of the tests matters: a non-fatal exception stops at IsFatal before the
            // flag is touched, so it counts as an error without using up the one fatal event.
            if (severity == LogSeverity.Exception && _fatalErrorPolicy.IsFatal(entry.Message, entry.StackTrace)
                && Interlocked.Exchange(ref _hasException, 1) == 0)
                OnFirstExceptionHappened?.Invoke();
        }
        else if (severity == LogSeverity.Warning)
        {
            Interlocked.Increment(ref _warningCount);
        }

        lock (_lock)
        {
            _buffer[_nextIndex] = entry;
            _nextIndex = (_nextIndex + 1) % _capacity;
            if (_count < _capacity)
                _count++;
        }
    }

    public List<LogEntry> GetRecent(int maxCount)
    {
        if (maxCount < 1)
            return new List<LogEntry>();
        lock (_lock)
        {
            var n = Math.Min(maxCount, _count);
            var result = new List<LogEntry>(n);
            for (var i = 0; i < n; i++)
            {
                // _nextIndex is one past the newest entry. With capacity 4, _nextIndex 1 and n 3,
                // the slots are 0, then -1 wrapped to 3, then -2 wrapped to 2.
                var slot = _nextIndex - 1 - i;
                if (slot < 0)
                    slot += _capacity;
                result.Add(_buffer[slot]);
            }

            return result;
        }
    }

    public string GetRecentAsString(int maxCount)
    {
        var entries = GetRecent(maxCount);
        var texts = new string[entries.Count];
        for (var i = 0; i < entries.Count; i++)
            texts[i] = entries[i].ToString();
        return string.Join("\n", texts);
    }

    /// <summary>
    /// The once-flags stay set, so after a reset HasError can be true with ErrorCount at 0, and
    /// neither event fires a second time.
    /// </summary>
    public void ResetErrors(bool clearEntries)
    {
        Interlocked.Exchange(ref _errorCount, 0);
        Interlocked.Exchange(ref _warningCount, 0);
        if (!clearEntries)
            return;
        lock (_lock)
        {
            // Old entries stay in the array but are out of reach, as GetRecent goes back no
            // further than _count.
            _nextIndex = 0;
            _count = 0;
        }
    }

    private void HandleEngineLog(string condition, string stackTrace, LogType type)
    {
        stackTrace ??= string.Empty;
        // Returning before Record keeps these lines out of the counts and events as well as the
        // ring. Only the stack trace is checked, not the message.
        if (stackTrace.Contains(FatalErrorPolicy.DebugConsoleNamespace, StringComparison.Ordinal))
            return;
        Record(ToSeverity(type), condition, stackTrace, EngineSource);
    }

    internal static LogSeverity ToSeverity(LogType type) => type switch
    {
        LogType.Error => LogSeverity.Error,
        LogType.Assert => LogSeverity.Assert,
        LogType.Warning => LogSeverity.Warning,
        LogType.Log => LogSeverity.Info,
        LogType.Exception => LogSeverity.Exception,
        _ => LogSeverity.Info,
    };
}
