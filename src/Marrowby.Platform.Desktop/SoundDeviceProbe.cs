using System.Net.Sockets;

namespace Marrowby.Platform.Desktop;

/// <summary>
/// Whether a Linux machine has somewhere to play sound: a local sound card (a PCM node under /dev/snd) or a sound
/// server the audio library will reach, found as its PulseAudio client finds it (a PipeWire desktop answers there
/// through its pulse server): the servers <c>PULSE_SERVER</c> lists, or else the socket in the user's runtime folder
/// (<c>PULSE_RUNTIME_PATH</c>, <c>XDG_RUNTIME_DIR</c>/pulse, or the legacy folder under the user's configuration
/// without either) and the system-wide one. A server counts only when it takes a connection and answers the client's
/// first packet within <see cref="AnswerWait"/>: a socket file left behind by a dead server refuses the connection,
/// and a server that takes it but never answers would hold the audio library's start for a minute, so the client is
/// never handed one (the game runs silently then, even with a card: the library would try that server first).
/// Containers, remote desktops and some virtual machines have only the server.
/// With neither the device is not even tried: the audio library would print pages of warnings and find nothing.
/// </summary>
/// <summary>How a sound server took the probe's connection.</summary>
internal enum ServerReply
{
    /// <summary>Nothing listens there (no socket file, or a dead server's), or it hung up at once.</summary>
    Refused,

    /// <summary>It took the connection but did not answer in time.</summary>
    Silent,

    Answers,
}

internal static class SoundDeviceProbe
{
    private const int DefaultPort = 4713;

    /// <summary>How long a server that took the connection has to answer the client's first packet.</summary>
    internal static readonly TimeSpan AnswerWait = TimeSpan.FromSeconds(1.5);

    /// <summary>What was found to play sound through, or null when the machine has nothing that plays.</summary>
    /// <param name="ask">How a server takes the client: "unix:PATH" or "tcp:HOST:PORT".</param>
    /// <param name="machineId">The machine's id, which names the legacy runtime folder; null when unknown.</param>
    /// <param name="silentServer">The server that took the connection and never answered, when that is why there is no sound.</param>
    internal static string? Find(Func<string, string?> environment, Func<string, ServerReply> ask, Func<bool> hasPcmNode, string? machineId, out string? silentServer)
    {
        silentServer = null;
        if (environment("PULSE_SERVER") is { } named && !string.IsNullOrWhiteSpace(named))
        {
            // The client library tries only the servers named, in order, and waits on the first that takes it.
            foreach (var server in NamedServers(named))
            {
                switch (ask(server))
                {
                    case ServerReply.Answers: return "the sound server PULSE_SERVER names at " + server;
                    case ServerReply.Silent:
                        silentServer = server;
                        return null;
                }
            }
            return hasPcmNode() ? "a sound card" : null;
        }
        foreach (var socket in Sockets(environment, machineId))
        {
            switch (ask("unix:" + socket))
            {
                case ServerReply.Answers: return "the sound server at " + socket;
                case ServerReply.Silent:
                    silentServer = "unix:" + socket;
                    return null;
            }
        }
        return hasPcmNode() ? "a sound card" : null;
    }

    /// <summary>The machine's own answer.</summary>
    /// <param name="silentServer">The server that took the connection and never answered, when that is why there is no sound.</param>
    internal static string? FindOnThisMachine(out string? silentServer) =>
        Find(Environment.GetEnvironmentVariable, server => Ask(server, AnswerWait), HasPcmNode, MachineId(), out silentServer);

    /// <summary>The line of a start that plays no sound: what was found in the way, and that the game runs silently.</summary>
    internal static string SilenceLine(string? silentServer) => silentServer is null
        ? "No sound card and no sound server; the game runs silently."
        : $"The sound server at {Shown(silentServer)} takes the connection but does not answer; the game runs silently.";

    /// <summary>"unix:PATH" as the path, "tcp:HOST:PORT" as "HOST:PORT".</summary>
    private static string Shown(string server) =>
        server.StartsWith("unix:", StringComparison.Ordinal) ? server["unix:".Length..]
        : server.StartsWith("tcp:", StringComparison.Ordinal) ? server["tcp:".Length..] : server;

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

    /// <summary>
    /// Connects to the server (given up on after half a second) and sends the client's first packet, the one that
    /// introduces it (its protocol version and an empty cookie), then waits at most <paramref name="wait"/> for any
    /// reply: an acceptance or a refusal both say the server is alive. Closed again at once.
    /// </summary>
    internal static ServerReply Ask(string server, TimeSpan wait)
    {
        try
        {
            using var socket = Connect(server);
            if (socket is null) return ServerReply.Refused;
            socket.SendTimeout = (int)wait.TotalMilliseconds;
            socket.Send(FirstPacket());
            if (!socket.Poll(wait, SelectMode.SelectRead)) return ServerReply.Silent;
            // Readable with nothing to read is a server that hung up at once: the client fails there as fast.
            var reply = new byte[64];
            return socket.Receive(reply) > 0 ? ServerReply.Answers : ServerReply.Refused;
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException or ArgumentException or AggregateException or FormatException)
        {
            return ServerReply.Refused;
        }
    }

    private static Socket? Connect(string server)
    {
        if (server.StartsWith("unix:", StringComparison.Ordinal))
        {
            var path = server["unix:".Length..];
            if (!File.Exists(path)) return null;
            var local = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                local.Connect(new UnixDomainSocketEndPoint(path));
                return local;
            }
            catch
            {
                local.Dispose();
                throw;
            }
        }
        var colon = server.LastIndexOf(':');
        var host = server["tcp:".Length..colon];
        var port = int.Parse(server[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        var remote = new TcpClient();
        if (remote.ConnectAsync(host, port).Wait(TimeSpan.FromMilliseconds(500)) && remote.Connected)
            return remote.Client;
        remote.Dispose();
        return null;
    }

    /// <summary>Protocol version the probe introduces itself with; any server of the last fifteen years answers it.</summary>
    private const uint ProtocolVersion = 13;

    /// <summary>
    /// The native protocol's introduction: a 20-byte frame header (payload length, the control channel, no offset, no
    /// flags) and a tagged payload: the command "authenticate" (8), the request's tag, the protocol version and the
    /// cookie (an "arbitrary" field of 256 zero bytes), every number big-endian.
    /// </summary>
    internal static byte[] FirstPacket()
    {
        const int cookieLength = 256;
        var payload = new List<byte>();
        void U32(uint value)
        {
            payload.Add((byte)'L');
            payload.AddRange(BigEndian(value));
        }
        U32(8);
        U32(0);
        U32(ProtocolVersion);
        payload.Add((byte)'x');
        payload.AddRange(BigEndian(cookieLength));
        payload.AddRange(new byte[cookieLength]);

        var packet = new List<byte>(20 + payload.Count);
        packet.AddRange(BigEndian((uint)payload.Count));
        packet.AddRange(BigEndian(uint.MaxValue));
        packet.AddRange(BigEndian(0));
        packet.AddRange(BigEndian(0));
        packet.AddRange(BigEndian(0));
        packet.AddRange(payload);
        return packet.ToArray();
    }

    private static byte[] BigEndian(uint value) => [(byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value];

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
