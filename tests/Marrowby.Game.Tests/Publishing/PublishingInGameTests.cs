/*
 * Runs whole headless game sessions and checks the publishing layer inside them: the consent
 * question and the events kept after it, the interstitial overlay, the rate-us window and the
 * restart through LoadFirstScene. Each test resets the layer's statics, builds a GameSession over
 * its own temporary folder, moves it on with Seconds or RunUntil and looks windows up through
 * SceneManager. Passing declineUsageData: false leaves the consent question for the test to
 * answer. The waits are part of the checks, because several windows and requests depend on how
 * much time has passed.
 */
using System.Numerics;
using CorvantisSpace;
using CorvantisSpace.Desktop;
using Marrowby.Game.Tests.Scenarios;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tasks;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement.Elements.Buttons;

namespace Marrowby.Game.Tests.Publishing;

/// <summary>The publishing layer inside the real game, headless, over a data folder kept across two runs.</summary>
[Collection("Publishing layer statics")]
public sealed class PublishingInGameTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each gets its own folder and the answer given
    /// in one case cannot reach the other.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mrwby-pubgame-" + System.Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Corvantis.ResetForTests();
        try { Directory.Delete(_dir, true); } catch (Exception) { }
    }

    /// <summary>Presses and releases the pointer over the button, through the session's input device and the UI's pointer routing.</summary>
    private static void Click(GameSession session, Button button)
    {
        // The input device takes window coordinates while the bounds are in screen coordinates,
        // hence the conversion. The pauses give the UI frames in which to see the pointer arrive,
        // go down and come up as separate steps.
        var bounds = UiSystem.ScreenBounds(button.SceneObject.GetComponent<RectTransform>()!);
        var centre = UiSystem.Current.ScreenToWindow(bounds.Center);
        session.Input.MovePointer(centre);
        session.Seconds(0.1);
        session.Input.PointerDown(centre);
        session.Seconds(0.2);
        session.Input.PointerUp();
        session.Seconds(0.1);
    }

    private string EventsFile => Path.Combine(_dir, "Analytics", AnalyticsSink.CurrentFileName);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_start_asks_once_and_the_answer_decides_whether_events_are_kept(bool share)
    {
        Corvantis.ResetForTests();
        using (var session = new GameSession(_dir, declineUsageData: false))
        {
            session.Seconds(3);
            var window = SceneManager.FindFirstObjectByType<ConsentWindow>();
            Assert.NotNull(window);
            // The layer must not finish its start while the question is still open.
            Assert.False(CorvantisManager.initialized);
            session.Seconds(1);
            Click(session, share ? window!.yesButton! : window!.noButton!);
            session.Seconds(25);
            Assert.True(CorvantisManager.initialized);
            Assert.Null(SceneManager.FindFirstObjectByType<ConsentWindow>());
            Assert.Empty(session.Problems);
        }
        // A refusal means that the file does not exist at all, not that it is empty. The session
        // has been disposed by now, so the file is looked at after the run has ended.
        Assert.Equal(share, File.Exists(EventsFile));
        if (share)
        {
            // The game is ready before the layer is: its load time is dropped as every early event is, while the
            // level it started is reported once the layer is up.
            var first = File.ReadAllLines(EventsFile).Select(l => Newtonsoft.Json.Linq.JObject.Parse(l)).ToList();
            Assert.DoesNotContain(first, e => (string?)e["event"] == "game_start");
            Assert.Single(first, e => (string?)e["event"] == "level_start" && (int?)e["envelope"]!["level"] == 1);
        }

        // Resetting the statics stands in for a new process; only the folder carries over. The
        // answer must therefore come from disk, and the window must not open again.
        Corvantis.ResetForTests();
        using (var session = new GameSession(_dir))
        {
            session.Seconds(2);
            Assert.Null(SceneManager.FindFirstObjectByType<ConsentWindow>());
            Assert.True(CorvantisManager.initialized);
        }
        // After a refusal there is no file, and reading it would throw.
        if (!share) return;
        var names = File.ReadAllLines(EventsFile).Select(l => (string?)Newtonsoft.Json.Linq.JObject.Parse(l)["event"]).ToList();
        // Both runs write to the same file, so each adds one app_start. The first run left no
        // game_start, as checked above, so the one found here comes from the second.
        Assert.Equal(2, names.Count(n => n == "app_start"));
        Assert.Contains("ping", names);
        Assert.Contains("game_start", names);
    }
}

