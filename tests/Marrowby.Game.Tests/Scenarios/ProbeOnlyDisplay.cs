using System.Net;
using System.Net.Sockets;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// A display that answers the first connection and no other: a socket of the test's own where an X server's belongs
/// (<c>/tmp/.X11-unix/XN</c>, with the lock file that keeps X servers off the number, and the TCP port 6000 + N on the
/// loopback address), passing its first client's connection through to a real X server and taking every later one
/// without a word. The game's display probe is that first client, so it finds a server with OpenGL; the window
/// library's own connection then waits for an answer that never comes.
/// </summary>
internal sealed class ProbeOnlyDisplay : IDisposable
{
    private const string SocketFolder = "/tmp/.X11-unix";
    private readonly string server;
    private readonly Socket local;
    private readonly Socket loopback;
    private readonly List<Socket> open = [];
    private readonly string socketPath;
    private readonly string lockPath;
    private readonly ManualResetEventSlim silentTaken = new();
    private int connections;

    private ProbeOnlyDisplay(int number, string server, Socket local, Socket loopback, string socketPath, string lockPath)
    {
        Number = number;
        this.server = server;
        this.local = local;
        this.loopback = loopback;
        this.socketPath = socketPath;
        this.lockPath = lockPath;
        _ = Task.Run(() => AcceptAll(local));
        _ = Task.Run(() => AcceptAll(loopback));
    }

    /// <summary>The display's number (":N" on the local socket, "127.0.0.1:N" over TCP).</summary>
    public int Number { get; }

    /// <summary>In front of the real server whose display is <paramref name="realDisplay"/> (":N" on this machine).</summary>
    public static ProbeOnlyDisplay Start(string realDisplay)
    {
        var server = Path.Combine(SocketFolder, "X" + realDisplay.TrimStart(':'));
        Directory.CreateDirectory(SocketFolder);
        for (var number = 760; ; number++)
        {
            var socketPath = Path.Combine(SocketFolder, "X" + number);
            var lockPath = $"/tmp/.X{number}-lock";
            if (File.Exists(socketPath)) continue;
            try
            {
                // An X server's own lock: its process id, ten characters and a newline (this process, alive).
                using var file = new FileStream(lockPath, FileMode.CreateNew, FileAccess.Write);
                file.Write(System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId,10}\n"));
            }
            catch (IOException)
            {
                continue;
            }

            var local = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            var loopback = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                local.Bind(new UnixDomainSocketEndPoint(socketPath));
                local.Listen(16);
                loopback.Bind(new IPEndPoint(IPAddress.Loopback, 6000 + number));
                loopback.Listen(16);
            }
            catch (SocketException)
            {
                local.Dispose();
                loopback.Dispose();
                if (File.Exists(socketPath)) File.Delete(socketPath);
                File.Delete(lockPath);
                continue;
            }

            return new ProbeOnlyDisplay(number, server, local, loopback, socketPath, lockPath);
        }
    }

    /// <summary>Waits, at most <paramref name="limit"/>, for a connection after the first (one left without an answer).</summary>
    public bool WaitForSilentConnection(TimeSpan limit) => silentTaken.Wait(limit);

    private async Task AcceptAll(Socket listener)
    {
        try
        {
            while (true)
            {
                var client = await listener.AcceptAsync();
                lock (open) open.Add(client);
                if (Interlocked.Increment(ref connections) > 1)
                {
                    silentTaken.Set();
                    _ = Task.Run(() => Drain(client));
                    continue;
                }

                var upstream = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                await upstream.ConnectAsync(new UnixDomainSocketEndPoint(server));
                lock (open) open.Add(upstream);
                _ = Task.Run(() => Pass(client, upstream));
                _ = Task.Run(() => Pass(upstream, client));
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Stopped.
        }
    }

    /// <summary>Reads what a silent connection's client sends, and answers nothing.</summary>
    private static async Task Drain(Socket client)
    {
        var buffer = new byte[4096];
        try
        {
            while (await client.ReceiveAsync(buffer, SocketFlags.None) > 0)
            {
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // The client left, or the display was stopped.
        }
    }

    private static async Task Pass(Socket from, Socket to)
    {
        var buffer = new byte[65536];
        try
        {
            while (true)
            {
                var got = await from.ReceiveAsync(buffer, SocketFlags.None);
                if (got == 0) break;
                await to.SendAsync(buffer.AsMemory(0, got), SocketFlags.None);
            }

            to.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Either side left, or the display was stopped.
        }
    }

    public void Dispose()
    {
        local.Dispose();
        loopback.Dispose();
        lock (open)
        {
            foreach (var socket in open) socket.Dispose();
        }

        File.Delete(socketPath);
        File.Delete(lockPath);
        silentTaken.Dispose();
    }
}
