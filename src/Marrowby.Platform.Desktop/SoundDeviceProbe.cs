namespace Marrowby.Platform.Desktop;

/// <summary>
/// Whether a Linux machine may have somewhere to play sound: a local sound card (a PCM node under /dev/snd) or a
/// sound server the audio library can reach, named by <c>PULSE_SERVER</c> or listening on its usual socket (the
/// PulseAudio or PipeWire socket in the user's runtime directory, or a system-wide PulseAudio). Containers, remote
/// desktops and some virtual machines have only the server. Only with neither is the device not even tried: the
/// audio library would print pages of warnings and find nothing.
/// </summary>
internal static class SoundDeviceProbe
{
    /// <summary>What was found to play sound through, or null when the machine has nothing.</summary>
    internal static string? Find(Func<string, string?> environment, Func<string, bool> socketExists, Func<bool> hasPcmNode, int userId)
    {
        if (hasPcmNode()) return "a sound card";
        if (!string.IsNullOrWhiteSpace(environment("PULSE_SERVER"))) return "the sound server PULSE_SERVER names";
        foreach (var socket in Sockets(environment, userId))
        {
            if (socketExists(socket)) return "the sound server at " + socket;
        }
        return null;
    }

    /// <summary>The machine's own answer.</summary>
    internal static string? FindOnThisMachine() =>
        Find(Environment.GetEnvironmentVariable, SocketExists, HasPcmNode, UserId());

    private static IEnumerable<string> Sockets(Func<string, string?> environment, int userId)
    {
        if (environment("PULSE_RUNTIME_PATH") is { Length: > 0 } pulseRuntime)
            yield return Path.Combine(pulseRuntime, "native");
        if (environment("XDG_RUNTIME_DIR") is { Length: > 0 } runtime)
        {
            yield return Path.Combine(runtime, "pulse", "native");
            yield return Path.Combine(runtime, "pipewire-0");
        }
        if (userId >= 0)
        {
            yield return $"/run/user/{userId}/pulse/native";
            yield return $"/run/user/{userId}/pipewire-0";
        }
        yield return "/run/pulse/native";
        yield return "/var/run/pulse/native";
    }

    private static bool SocketExists(string path)
    {
        try
        {
            return File.Exists(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    private static bool HasPcmNode()
    {
        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Cannot look: try the device rather than stay silent.
            return true;
        }
    }

    /// <summary>The real user id from /proc/self/status, or -1.</summary>
    private static int UserId()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith("Uid:", StringComparison.Ordinal)) continue;
                var fields = line.Split((char[])['\t', ' '], StringSplitOptions.RemoveEmptyEntries);
                return fields.Length > 1 && int.TryParse(fields[1], out var uid) ? uid : -1;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return -1;
    }
}
