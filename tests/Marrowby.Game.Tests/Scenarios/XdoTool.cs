using System.Diagnostics;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// The X desktop's own tool for doing what a player or a window manager does to a window from outside (find it by
/// its title, move the pointer and click, close or kill it), run on a test's display. Null where it is not installed.
/// </summary>
internal sealed class XdoTool
{
    private static readonly TimeSpan CommandLimit = TimeSpan.FromSeconds(60);
    private readonly string path;
    private readonly string display;

    private XdoTool(string path, string display)
    {
        this.path = path;
        this.display = display;
    }

    public static XdoTool? On(string display)
    {
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, "xdotool")).FirstOrDefault(File.Exists);
        return path is null ? null : new XdoTool(path, display);
    }

    /// <summary>Waits, at most <paramref name="limit"/>, for a shown window titled <paramref name="title"/> exactly; its id, or null.</summary>
    public string? WaitForWindow(string title, TimeSpan limit, GameProcess owner)
    {
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < limit && !owner.HasExited)
        {
            var (_, found) = Run("search", "--onlyvisible", "--name", "^" + System.Text.RegularExpressions.Regex.Escape(title) + "$");
            var id = found.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (id is not null) return id;
            owner.Exited(TimeSpan.FromMilliseconds(200));
        }

        return null;
    }

    /// <summary>Runs xdotool with these arguments: its exit code and stdout.</summary>
    public (int Code, string Output) Run(params string[] args)
    {
        var info = new ProcessStartInfo(path) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args) info.ArgumentList.Add(arg);
        info.Environment["DISPLAY"] = display;
        using var tool = Process.Start(info)!;
        var output = tool.StandardOutput.ReadToEndAsync();
        _ = tool.StandardError.ReadToEndAsync();
        if (!tool.WaitForExit(CommandLimit))
        {
            tool.Kill();
            throw new Xunit.Sdk.XunitException($"xdotool {string.Join(' ', args)} did not end within {CommandLimit}.");
        }

        tool.WaitForExit();
        return (tool.ExitCode, output.Result);
    }
}
