using System.Runtime.InteropServices;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Desktop;

/// <summary>
/// What becomes of the game when its display fails it while the window is open. The X library's own handlers print
/// the fault and end the process at once, with nothing saved: a window destroyed from outside (as a window manager's
/// kill does) fails the next frame's drawing with an X error, and a connection the server drops (the server gone, or
/// the client killed by a window manager) is an I/O error. The game's handlers take both instead:
/// <list type="bullet">
/// <item>an X error marks the window lost (<see cref="WindowLostBecause"/>), which the frame loop takes as a close:
/// the game quits and saves as on a close request; when the error says the window or its drawable is gone, the
/// drawing that met it cannot go on safely (the driver may fault on the dead drawable right after the handler
/// returns), so the handler saves there and ends the run as a close does: the line, <see cref="SaveBeforeExit"/>,
/// exit 0;</item>
/// <item>a lost connection cannot be returned from (the library ends the process when its handler returns), so its
/// handler runs <see cref="SaveBeforeExit"/> there and then ends the process with one line on stderr and
/// <see cref="ConnectionLostExitCode"/>.</item>
/// </list>
/// The handlers are the X library's, for every connection of the process; the window library sets its own for a
/// moment around some of its calls and puts these back after.
/// </summary>
public static unsafe class DisplayFaults
{
    /// <summary>The exit code of a run whose connection to the display was lost (after the save).</summary>
    public const int ConnectionLostExitCode = 1;

    private static int installed;
    private static int ending;
    private static string? lostBecause;
    private static nint errorText;

    /// <summary>Saves the progress when the connection to the display is lost; run on the thread that drew, in the fault.</summary>
    public static Action? SaveBeforeExit { get; set; }

    /// <summary>Why the window is lost (the first X error, as the library names it); null while none came.</summary>
    public static string? WindowLostBecause => Volatile.Read(ref lostBecause);

    /// <summary>Takes the X library's fault handlers for the game's own, once (only where that library is at hand).</summary>
    public static void Install()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref installed, 1) != 0) return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var setError)
            || !NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var setIoError))
            return;
        NativeLibrary.TryGetExport(x11, "XGetErrorText", out errorText);
        ((delegate* unmanaged<delegate* unmanaged<nint, byte*, int>, nint>)setError)(&OnError);
        ((delegate* unmanaged<delegate* unmanaged<nint, int>, nint>)setIoError)(&OnConnectionLost);
    }

    /// <summary>The clause for an X error: its name as the library gives it, and the request that failed.</summary>
    internal static string Describe(string? name, int code, int request, int minor) =>
        $"X error {(string.IsNullOrWhiteSpace(name) ? code.ToString(System.Globalization.CultureInfo.InvariantCulture) : name.Trim())} on request {request}.{minor}";

    // The XErrorEvent: int type; Display* display; XID resourceid; unsigned long serial; then the error code, the
    // request's major and minor codes as bytes.
    private const int ErrorCodeOffset = 32;

    [UnmanagedCallersOnly]
    private static int OnError(nint display, byte* error)
    {
        try
        {
            if (Volatile.Read(ref lostBecause) is not null) return 0;
            int code = error[ErrorCodeOffset], request = error[ErrorCodeOffset + 1], minor = error[ErrorCodeOffset + 2];
            string? name = null;
            if (errorText != 0)
            {
                var text = stackalloc byte[160];
                ((delegate* unmanaged<nint, int, byte*, int, int>)errorText)(display, code, text, 160);
                text[159] = 0;
                name = Marshal.PtrToStringUTF8((nint)text);
            }

            Take(name, code, request, minor);
        }
        catch (Exception)
        {
            Interlocked.CompareExchange(ref lostBecause, "X error", null);
        }

        return 0;
    }

    internal const int BadWindow = 3;
    internal const int BadDrawable = 9;

    /// <summary>Ends the process where the handlers do (a seam for the tests of what comes before).</summary>
    internal static Action<int> Exit { get; set; } = Environment.Exit;

    /// <summary>
    /// An X error, as the handler reads it: the first one marks the window lost, which the frame loop takes as a close
    /// (it quits at its next frame and saves); one saying the window or its drawable is gone also ends the run here,
    /// saved, once play has a save to make (<see cref="SaveBeforeExit"/>).
    /// </summary>
    internal static void Take(string? name, int code, int request, int minor)
    {
        if (Interlocked.CompareExchange(ref lostBecause, Describe(name, code, request, minor), null) is not null) return;
        if (code is BadWindow or BadDrawable)
            EndAsOnAClose();
    }

    /// <summary>Forgets an X error taken, for a test that takes another.</summary>
    internal static void Forget()
    {
        Volatile.Write(ref lostBecause, null);
        Volatile.Write(ref ending, 0);
    }

    /// <summary>The window is gone: the line a close of a lost window says, the save, and the end of the run (exit 0).</summary>
    private static void EndAsOnAClose()
    {
        if (SaveBeforeExit is not { } save || Interlocked.Exchange(ref ending, 1) != 0) return;
        try
        {
            EngineLog.LogWarning($"[Window] The window was taken away ({lostBecause}); the game quits as on a close.");
            save();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"The window was taken away; the progress could not be saved: {e.Message}");
        }
        finally
        {
            Console.Out.Flush();
            Exit(0);
        }
    }

    [UnmanagedCallersOnly]
    private static int OnConnectionLost(nint display)
    {
        // A fault inside the save (anything there asking the dead connection again) ends the process without a second save.
        if (Interlocked.Exchange(ref ending, 1) != 0) Environment.Exit(ConnectionLostExitCode);
        var where = PrintableText.Display(Environment.GetEnvironmentVariable("DISPLAY"));
        string line;
        try
        {
            var save = SaveBeforeExit;
            save?.Invoke();
            line = save is null
                ? $"The connection to the X server on the display '{where}' was lost."
                : $"The connection to the X server on the display '{where}' was lost; the progress was saved.";
        }
        catch (Exception e)
        {
            line = $"The connection to the X server on the display '{where}' was lost; the progress could not be saved: {e.Message}";
        }

        try
        {
            Console.Out.Flush();
            Console.Error.WriteLine(line);
        }
        finally
        {
            Environment.Exit(ConnectionLostExitCode);
        }

        return 0;
    }
}
