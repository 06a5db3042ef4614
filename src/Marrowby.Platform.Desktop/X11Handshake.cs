using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Marrowby.Platform.Desktop;

/// <summary>
/// The X protocol's connection setup and one question (is the OpenGL extension there?), spoken by the display probe
/// itself over a socket of its own. Being the probe's own, every step is bounded and a server that is only slow is
/// told from a silent one: the connection counts as answered once the server sends any byte of its reply, and each
/// wait for more starts again when bytes come. A server that refuses the client says why in its reply; that reason is
/// kept for the game's one line (the X library would print it on stderr and report no server at all).
/// </summary>
internal static class X11Handshake
{
    internal enum Outcome
    {
        /// <summary>The server took the client and has the OpenGL extension: <see cref="Reply.Socket"/> is its connection.</summary>
        Answered,

        /// <summary>Nothing takes a connection where the display's server would be (or the name is not one).</summary>
        NoServer,

        /// <summary>The connection was taken (or is still being made) and nothing came back within the wait.</summary>
        Silent,

        /// <summary>The server answered with a refusal (its reason in <see cref="Reply.Reason"/>).</summary>
        Refused,

        /// <summary>The server took the client but has no OpenGL extension (GLX).</summary>
        NoOpenGl,
    }

    internal sealed record Reply(Outcome Outcome, Socket? Socket = null, string? Reason = null);

    /// <summary>Where a display's server is: a local socket (no host, or "unix") or a TCP host, and its number.</summary>
    internal readonly record struct Address(string? Host, int Number);

    private const byte LittleEndian = (byte)'l';
    private const int QueryExtensionOpcode = 98;
    private const int GenericEvent = 35;
    private const string LocalSocketFolder = "/tmp/.X11-unix/X";

