using System.Net.Sockets;
using Marrowby.Platform.Desktop;

namespace Marrowby.Platform.Tests.Desktop;

/// <summary>
/// Where the desktop looks for somewhere to play sound before it opens the device: a card, or a sound server found
/// where the audio library's client looks and taking a connection there.
/// </summary>
public sealed class SoundDeviceProbeTests
{
    private const string MachineId = "0f1e2d3c";

    [Theory]
    [InlineData(true, "", "", "a sound card")]
    [InlineData(false, "PULSE_SERVER=tcp:10.0.0.2:4713", "tcp:10.0.0.2:4713", "PULSE_SERVER")]
    [InlineData(false, "PULSE_SERVER=unix:/tmp/p/native", "unix:/tmp/p/native", "PULSE_SERVER")]
    [InlineData(false, "PULSE_SERVER=/tmp/p/native", "unix:/tmp/p/native", "PULSE_SERVER")]
    [InlineData(false, "PULSE_SERVER={0f1e2d3c}unix:/tmp/dead tcp6:[::1]", "tcp:::1:4713", "PULSE_SERVER")]
    [InlineData(false, "PULSE_SERVER=media.local:4800", "tcp:media.local:4800", "PULSE_SERVER")]
    [InlineData(false, "XDG_RUNTIME_DIR=/run/user/1000", "unix:/run/user/1000/pulse/native", "/run/user/1000/pulse/native")]
    [InlineData(false, "PULSE_RUNTIME_PATH=/tmp/pulse-x", "unix:/tmp/pulse-x/native", "/tmp/pulse-x/native")]
    [InlineData(false, "HOME=/home/keeper", "unix:/home/keeper/.config/pulse/0f1e2d3c-runtime/native", "0f1e2d3c-runtime")]
    [InlineData(false, "", "unix:/run/pulse/native", "/run/pulse/native")]
    [InlineData(false, "XDG_RUNTIME_DIR=/run/user/1000", "unix:/var/run/pulse/native", "/var/run/pulse/native")]
    // A server named by PULSE_SERVER whose socket is left behind dead: the client tries nothing else.
    [InlineData(false, "PULSE_SERVER=unix:/tmp/p/native;XDG_RUNTIME_DIR=/run/user/1000", "unix:/run/user/1000/pulse/native", null)]
    [InlineData(false, "PULSE_SERVER=unix:/tmp/p/native", "", null)]
    // A server under /run/user/<uid> while XDG_RUNTIME_DIR is unset: the client looks elsewhere.
    [InlineData(false, "HOME=/root", "unix:/run/user/0/pulse/native", null)]
    // PipeWire without its pulse server: nothing the client speaks to.
    [InlineData(false, "XDG_RUNTIME_DIR=/run/user/1000", "unix:/run/user/1000/pipewire-0", null)]
    [InlineData(false, "PULSE_SERVER= ", "", null)]
    [InlineData(false, "PULSE_SERVER=tcp:", "", null)]
    [InlineData(false, "XDG_RUNTIME_DIR=/run/user/1000", "unix:/run/user/1001/pulse/native", null)]
    [InlineData(false, "", "", null)]
    // A server that takes the connection and never answers would hold the device's start: it is never handed over,
    // not even with a card beside it (the library tries the server first), and nothing after it is tried.
    [InlineData(false, "PULSE_SERVER=unix:/tmp/p/native", "silent:unix:/tmp/p/native", null)]
    [InlineData(true, "PULSE_SERVER=unix:/tmp/p/native media.local", "silent:unix:/tmp/p/native", null)]
    [InlineData(true, "XDG_RUNTIME_DIR=/run/user/1000", "silent:unix:/run/user/1000/pulse/native", null)]
    [InlineData(false, "", "silent:unix:/run/pulse/native", null)]
    // A dead server named, and a card: the card plays.
    [InlineData(true, "PULSE_SERVER=unix:/tmp/p/native", "", "a sound card")]
    public void TheDeviceIsTriedWithACardOrASoundServerThatTakesAConnectionOnly(bool card, string environment, string liveServer, string? found)
    {
        var variables = environment.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .ToDictionary(pair => pair[..pair.IndexOf('=')], pair => pair[(pair.IndexOf('=') + 1)..]);
        var tried = new List<string>();
        var result = SoundDeviceProbe.Find(name => variables.GetValueOrDefault(name), server =>
        {
            tried.Add(server);
            if (server == liveServer) return ServerReply.Answers;
            return "silent:" + server == liveServer ? ServerReply.Silent : ServerReply.Refused;
        }, () => card, MachineId, out var silent);
        if (found is null)
            Assert.Null(result);
        else
            Assert.Contains(found, result);
        // Silence says what was in the way: the server that never answered, or nothing at all.
        Assert.Equal(liveServer.StartsWith("silent:", StringComparison.Ordinal) ? liveServer["silent:".Length..] : null, silent);
        Assert.Equal(silent is null ? "No sound card and no sound server; the game runs silently." : $"The sound server at {silent[5..]} takes the connection but does not answer; the game runs silently.",
            SoundDeviceProbe.SilenceLine(silent));
        Assert.DoesNotContain(tried, server => server.Contains("pipewire-0", StringComparison.Ordinal));
    }

    /// <summary>A socket of the test's own in place of the sound server: one that never answers, one that does.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task AServerIsAskedWithTheClientsFirstPacketAndASilentOneIsGivenUpOnWithinTheWait(bool answers)
    {
        var expected = answers ? ServerReply.Answers : ServerReply.Silent;
        var folder = Directory.CreateTempSubdirectory("marrowby-sound-");
        var path = Path.Combine(folder.FullName, "native");
        using var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        listener.Bind(new UnixDomainSocketEndPoint(path));
        listener.Listen(1);
        var received = new TaskCompletionSource<byte[]>(TaskCreationOptions.RunContinuationsAsynchronously);
        var server = Task.Run(async () =>
        {
            using var client = await listener.AcceptAsync();
            // The introduction is a 20-byte header and the payload its first four bytes count.
            var header = new byte[20];
            await ReceiveExactly(client, header);
            var payload = new byte[System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(header)];
            await ReceiveExactly(client, payload);
            received.SetResult([.. header, .. payload]);
            if (answers) await client.SendAsync(new byte[24]);
            // A silent server keeps the connection open until the test is done with it.
            await Task.Delay(Timeout.Infinite, cancel.Token).ContinueWith(_ => { });
        });
        try
        {
            // Bounded: a silent server is given up on after the wait, not after the client library's minute. One that
            // answers is given all the wait a busy machine needs to schedule it.
            var wait = answers ? TimeSpan.FromSeconds(20) : TimeSpan.FromSeconds(1);
            var reply = await Task.Run(() => SoundDeviceProbe.Ask("unix:" + path, wait)).WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal(expected, reply);
            Assert.Equal(SoundDeviceProbe.FirstPacket(), await received.Task.WaitAsync(TimeSpan.FromSeconds(30)));
        }
        finally
        {
            cancel.Cancel();
            await server.WaitAsync(TimeSpan.FromSeconds(30));
            folder.Delete(recursive: true);
        }
    }

    private readonly CancellationTokenSource cancel = new();

    private static async Task ReceiveExactly(Socket socket, byte[] into)
    {
        for (var at = 0; at < into.Length;)
        {
            var read = await socket.ReceiveAsync(into.AsMemory(at));
            if (read == 0) throw new IOException("the probe hung up early");
            at += read;
        }
    }
}
