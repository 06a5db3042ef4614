using System.Runtime.InteropServices;

namespace Marrowby.Platform.Desktop;

/// <summary>
/// Whether a window can be opened at all, asked before the window library is: on Linux that library carries on past
/// a display it could not open (or one without OpenGL) and crashes in its first drawing call, so no later check can
/// catch it. The probe does what the library's start needs first: opens the X display (<c>DISPLAY</c>) and asks it
/// for its OpenGL extension (GLX), through the same system libraries.
/// <para>
/// The probe's connection is held (<see cref="Hold"/>) until the window library has its own: an X server that resets
/// when its last client leaves (a virtual one started without <c>-noreset</c>) would otherwise reset as the probe
/// hung up, and drop the library's connection arriving in that moment. A server that takes the connection and never
/// answers is given <see cref="AnswerWait"/>, as a sound server is: the probe's connection is asked for on a thread
/// of its own, left behind when it does not come back.
/// </para>
/// </summary>
public static unsafe class DisplayProbe
{
    /// <summary>How long the X server has to answer the probe's connection.</summary>
    public static readonly TimeSpan AnswerWait = TimeSpan.FromSeconds(2);

    /// <summary>
    /// How long a server that answered has for the question for OpenGL, which loads the system's OpenGL driver first
    /// (slow on a busy machine).
    /// </summary>
    public static readonly TimeSpan QuestionWait = TimeSpan.FromSeconds(5);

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

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var openExport)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var closeExport))
        {
            whyNot = "the X11 library (libX11.so.6) is not installed";
            return null;
        }

        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) || !NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var queryExport))
        {
            whyNot = "the OpenGL library (libGL.so.1) is not installed";
            return null;
        }

        var attempt = new Attempt(openExport, closeExport, queryExport);
        var thread = new Thread(attempt.Run) { IsBackground = true, Name = "Display probe" };
        thread.Start();
        switch (attempt.Wait(AnswerWait, QuestionWait))
        {
            case Step.Waiting:
            case Step.Opened:
                whyNot = $"the X server on the display '{display}' does not answer";
                return null;
            case Step.NotOpened:
                whyNot = $"no X server answers on the display '{display}'";
                return null;
            case Step.NoOpenGl:
                whyNot = $"the X server on the display '{display}' has no OpenGL (GLX)";
                return null;
            default:
                return new Connection(attempt);
        }
    }

    private enum Step
    {
        Waiting,
        Opened,
        NotOpened,
        NoOpenGl,
        Ready,
    }

    /// <summary>
    /// The connection opened and asked for OpenGL on the probe's thread. One the caller gave up on is closed by that
    /// thread once (if ever) the server answers.
    /// </summary>
    private sealed class Attempt(nint openExport, nint closeExport, nint queryExport)
    {
        private readonly object gate = new();
        private Step step;
        private bool abandoned;
        private nint connection;

        public void Run()
        {
            var open = (delegate* unmanaged<byte*, nint>)openExport;
            var query = (delegate* unmanaged<nint, int*, int*, int>)queryExport;
            var opened = open(null);
            if (!Advance(opened == 0 ? Step.NotOpened : Step.Opened, opened)) return;
            if (opened == 0) return;
            int errorBase, eventBase;
            var hasGl = query(opened, &errorBase, &eventBase) != 0;
            if (!Advance(hasGl ? Step.Ready : Step.NoOpenGl, opened)) return;
            if (!hasGl) Close();
        }

        /// <summary>Records the step; false (and the connection closed) when the caller no longer waits.</summary>
        private bool Advance(Step next, nint opened)
        {
            lock (gate)
            {
                connection = opened;
                if (!abandoned)
                {
                    step = next;
                    Monitor.PulseAll(gate);
                    return true;
                }
            }

            Close();
            return false;
        }

        /// <summary>
        /// The step reached when the connection is settled (or given up on): the server has <paramref name="connection"/>
        /// to take the connection and then <paramref name="question"/> to answer the question.
        /// </summary>
        public Step Wait(TimeSpan connection, TimeSpan question)
        {
            lock (gate)
            {
                WaitPast(Step.Waiting, connection);
                if (step == Step.Opened) WaitPast(Step.Opened, question);
                if (step is Step.Waiting or Step.Opened) abandoned = true;
                return step;
            }
        }

        private void WaitPast(Step current, TimeSpan wait)
        {
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (step == current && waited.Elapsed < wait) Monitor.Wait(gate, wait - waited.Elapsed);
        }

        public void Close()
        {
            nint open;
            lock (gate)
            {
                open = connection;
                connection = 0;
            }

            if (open != 0) ((delegate* unmanaged<nint, int>)closeExport)(open);
        }
    }

    private sealed class Connection(Attempt? attempt) : IDisposable
    {
        public void Dispose() => attempt?.Close();
    }
}
