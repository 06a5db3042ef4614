using CorvantisSpace;
using CorvantisSpace.Desktop;
using Marrowby.Platform.Engine;
using Code.Infrastructure.StateManagement.States;
using Code.UI.Windows;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.Scenarios;
using Marrowby.Platform.Input;
using QuorrinKit.UI.UiManagement.Services;
using Xunit;

namespace Marrowby.Game.Tests.UI;

/// <summary>Escape during play, on the real game with the scripted keyboard.</summary>
public sealed class EscapeKeyScenarioTests
{
    [Fact]
    public void EscapeOpensTheSettingsDuringPlayAndClosesThemAgain()
    {
        using var data = new DataFolder();
        using var session = new GameSession(data.Path);
        session.RunUntil<GameplayState>();
        session.Seconds(1);
        var ui = session.Resolve<IUiService>();
        Assert.False(ui.IsWindowOpen<SettingsWindow>());

        Tap(session);
        Assert.True(ui.IsWindowOpen<SettingsWindow>(), "open in Main: " + string.Join(", ", ui.GetOpenedWindowsInLayer("Main").Select(w => w.GetType().Name)));

        Tap(session);
        Assert.False(ui.IsWindowOpen<SettingsWindow>());
        Assert.True(ui.IsWindowOpen<HudWindow>());
    }

    /// <summary>
    /// Dead, with the defeat window up: Escape neither closes it (nothing else would bring the player back) nor opens
    /// the settings over it; its revive still does.
    /// </summary>
    [Fact]
    public void EscapeOverTheDefeatWindowLeavesItOpenAndTheReviveStillBringsThePlayerBack()
    {
        using var data = new DataFolder();
        using var session = new GameSession(data.Path);
        session.RunUntil<GameplayState>();
        session.Seconds(1);
        var ui = session.Resolve<IUiService>();
        var players = session.Game.SceneContainer!.Resolve<Code.Gameplay.Player.Queries.IPlayerQuery>();
        var player = session.Resolve<Contexts>().game.GetEntityWithId(players.GetPlayerId())!;
        session.Game.SceneContainer!.Resolve<Code.UI.Debug.IDebugDamageService>().KillEntity(player.Id);
        session.Seconds(1);
        var window = ui.GetWindow<DefeatWindow>();
        Assert.NotNull(window);

        Tap(session);
        Tap(session);
        session.Seconds(2);
        Assert.True(ui.IsWindowOpen<DefeatWindow>(), "open in Main: " + string.Join(", ", ui.GetOpenedWindowsInLayer("Main").Select(w => w.GetType().Name)));
        Assert.False(ui.IsWindowOpen<SettingsWindow>());
        Assert.True(player.isDead);

        var revive = window!.reviveButton!.SceneObject.activeSelf ? window.reviveButton : window.cancelReclaimButton!;
        revive.TriggerClick();
        session.Seconds(2);
        Assert.False(ui.IsWindowOpen<DefeatWindow>());
        Assert.False(player.isDead);
    }

    /// <summary>
    /// Escape over the rate-us question closes it as its own "no" does, and nothing more; the moved-progress notice
    /// covers the game and waits for its OK.
    /// </summary>
    [Theory]
    [InlineData(typeof(RateUsWindow), false)]
    [InlineData(typeof(MovedProgressWindow), true)]
    public void EscapeClosesTheRateUsQuestionAsItsNoAndLeavesTheMovedProgressNoticeForItsOk(Type windowType, bool stays)
    {
        using var data = new DataFolder();
        using var session = new GameSession(data.Path);
        session.RunUntil<GameplayState>();
        session.Seconds(1);
        var ui = session.Resolve<IUiService>();
        var prompts = 0;
        void Prompt() => prompts++;
        RateUsWindow.RatePromptRequested += Prompt;
        try
        {
            ui.OpenWindow(windowType, w => (w as MovedProgressWindow)?.Setup(["preferences.json.moved-1"], data.Path), true, CancellationToken.None);
            session.Seconds(1);
            Assert.True(ui.IsWindowOpen(windowType));

            Tap(session);

            Assert.Equal(stays, ui.IsWindowOpen(windowType));
            Assert.False(ui.IsWindowOpen<SettingsWindow>());
            Assert.Equal(0, prompts);
            Assert.DoesNotContain(session.Log, l => l.Text.Contains("agreed to rate", StringComparison.Ordinal));
        }
        finally
        {
            RateUsWindow.RatePromptRequested -= Prompt;
        }
    }

    internal static void Tap(GameSession session)
    {
        session.Input.PressKey(Key.Escape);
        session.Seconds(0.1);
        session.Input.ReleaseKey(Key.Escape);
        session.Seconds(1);
    }
}

/// <summary>Escape while an ad covers the play: it must not open the settings underneath.</summary>
[Collection("Publishing layer statics")]
public sealed class EscapeUnderOverlayScenarioTests : IDisposable
{
    private readonly DataFolder _data = new();

    public void Dispose()
    {
        Corvantis.ResetForTests();
        CorvantisConfig.remoteConfig = new RemoteGameConfig();
        _data.Dispose();
    }

    [Fact]
    public void EscapeDuringAnAdLeavesTheSettingsClosedAndTheAdOpen()
    {
        Corvantis.ResetForTests();
        using var session = new GameSession(_data.Path,
            beforeStart: () => CorvantisConfig.remoteConfig = new RemoteGameConfig { StartShowingInterstitialsAfterQuest = "" });
        session.RunUntil<GameplayState>();
        session.Seconds(40);
        var ui = session.Resolve<IUiService>();
        var ads = session.Game.SceneContainer!.Resolve<Code.Gameplay.Ads.Services.IInterstitialService>();
        ads.RequestInterstitial(CorvantisConfig.AD_INTERSTITIAL_PLACEMENT);
        ads.ShowInterstitial("int_placememt");
        session.Seconds(0.5);
        var overlay = SceneManager.FindFirstObjectByType<AdOverlayWindow>();
        Assert.NotNull(overlay);
        Assert.True(ui.IsWindowOpen<HudWindow>());

        EscapeKeyScenarioTests.Tap(session);
        Assert.False(ui.IsWindowOpen<SettingsWindow>(), "open in Main: " + string.Join(", ", ui.GetOpenedWindowsInLayer("Main").Select(w => w.GetType().Name)));
        Assert.True(ui.IsWindowOpen(overlay!));

        // Once the ad is closed, Escape opens the settings again.
        session.Seconds(6);
        overlay!.HandleClose();
        session.Seconds(0.5);
        Assert.Null(SceneManager.FindFirstObjectByType<AdOverlayWindow>());
        EscapeKeyScenarioTests.Tap(session);
        Assert.True(ui.IsWindowOpen<SettingsWindow>());
    }
}
