using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Marrowby.Platform.Desktop;

/// <summary>
/// Watches the thread that opens the window while the window library starts. The display probe has its own bounded
/// connection, but the library then makes one of its own and waits on it for every answer with no end: an X server
/// that took the probe's connection and says nothing to the library's held the start for good, with no line. A thread
/// waiting on a silent server neither runs nor is woken; so the watch looks, a few times a second, at the opening
/// thread's CPU time and its count of switches (the kernel's own accounting), and when neither moved for the whole
/// wait (<see cref="DisplayProbe.AnswerWait"/>) the start is ended with the silent display's line. Each answer of a
/// server that is only slow wakes the thread, and the wait starts again. Where the kernel keeps no such accounting
/// (not Linux) nothing is watched.
/// </summary>
internal sealed class LibraryStartWatch : IDisposable
{
    private readonly object gate = new();
    private readonly ManualResetEventSlim stopped = new();
    private readonly Thread? watcher;
    private bool done;

    private LibraryStartWatch(int threadId, TimeSpan wait, Action silent)
    {
        watcher = new Thread(() => Watch(threadId, wait, silent)) { IsBackground = true, Name = "window start watch" };
        watcher.Start();
    }

    private LibraryStartWatch()
    {
    }

    /// <summary>
    /// Starts watching the calling thread: <paramref name="silent"/> is called (on the watch's own thread, and must end
    /// the process) once the thread has waited <paramref name="wait"/> without running or being woken, unless the
    /// watch is disposed first.
    /// </summary>
    public static LibraryStartWatch OfThisThread(TimeSpan wait, Action silent)
    {
        if (!OperatingSystem.IsLinux()) return new LibraryStartWatch();
        int threadId;
        try
        {
            threadId = GetThreadId();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new LibraryStartWatch();
        }

        return Sample(threadId) is null ? new LibraryStartWatch() : new LibraryStartWatch(threadId, wait, silent);
    }

    /// <summary>The thread's CPU time (clock ticks) and its voluntary and involuntary switches; null where they cannot be read.</summary>
    internal static (long Ticks, long Switches)? Sample(int threadId)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/self/task/{threadId}/stat");
            var status = File.ReadAllLines($"/proc/self/task/{threadId}/status");
            return Parse(stat, status);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>utime + stime from a stat line, and the sum of the two switch counts from a status file; null when either is missing.</summary>
    internal static (long Ticks, long Switches)? Parse(string stat, IEnumerable<string> status)
    {
        var close = stat.LastIndexOf(')');
        if (close < 0) return null;
        var fields = stat[(close + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length < 13
            || !long.TryParse(fields[11], NumberStyles.None, CultureInfo.InvariantCulture, out var user)
            || !long.TryParse(fields[12], NumberStyles.None, CultureInfo.InvariantCulture, out var system))
            return null;

        long switches = 0;
        var found = 0;
        foreach (var line in status)
        {
            if (!line.StartsWith("voluntary_ctxt_switches:", StringComparison.Ordinal)
                && !line.StartsWith("nonvoluntary_ctxt_switches:", StringComparison.Ordinal))
                continue;
            if (!long.TryParse(line.AsSpan(line.IndexOf(':') + 1).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var count)) return null;
            switches += count;
            found++;
        }

        return found == 2 ? (user + system, switches) : null;
    }

    private void Watch(int threadId, TimeSpan wait, Action silent)
    {
        var step = TimeSpan.FromMilliseconds(Math.Clamp(wait.TotalMilliseconds / 20, 10, 250));
        var last = Sample(threadId);
        var still = Stopwatch.StartNew();
        while (!stopped.Wait(step))
        {
            var now = Sample(threadId);
            if (now is null) return; // the thread is gone
            if (now != last)
            {
                last = now;
                still.Restart();
                continue;
            }

            if (still.Elapsed < wait) continue;
            lock (gate)
            {
                if (done) return;
                done = true;
            }

            silent();
            return;
        }
    }

    public void Dispose()
    {
        lock (gate) done = true;
        stopped.Set();
    }

    [DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetThreadId();
}
