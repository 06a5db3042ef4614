using System.Net.Sockets;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// A display that takes the connection and never answers: a socket of the test's own where an X server's belongs
/// (<c>/tmp/.X11-unix/XN</c>, with the lock file that keeps X servers off the number), accepting every connection
/// and saying nothing on it. It reads what its clients send, to tell when one has asked for the connection's setup.
/// </summary>
internal sealed class SilentDisplay : IDisposable
{
    private const string SocketFolder = "/tmp/.X11-unix";
    private readonly Socket listener;
    private readonly List<Socket> taken = [];
    private readonly ManualResetEventSlim connected = new();
    private readonly ManualResetEventSlim asked = new();
    private readonly string socketPath;
    private readonly string lockPath;

    private SilentDisplay(int number, Socket listener, string socketPath, string lockPath)
    {
        Name = ":" + number;
        this.listener = listener;
        this.socketPath = socketPath;
        this.lockPath = lockPath;
        _ = Task.Run(AcceptAll);
    }

    /// <summary>The value of DISPLAY for it (":N").</summary>
    public string Name { get; }

    public static SilentDisplay Start()
    {
        Directory.CreateDirectory(SocketFolder);
        for (var number = 700; ; number++)
        {
            var socketPath = Path.Combine(SocketFolder, "X" + number);
            var lockPath = $"/tmp/.X{number}-lock";
            if (File.Exists(socketPath)) continue;
            try
            {
                // An X server's own lock: its process id, ten characters and a newline (this process, alive).
                using var file = new FileStream(lockPath, FileMode.CreateNew, FileAccess.Write);
                var id = System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId,10}\n");
                file.Write(id);
            }
            catch (IOException)
            {
                continue;
            }

            var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                listener.Bind(new UnixDomainSocketEndPoint(socketPath));
                listener.Listen(16);
            }
            catch (SocketException)
            {
                listener.Dispose();
                File.Delete(lockPath);
                continue;
            }

            return new SilentDisplay(number, listener, socketPath, lockPath);
        }
    }

    /// <summary>Waits, at most <paramref name="limit"/>, for a client to connect.</summary>
    public bool WaitForConnection(TimeSpan limit) => connected.Wait(limit);

    /// <summary>
    /// Waits, at most <paramref name="limit"/>, for a client to send the whole of an X connection's setup request (its
    /// fixed part, 12 bytes): from then on it waits for the server's answer.
    /// </summary>
    public bool WaitForSetupRequest(TimeSpan limit) => asked.Wait(limit);

    private async Task AcceptAll()
    {
        try
        {
            while (true)
            {
                var client = await listener.AcceptAsync();
                lock (taken) taken.Add(client);
                connected.Set();
                _ = Task.Run(() => Read(client));
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Stopped.
        }
    }

    private async Task Read(Socket client)
    {
        var buffer = new byte[64];
        var total = 0;
        try
        {
            while (true)
            {
                var got = await client.ReceiveAsync(buffer, SocketFlags.None);
                if (got == 0) return;
                total += got;
                if (total >= 12) asked.Set();
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // The client left, or the display was stopped.
        }
    }

    public void Dispose()
    {
        listener.Dispose();
        lock (taken)
        {
            foreach (var client in taken) client.Dispose();
        }

        File.Delete(socketPath);
        File.Delete(lockPath);
        connected.Dispose();
        asked.Dispose();
    }
}
