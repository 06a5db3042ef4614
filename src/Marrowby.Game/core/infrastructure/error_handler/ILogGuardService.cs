namespace Code.Infrastructure.ErrorHandler;

/// <summary>The ring of recent log entries, the error and warning counts, and the two once-only events.</summary>
public interface ILogGuardService
{
    /// <summary>Raised once per run, on the recording thread, by the first entry above Warning.</summary>
    event Action? OnFirstErrorHappened;

    /// <summary>Raised once per run, on the recording thread, by the first fatal exception.</summary>
    event Action? OnFirstExceptionHappened;

    bool HasError { get; }

    int ErrorCount { get; }

    int WarningCount { get; }

    bool HasException { get; }

    void Record(LogSeverity severity, string? message, string? stackTrace, string? source);

    /// <summary>Up to <paramref name="maxCount"/> entries, newest first.</summary>
    List<LogEntry> GetRecent(int maxCount);

    /// <summary>The entries of <see cref="GetRecent"/>, each formatted, joined with "\n" (newest first).</summary>
    string GetRecentAsString(int maxCount);

    void ResetErrors(bool clearEntries);

    void AttachToEngineLogs();
}
