namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// Where the game keeps its data without --data-dir, and what a start says of a data folder it cannot use: never a
/// folder that follows the working directory, never a start that cannot tell a broken link from a folder.
/// </summary>
public sealed class DataFolderPlaceTests
{
    private static readonly TimeSpan StartUp = TimeSpan.FromMinutes(4);

    /// <summary>
    /// The default folder from the environment (HOME here is what the system gives for the home folder; "made" a
    /// folder of the test, "missing" one not made): XDG_DATA_HOME when absolute, made or not; else the home's
    /// .local/share; else no folder, with why.
    /// </summary>
    [Theory]
    [InlineData("made", "made", "XDG/Marrowby")]
    [InlineData("missing", "made", "XDG/Marrowby")]
    [InlineData("relative/data", "made", "HOME/.local/share/Marrowby")]
    [InlineData("", "made", "HOME/.local/share/Marrowby")]
    [InlineData(null, "made", "HOME/.local/share/Marrowby")]
    [InlineData(null, "", "there is no home folder")]
    [InlineData("relative/data", "relative/home", "the home folder 'relative/home' is not an absolute path")]
    [InlineData(null, "missing", "does not exist")]
    public void TheDefaultDataFolderIsAnAbsoluteOneOrNoneWithWhy(string? xdg, string home, string expected)
    {
        using var made = new DataFolder();
        string Place(string? value) => value switch
        {
            "made" => made.Path,
            "missing" => Path.Combine(made.Path, "not-made-yet"),
            _ => value!,
        };
        var xdgValue = Place(xdg);
        var homeValue = Place(home);
        var options = CommandLineOptions.Parse([]).Options!;

        string Resolve() => options.ResolveDataDirectory(name => name == "XDG_DATA_HOME" ? xdgValue : null, homeValue);

        if (expected.StartsWith("XDG/", StringComparison.Ordinal))
            Assert.Equal(Path.Combine(xdgValue, "Marrowby"), Resolve());
        else if (expected.StartsWith("HOME/", StringComparison.Ordinal))
            Assert.Equal(Path.Combine(homeValue, ".local", "share", "Marrowby"), Resolve());
        else
        {
            var refused = Assert.Throws<NoDataFolderException>(Resolve);
            Assert.Contains(expected, refused.Message);
            Assert.EndsWith("Start it with --data-dir DIR.", refused.Message);
        }

        // Whatever the environment, --data-dir decides.
        Assert.Equal("/tmp/given", CommandLineOptions.Parse(["--data-dir", "/tmp/given"]).Options!.ResolveDataDirectory(_ => null, ""));
    }

    [Fact]
    public void AnXdgDataHomeNotMadeYetIsMadeAndHoldsTheGame()
    {
        using var root = new DataFolder();
        var xdg = Path.Combine(root.Path, "share-not-made");
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = root.Path };

        using var game = GameProcess.StartWith(environment, null, "--headless", "--frames", "60");
        var (code, _, errors) = game.WaitForExit(StartUp);

        Assert.True(code == 0, errors);
        Assert.True(File.Exists(Path.Combine(xdg, "Marrowby", Marrowby.Platform.Engine.PreferencesStore.FileName)));
        Assert.False(Directory.Exists(Path.Combine(root.Path, ".local")));
    }

    /// <summary>Without a home folder and without an absolute XDG_DATA_HOME, one line and exit 1, nothing written.</summary>
    [Theory]
    [InlineData(null)]
    [InlineData("relative/data")]
    public void WithoutAHomeFolderTheStartSaysToPassDataDirAndWritesNothing(string? xdg)
    {
        using var root = new DataFolder();
        var copy = Path.Combine(root.Path, "work");
        Directory.CreateDirectory(copy);
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = "relative-home" };

        using var game = GameProcess.StartWith(environment, null, "--headless", "--frames", "60");
        var (code, output, errors) = game.WaitForExit(StartUp);

        Assert.Equal(1, code);
        Assert.Equal("The game has no data folder: the home folder 'relative-home' is not an absolute path, and XDG_DATA_HOME names no absolute folder. "
            + "Start it with --data-dir DIR.", errors.Trim());
        Assert.DoesNotContain("Progress", output);
        var beside = Path.GetDirectoryName(typeof(GameRunner).Assembly.Location)!;
        Assert.False(Directory.Exists(Path.Combine(beside, "relative-home")));
        Assert.False(Directory.Exists(Path.Combine(beside, ".local")));
    }

    /// <summary>A --data-dir that is a broken symbolic link (or has one above it) is said as what it is.</summary>
    [Theory]
    [InlineData("loop", "", "is a symbolic link that loops")]
    [InlineData("dangling", "", "is a symbolic link that points nowhere")]
    [InlineData("loop", "below", "is a symbolic link that loops")]
    [InlineData("dangling", "below", "is a symbolic link that points nowhere")]
    public void ABrokenLinkAsTheDataFolderIsSaidAsSuch(string kind, string below, string said)
    {
        using var root = new DataFolder();
        var link = Path.Combine(root.Path, "data");
        if (kind == "loop")
        {
            File.CreateSymbolicLink(link, Path.Combine(root.Path, "other"));
            File.CreateSymbolicLink(Path.Combine(root.Path, "other"), link);
        }
        else
        {
            File.CreateSymbolicLink(link, Path.Combine(root.Path, "gone"));
        }

        var folder = below.Length == 0 ? link : Path.Combine(link, below);
        using var game = GameProcess.Start("--headless", "--frames", "5", "--data-dir", folder);
        var (code, output, errors) = game.WaitForExit(StartUp);

        Assert.Equal(1, code);
        Assert.StartsWith($"Cannot use the data folder '{folder}': '{link}' {said}", errors.Trim());
        Assert.DoesNotContain("already exists", errors);
        Assert.DoesNotContain("Progress", output);
        Assert.False(Directory.Exists(Path.Combine(root.Path, "gone")));
    }
}
