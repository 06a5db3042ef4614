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

    private TestDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>The value of DISPLAY for it (":N").</summary>
    public string Name { get; }

    public static async Task<TestDisplay?> StartAsync(bool withOpenGl)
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

        var server = Process.Start(info)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        try
        {
            var number = await server.StandardOutput.ReadLineAsync().WaitAsync(StartLimit);
            if (string.IsNullOrWhiteSpace(number)) throw new Xunit.Sdk.XunitException("Xvfb did not start.");
            return new TestDisplay(server, ":" + number.Trim());
        }
        catch
        {
            Stop(server);
            throw;
        }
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
