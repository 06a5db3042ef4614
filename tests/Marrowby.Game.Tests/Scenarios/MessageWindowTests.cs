namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// The two small windows a start shows instead of the game's own (the data folder held by another running copy;
/// content the game cannot read) close on a plain click on their "OK" button, pressed and released at once as a quick
/// click or a script's click is, in a real window under a virtual X server. Before that each stayed open: it only
/// read the button's state at each frame, which a click inside one frame leaves up.
/// </summary>
public sealed class MessageWindowTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    /// <summary>The "OK" button's middle in the small window (560 × 220): 24 px in from its right and bottom edges, 110 × 40.</summary>
    private const string ButtonX = "481";
    private const string ButtonY = "176";

    [Theory]
    [InlineData("folder in use", "Marrowby is already running", GameRunner.DataFolderInUseExitCode)]
    [InlineData("content cut", "Marrowby could not start", GameRunner.ErrorStateExitCode)]
    public async Task APlainClickOnTheOkButtonClosesTheSmallWindow(string why, string title, int exitCode)
    {
        using var display = await TestDisplay.StartAsync(withOpenGl: true);
        if (display is null || XdoTool.On(display.Name) is not { } xdotool) return; // no virtual X server or no xdotool here

        using var data = new DataFolder();
        using var copy = new DataFolder();
        string? executable = null;
        GameProcess? holder = null;
        try
        {
            if (why == "folder in use")
            {
                holder = GameProcess.Start("--headless", "--data-dir", data.Path);
                Assert.True(holder.WaitForOutput("GameStateMachine switched to", Limit), "the first copy never started: " + holder.Errors);
            }
            else
            {
                executable = CutCatalogue(copy.Path);
            }

            using var game = GameProcess.StartWith(new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["PULSE_SERVER"] = "unix:/nonexistent" },
                executable, "--data-dir", data.Path);
            var window = xdotool.WaitForWindow(title, Limit, game);
            Assert.True(window is not null, $"the window '{title}' was never shown:\n{game.Errors}");

            // The window may take its first clicks before it reads them: a click is made again (a few times, each
            // waited on) until the window closes; a window that misses every plain click stays open through all of them.
            var closed = false;
            for (var click = 0; click < 6 && !closed; click++)
            {
                xdotool.Run("mousemove", "--window", window!, ButtonX, ButtonY, "click", "1");
                closed = game.Exited(TimeSpan.FromSeconds(10));
            }

            Assert.True(closed, $"the window '{title}' stayed open through six clicks on its button");
            var (code, _, errors) = game.WaitForExit(Limit);
            Assert.True(code == exitCode, $"exit {code}: {errors}");
        }
        finally
        {
            holder?.Dispose();
        }
    }

    /// <summary>The window for content the start could not read says the start's own line: the file and the reason.</summary>
    [Theory]
    [InlineData("The game stopped in its error state: catalogue.json: not valid JSON (line 31)\n", "The game's content could not be read: catalogue.json: not valid JSON (line 31)")]
    [InlineData("configs/player_config.json: missing\n", "The game's content could not be read: configs/player_config.json: missing")]
    [InlineData("", "The game's content could not be read.")]
    public void TheContentWindowSaysTheLineTheStartReported(string reported, string message) =>
        Assert.Equal(message, GameRunner.ContentFailureMessage(reported));

    /// <summary>A copy of the build whose catalogue is cut in half; the copy's executable.</summary>
    private static string CutCatalogue(string folder)
    {
        var game = Path.Combine(folder, "game");
        CopyFolder(AppContext.BaseDirectory, game);
        var catalogue = Path.Combine(game, "content", "catalogue.json");
        var whole = File.ReadAllBytes(catalogue);
        File.WriteAllBytes(catalogue, whole[..(whole.Length / 2)]);
        return Path.Combine(game, Path.GetFileName(typeof(GameRunner).Assembly.Location));
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var sub in Directory.EnumerateDirectories(from)) CopyFolder(sub, Path.Combine(to, Path.GetFileName(sub)));
    }
}
