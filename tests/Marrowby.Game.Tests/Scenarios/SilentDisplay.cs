using System.Net.Sockets;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// A display that takes the connection and never answers: a socket of the test's own where an X server's belongs
/// (<c>/tmp/.X11-unix/XN</c>, with the lock file that keeps X servers off the number), accepting every connection
/// and saying nothing on it.
/// </summary>
internal sealed class SilentDisplay : IDisposable
{
    private const string SocketFolder = "/tmp/.X11-unix";
    private readonly Socket listener;
    private readonly List<Socket> taken = [];
    private readonly ManualResetEventSlim connected = new();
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

    private async Task AcceptAll()
    {
        try
        {
            while (true)
            {
                var client = await listener.AcceptAsync();
                lock (taken) taken.Add(client);
                connected.Set();
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Stopped.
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
    }
}
