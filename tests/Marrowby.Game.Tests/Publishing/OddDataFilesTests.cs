using System.Diagnostics;
using CorvantisRemote;
using CorvantisSpace;
using CorvantisSpace.Desktop;

namespace Marrowby.Game.Tests.Publishing;

/// <summary>
/// The publishing layer's files in the data folder read only when they are regular files: a pipe would hold the start
/// forever and a link to an endless device would fill the memory. Either is skipped with one line, and what was in
/// force stays (the shipped settings, the built-in config).
/// </summary>
[Collection("Publishing layer statics")]
public sealed class OddDataFilesTests
{
    private static readonly TimeSpan Bound = TimeSpan.FromMinutes(1);
    private static readonly string Shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "publishing", "publishing_settings.json"));

    public static TheoryData<string> OddFiles => new() { "pipe", "link to an endless device" };

    [Theory]
    [MemberData(nameof(OddFiles))]
    public async Task An_odd_settings_file_is_skipped_and_the_shipped_settings_stay(string odd)
    {
        using var f = new PublishingFixture();
        var lines = LinesFromEveryThread(f);
        var path = Path.Combine(f.DataDir, PublishingStartup.SettingsOverrideFile);
        MakeOdd(path, odd);

        var settings = await Task.Run(() => PublishingStartup.LoadSettings(Shipped, path)).WaitAsync(Bound);

        Assert.Equal(0.9, settings.AdFillRate);
        var line = Assert.Single(lines, l => l.Contains("publishing settings"));
        Assert.Contains(path, line);
        Assert.Contains("is not a regular file (a pipe, a device or a socket); the shipped settings apply", line);
    }

    [Theory]
    [MemberData(nameof(OddFiles))]
    public async Task An_odd_cached_config_is_ignored_at_start(string odd)
    {
        using var f = new PublishingFixture();
        var lines = LinesFromEveryThread(f);
        MakeOdd(Path.Combine(f.DataDir, CorvantisRemoteConfig.CacheFileNameFor("GAMEID", "1.0.0")), odd);
        f.Store.SetString(CorvantisKeys.ConfigHash, CorvantisRemoteConfig.ComputeHash(""));
        f.BuiltIn = """{"game_config":{"CashFromBed":12}}""";

        var started = await Task.Run(() =>
        {
            f.Start();
            return f.RunUntil(() => CorvantisManager.initialized);
        }).WaitAsync(Bound);

        Assert.True(started);
        Assert.Equal("built-in", CorvantisRemoteConfig.appliedFrom);
        Assert.Equal(12, f.Config.CashFromBed);
        // Any file error counts as no text, without a message.
        Assert.DoesNotContain(lines, l => l.Contains("is not a regular file") || l.Contains("cached config"));
    }

    // The reads run on a worker so that a read that blocks fails the test instead of holding it: their lines are
    // heard as they are logged, on whichever thread.
    private static List<string> LinesFromEveryThread(PublishingFixture f)
    {
        var lines = new List<string>();
        f.Loop.Log.logMessageReceivedThreaded += (condition, _, _) =>
        {
            lock (lines)
                lines.Add(condition);
        };
        return lines;
    }

    internal static void MakeOdd(string path, string odd)
    {
        if (odd != "pipe")
        {
            File.CreateSymbolicLink(path, "/dev/zero");
            return;
        }

        using var process = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        Assert.True(process.WaitForExit(Bound), "mkfifo did not finish");
        Assert.Equal(0, process.ExitCode);
    }
}
