/*
 * Plays two scenarios in a headless game session: the D key goes down, a settings window or an
 * interstitial opens and closes over it, and the player must then move again. Both tests measure
 * movement with Moved before and after the interruption and never release D, so the second reading
 * depends on the original press alone. The session's clock advances only through its own calls, so
 * each wait is part of the scenario.
 */
using System.Numerics;
using Code.Infrastructure.StateManagement.States;
using Code.UI.Windows;
using CorvantisSpace;
using CorvantisSpace.Desktop;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.Scenarios;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Input;
using QuorrinKit.UI.UiManagement.Services;
using Xunit;

namespace Marrowby.Game.Tests.Input;

/// <summary>
/// A key held down while a window or an ad opens and still held when it closes moves the player again at once, as a
/// player keeping a finger on the key expects: nothing has to be let go and pressed again.
/// </summary>
[Collection("Publishing layer statics")]
public sealed class HeldKeysScenarioTests : IDisposable
{
    /// <summary>
    /// The SDK state and its remote config are static and outlive a session, so both are put back
    /// after each test; otherwise the config set by the interstitial test would reach later tests.
    /// </summary>
    public void Dispose()
    {
        Corvantis.ResetForTests();
        CorvantisConfig.remoteConfig = new RemoteGameConfig();
    }

    [Fact]
    public void AKeyHeldThroughTheSettingsWindowMovesThePlayerOnceItCloses()
    {
        using var data = new DataFolder();
        using var session = new GameSession(data.Path);
        session.RunUntil<GameplayState>();
        session.Seconds(12); // the intro hands the player over
        var player = session.Resolve<Contexts>().game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.WorldPosition)).GetSingleEntity()!;
        var ui = session.Resolve<IUiService>();

        session.Input.PressKey(Key.D);
        session.Seconds(0.5);
        // This first reading proves that D works before anything opens, so a failure at the end
        // can only concern the interruption.
        var first = Moved(session, player, 0.5);
        Assert.True(first > 0.5f, $"the held key does not move the player at all: {first} dir {player.MovementDirection} at {player.WorldPosition}");

        // Escape is held for 0.1 s so that some frames see it down, and it is released before the
        // next press so that the second one counts as a new press. The first opens the window, the
        // second closes it.
        session.Input.PressKey(Key.Escape);
        session.Seconds(0.1);
        session.Input.ReleaseKey(Key.Escape);
        session.Seconds(1);
        Assert.True(ui.IsWindowOpen<SettingsWindow>());
        session.Input.PressKey(Key.Escape);
        session.Seconds(0.1);
        session.Input.ReleaseKey(Key.Escape);
        session.Seconds(0.2);
        Assert.False(ui.IsWindowOpen<SettingsWindow>());

        Assert.True(Moved(session, player, 0.5) > 0.5f, "the key held through the window no longer moves the player");
    }

    [Fact]
    public void AKeyHeldThroughAnInterstitialMovesThePlayerOnceItCloses()
    {
        Corvantis.ResetForTests();
        using var data = new DataFolder();
        // Declining is left to the test here, so the consent window stays open until HandleNo
        // answers it two seconds in.
        using var session = new GameSession(data.Path, beforeStart: () => CorvantisConfig.remoteConfig = new RemoteGameConfig { StartShowingInterstitialsAfterQuest = "" }, declineUsageData: false);
        session.Seconds(2);
        SceneManager.FindFirstObjectByType<ConsentWindow>()!.HandleNo();
        session.Seconds(40);
        var player = session.Resolve<Contexts>().game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.WorldPosition)).GetSingleEntity()!;
        var ads = session.Game.SceneContainer!.Resolve<Code.Gameplay.Ads.Services.IInterstitialService>();

        session.Input.PressKey(Key.D);
        session.Seconds(0.5);
        var first = Moved(session, player, 0.5);
        Assert.True(first > 0.5f, $"the held key does not move the player at all: {first} dir {player.MovementDirection} at {player.WorldPosition}");

        ads.RequestInterstitial(CorvantisConfig.AD_INTERSTITIAL_PLACEMENT);
        ads.ShowInterstitial("int_placememt");
        // The overlay can't be closed at once; after 6.5 s CanClose must be true before
        // HandleClose is called.
        session.Seconds(6.5);
        var overlay = SceneManager.FindFirstObjectByType<AdOverlayWindow>();
        Assert.NotNull(overlay);
        Assert.True(overlay!.CanClose);
        overlay.HandleClose();
        session.Seconds(0.5);
        Assert.Null(SceneManager.FindFirstObjectByType<AdOverlayWindow>());

        Assert.True(Moved(session, player, 0.5) > 0.5f, "the key held through the ad no longer moves the player");
    }

    /// <summary>
    /// Runs the session for the given time and returns the straight-line ground distance covered.
    /// Height is dropped, so falling or stepping up doesn't count: a move of (3, 5, 4) gives 5.
    /// </summary>
    private static float Moved(GameSession session, GameEntity player, double seconds)
    {
        var from = player.WorldPosition;
        session.Seconds(seconds);
        var way = player.WorldPosition - from;
        way.Y = 0;
        return way.Length();
    }
}
