using System.Collections.Concurrent;
using System.Diagnostics;

namespace Marrowby.Platform.Engine;

/// <summary>Kinds of log line, numbered as the engine numbers them.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

/// <summary>A log callback: the message ("condition"), its stack trace (may be empty) and its kind.</summary>
public delegate void LogCallback(string condition, string stackTrace, LogType type);

/// <summary>
/// The log of one engine loop. Every line goes to <see cref="logMessageReceivedThreaded"/> at once on the logging thread,
/// to <see cref="logMessageReceived"/> on the main thread (at once when logged there, else at the start of the next frame),
/// and to the console unless <see cref="ConsoleOutput"/> is off (errors, asserts and exceptions to stderr).
/// </summary>
public sealed class LogHub
{
    private readonly ConcurrentQueue<(string Condition, string StackTrace, LogType Type)> pendingMainThread = new();
    private readonly object consoleLock = new();
    [ThreadStatic]
    private static int dispatchDepth;

    internal LogHub()
    {
        MainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>Raised on the main thread for every line.</summary>
    public event LogCallback? logMessageReceived;

    /// <summary>Raised on the logging thread for every line, whichever thread that is.</summary>
    public event LogCallback? logMessageReceivedThreaded;

    /// <summary>Write log lines to stdout/stderr. Tests switch it off.</summary>
    public bool ConsoleOutput { get; set; } = true;

    /// <summary>The thread of the engine loop (the one that created it).</summary>
    public int MainThreadId { get; internal set; }

    public void Log(object? message) => Write(LogType.Log, Text(message), string.Empty);

    public void LogWarning(object? message) => Write(LogType.Warning, Text(message), CaptureStackTrace());

    public void LogError(object? message) => Write(LogType.Error, Text(message), CaptureStackTrace());

    public void LogAssertion(object? message) => Write(LogType.Assert, Text(message), CaptureStackTrace());

    /// <summary>
    /// An error the game expects and handles (a refused save, a bad file of the player's, content it plays on without):
    /// the line alone, with no stack trace, since nothing in the code is at fault.
    /// </summary>
    public void LogErrorLine(object? message) => Write(LogType.Error, Text(message), string.Empty);

    /// <summary>
    /// Logs an exception as "Type: message" with its stack trace (inner exceptions appended). When a content file at
    /// fault lies under it (a scene that failed to load because its document is cut), the line ends with that file and
    /// its reason, so the line itself names the file.
    /// </summary>
    public void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var line = $"{exception.GetType().Name}: {exception.Message}";
        for (var inner = exception.InnerException; inner is not null; inner = inner.InnerException)
        {
            if (inner is Assets.ContentException content && !exception.Message.Contains(content.DocumentPath, StringComparison.Ordinal))
            {
                line += ": " + content.Message;
                break;
            }
        }
        Write(LogType.Exception, line, ExceptionStackTrace(exception));
    }

    /// <summary>Sends one line to the callbacks and the console.</summary>
    public void Write(LogType type, string condition, string stackTrace)
    {
        condition ??= string.Empty;
        stackTrace ??= string.Empty;
        if (ConsoleOutput)
            WriteConsole(type, condition, stackTrace);

        // A callback that logs again must not recurse without end.
        if (dispatchDepth > 4)
            return;
        dispatchDepth++;
        try
        {
            Raise(logMessageReceivedThreaded, condition, stackTrace, type);
            if (Environment.CurrentManagedThreadId == MainThreadId)
                Raise(logMessageReceived, condition, stackTrace, type);
            else
                pendingMainThread.Enqueue((condition, stackTrace, type));
        }
        finally
        {
            dispatchDepth--;
        }
    }

    /// <summary>Delivers lines logged by other threads to the main-thread callback. The loop calls it every frame.</summary>
    public void DeliverPendingToMainThread()
    {
        while (pendingMainThread.TryDequeue(out var line))
        {
            dispatchDepth++;
            try
            {
                Raise(logMessageReceived, line.Condition, line.StackTrace, line.Type);
            }
            finally
            {
                dispatchDepth--;
            }
        }
    }

    private void Raise(LogCallback? callbacks, string condition, string stackTrace, LogType type)
    {
        if (callbacks is null)
            return;
        foreach (var callback in callbacks.GetInvocationList())
        {
            try
            {
                ((LogCallback)callback)(condition, stackTrace, type);
            }
            catch (Exception e)
            {
                // Logging the failure through the log again could loop; the console is the safe place.
                lock (consoleLock)
                    Console.Error.WriteLine($"[Log callback failed] {e}");
            }
        }
    }

    private void WriteConsole(LogType type, string condition, string stackTrace)
    {
        // Log lines may carry rich-text colour tags for in-game consoles; a terminal shows the plain text.
        condition = RichText.Strip(condition);
        lock (consoleLock)
        {
            switch (type)
            {
                case LogType.Log:
                    Console.Out.WriteLine(condition);
                    break;
                case LogType.Warning:
                    Console.Out.WriteLine("[Warning] " + condition);
                    break;
                default:
                    Console.Error.WriteLine($"[{type}] {condition}");
                    if (stackTrace.Length > 0)
                        Console.Error.WriteLine(stackTrace);
                    break;
            }
        }
    }

    private static string Text(object? message) => message?.ToString() ?? "Null";

    private static string CaptureStackTrace()
    {
        // Start at the caller: skip the hub's own frames and those of the static facade.
        var frames = new StackTrace(1, false).GetFrames();
        var skip = 1;
        foreach (var frame in frames)
        {
            var type = frame.GetMethod()?.DeclaringType;
            if (type != typeof(LogHub) && type != typeof(EngineLog))
                break;
            skip++;
        }
        return new StackTrace(skip, false).ToString().TrimEnd();
    }

    private static string ExceptionStackTrace(Exception exception)
    {
        var trace = exception.StackTrace ?? string.Empty;
        for (var inner = exception.InnerException; inner is not null; inner = inner.InnerException)
            trace += $"{Environment.NewLine} ---> {inner.GetType().Name}: {inner.Message}{Environment.NewLine}{inner.StackTrace}";
        return trace;
    }
}

/// <summary>Static access to the current loop's log.</summary>
public static class EngineLog
{
    public static LogHub Hub => EngineLoop.Current.Log;

    public static event LogCallback? logMessageReceived
    {
        add => Hub.logMessageReceived += value;
        remove => Hub.logMessageReceived -= value;
    }

    public static event LogCallback? logMessageReceivedThreaded
    {
        add => Hub.logMessageReceivedThreaded += value;
        remove => Hub.logMessageReceivedThreaded -= value;
    }

    public static bool ConsoleOutput
    {
        get => Hub.ConsoleOutput;
        set => Hub.ConsoleOutput = value;
    }

    public static void Log(object? message) => Hub.Log(message);

    public static void LogWarning(object? message) => Hub.LogWarning(message);

    public static void LogError(object? message) => Hub.LogError(message);

    public static void LogAssertion(object? message) => Hub.LogAssertion(message);

    /// <inheritdoc cref="LogHub.LogErrorLine"/>
    public static void LogErrorLine(object? message) => Hub.LogErrorLine(message);

    public static void LogException(Exception exception) => Hub.LogException(exception);
}
