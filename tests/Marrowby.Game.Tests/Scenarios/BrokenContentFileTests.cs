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
        // The font the interface draws in: a cut one took a window start down in the native font loader.
        { "fonts/DejaVuSans.ttf", "removed" },
        { "fonts/DejaVuSans.ttf", "truncated" },
        // A cut snow cover played on without snow and without a word, where a missing one stopped the start.
        { "environment/snow_data.bytes", "truncated" },
        { "environment/snow_data.bytes", "removed" },
        // Cut inside its last copy: short of its count by less than one copy's 64 bytes.
        { "environment/snow_data.bytes", "cut by 1 byte" },
        { "environment/snow_data.bytes", "cut by 63 bytes" },
    };

    public static TheoryData<string, string, string> Optional => new()
    {
        // the content file, what is done to it, what the line says the game does without it
        { "bookmarks/02 Mid-game lodge/GeneralSaveFile.json", "removed", "the game plays on without it" },
        { "configs/items/item_config_wood.json", "truncated", "the game plays on without it" },
        { "configs/player_config.json", "removed", "the player uses the default tuning" },
        { "configs/player_camera_config.json", "removed", "the camera uses a default view" },
        { "fonts/DejaVuSans-Bold.ttf", "removed", "drawing bold text in the regular face" },
        { "fonts/DejaVuSans-Bold.ttf", "truncated", "drawing bold text in the regular face" },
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
    public void OptionalContentIsSaidInOneLineAndPlayGoesOn(string file, string damage, string without)
    {
        var (code, output, errors) = RunBroken(file, damage);

        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        Assert.Contains("switched to GameplayState", output);
        // One line naming the file, the reason and what follows, and no stack trace.
        Assert.Single(output.Split('\n'), line => line.Contains($"{file}: ", StringComparison.Ordinal)
            && line.Contains(without, StringComparison.Ordinal));
        Assert.DoesNotContain(file, errors);
        Assert.DoesNotContain("   at ", errors);
        Assert.DoesNotContain("error state", errors);
    }

    [Fact]
    public void ACutSceneDocumentEndsInTheErrorStateWithTheFileNamedInTheLine()
    {
        var (code, output, errors) = RunBroken("scenes/gameplay_scene.json", "truncated");

        Assert.True(code == GameRunner.ErrorStateExitCode, $"exit {code}\n{output}\n{errors}");
        var line = Assert.Single(errors.Split('\n'), l => l.StartsWith("The game stopped in its error state: ", StringComparison.Ordinal));
        Assert.Contains("Scene gameplay_scene loading failed: scenes/gameplay_scene.json: not valid JSON", line);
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
            else if (damage.StartsWith("cut by ", StringComparison.Ordinal))
                File.WriteAllBytes(path, good[..^int.Parse(damage.Split(' ')[2], System.Globalization.CultureInfo.InvariantCulture)]);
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
