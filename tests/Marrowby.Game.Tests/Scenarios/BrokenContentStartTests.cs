using Marrowby.Platform.Engine;
using Newtonsoft.Json.Linq;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// A start that fails on the game's own broken content, not on the progress: the built executable, run from a copy of
/// the build with one content file broken, fails on a saved lodge, and once the content is repaired the lodge loads as
/// it was. Each row is real processes on the copy, as a player would start the game.
/// </summary>
public sealed class BrokenContentStartTests : IClassFixture<BrokenContentStartTests.GameCopy>
{
    private const long MarkedLaunch = 8765432;
    private static readonly TimeSpan StartUp = TimeSpan.FromMinutes(2);
    private readonly GameCopy copy;

    public BrokenContentStartTests(GameCopy copy) => this.copy = copy;

    public static TheoryData<string, string, int> Cases => new()
    {
        // the content file, what is done to it, how many starts run on the broken game
        { "ui/templates/hud_window.json", "truncated", 2 },
        { "configs/items/item_config_axe.json", "removed", 2 },
        { "configs/items/item_config_fishing_rod.json", "removed", 2 },
        { "configs/items/item_config_pickaxe.json", "removed", 2 },
        { "configs/items/item_config_sword.json", "removed", 2 },
        { "configs/animations_player_pickup.json", "removed", 2 },
        { "configs/animations_wolf.json", "removed", 2 },
        { "configs/enemy_config_wolf.json", "removed", 2 },
        // the third start is a new game failing the same way: the sets are put back at once
        { "ui/templates/hud_window.json", "truncated", 3 },
        { "configs/enemy_config_wolf.json", "removed", 3 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AfterStartsFailingOnBrokenContentTheRepairedGameLoadsTheLodgeAsItWas(string file, string damage, int brokenStarts)
    {
        using var data = copy.SavedLodge();
        var path = Path.Combine(copy.Directory, "content", file);
        var good = File.ReadAllBytes(path);
        try
        {
            if (damage == "truncated")
                File.WriteAllBytes(path, good[..(good.Length / 3)]);
            else
                File.Delete(path);

            for (var start = 1; start <= brokenStarts; start++)
            {
                var failed = Run(data, "--frames", "60");
                Assert.True(failed.ExitCode == GameRunner.ErrorStateExitCode, $"start {start}: {failed.ExitCode}\n{failed.Errors}");
            }

            if (brokenStarts == 3)
            {
                // the new game failed, so the game is at fault: the lodge is back in place before any repair
                Assert.False(File.Exists(Path.Combine(data.Path, FailedStartRecord.FileName)));
                Assert.Equal(MarkedLaunch, FirstLaunchOf(data.Preferences));
            }
        }
        finally
        {
            File.WriteAllBytes(path, good);
        }

        var repaired = Run(data, "--frames", "60");
        Assert.True(repaired.ExitCode == 0, repaired.Errors);
        Assert.Contains("Progress loaded", repaired.Output);
        Assert.DoesNotContain("New progress created", repaired.Output);
        Assert.Equal(MarkedLaunch, FirstLaunchOf(data.Preferences));
        Assert.False(File.Exists(Path.Combine(data.Path, FailedStartRecord.FileName)));
    }

    private (int ExitCode, string Output, string Errors) Run(DataFolder data, params string[] args)
    {
        using var game = GameProcess.StartFrom(copy.Directory, ["--headless", "--data-dir", data.Path, .. args]);
        return game.WaitForExit(StartUp);
    }

    private static long FirstLaunchOf(string file)
    {
        var store = new PreferencesStore(Path.GetDirectoryName(file)!, log: _ => { });
        return (long)JObject.Parse(store.GetString("GeneralSaveFile"))["AppMetadata"]!["FirstLaunchUnixTime"]!;
    }

    /// <summary>Rewrites one file of a set (checksum and all) with the first launch marked, so a new game cannot pass for it.</summary>
    private static void Mark(string file)
    {
        var disk = new MemoryPreferencesFileSystem();
        var path = Path.Combine("/edit", PreferencesStore.FileName);
        disk.SetFile(path, File.ReadAllBytes(file));
        var store = new PreferencesStore("/edit", disk, _ => { });
        var general = JObject.Parse(store.GetString("GeneralSaveFile"));
        general["AppMetadata"]!["FirstLaunchUnixTime"] = MarkedLaunch;
        store.SetString("GeneralSaveFile", general.ToString());
        store.Save();
        File.WriteAllBytes(file, disk.GetFile(path)!);
    }

    /// <summary>A copy of the build (executable and content) in a folder of its own, and a lodge saved by it once.</summary>
    public sealed class GameCopy : IDisposable
    {
        private readonly DataFolder root = new();
        private readonly DataFolder lodge = new();

        public GameCopy()
        {
            Directory = Path.Combine(root.Path, "game");
            CopyFolder(AppContext.BaseDirectory, Directory);
            using (var first = GameProcess.StartFrom(Directory, "--headless", "--frames", "400", "--data-dir", lodge.Path))
            {
                var (code, _, errors) = first.WaitForExit(StartUp);
                Assert.True(code == 0, errors);
            }

            Mark(lodge.Preferences);
            Mark(lodge.Backup);
        }

        public string Directory { get; }

        /// <summary>A data folder holding the saved lodge, main file and backup.</summary>
        public DataFolder SavedLodge()
        {
            var data = new DataFolder();
            foreach (var file in new[] { lodge.Preferences, lodge.Backup })
                File.Copy(file, Path.Combine(data.Path, Path.GetFileName(file)));
            return data;
        }

        private static void CopyFolder(string from, string to)
        {
            System.IO.Directory.CreateDirectory(to);
            foreach (var file in System.IO.Directory.GetFiles(from))
                File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
            foreach (var folder in System.IO.Directory.GetDirectories(from))
                CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
        }

        public void Dispose()
        {
            lodge.Dispose();
            root.Dispose();
        }
    }
}
