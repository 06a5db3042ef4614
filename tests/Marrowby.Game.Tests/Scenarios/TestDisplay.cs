using System.Diagnostics;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// An X display of the test's own: a virtual X server (Xvfb) started on a free number, with or without its OpenGL
/// extension, and stopped again. Null where Xvfb is not installed.
/// </summary>
internal sealed class TestDisplay : IDisposable
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);
    private readonly Process server;

    private readonly object gate = new();
    private int clients;
    private int emptied;

    private TestDisplay(Process server)
    {
        this.server = server;
    }

    /// <summary>The value of DISPLAY for it (":N").</summary>
    public string Name { get; private set; } = "";

    /// <summary>
    /// How many times the server was left without a client (and so reset itself, as a server started without
    /// <c>-noreset</c> does): counted from its audit trail, so only for a display started with <c>audit</c>.
    /// </summary>
    public int TimesEmptied
    {
        get
        {
            lock (gate) return emptied;
        }
    }

    /// <summary>Waits, at most <paramref name="limit"/>, until the server was left without a client <paramref name="times"/> times.</summary>
    public bool WaitUntilEmptied(int times, TimeSpan limit)
    {
        var waited = Stopwatch.StartNew();
        lock (gate)
        {
            while (emptied < times && waited.Elapsed < limit) Monitor.Wait(gate, limit - waited.Elapsed);
            return emptied >= times;
        }
    }

    /// <param name="audit">Whether the server reports each client's connection and its end (see <see cref="TimesEmptied"/>).</param>
    /// <param name="authority">An X authority file: the server then takes only clients that give one of its cookies.</param>
    public static async Task<TestDisplay?> StartAsync(bool withOpenGl, bool audit = false, string? authority = null)
    {
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null) return null;
        // The server picks a free number itself and writes it to stdout once it takes clients.
        var info = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in (string[])["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp"]) info.ArgumentList.Add(arg);
        if (!withOpenGl)
        {
            info.ArgumentList.Add("-extension");
            info.ArgumentList.Add("GLX");
        }

        if (authority is not null)
        {
            info.ArgumentList.Add("-auth");
            info.ArgumentList.Add(authority);
        }

        if (audit)
        {
            info.ArgumentList.Add("-audit");
            info.ArgumentList.Add("2");
        }

        var server = Process.Start(info)!;
        var display = new TestDisplay(server);
        server.ErrorDataReceived += (_, line) => display.Audit(line.Data);
        server.BeginErrorReadLine();
        try
        {
            var number = await server.StandardOutput.ReadLineAsync().WaitAsync(StartLimit);
            if (string.IsNullOrWhiteSpace(number)) throw new Xunit.Sdk.XunitException("Xvfb did not start.");
            display.Name = ":" + number.Trim();
            return display;
        }
        catch
        {
            Stop(server);
            throw;
        }
    }

    /// <summary>An audit line: "AUDIT: … client N connected from …" or "AUDIT: … client N disconnected".</summary>
    private void Audit(string? line)
    {
        if (line is null || !line.StartsWith("AUDIT:", StringComparison.Ordinal)) return;
        lock (gate)
        {
            if (line.Contains(" connected from ", StringComparison.Ordinal)) clients++;
            else if (line.EndsWith(" disconnected", StringComparison.Ordinal) && --clients == 0) emptied++;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>
    /// Writes an X authority file of one entry: <paramref name="cookie"/> (16 bytes) as the MIT-MAGIC-COOKIE-1 of every
    /// display of every host (the family "wild").
    /// </summary>
    public static void WriteAuthority(string path, byte[] cookie)
    {
        using var file = new BinaryWriter(File.Create(path));
        void Field(byte[] bytes)
        {
            file.Write((byte)(bytes.Length >> 8));
            file.Write((byte)bytes.Length);
            file.Write(bytes);
        }

        file.Write((byte)0xff);
        file.Write((byte)0xff);
        Field([]);
        Field([]);
        Field("MIT-MAGIC-COOKIE-1"u8.ToArray());
        Field(cookie);
    }

    /// <summary>A display name nothing serves: no X server's socket or lock file has its number.</summary>
    public static string Unserved()
    {
        for (var number = 400; ; number++)
        {
            if (!File.Exists($"/tmp/.X11-unix/X{number}") && !File.Exists($"/tmp/.X{number}-lock")) return ":" + number;
        }
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, name)).FirstOrDefault(File.Exists);

    private static void Stop(Process server)
    {
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit();
        }

        server.Dispose();
    }

    public void Dispose() => Stop(server);
}
