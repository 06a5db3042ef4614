using System.Runtime.InteropServices;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Desktop.Input;

/// <summary>
/// Counts left-button presses and releases as the X server reports them, on a display connection of its own. The
/// window library only keeps the button's last state, so a press released before the next poll leaves no trace
/// there; the server's raw button events still tell of it. Raw events come from every window, so the caller decides
/// whether a tap was meant for the game (window focused, pointer over it). Where there is no X server or it lacks
/// the input extension (another window system, a missing library), this stays silent and counts nothing.
/// </summary>
internal sealed unsafe class X11ButtonTaps : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIAllDevices = 0;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int LeftButton = 1;

    private nint display;
    private readonly int opcode;
    // An XEvent is a union of 24 longs.
    private readonly long[] eventBuffer = new long[24];

    private X11ButtonTaps(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>A listener on the X server of <c>DISPLAY</c>, or null where none can be had.</summary>
    public static X11ButtonTaps? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        nint display = 0;
        try
        {
            display = XOpenDisplay(0);
            if (display == 0) return null;
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0) return Fail(display, "the server has no input extension");
            // Announcing 2.2 asks for raw events even while another client holds a grab (2.0 withheld them then).
            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2) return Fail(display, "the input extension is older than version 2");

            var mask = stackalloc byte[4];
            mask[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            mask[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
            var eventMask = new XIEventMask { DeviceId = XIAllDevices, MaskLength = 4, Mask = mask };
            if (XISelectEvents(display, XDefaultRootWindow(display), &eventMask, 1) != 0) return Fail(display, "button events could not be selected");
            XFlush(display);
            return new X11ButtonTaps(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            if (display != 0) XCloseDisplay(display);
            EngineLog.Log($"[Input] Quick mouse clicks are not read ({e.GetType().Name}): a click must last a frame.");
            return null;
        }
    }

    /// <summary>The left-button presses and releases reported since the last call.</summary>
    public (int Presses, int Releases) Drain()
    {
        if (display == 0) return (0, 0);
        int presses = 0, releases = 0;
        fixed (long* buffer = eventBuffer)
        {
            var cookie = (XGenericEventCookie*)buffer;
            while (XPending(display) > 0)
            {
                XNextEvent(display, buffer);
                if (cookie->Header.Type != GenericEvent || cookie->Header.Extension != opcode) continue;
                if (XGetEventData(display, cookie) == 0) continue;
                if (cookie->Header.EventType is XIRawButtonPress or XIRawButtonRelease && ((XIRawEventHead*)cookie->Data)->Detail == LeftButton)
                {
                    if (cookie->Header.EventType == XIRawButtonPress) presses++;
                    else releases++;
                }
                XFreeEventData(display, cookie);
            }
        }

        return (presses, releases);
    }

    public void Dispose()
    {
        if (display == 0) return;
        XCloseDisplay(display);
        display = 0;
    }

    private static X11ButtonTaps? Fail(nint display, string why)
    {
        XCloseDisplay(display);
        EngineLog.Log($"[Input] Quick mouse clicks are not read ({why}): a click must last a frame.");
        return null;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    /// <summary>The fields every extension event starts with.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventHeader
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EventType;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public XGenericEventHeader Header;
        public uint Cookie;
        public void* Data;
    }

    /// <summary>The leading fields of a raw device event, up to the button number.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEventHead
    {
        public XGenericEventHeader Header;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    [DllImport(X11)] private static extern nint XOpenDisplay(nint name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(nint display);
    [DllImport(X11)] private static extern int XFlush(nint display);
    [DllImport(X11)] private static extern int XPending(nint display);
    [DllImport(X11)] private static extern int XNextEvent(nint display, long* xevent);
    [DllImport(X11)] private static extern int XGetEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(X11, CharSet = CharSet.Ansi)] private static extern int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);
    [DllImport(Xi)] private static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}
