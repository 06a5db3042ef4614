namespace Code.Infrastructure.ErrorHandler;

/// <summary>Severity of a recorded log entry; everything above <see cref="Warning"/> counts as an error.</summary>
public enum LogSeverity
{
    Trace = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
    Exception = 4,
    Assert = 5,
    Critical = 6,
}
