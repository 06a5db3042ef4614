using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Marrowby.Platform.Desktop;

/// <summary>
/// Whether a window can be opened at all, asked before the window library is: on Linux that library carries on past
/// a display it could not open (or one without OpenGL) and crashes in its first drawing call, so no later check can
/// catch it. The probe checks the system libraries the library's start loads, then sets up a connection to the X
/// display (<c>DISPLAY</c>) itself and asks the server for its OpenGL extension (GLX), see <see cref="X11Handshake"/>.
/// <para>
/// The probe's connection is held (<see cref="Hold"/>) until the window library has its own: an X server that resets
/// when its last client leaves (a virtual one started without <c>-noreset</c>) would otherwise reset as the probe
/// hung up, and drop the library's connection arriving in that moment. A server that is only slow is waited for as
/// long as its answer comes on; one that takes the connection and sends nothing for <see cref="AnswerWait"/> is
/// given up on (<see cref="WaitVariable"/> sets another wait).
/// </para>
/// </summary>
public static class DisplayProbe
{
    /// <summary>How long the X server may stay silent at any step of its answer before the start gives up on it.</summary>
    public static readonly TimeSpan DefaultAnswerWait = TimeSpan.FromSeconds(10);

    /// <summary>Seconds (up to an hour) the X server may stay silent, instead of <see cref="DefaultAnswerWait"/>.</summary>
    public const string WaitVariable = "MARROWBY_DISPLAY_WAIT_SECONDS";

    /// <summary>The wait for the X server's answer: <see cref="WaitVariable"/> when it holds a number of seconds above 0.</summary>
    public static TimeSpan AnswerWait(Func<string, string?> environment) =>
        double.TryParse(environment(WaitVariable), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds)
        && seconds > 0 && double.IsFinite(seconds)
            ? TimeSpan.FromSeconds(Math.Min(seconds, 3600))
            : DefaultAnswerWait;

    /// <summary>Null when a window can be tried; otherwise why not, as a short clause. Closes the probe's connection.</summary>
    public static string? WhyNoWindow()
    {
        using var hold = Hold(out var why);
        return why;
    }

    /// <summary>
    /// Opens the display as the window library will: a connection held until disposed (dispose it once the library's
    /// window is open), or null with <paramref name="whyNot"/> saying why no window can be opened. Where no X display
    /// is asked (not Linux) the hold holds nothing.
    /// </summary>
    public static IDisposable? Hold(out string? whyNot)
    {
        whyNot = null;
        if (!OperatingSystem.IsLinux()) return new Connection(null);
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            whyNot = "DISPLAY is not set";
            return null;
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out _))
        {
            whyNot = "the X11 library (libX11.so.6) is not installed";
            return null;
        }

        if (!NativeLibrary.TryLoad("libGL.so.1", out _))
        {
            whyNot = "the OpenGL library (libGL.so.1) is not installed";
            return null;
        }

        var reply = X11Handshake.Ask(display, AnswerWait(Environment.GetEnvironmentVariable), Environment.GetEnvironmentVariable);
        whyNot = WhyNot(reply, display);
        return whyNot is null ? new Connection(reply.Socket) : null;
    }

    /// <summary>The clause for a reply that leaves no window to open; null for a server that takes the window.</summary>
    internal static string? WhyNot(X11Handshake.Reply reply, string display) => WhyNot(reply.Outcome, reply.Reason, PrintableText.Display(display));

    private static string? WhyNot(X11Handshake.Outcome outcome, string? reason, string display) => outcome switch
    {
        X11Handshake.Outcome.Answered => null,
        X11Handshake.Outcome.NoServer => $"no X server answers on the display '{display}'",
        X11Handshake.Outcome.Silent => $"the X server on the display '{display}' does not answer",
        X11Handshake.Outcome.NoOpenGl => $"the X server on the display '{display}' has no OpenGL (GLX)",
        _ => $"the X server on the display '{display}' refuses the connection ({PrintableText.Of(reason ?? "no reason given", PrintableText.ReasonLength)})",
    };

    private sealed class Connection(Socket? socket) : IDisposable
    {
        public void Dispose() => socket?.Dispose();
    }
}
