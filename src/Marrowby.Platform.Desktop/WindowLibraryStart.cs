using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Marrowby.Platform.Desktop;

/// <summary>
/// Opens the window library's window, and never lets a failed start go on to its crash: when the library cannot start
/// on the display (or cannot make a window with OpenGL there) it says so in its log and carries on into its first
/// OpenGL call, which crashes the process with nothing said. Its log is read while the window opens, and the failure
/// line ends the process there with the "No window can be opened: …" line instead (see <see cref="Open"/>).
/// </summary>
public static unsafe class WindowLibraryStart
{
    /// <summary>The library's lines that come just before its crash.</summary>
    private static readonly string[] FailureLines =
    [
        "GLFW: Failed to initialize GLFW",
        "GLFW: Failed to initialize Window",
        "PLATFORM: Failed to initialize graphics device",
        "PLATFORM: Failed to initialize graphic device",
    ];

    /// <summary>The line its platform layer's errors come in, with the error's number and description.</summary>
    private const string ErrorLine = "GLFW: Error: %i Description: %s";

    /// <summary>
    /// The platform layer's errors (by number) after which no window comes: no such OpenGL at all, not the version
    /// asked for, no pixel format for it. The library's window is then missing, and its next call crashes before it
    /// says it failed.
    /// </summary>
    private static readonly int[] NoContextErrors = [0x00010006, 0x00010007, 0x00010009];

    private static Action<string>? cannotOpen;
    private static readonly List<string> libraryErrors = [];

    /// <summary>
    /// Opens the library's window. Where the library fails to start, <paramref name="failed"/> is called with the
    /// "No window can be opened: …" line and must end the process (the library cannot be returned to: it would
    /// crash); the process ends with exit code 1 when it returns. So it is where the display's server stops answering
    /// the library for the display probe's wait (<see cref="LibraryStartWatch"/>). Call from the thread that draws.
    /// </summary>
    public static void Open(int width, int height, string title, Action<string> failed)
    {
        cannotOpen = failed;
        libraryErrors.Clear();
        Raylib.SetTraceLogCallback(&OnLog);
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        using var watch = string.IsNullOrEmpty(display)
            ? null
            : LibraryStartWatch.OfThisThread(DisplayProbe.AnswerWait(Environment.GetEnvironmentVariable), () => EndSilent(failed, display));
        try
        {
            Raylib.InitWindow(width, height, title);
        }
        finally
        {
            Raylib.SetTraceLogCallback(null);
            cannotOpen = null;
        }
    }

    /// <summary>Ends the start on a server that stopped answering the library, with the probe's line for a silent one.</summary>
    private static void EndSilent(Action<string> failed, string display)
    {
        var line = DesktopWindow.NoWindow(DisplayProbe.WhyNot(new X11Handshake.Reply(X11Handshake.Outcome.Silent), display)!);
        try
        {
            failed(line);
        }
        catch (Exception)
        {
            Console.Error.WriteLine(line);
        }

        Environment.Exit(1);
    }

    /// <summary>What a failed start is ended with unless the caller says otherwise: the line on stderr, exit code 1.</summary>
    public static void EndWithExitOne(string line)
    {
        Console.Error.WriteLine(line);
        Environment.Exit(1);
    }

    /// <summary>The reason of a failed start, with the library's own errors when it gave any.</summary>
    internal static string Reason(bool noContext, IReadOnlyList<string> errors)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var what = noContext ? "the window library could not make a window with OpenGL" : "the window library could not start";
        var where = string.IsNullOrEmpty(display) ? "" : $" on the display '{PrintableText.Display(display)}'";
        return errors.Count == 0 ? what + where : $"{what}{where} ({PrintableText.Of(string.Join("; ", errors), PrintableText.ReasonLength)})";
    }

    /// <summary>
    /// Whether a platform error (its number and description) ends the start: one of <see cref="NoContextErrors"/>, a
    /// failure of GLX, or a display that could not be opened. Others (a cursor theme, a window icon) are only said.
    /// </summary>
    internal static bool EndsTheStart(int number, string description, out bool noContext)
    {
        noContext = Array.IndexOf(NoContextErrors, number) >= 0 || description.StartsWith("GLX:", StringComparison.Ordinal);
        return noContext || description.Contains("Failed to open display", StringComparison.Ordinal);
    }

    /// <summary>Whether the library's line (its template, unfilled) is one of <see cref="FailureLines"/>.</summary>
    internal static bool IsFailureLine(string template) => Array.IndexOf(FailureLines, template) >= 0;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* format, sbyte* args)
    {
        var template = new string(format);
        var text = Format(format, args) ?? template;
        bool ends, noContext = false;
        if (template == ErrorLine && ParseError(text) is var (number, description))
        {
            libraryErrors.Add(description);
            ends = EndsTheStart(number, description, out noContext);
        }
        else
        {
            ends = IsFailureLine(template);
            noContext = template.Contains("Window", StringComparison.Ordinal) || template.Contains("graphic", StringComparison.Ordinal);
        }

        if (!ends)
        {
            // As the library prints its lines itself.
            Console.WriteLine($"{LevelName(level)}: {text}");
            return;
        }

        var line = DesktopWindow.NoWindow(Reason(noContext, libraryErrors));
        try
        {
            (cannotOpen ?? EndWithExitOne)(line);
        }
        catch (Exception)
        {
            // Nothing may leave this callback: the line is said here instead.
            Console.Error.WriteLine(line);
        }

        Environment.Exit(1);
    }

    /// <summary>"GLFW: Error: N Description: TEXT" as its number and text; null when it is not that.</summary>
    internal static (int Number, string Description)? ParseError(string line)
    {
        const string start = "GLFW: Error: ", middle = " Description: ";
        if (!line.StartsWith(start, StringComparison.Ordinal)) return null;
        var split = line.IndexOf(middle, StringComparison.Ordinal);
        if (split < 0 || !int.TryParse(line.AsSpan(start.Length, split - start.Length), System.Globalization.CultureInfo.InvariantCulture, out var number))
            return null;
        return (number, line[(split + middle.Length)..]);
    }

    private static string LevelName(int level) => (TraceLogLevel)level switch
    {
        TraceLogLevel.Trace => "TRACE",
        TraceLogLevel.Debug => "DEBUG",
        TraceLogLevel.Info => "INFO",
        TraceLogLevel.Warning => "WARNING",
        TraceLogLevel.Error => "ERROR",
        TraceLogLevel.Fatal => "FATAL",
        _ => "LOG",
    };

    [DllImport("libc", EntryPoint = "vsnprintf")]
    private static extern int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    /// <summary>The library's line with its values filled in (where the C library is at hand), or null.</summary>
    private static string? Format(sbyte* format, sbyte* args)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return null;
        try
        {
            const int size = 1024;
            var buffer = stackalloc byte[size];
            var length = VsnPrintf(buffer, size, format, args);
            return length < 0 ? null : Marshal.PtrToStringUTF8((nint)buffer, Math.Min(length, size - 1));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
