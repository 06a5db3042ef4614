using System.Diagnostics;
using System.Text;

namespace Marrowby.Platform.Engine;

/// <summary>
/// Where start-up time goes: named marks in milliseconds since the process started, kept only while
/// <see cref="Enabled"/> (the window's --timing, or MARROWBY_STARTUP_TIMING=1 for a headless run), so a game that
/// does not measure pays nothing. Marks may come from any thread.
/// </summary>
public static class StartupTimeline
{
    public const string EnvironmentVariable = "MARROWBY_STARTUP_TIMING";

    private static readonly object Gate = new();
    private static readonly List<(string Name, double Milliseconds)> Marks = [];
    private static Stopwatch? _clock;
    private static double _startOffset;
    private static bool _reported;

    public static bool Enabled { get; private set; }

    /// <summary>Starts recording (the first mark is how long the runtime took to reach the caller).</summary>
    public static void Enable(string firstMark = "runtime started")
    {
        lock (Gate)
        {
            if (Enabled) return;
            Enabled = true;
            _clock = Stopwatch.StartNew();
            try
            {
                _startOffset = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            }
            catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
            {
                _startOffset = 0;
            }

            Marks.Add((firstMark, _startOffset));
        }
    }

    /// <summary>Milliseconds since the process started (0 while not enabled).</summary>
    public static double Now => Enabled ? _startOffset + _clock!.Elapsed.TotalMilliseconds : 0;

    public static void Mark(string name)
    {
        if (!Enabled) return;
        lock (Gate) Marks.Add((name, _startOffset + _clock!.Elapsed.TotalMilliseconds));
    }

    /// <summary>
    /// The marks so far as one line, each with the time since the one before, e.g.
    /// <c>Start-up timing: runtime started 80 ms; contexts +20 ms; …; in play at 950 ms.</c> Null when not enabled
    /// or already reported.
    /// </summary>
    public static string? ReportOnce(string last)
    {
        if (!Enabled) return null;
        lock (Gate)
        {
            if (_reported) return null;
            _reported = true;
            var end = _startOffset + _clock!.Elapsed.TotalMilliseconds;
            var text = new StringBuilder("Start-up timing: ");
            var previous = 0d;
            foreach (var (name, at) in Marks)
            {
                text.Append(name).Append(previous == 0 ? " " : " +").Append((at - previous).ToString("F0", System.Globalization.CultureInfo.InvariantCulture)).Append(" ms; ");
                previous = at;
            }

            text.Append(last).Append(" +").Append((end - previous).ToString("F0", System.Globalization.CultureInfo.InvariantCulture))
                .Append(" ms, at ").Append(end.ToString("F0", System.Globalization.CultureInfo.InvariantCulture))
                .Append(" ms (of it compiling ").Append(System.Runtime.JitInfo.GetCompiledMethodCount()).Append(" methods: ")
                .Append(System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds.ToString("F0", System.Globalization.CultureInfo.InvariantCulture))
                .Append(" ms on all threads).");
            return text.ToString();
        }
    }
}
