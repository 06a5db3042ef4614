/*
 * Plays the real game twice over one data folder: the first session changes settings with pointer
 * clicks, and the second checks that they come back in the service, the application and the
 * window. OpenSettings takes a running session to the open settings window, and Toggle finds one
 * switch in it by type. The folder's path is what the test passes from one session to the other,
 * and the first is disposed before the second is built.
 */
using System.Numerics;
using Code.Infrastructure.Settings;
using Code.Infrastructure.Settings.Services;
using Code.Infrastructure.StateManagement.States;
using Code.UI.Settings;
using Code.UI.Windows;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.Scenarios;
using Marrowby.Platform.Input;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement.Services;
using Xunit;

namespace Marrowby.Game.Tests.UI;

/// <summary>The settings window in the real game, clicked with the pointer, and the game started again on the same data.</summary>
public sealed class SettingsRestartScenarioTests
{
    private static void Click(GameSession game, RectTransform target) => game.Click(target);

    /// <summary>
    /// Needs a session whose HUD is already open. A consent window lies above the HUD, so it is
    /// answered with its "no" button before the settings button is clicked.
    /// </summary>
    internal static SettingsWindow OpenSettings(GameSession game)
    {
        var ui = game.Resolve<IUiService>();
        // A first start asks about usage data over everything else.
        if (ui.GetWindow<CorvantisSpace.Desktop.ConsentWindow>() is { } consent)
            Click(game, consent.noButton!.GetComponent<RectTransform>()!);
        Click(game, ui.GetWindow<HudWindow>()!.settingsButton!.GetComponent<RectTransform>()!);
        // The click only starts the opening and returns no task to wait for, so half a second of
        // game time is played before the window is looked up.
        game.Seconds(0.5);
        return ui.GetWindow<SettingsWindow>() ?? throw new Xunit.Sdk.XunitException(
            $"the settings did not open; the pointer is over {UiSystem.For(game.Loop.Scenes).Pointer.pointerCurrentRaycast?.Name}: " + string.Join(" | ", game.Problems));
    }

    /// <summary>
    /// Inactive widgets are searched too, and Single throws if the window has no switch of this
    /// type or has two.
    /// </summary>
    private static SettingWidget Toggle(SettingsWindow window, SettingTypeId type) =>
        window.GetComponentsInChildren<SettingWidget>(true).Single(w => w.typeId == type);

    [Fact]
    public void TogglesAndTheFrameRateChangedInTheWindowHoldAfterTheGameIsStartedAgain()
    {
        using var data = new DataFolder();
        using (var game = new GameSession(data.Path))
        {
            game.RunUntil<GameplayState>();
            game.Seconds(1);
            var window = OpenSettings(game);
            Click(game, Toggle(window, SettingTypeId.Music).button!.GetComponent<RectTransform>()!);
            Click(game, Toggle(window, SettingTypeId.Vibration).button!.GetComponent<RectTransform>()!);
            var framerate = window.GetComponentInChildren<FramerateSettingsWidget>(true)!;
            // Two clicks step the frame rate to the choice shown as "30", which the second session
            // reads back as FramerateTypeId.Low.
            Click(game, framerate.button!.GetComponent<RectTransform>()!);
            Click(game, framerate.button!.GetComponent<RectTransform>()!);

            var settings = game.Resolve<ISettingsService>();
            Assert.False(settings.IsEnabled(SettingTypeId.Music));
            Assert.False(settings.IsEnabled(SettingTypeId.Vibration));
            // Effects is left unclicked as a control: the other two switches must not change it.
            Assert.True(settings.IsEnabled(SettingTypeId.Effects));
            Assert.Equal("30", framerate.framerateText!.text);
            Click(game, window.closeButton!.GetComponent<RectTransform>()!);
            Assert.False(game.Resolve<IUiService>().IsWindowOpen<SettingsWindow>());
        }

        using (var again = new GameSession(data.Path))
        {
            again.RunUntil<GameplayState>();
            again.Seconds(1);
            var settings = again.Resolve<ISettingsService>();
            Assert.False(settings.IsEnabled(SettingTypeId.Music));
            Assert.False(settings.IsEnabled(SettingTypeId.Vibration));
            Assert.True(settings.IsEnabled(SettingTypeId.Effects));
            Assert.Equal(FramerateTypeId.Low, settings.Framerate);
            // The saved choice must also be applied to the application, before the settings window
            // is opened in this session.
            Assert.Equal(30, again.Loop.Application.targetFrameRate);

            var window = OpenSettings(again);
            Assert.True(Toggle(window, SettingTypeId.Music).offStateObjects[0].activeSelf);
            Assert.False(Toggle(window, SettingTypeId.Music).onStateObjects[0].activeSelf);
            Assert.True(Toggle(window, SettingTypeId.Vibration).offStateObjects[0].activeSelf);
            Assert.True(Toggle(window, SettingTypeId.Effects).onStateObjects[0].activeSelf);
            Assert.Equal("30", window.GetComponentInChildren<FramerateSettingsWidget>(true)!.framerateText!.text);
            Assert.True(!again.Problems.Any(), string.Join("\n", again.Problems));
        }
    }
}
