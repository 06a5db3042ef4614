using System.Net.Sockets;

namespace Marrowby.Platform.Desktop;

/// <summary>
/// Whether a Linux machine has somewhere to play sound: a local sound card (a PCM node under /dev/snd) or a sound
/// server the audio library will reach, found as its PulseAudio client finds it (a PipeWire desktop answers there
/// through its pulse server): the servers <c>PULSE_SERVER</c> lists, or else the socket in the user's runtime folder
/// (<c>PULSE_RUNTIME_PATH</c>, <c>XDG_RUNTIME_DIR</c>/pulse, or the legacy folder under the user's configuration
/// without either) and the system-wide one. A server counts only when it takes a connection: a socket file left
/// behind by a dead server refuses it. Containers, remote desktops and some virtual machines have only the server.
/// With neither the device is not even tried: the audio library would print pages of warnings and find nothing.
/// </summary>
internal static class SoundDeviceProbe
{
    private const int DefaultPort = 4713;

    /// <summary>What was found to play sound through, or null when the machine has nothing that plays.</summary>
    /// <param name="canConnect">Whether a server takes a connection: "unix:PATH" or "tcp:HOST:PORT".</param>
    /// <param name="machineId">The machine's id, which names the legacy runtime folder; null when unknown.</param>
    internal static string? Find(Func<string, string?> environment, Func<string, bool> canConnect, Func<bool> hasPcmNode, string? machineId)
    {
        if (hasPcmNode()) return "a sound card";
        if (environment("PULSE_SERVER") is { } named && !string.IsNullOrWhiteSpace(named))
        {
            // The client library tries only the servers named, in order.
            foreach (var server in NamedServers(named))
            {
                if (canConnect(server)) return "the sound server PULSE_SERVER names at " + server;
            }
            return null;
        }
        foreach (var socket in Sockets(environment, machineId))
        {
            if (canConnect("unix:" + socket)) return "the sound server at " + socket;
        }
        return null;
    }

    /// <summary>The machine's own answer.</summary>
    internal static string? FindOnThisMachine() =>
        Find(Environment.GetEnvironmentVariable, CanConnect, HasPcmNode, MachineId());

    /// <summary>
    /// The servers of a <c>PULSE_SERVER</c> list, each as "unix:PATH" or "tcp:HOST:PORT": entries are separated by
    /// spaces, may start with "{machine id}", and are a path, "unix:PATH", "tcp:", "tcp4:" or "tcp6:" with a host and
    /// an optional port, or a bare host.
    /// </summary>
    internal static IEnumerable<string> NamedServers(string list)
    {
        foreach (var raw in list.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var entry = raw;
            if (entry.StartsWith('{'))
            {
                var close = entry.IndexOf('}');
                if (close < 0) continue;
                entry = entry[(close + 1)..];
            }
            if (entry.Length == 0) continue;
            if (entry.StartsWith('/')) yield return "unix:" + entry;
            else if (entry.StartsWith("unix:", StringComparison.Ordinal)) yield return entry;
            else
            {
                foreach (var prefix in (string[])["tcp4:", "tcp6:", "tcp:"])
                {
                    if (!entry.StartsWith(prefix, StringComparison.Ordinal)) continue;
                    entry = entry[prefix.Length..];
                    break;
                }
                if (TcpTarget(entry) is { } target) yield return target;
            }
        }
    }

    /// <summary>"HOST", "HOST:PORT", "[V6]" or "[V6]:PORT" as "tcp:HOST:PORT"; null when it is neither.</summary>
    private static string? TcpTarget(string entry)
    {
        string host;
        var port = DefaultPort;
        if (entry.StartsWith('['))
        {
            var close = entry.IndexOf(']');
            if (close < 0) return null;
            host = entry[1..close];
            var rest = entry[(close + 1)..];
            if (rest.Length > 0 && !(rest.StartsWith(':') && int.TryParse(rest[1..], out port))) return null;
        }
        else
        {
            var colon = entry.LastIndexOf(':');
            host = colon < 0 ? entry : entry[..colon];
            if (colon >= 0 && (entry.IndexOf(':') != colon || !int.TryParse(entry[(colon + 1)..], out port))) return null;
        }
        return host.Length == 0 || port is <= 0 or > 65535 ? null : $"tcp:{host}:{port}";
    }

    private static IEnumerable<string> Sockets(Func<string, string?> environment, string? machineId)
    {
        if (environment("PULSE_RUNTIME_PATH") is { Length: > 0 } pulseRuntime)
            yield return Path.Combine(pulseRuntime, "native");
        else if (environment("XDG_RUNTIME_DIR") is { Length: > 0 } runtime)
            yield return Path.Combine(runtime, "pulse", "native");
        else if (machineId is { Length: > 0 })
        {
            // Without a runtime folder the client library keeps its socket under the user's configuration.
            var config = environment("XDG_CONFIG_HOME") is { Length: > 0 } xdgConfig
                ? xdgConfig
                : environment("HOME") is { Length: > 0 } home ? Path.Combine(home, ".config") : null;
            if (config is not null)
                yield return Path.Combine(config, "pulse", machineId + "-runtime", "native");
        }
        yield return "/run/pulse/native";
        yield return "/var/run/pulse/native";
    }

    /// <summary>Whether the server takes a connection (given up on after half a second), closed again at once.</summary>
    private static bool CanConnect(string server)
    {
        try
        {
            if (server.StartsWith("unix:", StringComparison.Ordinal))
            {
                var path = server["unix:".Length..];
                if (!File.Exists(path)) return false;
                using var local = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                local.Connect(new UnixDomainSocketEndPoint(path));
                return true;
            }
            var colon = server.LastIndexOf(':');
            var host = server["tcp:".Length..colon];
            var port = int.Parse(server[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture);
            using var remote = new TcpClient();
            return remote.ConnectAsync(host, port).Wait(TimeSpan.FromMilliseconds(500)) && remote.Connected;
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException or ArgumentException or AggregateException or FormatException)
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

    /// <summary>The machine id the client library names its legacy runtime folder by, or null.</summary>
    private static string? MachineId()
    {
        foreach (var file in (string[])["/etc/machine-id", "/var/lib/dbus/machine-id"])
        {
            try
            {
                if (File.Exists(file) && File.ReadAllText(file).Trim() is { Length: > 0 } id) return id;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        return null;
    }
}
