namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// A copy of the content with one file broken, started as a player would start the game (the built executable, headless,
/// on a copy of the build): content the game cannot do without stops the start in the error state naming the file, as a
/// damaged catalogue does; content it can do without is said in one line and play goes on. Before, a missing catalogue
/// part or window config left the game in its boot state for good, and scene parts, catalogue parts or character
/// templates went missing without a word.
/// </summary>
public sealed class BrokenContentFileTests : IClassFixture<BrokenContentFileTests.GameCopy>
{
    private static readonly TimeSpan StartUp = TimeSpan.FromMinutes(2);
    private readonly GameCopy copy;

    public BrokenContentFileTests(GameCopy copy) => this.copy = copy;

    public static TheoryData<string, string> Needed => new()
    {
        // the content file, what is done to it
        { "catalogue.ui.json", "removed" },
        { "catalogue.zones.json", "removed" },
        { "catalogue.json", "removed" },
        { "ui/configs/loading_window_config.json", "removed" },
        { "ui/configs/loading_window_config.json", "truncated" },
        { "scenes/gameplay_scene/enemies.json", "removed" },
        { "scenes/gameplay_scene/yard_bin.json", "truncated" },
        { "templates/characters/wolf.json", "removed" },
        { "templates/characters/customer.json", "truncated" },
        { "configs/tools/tool_axe.json", "removed" },
        { "templates/vfx/vfx_snow_puff.json", "removed" },
        { "audio/sound3d_fire.json", "truncated" },
    };

    public static TheoryData<string, string> Optional => new()
    {
        { "bookmarks/02 Mid-game lodge/GeneralSaveFile.json", "removed" },
        { "configs/items/item_config_wood.json", "truncated" },
        { "configs/player_config.json", "removed" },
    };

    [Theory]
    [MemberData(nameof(Needed))]
    public void ContentTheGameNeedsStopsTheStartInTheErrorStateNamingTheFile(string file, string damage)
    {
        var (code, output, errors) = RunBroken(file, damage);

        Assert.True(code == GameRunner.ErrorStateExitCode, $"exit {code}\n{output}\n{errors}");
        Assert.StartsWith($"The game stopped in its error state: {file}: ", errors.Trim());
        Assert.DoesNotContain("switched to GameplayState", output);
        Assert.DoesNotContain("Unhandled exception", errors);
    }

    [Theory]
    [MemberData(nameof(Optional))]
    public void OptionalContentIsSaidInOneLineAndPlayGoesOn(string file, string damage)
    {
        var (code, output, errors) = RunBroken(file, damage);

        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        Assert.Contains("switched to GameplayState", output);
        Assert.Single(output.Split('\n'), line => line.Contains($"{file}: ", StringComparison.Ordinal)
            && line.Contains("the game plays on without it", StringComparison.Ordinal));
        Assert.DoesNotContain("error state", errors);
    }

    [Fact]
    public void AWindowConfigThatParsesButCannotBeBuiltStopsTheStartInsteadOfHoldingItInItsBootState()
    {
        // The loading window fails while the bootstrap state's first steps run, inside the start of the game's services.
        var (code, output, errors) = RunBroken("ui/configs/loading_window_config.json", "unknown field");

        Assert.True(code == GameRunner.ErrorStateExitCode, $"exit {code}\n{output}\n{errors}");
        Assert.Contains("ui/configs/loading_window_config.json(", output);
        Assert.Contains("The game stopped in its error state: ", errors);
    }

    private (int ExitCode, string Output, string Errors) RunBroken(string file, string damage)
    {
        using var data = new DataFolder();
        var path = Path.Combine(copy.Directory, "content", file);
        var good = File.ReadAllBytes(path);
        try
        {
            if (damage == "truncated")
                File.WriteAllBytes(path, good[..(good.Length / 3)]);
            else if (damage == "unknown field")
                File.WriteAllText(path, System.Text.Encoding.UTF8.GetString(good).Replace("\"fields\": {", "\"fields\": { \"colour\": 1,", StringComparison.Ordinal));
            else
                File.Delete(path);
            using var game = GameProcess.StartFrom(copy.Directory, "--headless", "--frames", "120", "--data-dir", data.Path);
            return game.WaitForExit(StartUp);
        }
        finally
        {
            File.WriteAllBytes(path, good);
        }
    }

    /// <summary>A copy of the build (executable and content) in a folder of its own.</summary>
    public sealed class GameCopy : IDisposable
    {
        private readonly DataFolder root = new();

        public GameCopy()
        {
            Directory = Path.Combine(root.Path, "game");
            CopyFolder(AppContext.BaseDirectory, Directory);
        }

        public string Directory { get; }

        private static void CopyFolder(string from, string to)
        {
            System.IO.Directory.CreateDirectory(to);
            foreach (var file in System.IO.Directory.GetFiles(from))
                File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
            foreach (var folder in System.IO.Directory.GetDirectories(from))
                CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
        }

        public void Dispose() => root.Dispose();
    }
}