/// <summary>
/// Interstitials in the running game, once with a window, where the overlay stays until its
/// countdown is over, and once in batch mode, where no overlay opens. Both tests count what the
/// interstitial service raises through its events.
/// </summary>
[Collection("Publishing layer statics")]
public sealed class AdOverlayInGameTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mrwby-pubads-" + System.Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Corvantis.ResetForTests();
        // Both tests replace this static configuration, so a default one is put back for the tests
        // that follow.
        CorvantisConfig.remoteConfig = new RemoteGameConfig();
        try { Directory.Delete(_dir, true); } catch (Exception) { }
    }

    [Fact]
    public void An_interstitial_shows_as_an_overlay_that_closes_after_its_countdown_and_ends_the_episode()
    {
        Corvantis.ResetForTests();
        // The configuration is replaced in beforeStart so that it is in place before the game
        // starts, not swapped under a running one.
        using var session = new GameSession(_dir, beforeStart: () => CorvantisConfig.remoteConfig = new RemoteGameConfig { StartShowingInterstitialsAfterQuest = "" }, declineUsageData: false);
        session.Seconds(2);
        SceneManager.FindFirstObjectByType<ConsentWindow>()!.HandleNo();
        // Requests are paced, as the end of this test shows, so the first one is made only after a
        // long stretch of play. A shorter wait may get it refused.
        session.Seconds(40);
        var ads = session.Game.SceneContainer!.Resolve<Code.Gameplay.Ads.Services.IInterstitialService>();
        var requested = new List<string>();
        var watched = 0;
        ads.OnInterstitialRequested += requested.Add;
        ads.OnInterstitialWatched += () => watched++;

        // The second request comes while the first is still unused and must raise no second event.
        // The literal below is the constant's value letter for letter, so its spelling has to stay
        // the same in both.
        ads.RequestInterstitial(CorvantisConfig.AD_INTERSTITIAL_PLACEMENT);
        ads.RequestInterstitial(CorvantisConfig.AD_INTERSTITIAL_PLACEMENT);
        Assert.Equal(["int_placememt"], requested);
        ads.ShowInterstitial("int_placememt");
        session.Seconds(0.5);
        var overlay = SceneManager.FindFirstObjectByType<AdOverlayWindow>();
        Assert.NotNull(overlay);
        // The game is paused while the ad is up, yet the overlay's countdown still runs out during
        // the 6 seconds further down.
        Assert.True(Time.timeScale == 0f);
        Assert.False(overlay!.CanClose);
        // Closing before the countdown is over has no effect: no episode ends and the ad still
        // counts as showing.
        overlay.HandleClose();
        Assert.Equal(0, watched);
        Assert.True(ads.IsShowing);

        // A second show while the ad is up goes to the layer as any show does; the layer refuses it at once (its
        // pacing), which ends that episode there and then, and the ad on screen ends its own when it closes.
        ads.ShowInterstitial("int_placememt");
        Assert.Equal(1, watched);
        Assert.False(ads.IsShowing);

        session.Seconds(6);
        Assert.True(overlay.CanClose);
        overlay.HandleClose();
        session.Seconds(0.5);
        // One end came from the refused second show and one from closing the overlay, which makes
        // two.
        Assert.Equal(2, watched);
        Assert.Null(SceneManager.FindFirstObjectByType<AdOverlayWindow>());
        Assert.Equal(1f, Time.timeScale);

        // Pacing: right after the close no new request passes.
        ads.RequestInterstitial(CorvantisConfig.AD_INTERSTITIAL_PLACEMENT);
        // The list still holds only the request from the start of the test, so the new one was
        // turned down.
        Assert.Single(requested);
    }

    /// <summary>
    /// Run without a window (as --headless runs the game), nobody could close the overlay and the game would stand
    /// paused behind it for good: the ad is closed at once as skipped, play and the autosave go on.
    /// </summary>
    [Fact]
    public void Without_a_window_a_shown_interstitial_is_closed_at_once_as_skipped_and_play_goes_on()
    {
        Corvantis.ResetForTests();
        using var session = new GameSession(_dir, beforeStart: () =>
        {
            CorvantisConfig.remoteConfig = new RemoteGameConfig { StartShowingInterstitialsAfterQuest = "" };
            // The callback runs while the session is still being constructed, so the loop is
            // reached through EngineLoop.Current and not through the session variable.
            Marrowby.Platform.Engine.EngineLoop.Current.Application.isBatchMode = true;
        });
        session.Seconds(42);
        var ads = session.Game.SceneContainer!.Resolve<Code.Gameplay.Ads.Services.IInterstitialService>();
        var requested = new List<string>();
        ads.OnInterstitialRequested += requested.Add;

        ads.RequestInterstitial(CorvantisConfig.AD_INTERSTITIAL_PLACEMENT);
        Assert.Equal(["int_placememt"], requested);
        ads.ShowInterstitial("int_placememt");
        session.Seconds(0.5);

        Assert.Null(SceneManager.FindFirstObjectByType<AdOverlayWindow>());
        Assert.Equal(1f, Time.timeScale);
        // At least two more saves within 11 seconds show that the autosave keeps running after the
        // ad and that the game is not stuck in a pause.
        var saves = session.Saves;
        session.Seconds(11);
        Assert.True(session.Saves >= saves + 2, $"{session.Saves - saves} saves in 11 s after the ad");
        Assert.Contains(session.Log, l => l.Text.Contains("ad in; it is closed at once as skipped", StringComparison.Ordinal));
    }
}

