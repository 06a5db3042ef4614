using System.Runtime.InteropServices;

namespace Marrowby.Platform.Desktop;

/// <summary>
/// The sound path's hold on a busy Linux machine: its threads run before the game's others (nice -10, as sound servers
/// do for theirs, the software renderer's threads included), and a sound server is asked for a deeper queue than the
/// client library's default. Elsewhere, or where that is not allowed, things stay as they were.
/// </summary>
internal static class SoundThreads
{
    private const string LatencyVariable = "PULSE_LATENCY_MSEC";

    /// <summary>
    /// Asks the sound server for <paramref name="milliseconds"/> of queue through the client library's own setting,
    /// unless the user set it already; returns the queue in force (null: none known, as off Linux).
    /// </summary>
    internal static int? AskServerQueue(int milliseconds)
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (int.TryParse(Environment.GetEnvironmentVariable(LatencyVariable), out var set) && set > 0) return set;
        try
        {
            // The sound library reads the process's own environment, which the runtime's copy does not change.
            return setenv(LatencyVariable, milliseconds.ToString(System.Globalization.CultureInfo.InvariantCulture), 0) == 0 ? milliseconds : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Raises every thread of the process that is not in <paramref name="before"/>.</summary>
    internal static void RaiseNew(HashSet<int> before)
    {
        foreach (var id in Ids())
        {
            if (!before.Contains(id)) Raise(id);
        }
    }

    /// <summary>Asks for a thread (0: the calling one) to run before the game's other threads when the machine is busy.</summary>
    internal static void Raise(int threadId)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // On Linux, PRIO_PROCESS takes a thread id (0: the calling thread) and sets that thread's nice value.
            _ = setpriority(0, threadId, -10);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>The ids of the process's threads (Linux), or none.</summary>
    internal static HashSet<int> Ids()
    {
        var ids = new HashSet<int>();
        if (!OperatingSystem.IsLinux()) return ids;
        try
        {
            foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
            {
                if (int.TryParse(Path.GetFileName(task), out var id)) ids.Add(id);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return ids;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setpriority(int which, int who, int prio);

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
}
