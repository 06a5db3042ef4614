/*
 * Checks how a display name is parsed, which bytes the setup request holds and how
 * X11Handshake.Ask reads different servers. Most of the socket tests start a FakeServer on a Unix
 * socket in a temporary folder and pass its endpoint to Ask, so no real display is involved. The
 * server records the authorization it was sent and counts its connections on a background task,
 * and the tests read both after Ask returns. Its Dispose has to run before the folder is deleted,
 * which the using declarations ensure.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;
using Marrowby.Platform.Desktop;

namespace Marrowby.Platform.Tests.Desktop;

/// <summary>
/// The display probe's own X connection setup, against a server of the test's own on a socket: what it sends, and
/// how it reads a server that takes the client, refuses it (with its reason), answers slowly, drops the connection
/// at once as a resetting server does, or never answers.
/// </summary>
public sealed class X11HandshakeTests : IDisposable
{
    /// <summary>
    /// A generous limit for waits that should end early, so a busy machine does not fail the test.
    /// </summary>
    private static readonly TimeSpan Long = TimeSpan.FromSeconds(30);
    /// <summary>
    /// The bytes run from 200 down to 185, all different, so a shifted or reordered cookie would
    /// not compare equal.
    /// </summary>
    private static readonly byte[] Cookie = Enumerable.Range(0, 16).Select(i => (byte)(200 - i)).ToArray();
    /// <summary>
    /// xUnit makes a new instance for each test case, so socket names such as X5 can be reused
    /// without clashing.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("x11-handshake-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// A null host means a local server. The screen after the dot is dropped, so :12.0 gives 12,
    /// and so are the tcp/ prefix and the brackets round an IPv6 address.
    /// </summary>
    [Theory]
    [InlineData(":0", null, 0)]
    [InlineData(":12.0", null, 12)]
    [InlineData("unix:3", null, 3)]
    [InlineData("unix/:4.1", null, 4)]
    [InlineData("localhost:10.0", "localhost", 10)]
    [InlineData("tcp/media.local:2", "media.local", 2)]
    [InlineData("[::1]:7", "::1", 7)]
    public void DisplayNamesNameTheirServer(string display, string? host, int number) =>
        Assert.Equal(new X11Handshake.Address(host, number), X11Handshake.Parse(display));

    [Theory]
    [InlineData("")]
    [InlineData("0")]
    [InlineData(":")]
    [InlineData(":x")]
    [InlineData(":1.x")]
    [InlineData("host::0")]
    [InlineData("/tmp/launch/org.server:0")]
    [InlineData("carrier/host:0")]
    public void ANameThatIsNoDisplayIsNone(string display) => Assert.Null(X11Handshake.Parse(display));

    /// <summary>
    /// Each row holds the FakeServer behaviour, the name of the expected Outcome and the reason.
    /// Enum.Parse reads that name with its exact case. The reason is the server's own text when it
    /// refuses, but the probe's wording when the connection is dropped.
    /// </summary>
    public static TheoryData<string, string, string?> Servers => new()
    {
        { "accepts with GLX", "Answered", null },
        { "accepts without GLX", "NoOpenGl", null },
        { "refuses", "Refused", "Invalid MIT-MAGIC-COOKIE-1 key" },
        { "asks more", "Refused", "Authentication of another kind required" },
        // every piece of the answer comes well inside the wait, the whole of it well after
        { "drips", "Answered", null },
        // as a server does that resets when its last client leaves: the next connection is taken
        { "drops the first", "Answered", null },
        { "drops all", "Refused", "it closed the connection before its answer" },
    };

    [Theory]
    [MemberData(nameof(Servers))]
    public void TheServersAnswerIsReadAsItComes(string server, string answer, string? reason)
    {
        var outcome = Enum.Parse<X11Handshake.Outcome>(answer);
        using var fake = new FakeServer(Path.Combine(folder, "X5"), server);
        var wait = server == "drips" ? FakeServer.DripWait : Long;
        var reply = X11Handshake.Ask(new X11Handshake.Address(null, 5), [new UnixDomainSocketEndPoint(fake.Path)], wait, _ => null);
        // An answered reply hands its open connection to the caller, who must close it. The check
        // for null further down still works after that.
        reply.Socket?.Dispose();

        Assert.Equal(outcome, reply.Outcome);
        Assert.Equal(reason, reply.Reason);
        Assert.Equal(outcome == X11Handshake.Outcome.Answered, reply.Socket is not null);
        // The server counts a connection before answering it, so the count is complete once Ask
        // has its result.
        Assert.Equal(server switch { "drops the first" => 2, "drops all" => X11Handshake.Tries, _ => 1 }, fake.Connections);
    }

    [Fact]
    public void AServerThatTakesTheConnectionAndSaysNothingIsSilent()
    {
        // This server keeps the connection open, so Ask sees neither data nor a close and has to
        // sit out the whole wait; hence the short one.
        using var fake = new FakeServer(Path.Combine(folder, "X6"), "silent");
        var reply = X11Handshake.Ask(new X11Handshake.Address(null, 6), [new UnixDomainSocketEndPoint(fake.Path)], TimeSpan.FromMilliseconds(300), _ => null);

        Assert.Equal(X11Handshake.Outcome.Silent, reply.Outcome);
        Assert.Null(reply.Socket);
    }

    [Fact]
    public void NothingListeningIsNoServer()
    {
        var reply = X11Handshake.Ask(new X11Handshake.Address(null, 7), [new UnixDomainSocketEndPoint(Path.Combine(folder, "X7"))], Long, _ => null);
        Assert.Equal(X11Handshake.Outcome.NoServer, reply.Outcome);
    }

    /// <summary>The cookie of the authority file goes with the setup, as the X library sends it; without a file, none.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSetupCarriesTheCookieTheAuthorityFileHoldsForTheDisplay(bool withFile)
    {
        var authority = Path.Combine(folder, "authority");
        // The entry is for display 5, the number asked for below. It is written in both cases, and
        // only the XAUTHORITY variable decides whether it is found.
        File.WriteAllBytes(authority, XAuthorityTests.Entry(XAuthority.FamilyWild, [], "5", "MIT-MAGIC-COOKIE-1", Cookie));
        using var fake = new FakeServer(Path.Combine(folder, "X5"), "accepts with GLX");
        // HOME points to the test's folder, which has no .Xauthority, so the user's own cookies
        // cannot slip into the case without a file.
        var environment = new Dictionary<string, string?> { ["XAUTHORITY"] = withFile ? authority : null, ["HOME"] = folder };
        var reply = X11Handshake.Ask(new X11Handshake.Address(null, 5), [new UnixDomainSocketEndPoint(fake.Path)], Long, name => environment.GetValueOrDefault(name));
        reply.Socket?.Dispose();

        Assert.Equal(X11Handshake.Outcome.Answered, reply.Outcome);
        // The server stores these before it sends its answer, so they are set by the time Ask
        // returns Answered.
        Assert.Equal(withFile ? "MIT-MAGIC-COOKIE-1" : "", fake.AuthorizationName);
        Assert.Equal(withFile ? Cookie : [], fake.AuthorizationData);
    }

    [Fact]
    public void TheSetupRequestIsTheProtocolsOwn()
    {
        var request = X11Handshake.SetupRequest(("MIT-MAGIC-COOKIE-1"u8.ToArray(), Cookie));
        // byte order, protocol 11.0, the name's and the data's lengths, each padded to four bytes
        Assert.Equal((byte)'l', request[0]);
        Assert.Equal(11, BinaryPrimitives.ReadUInt16LittleEndian(request.AsSpan(2)));
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(request.AsSpan(4)));
        Assert.Equal(18, BinaryPrimitives.ReadUInt16LittleEndian(request.AsSpan(6)));
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(request.AsSpan(8)));
        Assert.Equal(12 + 20 + 16, request.Length);
        // The data starts at 32: 12 bytes of header, then the 18-byte name padded to 20.
        Assert.Equal(Cookie, request[32..48]);
    }

    /// <summary>An X server of the test's own: one behaviour for every connection it takes.</summary>
    private sealed class FakeServer : IDisposable
    {
        /// <summary>The wait a dripping answer is read with: each piece comes in a quarter of it, the whole in one and a half.</summary>
        public static readonly TimeSpan DripWait = TimeSpan.FromSeconds(2);
        private const int DripPieces = 6;

        private readonly Socket listener = new(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        private readonly string behaviour;
        /// <summary>
        /// Holds the accepted sockets open until Dispose. The lock is needed because Serve adds
        /// from its own task while Dispose walks the list.
        /// </summary>
        private readonly List<Socket> taken = [];
        private readonly Task serving;
        private int connections;

        public FakeServer(string path, string behaviour)
        {
            Path = path;
            this.behaviour = behaviour;
            listener.Bind(new UnixDomainSocketEndPoint(path));
            listener.Listen(8);
            // The socket is already listening here, so a client can connect as soon as the
            // constructor returns, even before Accept has run.
            serving = Task.Run(Serve);
        }

        public string Path { get; }
        public int Connections => Volatile.Read(ref connections);
        public string? AuthorizationName { get; private set; }
        public byte[]? AuthorizationData { get; private set; }

        /// <summary>
        /// Serves one connection at a time until a socket error or the listener's closing ends the
        /// loop. A failed assertion in Answer is not caught here: it faults the task and comes out
        /// of the wait in Dispose.
        /// </summary>
        private void Serve()
        {
            try
            {
                while (true)
                {
                    var client = listener.Accept();
                    lock (taken) taken.Add(client);
                    var number = Interlocked.Increment(ref connections);
                    Answer(client, number);
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // Stopped, or the client left.
            }
        }

        private void Answer(Socket client, int number)
        {
            var head = Read(client, 12);
            var nameLength = BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(6));
            var dataLength = BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(8));
            // Rounds up to a multiple of four: 18 becomes 20 and 16 stays. With no cookie both
            // lengths are 0, Read returns an empty array at once, and the recorded name and data
            // are empty.
            var name = Read(client, (nameLength + 3) & ~3);
            var data = Read(client, (dataLength + 3) & ~3);
            AuthorizationName = Encoding.ASCII.GetString(name, 0, nameLength);
            AuthorizationData = data[..dataLength];
            switch (behaviour)
            {
                case "silent":
                    return;
                case "drops all":
                // The guard holds for the first connection only; the next one matches no case and
                // goes on to be accepted.
                case "drops the first" when number == 1:
                    client.Dispose();
                    return;
                case "refuses":
                    client.Send(Status(0, "Invalid MIT-MAGIC-COOKIE-1 key"));
                    return;
                case "asks more":
                    client.Send(Status(2, "Authentication of another kind required"));
                    return;
            }

            var accepted = Status(1, "vendor and screens");
            if (behaviour == "drips")
            {
                // Rounds up so that no more than DripPieces pieces are sent. The 18-character text
                // gives a reply of 8 + 20 = 28 bytes, so pieces of 5 and a last one of 3. Six
                // pauses of half a second add up to 3 seconds against a wait of 2, so Ask must not
                // count its wait over the whole answer.
                var piece = (accepted.Length + DripPieces - 1) / DripPieces;
                for (var at = 0; at < accepted.Length; at += piece)
                {
                    Thread.Sleep(DripWait / 4);
                    client.Send(accepted.AsSpan(at, Math.Min(piece, accepted.Length - at)));
                }
            }
            else
            {
                client.Send(accepted);
            }

            // The client asks this only after it has read the accepted setup. The request is 12
            // bytes: 8 before the name, then GLX padded to four.
            var question = Read(client, 12);
            Assert.Equal(98, question[0]); // QueryExtension
            Assert.Equal("GLX", Encoding.ASCII.GetString(question, 8, 3));
            var reply = new byte[32];
            reply[0] = 1;
            reply[2] = 1; // the sequence number of the first request
            // This byte says whether the extension is present, and it alone separates Answered
            // from NoOpenGl.
            reply[8] = behaviour == "accepts without GLX" ? (byte)0 : (byte)1;
            reply[9] = 150;
            client.Send(reply);
        }

        /// <summary>A setup reply: its status (0 failed, 1 success, 2 authenticate) and its text, padded to four bytes.</summary>
        private static byte[] Status(byte status, string text)
        {
            var bytes = Encoding.ASCII.GetBytes(text);
            var padded = (bytes.Length + 3) & ~3;
            var reply = new byte[8 + padded];
            reply[0] = status;
            // Only a failure states its text's exact length. The 39 characters of the authenticate
            // text are padded to 40, so the client has to drop the trailing zero itself to match
            // the expected reason.
            reply[1] = status == 0 ? (byte)bytes.Length : (byte)0;
            BinaryPrimitives.WriteUInt16LittleEndian(reply.AsSpan(2), 11);
            // The length counts four-byte units after the first 8 bytes: a 30-character reason is
            // padded to 32 and gives 8.
            BinaryPrimitives.WriteUInt16LittleEndian(reply.AsSpan(6), (ushort)(padded / 4));
            bytes.CopyTo(reply, 8);
            return reply;
        }

        private static byte[] Read(Socket client, int length)
        {
            var buffer = new byte[length];
            for (var at = 0; at < length;)
            {
                var got = client.Receive(buffer.AsSpan(at));
                // Receive returns 0 once the client has closed. Throwing a SocketException lets
                // the filter in Serve end the loop quietly.
                if (got == 0) throw new SocketException((int)SocketError.ConnectionReset);
                at += got;
            }

            return buffer;
        }

        public void Dispose()
        {
            // The order matters: closing the listener ends a blocked Accept and closing the
            // clients ends a blocked Read. Waiting before that could use up the whole limit.
            listener.Dispose();
            lock (taken)
            {
                foreach (var client in taken) client.Dispose();
            }

            serving.Wait(Long);
        }
    }
}
