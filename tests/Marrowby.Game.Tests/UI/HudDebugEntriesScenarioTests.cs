/*
 * Checks in the real game that the debug flag in the save decides whether the HUD's hidden debug
 * button and frame rate counter are active. The flag is written when the save has loaded, the game
 * then runs into gameplay, and the HUD is read from the UI service. With debugging on, the test
 * goes on to read the counter and click the button.
 */
using Code.Infrastructure.StateManagement.States;
using Code.Storage.SaveFiles;
using Code.UI.Debug;
using Code.UI.Windows;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.Scenarios;
using QuorrinKit.UI.UiManagement.Services;
using Xunit;

namespace Marrowby.Game.Tests.UI;

/// <summary>The HUD's debug entries in the real game: shown only where debugging is on.</summary>
public sealed class HudDebugEntriesScenarioTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheHiddenButtonAndTheFrameRateShowOnlyWithDebuggingOn(bool debugging)
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        // Subscribed before the run starts, because the load happens during it and the handler has
        // to change the loaded save.
        game.SaveLoad.OnLoadFinished += () => game.SaveLoad.Get<DebugSaveFile>().DebugPanelEnabled = debugging;
        game.RunUntil<GameplayState>();
        game.Seconds(1.5);
        var ui = game.Resolve<IUiService>();
        var hud = ui.GetWindow<HudWindow>() ?? throw new Xunit.Sdk.XunitException("no HUD: " + string.Join(" | ", game.Problems));

        var button = hud.debugWidget!.GetComponent<DebugWidget>()!;
        var counter = hud.framerateWidget!.GetComponent<DebugFramerateWidget>()!;
        Assert.Equal(debugging, hud.debugWidget.activeSelf);
        Assert.Equal(debugging, hud.framerateWidget.activeSelf);
        Assert.Equal(debugging, button.IsOpen);
        // With debugging off both objects are inactive, so there is no counter text or click to
        // check.
        if (!debugging)
            return;

        // The test clock runs 60 frames a second.
        Assert.Equal("FPS 60", counter.framerateText!.text);
        button.hiddenButton!.TriggerClick();
        game.Seconds(0.5);
        // The click must have opened the debug window within the half second just run.
        Assert.True(ui.IsWindowOpen<DebugWindow>());
        Assert.True(!game.Problems.Any(), string.Join("\n", game.Problems));
    }
}
