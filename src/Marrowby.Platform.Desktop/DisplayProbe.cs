using System.Runtime.InteropServices;

namespace Marrowby.Platform.Desktop;

/// <summary>
/// Whether a window can be opened at all, asked before the window library is: on Linux that library carries on past
/// a display it could not open (or one without OpenGL) and crashes in its first drawing call, so no later check can
/// catch it. The probe does what the library's start needs first: opens the X display (<c>DISPLAY</c>) and asks it
/// for its OpenGL extension (GLX), through the same system libraries, and closes the display again.
/// </summary>
public static unsafe class DisplayProbe
{
    /// <summary>Null when a window can be tried; otherwise why not, as a short clause.</summary>
    public static string? WhyNoWindow()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var openExport)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var closeExport))
            return "the X11 library (libX11.so.6) is not installed";

        var open = (delegate* unmanaged<byte*, nint>)openExport;
        var close = (delegate* unmanaged<nint, int>)closeExport;
        var connection = open(null);
        if (connection == 0)
            return string.IsNullOrEmpty(display) ? "DISPLAY is not set" : $"no X server answers on the display '{display}'";
        try
        {
            if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)
                || !NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var queryExport))
                return "the OpenGL library (libGL.so.1) is not installed";
            var query = (delegate* unmanaged<nint, int*, int*, int>)queryExport;
            int errorBase, eventBase;
            if (query(connection, &errorBase, &eventBase) == 0)
                return $"the X server on the display '{display}' has no OpenGL (GLX)";
            return null;
        }
        finally
        {
            close(connection);
        }
    }
}
