/*
 * Holds one log line as a read-only value that LogGuardService.Record builds and keeps in its
 * ring, and that formats itself for the error window.
 */
using System.Globalization;

namespace Code.Infrastructure.ErrorHandler;

/// <summary>One recorded log line. Texts are never null: a missing one is stored as an empty string.</summary>
public readonly struct LogEntry
{
    public readonly DateTime UtcTime;
    public readonly LogSeverity Severity;
    public readonly string Message;
    public readonly string StackTrace;
    public readonly string Source;

    public LogEntry(DateTime utcTime, LogSeverity severity, string? message, string? stackTrace, string? source)
    {
        UtcTime = utcTime;
        Severity = severity;
        Message = message ?? string.Empty;
        StackTrace = stackTrace ?? string.Empty;
        Source = source ?? string.Empty;
    }

    /// <summary>
    /// SpecifyKind relabels the time as UTC without shifting it, so the O format ends in Z. An
    /// empty stack trace still leaves the line break after the message.
    /// </summary>
    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "[{0:O}] {1} {2}: {3}\n{4}",
            DateTime.SpecifyKind(UtcTime, DateTimeKind.Utc), Severity, Source, Message, StackTrace);
}