/// <summary>
/// The rate-us question in the running game: which quest brings it up, how long it waits and what
/// holds it back. The last test covers the pre-bid screen, which play never opens, and the restart
/// that its back button asks for.
/// </summary>
[Collection("Publishing layer statics")]
public sealed class RateUsInGameTests : IDisposable
{
    /// <summary>
    /// Id of the quest whose completion brings up the rate-us window; the first test shows that
    /// another id does not.
    /// </summary>
    private const string LightFire = "b3007f6f-9c8f-40a0-955a-67ed70b6631e";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mrwby-pubrate-" + System.Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Corvantis.ResetForTests();
        // The delegate is static and a test may have pointed it at its own list. One that does
        // nothing takes its place, so no later test opens a page.
        CorvantisHost.OpenUrl = _ => { };
        try { Directory.Delete(_dir, true); } catch (Exception) { }
    }

    [Fact]
    public void The_rate_us_window_opens_three_seconds_after_its_quest_and_its_agree_button_opens_the_store_page()
    {
        Corvantis.ResetForTests();
        using var session = new GameSession(_dir, declineUsageData: false);
        session.Seconds(2);
        SceneManager.FindFirstObjectByType<ConsentWindow>()!.HandleNo();
        session.Seconds(5);
        Assert.True(CorvantisManager.initialized);
        var opened = new List<string>();
        CorvantisHost.OpenUrl = opened.Add;

        var game = session.Resolve<Contexts>().game;
        // Five seconds is longer than the three-second delay, so the missing window is due to the
        // quest id and not to the timing.
        game.CreateEntity().AddQuestCompletedEvent(1, "some-other-quest").isEvent = true;
        session.Seconds(5);
        Assert.Null(SceneManager.FindFirstObjectByType<Code.UI.Windows.RateUsWindow>());

        // The quest is reported twice, but only one window may open. It is still absent after 2.5
        // s and present after 2.5 + 1.5 = 4 s, which puts the three-second delay in between.
        game.CreateEntity().AddQuestCompletedEvent(2, LightFire).isEvent = true;
        game.CreateEntity().AddQuestCompletedEvent(3, LightFire).isEvent = true;
        session.Seconds(2.5);
        Assert.Null(SceneManager.FindFirstObjectByType<Code.UI.Windows.RateUsWindow>());
        session.Seconds(1.5);
        var windows = SceneManager.FindObjectsByType<Code.UI.Windows.RateUsWindow>();
        var window = Assert.Single(windows);
        window.yesButton!.TriggerClick();
        session.Seconds(1);

        var url = Assert.Single(opened);
        Assert.StartsWith("https://", url);
        Assert.EndsWith("/store/apps/details?id=com.marrowby.lodge", url);
        Assert.Null(SceneManager.FindFirstObjectByType<Code.UI.Windows.RateUsWindow>());
    }

    [Fact]
    public void The_rate_us_window_waits_until_a_full_window_overlay_over_the_game_has_closed()
    {
        Corvantis.ResetForTests();
        using var session = new GameSession(_dir, declineUsageData: false);
        session.Seconds(2);
        SceneManager.FindFirstObjectByType<ConsentWindow>()!.HandleNo();
        session.Seconds(5);
        var ui = session.Resolve<QuorrinKit.UI.UiManagement.Services.IUiService>();

        session.Resolve<Contexts>().game.CreateEntity().AddQuestCompletedEvent(2, LightFire).isEvent = true;
        session.Seconds(1);
        // An overlay that covers the whole window without pausing the game (here the loading screen) opens before
        // the question is due.
        ui.OpenWindow<Code.UI.Windows.LoadingWindow>(null, false).Forget();
        // By now 7 seconds have passed since the quest, well over the three-second delay, so it is
        // the overlay alone that holds the question back.
        session.Seconds(6);
        Assert.True(ui.IsWindowOpen<Code.UI.Windows.LoadingWindow>());
        Assert.Null(SceneManager.FindFirstObjectByType<Code.UI.Windows.RateUsWindow>());

        ui.CloseWindow<Code.UI.Windows.LoadingWindow>(false).Forget();
        session.Seconds(1);
        // The question was postponed and not dropped: it opens within a second of the overlay
        // closing.
        Assert.Single(SceneManager.FindObjectsByType<Code.UI.Windows.RateUsWindow>());
    }

    [Fact]
    public void Nothing_in_the_game_opens_the_pre_bid_test_screen_and_its_way_back_restarts_the_game()
    {
        Corvantis.ResetForTests();
        using var session = new GameSession(_dir);
        session.RunUntil<Code.Infrastructure.StateManagement.States.GameplayState>();
        session.Seconds(3);
        Assert.Empty(SceneManager.FindObjectsByType<AmazonMaxDemo>());

        // Kept for comparison: a real restart builds a new scene container, so the same object at
        // the end would mean that nothing was restarted.
        var firstScene = session.Game.SceneContainer;
        CorvantisHost.LoadFirstScene();
        session.Loop.Step(Marrowby.Game.Tests.Boot.BootFixture.FrameSeconds);
        session.Loop.Step(Marrowby.Game.Tests.Boot.BootFixture.FrameSeconds);
        // The old gameplay state must be left first, or the RunUntil below could return at once on
        // the state it was already in.
        Assert.IsNotType<Code.Infrastructure.StateManagement.States.GameplayState>(session.Current);
        session.RunUntil<Code.Infrastructure.StateManagement.States.GameplayState>();
        Assert.NotSame(firstScene, session.Game.SceneContainer);
        Assert.Empty(SceneManager.FindObjectsByType<AmazonMaxDemo>());
    }
}
