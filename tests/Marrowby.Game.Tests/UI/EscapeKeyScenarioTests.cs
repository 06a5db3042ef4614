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

    private static void Tap(GameSession session)
    {
        session.Input.PressKey(Key.Escape);
        session.Seconds(0.1);
        session.Input.ReleaseKey(Key.Escape);
        session.Seconds(1);
    }
}
