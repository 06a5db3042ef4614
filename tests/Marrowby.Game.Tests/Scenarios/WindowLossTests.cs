namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// The game's window taken away from outside while the game plays, as a window manager does it: the window destroyed
/// under the client (its "close" by force: the next frame's drawing fails with an X error), or the client's connection
/// to the display killed. Either ends the run saved, never at once in the X library's own exit with the play since the
/// last autosave lost: the destroyed window as a close does (exit 0, from the X error's handler), the lost connection
/// with one line and exit 1.
/// </summary>
public sealed class WindowLossTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    /// <param name="inPlay">Taken away once the game has played a while (an autosave after the start's), not at once.</param>
    [Theory]
    [InlineData("windowclose", false)]
    [InlineData("windowclose", true)]
    [InlineData("windowkill", false)]
    public async Task AWindowTakenAwayFromOutsideEndsTheRunWithTheProgressSaved(string how, bool inPlay)
    {
        using var display = await TestDisplay.StartAsync(withOpenGl: true);
        if (display is null || XdoTool.On(display.Name) is not { } xdotool) return; // no virtual X server or no xdotool here

        using var data = new DataFolder();
        using var game = GameProcess.StartWith(new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["PULSE_SERVER"] = "unix:/nonexistent" }, null,
            "--data-dir", data.Path);
        Assert.True(game.WaitForOutput("switched to GameplayState", Limit), "the game never came into play:\n" + game.Output + game.Errors);
        var window = xdotool.WaitForWindow("Marrowby", Limit, game);
        Assert.True(window is not null, "the game's window was never shown:\n" + game.Errors);
        if (inPlay)
        {
            // A first start asks its usage-data question over the paused game: "Don't share" lets the play go on.
            for (var tries = 0; tries < 20 && !game.Output.Contains("No usage data is kept.", StringComparison.Ordinal); tries++)
            {
                xdotool.Run("mousemove", "--window", window!, "460", "460", "click", "1");
                game.WaitForOutput("No usage data is kept.", TimeSpan.FromSeconds(3));
            }
            var inPlayAt = game.Output.IndexOf("No usage data is kept.", StringComparison.Ordinal);
            Assert.True(inPlayAt >= 0, "the usage-data question took no click:\n" + game.Output);
            Assert.True(game.WaitForOutput(o => o[inPlayAt..].Split("Progress saved").Length > 2, Limit),
                "the game saved no second time in play:\n" + game.Output);
        }

        var before = game.Output.Length;
        xdotool.Run(how, window!);
        var (code, output, errors) = game.WaitForExit(Limit);
        var after = output[before..];

        Assert.DoesNotContain("X Error", errors);
        if (how == "windowclose")
        {
            Assert.True(code == 0, $"exit {code}: {errors}");
            var lost = after.IndexOf("[Window] The window was taken away (X error BadDrawable", StringComparison.Ordinal);
            Assert.True(lost >= 0, after);
            Assert.Contains("Progress saved", after[lost..]);
            // Ended from the X error's handler, saved there: the frame loop, which would go on drawing on the dead
            // drawable, never came back to say it stopped.
            Assert.DoesNotContain("Stopped after", after);
        }
        else
        {
            Assert.True(code == 1, $"exit {code}: {errors}");
            Assert.Equal($"The connection to the X server on the display '{display.Name}' was lost; the progress was saved.", errors.Trim());
            Assert.Contains("Progress saved", after);
        }

        // What was saved is the game's own: the next start loads it.
        using var next = GameProcess.Start("--headless", "--frames", "60", "--data-dir", data.Path);
        var (nextCode, nextOutput, nextErrors) = next.WaitForExit(Limit);
        Assert.True(nextCode == 0, $"exit {nextCode}: {nextErrors}");
        Assert.Contains("Progress loaded", nextOutput);
        Assert.DoesNotContain("New progress created", nextOutput);
    }
}
