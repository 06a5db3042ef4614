using System.Globalization;

namespace Marrowby.Platform.Desktop;

/// <summary>
/// The CPU time this process has used, read from Linux's per-thread accounting: all threads, and the threads of a
/// software rasterizer (Mesa's "llvmpipe-N" drawing threads) apart. CPU time, unlike wall time, hardly moves with the
/// machine's load, so it says what a frame costs even on a busy machine. Elsewhere (no /proc) both are zero.
/// </summary>
public static class ThreadCpuTimes
{
    private const string RasterizerPrefix = "llvmpipe";

    /// <summary>Milliseconds of CPU used so far: by every thread, and by the software rasterizer's threads.</summary>
    public static (double AllMs, double RasterizerMs) Sample()
    {
        const string tasks = "/proc/self/task";
        if (!Directory.Exists(tasks)) return (0, 0);
        double all = 0, raster = 0;
        try
        {
            foreach (var task in Directory.EnumerateDirectories(tasks))
            {
                var ms = ThreadMs(Path.Combine(task, "stat"), out var name);
                all += ms;
                if (name.StartsWith(RasterizerPrefix, StringComparison.Ordinal)) raster += ms;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Threads come and go while the folder is read; a sample that misses one is only a little short.
        }

        return (all, raster);
    }

    /// <summary>
    /// utime + stime of one thread, from its stat line ("tid (name) state ppid ..."), in milliseconds; the name is
    /// read between the first '(' and the last ')', since it may hold spaces or brackets itself.
    /// </summary>
    internal static double ThreadMs(string statPath, out string name)
    {
        name = string.Empty;
        string line;
        try
        {
            line = File.ReadAllText(statPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }

        return ParseStat(line, out name);
    }

    internal static double ParseStat(string line, out string name)
    {
        name = string.Empty;
        var open = line.IndexOf('(');
        var close = line.LastIndexOf(')');
        if (open < 0 || close < open) return 0;
        name = line[(open + 1)..close];
        var fields = line[(close + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // After the name: state(0) ppid pgrp session tty tpgid flags minflt cminflt majflt cmajflt utime(11) stime(12).
        if (fields.Length < 13
            || !long.TryParse(fields[11], NumberStyles.None, CultureInfo.InvariantCulture, out var user)
            || !long.TryParse(fields[12], NumberStyles.None, CultureInfo.InvariantCulture, out var system))
            return 0;
        return (user + system) * 1000.0 / ClockTicksPerSecond;
    }

    /// <summary>Linux reports thread times in clock ticks of 1/100 s on every common build.</summary>
    private const double ClockTicksPerSecond = 100.0;
}