    /// <summary>
    /// The display name's server: "[host]:N[.S]", "unix:N", "unix/host:N" or "tcp/host:N" (an IPv6 host in brackets);
    /// null for a name that is none of these.
    /// </summary>
    internal static Address? Parse(string display)
    {
        string? protocol = null;
        var slash = display.IndexOf('/');
        var colon = display.LastIndexOf(':');
        if (colon < 0 || display.StartsWith('/')) return null;
        if (slash >= 0 && slash < colon)
        {
            protocol = display[..slash];
            display = display[(slash + 1)..];
            colon -= slash + 1;
        }

        var host = display[..colon];
        var rest = display[(colon + 1)..];
        if (host.EndsWith(':')) return null; // DECnet ("host::N")
        var dot = rest.IndexOf('.');
        var number = dot < 0 ? rest : rest[..dot];
        if (dot >= 0 && !rest[(dot + 1)..].All(char.IsAsciiDigit)) return null;
        if (number.Length == 0 || number.Length > 5 || !number.All(char.IsAsciiDigit)) return null;
        if (host.StartsWith('[') && host.EndsWith(']')) host = host[1..^1];
        var local = protocol == "unix" || (protocol is null && (host.Length == 0 || host == "unix"));
        if (protocol is not null && protocol is not ("unix" or "tcp" or "inet" or "inet6")) return null;
        if (!local && host.Length == 0) return null;
        return new Address(local ? null : host, int.Parse(number, System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Connects to the display's server, sets the connection up with the cookie XAUTHORITY holds for it (as the X
    /// library would) and asks for the OpenGL extension. <paramref name="wait"/> bounds each step without progress.
    /// </summary>
    /// <remarks>
    /// A connection the server closes before a byte of its answer is tried again (<see cref="Tries"/> in all): a
    /// server that resets when its last client leaves drops the connections that come in that moment, and takes the
    /// next one as usual.
    /// </remarks>
    internal static Reply Ask(string display, TimeSpan wait, Func<string, string?> environment) =>
        Parse(display) is { } address ? Ask(address, Endpoints(address, wait), wait, environment) : new Reply(Outcome.NoServer);

    /// <summary>As <see cref="Ask(string, TimeSpan, Func{string, string?})"/>, with the places the server may listen given.</summary>
    internal static Reply Ask(Address address, IEnumerable<EndPoint> endpoints, TimeSpan wait, Func<string, string?> environment)
    {
        for (var attempt = 1; ; attempt++)
        {
            var reply = AskOnce(address, endpoints, wait, environment);
            if (reply.Reason != ClosedUnanswered || attempt == Tries) return reply;
        }
    }

    /// <summary>How many connections are tried on a server that closes them before its answer.</summary>
    internal const int Tries = 3;

    private const string ClosedUnanswered = "it closed the connection before its answer";

    private static Reply AskOnce(Address address, IEnumerable<EndPoint> endpoints, TimeSpan wait, Func<string, string?> environment)
    {
        var (socket, connected) = Connect(endpoints, wait);
        if (socket is null) return new Reply(connected ? Outcome.Silent : Outcome.NoServer);
        try
        {
            var reply = SetUp(socket, address, wait, environment);
            if (reply.Outcome != Outcome.Answered) socket.Dispose();
            return reply;
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            socket.Dispose();
            return e is SocketException { SocketErrorCode: SocketError.TimedOut or SocketError.WouldBlock }
                ? new Reply(Outcome.Silent)
                : new Reply(Outcome.Refused, Reason: ClosedUnanswered);
        }
    }

    /// <summary>
    /// The connected socket, or null: <c>connected</c> then tells a connection still being made when the wait ran
    /// out (a silent server) from one refused.
    /// </summary>
    private static (Socket? Socket, bool Connected) Connect(IEnumerable<EndPoint> endpoints, TimeSpan wait)
    {
        var stalled = false;
        foreach (var endpoint in endpoints)
        {
            var socket = endpoint is UnixDomainSocketEndPoint
                ? new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified)
                : new Socket(endpoint.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                var connecting = socket.ConnectAsync(endpoint);
                if (connecting.Wait(wait)) return (socket, true);
                stalled = true;
            }
            catch (AggregateException)
            {
                // Refused, or nothing there: the next place is tried.
            }

            socket.Dispose();
        }

        return (null, stalled);
    }

    /// <summary>Where the server may listen, in the X library's order: the abstract socket, then the socket file; or the TCP host.</summary>
    private static IEnumerable<EndPoint> Endpoints(Address address, TimeSpan wait)
    {
        if (address.Host is null)
        {
            if (OperatingSystem.IsLinux()) yield return new UnixDomainSocketEndPoint("\0" + LocalSocketFolder + address.Number);
            yield return new UnixDomainSocketEndPoint(LocalSocketFolder + address.Number);
            yield break;
        }

        IPAddress[] found;
        try
        {
            var lookup = Dns.GetHostAddressesAsync(address.Host);
            found = lookup.Wait(wait) ? lookup.Result : [];
        }
        catch (AggregateException)
        {
            found = [];
        }

        foreach (var ip in found) yield return new IPEndPoint(ip, 6000 + address.Number);
    }

    private static Reply SetUp(Socket socket, Address address, TimeSpan wait, Func<string, string?> environment)
    {
        socket.ReceiveTimeout = socket.SendTimeout = (int)Math.Clamp(wait.TotalMilliseconds, 1, int.MaxValue);
        var cookie = Cookie(socket, address, environment);
        socket.Send(SetupRequest(cookie));

        var header = new byte[8];
        Receive(socket, header);
        var extra = new byte[BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(6)) * 4];
        Receive(socket, extra);
        switch (header[0])
        {
            case 0:
                return new Reply(Outcome.Refused, Reason: Text(extra.AsSpan(0, Math.Min(header[1], extra.Length))));
            case 2:
                return new Reply(Outcome.Refused, Reason: Text(extra));
            case 1:
                return AskForOpenGl(socket) ? new Reply(Outcome.Answered, socket) : new Reply(Outcome.NoOpenGl);
            default:
                return new Reply(Outcome.Refused, Reason: "an answer that is not the X protocol's");
        }
    }

    /// <summary>The setup request: byte order, protocol 11.0 and the authorization's name and data, each padded to 4 bytes.</summary>
    internal static byte[] SetupRequest((byte[] Name, byte[] Data)? cookie)
    {
        var name = cookie?.Name ?? [];
        var data = cookie?.Data ?? [];
        var request = new byte[12 + Padded(name.Length) + Padded(data.Length)];
        request[0] = LittleEndian;
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(2), 11);
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(6), (ushort)name.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(8), (ushort)data.Length);
        name.CopyTo(request, 12);
        data.CopyTo(request, 12 + Padded(name.Length));
        return request;
    }

    /// <summary>QueryExtension("GLX"), the question the OpenGL library asks first; whether the reply says it is present.</summary>
    private static bool AskForOpenGl(Socket socket)
    {
        var name = "GLX"u8;
        var request = new byte[8 + Padded(name.Length)];
        request[0] = QueryExtensionOpcode;
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(2), (ushort)(request.Length / 4));
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(4), (ushort)name.Length);
        name.CopyTo(request.AsSpan(8));
        socket.Send(request);

        var packet = new byte[32];
        while (true)
        {
            Receive(socket, packet);
            switch (packet[0] & 0x7f)
            {
                case 0: // an error: no such question answered
                    return false;
                case 1:
                    Skip(socket, BinaryPrimitives.ReadUInt32LittleEndian(packet.AsSpan(4)) * 4L);
                    return packet[8] != 0;
                case GenericEvent:
                    Skip(socket, BinaryPrimitives.ReadUInt32LittleEndian(packet.AsSpan(4)) * 4L);
                    break;
            }
        }
    }

    /// <summary>The cookie for this display in the authority file, as the X library picks it; null sends none.</summary>
    private static (byte[] Name, byte[] Data)? Cookie(Socket socket, Address address, Func<string, string?> environment)
    {
        if (XAuthority.FilePath(environment) is not { } path) return null;
        byte[] file;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > XAuthority.LargestFile) return null;
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        var (family, where) = Family(socket);
        return XAuthority.Find(file, family, where, address.Number.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The family and address an authority entry is looked up by: this machine's name for a local connection.</summary>
    private static (ushort Family, byte[] Address) Family(Socket socket)
    {
        if (socket.RemoteEndPoint is IPEndPoint { Address: var ip } && !IPAddress.IsLoopback(ip))
        {
            if (ip.IsIPv4MappedToIPv6) ip = ip.MapToIPv4();
            return (ip.AddressFamily == AddressFamily.InterNetwork ? XAuthority.FamilyInternet : XAuthority.FamilyInternet6, ip.GetAddressBytes());
        }

        return (XAuthority.FamilyLocal, HostName());
    }

    /// <summary>This machine's name, whole (the runtime's own lookup; the machine name it gives elsewhere is cut at a dot).</summary>
    private static byte[] HostName() => Encoding.ASCII.GetBytes(Dns.GetHostName());

    private static void Receive(Socket socket, Span<byte> into)
    {
        while (into.Length > 0)
        {
            var got = socket.Receive(into);
            if (got == 0) throw new SocketException((int)SocketError.ConnectionReset);
            into = into[got..];
        }
    }

    private static void Skip(Socket socket, long bytes)
    {
        var buffer = new byte[4096];
        while (bytes > 0)
        {
            var part = (int)Math.Min(bytes, buffer.Length);
            Receive(socket, buffer.AsSpan(0, part));
            bytes -= part;
        }
    }

    /// <summary>The server's reason as one line: printable text, without the padding, cut at <see cref="PrintableText.ReasonLength"/>.</summary>
    internal static string Text(ReadOnlySpan<byte> reason)
    {
        var text = Encoding.ASCII.GetString(reason).Replace('\n', ' ').Replace('\r', ' ');
        text = new string(text.Where(c => c >= ' ' && c < '\x7f').ToArray()).Trim();
        return text.Length > 0 ? PrintableText.Of(text, PrintableText.ReasonLength) : "no reason given";
    }

    private static int Padded(int length) => (length + 3) & ~3;
}
