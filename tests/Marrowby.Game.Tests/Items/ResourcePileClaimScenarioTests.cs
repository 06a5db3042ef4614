/*
 * Plays the firewood pile from start to claim in full game sessions with a simulated ad network.
 * Start boots the game, answers the consent window, waits for a rewarded ad and returns a Scene
 * with the pile, the player and the pile's animator. A test then opens the pile through its quest,
 * moves the player with PlayerAt, presses the claim button with real pointer input and drives the
 * ad overlay by hand. What the pile paid is read as wood on the ground plus wood carried. The ad
 * layer keeps static state, so it is reset both before a session starts and after a test ends.
 */
using System.Numerics;
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Loot;
using Code.Gameplay.ResourcePile.Behaviours;
using Code.Infrastructure.Satellite;
using Code.Infrastructure.StateManagement.States;
using CorvantisSpace;
using CorvantisSpace.Desktop;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.Scenarios;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement;
using QuorrinKit.UI.UiManagement.Elements.Buttons;
using Xunit;

namespace Marrowby.Game.Tests.Items;

/// <summary>
/// The firewood pile as the player meets it in the real game: shown with its reward once its quest opens it, a claim
/// button when the player comes near, a rewarded ad on the simulated network, then the burst of wood.
/// </summary>
[Collection("Publishing layer statics")]
public sealed class ResourcePileClaimScenarioTests : IDisposable
{
    /// <summary>
    /// The guid by which Start picks this pile out of those in the scene.
    /// </summary>
    private const string FirewoodPile = "a2d96b1e-7c3f-4f45-8e0b-6d51c2f7b834";
    /// <summary>
    /// OpenPile makes the quest with this guid active, and the pile becomes available through it.
    /// </summary>
    private const string WestGateQuest = "6ebbca98-63dc-410c-a576-043869c55b3d";
    private readonly DataFolder _data = new();

    /// <summary>
    /// The static ad state outlives the test object, so it is cleared here before the data folder
    /// goes.
    /// </summary>
    public void Dispose()
    {
        Corvantis.ResetForTests();
        _data.Dispose();
    }

    /// <summary>
    /// What a test needs from one running session. The values are read live from the game, so a
    /// test has to let time pass before it looks at them again.
    /// </summary>
    private sealed class Scene
    {
        public required GameSession Session;
        public required GameEntity Pile;
        public required GameEntity Player;
        public required ResourcePileAnimator Animator;
        /// <summary>
        /// Filled by the handler that Start attaches: where each rescan was asked for and at what
        /// game time. Tests clear it to look only at what follows.
        /// </summary>
        public readonly List<(Vector3 At, double Time)> Rescans = new();

        public GameContext Game => Session.Resolve<Contexts>().game;

        public bool ObjectsShown => Animator.objectsToEnableWhenAvailable.All(o => o.activeSelf);

        /// <summary>
        /// Adds up the amounts and not the pieces, since one piece can stand for several wood.
        /// </summary>
        public int DroppedWood => Game.GetGroup(GameMatcher.LootDropItem).GetEntities()
            .Where(l => l.LootItemTypeId == ItemTypeId.Wood && !l.isDestructed).Sum(l => l.LootAmount);

        /// <summary>
        /// Stands the player the given distance from the pile along negative Z. View, rigidbody and
        /// world position are all set, so that none of them holds on to the old place. Two seconds
        /// then pass, which also counts towards any timer a test is watching.
        /// </summary>
        public void PlayerAt(float distance)
        {
            var at = Pile.WorldPosition + new Vector3(0, 0, -distance);
            Player.View.Transform.position = at;
            if (Player.hasRigidbody)
                Player.Rigidbody.position = at;
            Player.ReplaceWorldPosition(at);
            Session.Seconds(2); // the camera catches up, so the widgets over the pile stand still
        }
    }

    private Scene Start()
    {
        Corvantis.ResetForTests();
        var session = new GameSession(_data.Path, declineUsageData: false);
        session.Seconds(2);
        // The consent question is answered with no before gameplay is awaited; the ads in these
        // tests are shown under that answer.
        SceneManager.FindFirstObjectByType<ConsentWindow>()!.HandleNo();
        session.RunUntil<GameplayState>();
        // A claim needs a fetched ad, so the tests begin only once one is there.
        WaitForAnAd(session);
        var game = session.Resolve<Contexts>().game;
        var pile = game.GetGroup(GameMatcher.ResourcePile).GetEntities().Single(p => p.SceneEntityGuid == FirewoodPile);
        var scene = new Scene
        {
            Session = session,
            Pile = pile,
            Player = Assert.Single(game.GetGroup(GameMatcher.Player).GetEntities()),
            Animator = SceneManager.FindObjectsByType<ResourcePileAnimator>().Single(a => a.Entity == pile),
        };
        // Attached before the player is moved and the pile opened, so the rescan caused by the
        // opening is recorded.
        game.GetGroup(GameMatcher.RescanInPositionRequest).OnEntityAdded += (_, e, _, _) =>
            scene.Rescans.Add((e.rescanInPositionRequest.Position, session.Loop.Time.timeAsDouble));
        // Eight units is outside the range of the claim button, so the tests begin with the player
        // far from the pile.
        scene.PlayerAt(8f);
        return scene;
    }

    private static void WaitForAnAd(GameSession session)
    {
        // Steps at most 3600 frames and stops as soon as an ad is fetched; the assert after it
        // turns a network that never gets ready into a clear failure.
        for (var i = 0; i < 60 * 60 && !(CorvantisManager.initialized && CorvantisAds.rewardedFetched); i++)
            session.Loop.Step(BootFixture.FrameSeconds);
        Assert.True(CorvantisAds.rewardedFetched);
    }

    private static void OpenPile(Scene scene)
    {
        // What the quest road does when it reaches the pile's quest.
        foreach (var quest in scene.Session.Resolve<Contexts>().quest.GetGroup(QuestMatcher.Quest).GetEntities())
            quest.isActive = quest.Guid == WestGateQuest;
        // Gives the game time to notice the quest and open the pile. The loop above switches the
        // other quests off, so only the pile's quest is active.
        scene.Session.Seconds(0.3);
    }

    /// <summary>
    /// Presses the button through the input system and not by calling its handler, so a button that
    /// is covered or off the screen fails the test.
    /// </summary>
    private static void Click(GameSession session, Button button)
    {
        var bounds = UiSystem.ScreenBounds(button.SceneObject.GetComponent<RectTransform>()!);
        var clicks = 0;
        void Count() => clicks++;
        button.OnClicked += Count;
        // The bounds are in screen units while the pointer takes window units, so the centre has
        // to be converted.
        var centre = UiSystem.Current.ScreenToWindow(bounds.Center);
        session.Input.MovePointer(centre);
        // Time passes between move, press and release, so that the game sees each of them in a
        // frame of its own.
        session.Seconds(0.1);
        session.Input.PointerDown(centre);
        session.Seconds(0.1);
        session.Input.PointerUp();
        session.Seconds(0.2);
        button.OnClicked -= Count;
        // Exactly one click: none means the pointer missed the button, two that a single press
        // counted twice.
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Finds the overlay and makes sure it shows a rewarded ad, so a test cannot go on with no ad
    /// or one of another format.
    /// </summary>
    private static AdOverlayWindow AdShowing()
    {
        var overlay = SceneManager.FindFirstObjectByType<AdOverlayWindow>();
        Assert.NotNull(overlay);
        Assert.Equal(AdFormat.Rewarded, overlay!.Show!.Format);
        return overlay;
    }

    [Fact]
    public void AnOpenedPileShowsItsRewardThenItsClaimButtonAndAWatchedAdBurstsItsWood()
    {
        var scene = Start();
        using var session = scene.Session;
        // Before the quest is active the pile must be closed in each respect: its flag, its
        // objects and its label.
        Assert.False(scene.Pile.isResourcePileAvailable);
        Assert.False(scene.ObjectsShown);
        Assert.Null(scene.Animator.FarWidget);

        OpenPile(scene);
        Assert.True(scene.ObjectsShown);
        Assert.Equal("+100", scene.Animator.FarWidget?.AmountText);
        // Where the pile's objects stand (the goods on the log stack), not its burst point in front of it.
        Assert.Contains(scene.Rescans, r => Vector3.Distance(r.At, scene.Animator.Transform.position) < 0.01f);

        scene.PlayerAt(2f);
        // Near and far widgets take turns: at 2 units the label is gone and the button is there,
        // at 8 it is the other way round.
        Assert.Null(scene.Animator.FarWidget);
        var button = scene.Animator.NearWidget;
        Assert.NotNull(button);
        Assert.Equal("+100", button!.AmountText);
        scene.PlayerAt(8f); // walking away turns it back to the label, and back again
        Assert.Null(scene.Animator.NearWidget);
        Assert.NotNull(scene.Animator.FarWidget);
        scene.PlayerAt(2f);
        // The button is read again, since walking away closed the one held before.
        button = scene.Animator.NearWidget!;

        Click(session, button.claimButton!);
        var overlay = AdShowing();
        // The ad has to be advanced before it is closed to count as watched; closing it straight
        // away pays nothing, as another test here shows.
        overlay.Advance(60);
        // Drops the rescans from opening the pile, so that the single one expected below can come
        // only from the claim.
        scene.Rescans.Clear();
        overlay.HandleClose();
        // Two single frames are enough for the burst to start, while the drops still have their
        // target positions to check.
        session.Loop.Step(BootFixture.FrameSeconds);
        session.Loop.Step(BootFixture.FrameSeconds);
        var claimedAt = session.Loop.Time.timeAsDouble;

        // The burst lands in front of the static log stack, none of it inside the stack.
        var stack = session.Loop.Scenes.FindObjectsByType<Marrowby.Platform.Physics.BoxCollider>().Single(c => c.SceneObject.Name == "Stacked Logs");
        var drops = scene.Game.GetGroup(GameMatcher.AllOf(GameMatcher.LootDropItem, GameMatcher.DropTargetPosition)).GetEntities();
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(drops);
        Assert.All(drops, drop =>
        {
            // Measured in the stack's own space, so its rotation does not matter. A drop is inside
            // only if both X and Z are within half the size plus a margin of 0.1; height is
            // ignored.
            var local = stack.Transform.InverseTransformPoint(drop.DropTargetPosition);
            Assert.False(MathF.Abs(local.X) < stack.Size.X / 2 + 0.1f && MathF.Abs(local.Z) < stack.Size.Z / 2 + 0.1f, $"wood lands inside the log stack at {drop.DropTargetPosition}");
        });

        Assert.False(scene.Pile.isResourcePileAvailable);
        Assert.False(scene.ObjectsShown);
        Assert.Null(scene.Animator.NearWidget);
        Assert.Null(scene.Animator.FarWidget);
        session.Seconds(1);
        // By now the player may have picked up part of the wood, so carried and dropped wood are
        // added to reach the full 100.
        var carried = session.Game.SceneContainer!.Resolve<IInventoryQuery>().GetItemCount(ItemTypeId.Wood, scene.Player.Id);
        Assert.Equal(100, scene.DroppedWood + carried);
        // The grid is scanned again where the pile's objects stood, half a second after they went.
        var rescan = Assert.Single(scene.Rescans);
        // The claim time was taken two frames after the ad closed, so the half second is checked
        // with a tenth either way.
        Assert.InRange(rescan.Time - claimedAt, 0.4, 0.6);
        Assert.DoesNotContain(session.Problems, p => !p.Contains("loot_pile_item_prefab", StringComparison.Ordinal));
    }

    [Fact]
    public void WhatTheBagCannotTakeOfAClaimLivesItsLifetimeOnTheGroundAcrossARestartAndNoLonger()
    {
        var scene = Start();
        int carried;
        double[] expiries;
        using (var session = scene.Session)
        {
            OpenPile(scene);
            scene.PlayerAt(2f);
            Click(session, scene.Animator.NearWidget!.claimButton!);
            var overlay = AdShowing();
            overlay.Advance(60);
            overlay.HandleClose();
            // Taken right after the ad closes and before the burst has landed, so it is the
            // earliest moment a lifetime could start.
            var claimedAt = UnixSeconds(session.UtcNow());
            session.Seconds(3);
            carried = session.Game.SceneContainer!.Resolve<IInventoryQuery>().GetItemCount(ItemTypeId.Wood, scene.Player.Id);
            // At least one piece must have been picked up, or the later check that carried wood
            // survives a restart would say nothing.
            Assert.InRange(carried, 1, 10); // the bag holds ten
            Assert.Equal(100 - carried, scene.DroppedWood);
            // Each piece lives the pile's 300 s from the moment it lay collectable on the ground.
            expiries = WoodOnTheGround(scene.Game).Select(l => l.LootExpiresAtUnixTime).Order().ToArray();
            // The three seconds since the claim give the upper bound: a piece that lay down within
            // them expires between 300 and 303 seconds after the claim.
            Assert.All(expiries, e => Assert.InRange(e - claimedAt, 300, 303));
        }
        // Copied once the first session has closed and before the next one writes to the folder,
        // so both restarts below begin from the same save.
        using var copy = _data.Snapshot();

        // Back before the pieces' time is up: they lie where they were, with the rest of their time (saved as the whole
        // second it ends in), and then go.
        expiries = expiries.Select(Math.Ceiling).ToArray();
        var expiry = DateTime.UnixEpoch.AddSeconds(expiries[0]);
        // The wall clock starts 20 seconds before the first piece expires, which leaves time to
        // load and still find the wood lying there.
        using (var again = new GameSession(_data.Path, wallClockStart: expiry.AddSeconds(-20)))
        {
            again.RunUntil<GameplayState>();
            var game = again.Resolve<Contexts>().game;
            Assert.Equal(expiries, WoodOnTheGround(game).Select(l => l.LootExpiresAtUnixTime).Order().ToArray());
            // Guards the test itself: if loading took longer than the 20 seconds, the comparison
            // of expiry times would no longer mean anything.
            Assert.True(UnixSeconds(again.UtcNow()) < expiries[0], "the start took the pieces' time");
            // Waits for the last expiry plus 2 seconds, counted from the session's own clock
            // because loading has used part of the time.
            again.Seconds(expiries[^1] - UnixSeconds(again.UtcNow()) + 2);
            Assert.Empty(WoodOnTheGround(game));
            // Only wood on the ground runs out; what the player carried is unchanged.
            Assert.Equal(carried, again.Game.SceneContainer!.Resolve<IInventoryQuery>().GetPlayerItemAmount(ItemTypeId.Wood));
        }

        // Back after it: nothing comes back.
        using var late = new GameSession(copy.Path, wallClockStart: DateTime.UnixEpoch.AddSeconds(expiries[^1] + 5));
        // Starts from the copy, 5 seconds after the last piece's time was up, so the expiry
        // happened while no game was running.
        late.RunUntil<GameplayState>();
        late.Seconds(0.5);
        Assert.Empty(WoodOnTheGround(late.Resolve<Contexts>().game));
        Assert.Equal(carried, late.Game.SceneContainer!.Resolve<IInventoryQuery>().GetPlayerItemAmount(ItemTypeId.Wood));
    }

    /// <summary>
    /// Counts only wood that has an expiry time, so pieces without one do not reach the callers,
    /// which read that value.
    /// </summary>
    private static GameEntity[] WoodOnTheGround(GameContext game) => game.GetGroup(GameMatcher.LootDropItem).GetEntities()
        .Where(l => l.LootItemTypeId == ItemTypeId.Wood && !l.isDestructed && l.hasLootExpiresAtUnixTime).ToArray();

    private static double UnixSeconds(DateTime utc) => (utc - DateTime.UnixEpoch).TotalSeconds;

    [Fact]
    public void AnAdCoversTheGameWhileItShowsSoTheCamerasPansWaitForIt()
    {
        var scene = Start();
        using var session = scene.Session;
        var cover = session.Game.SceneContainer!.Resolve<Code.UI.Windows.IScreenCoverQuery>();
        OpenPile(scene);
        scene.PlayerAt(2f);
        // The near claim button alone must not count as a cover, or the check during the ad would
        // prove nothing.
        Assert.False(cover.IsGameCovered());
        Click(session, scene.Animator.NearWidget!.claimButton!);
        var overlay = AdShowing();
        Assert.True(cover.IsGameCovered());
        overlay.Advance(60);
        overlay.HandleClose();
        // The cover is checked a second after closing, once the game has had time to go on.
        session.Seconds(1);
        Assert.False(cover.IsGameCovered());
    }

    [Fact]
    public void AnAdClosedEarlyClaimsNothingAndAnAdWatchedAfterTheButtonClosedStillPays()
    {
        var scene = Start();
        using var session = scene.Session;
        OpenPile(scene);
        scene.PlayerAt(2f);

        Click(session, scene.Animator.NearWidget!.claimButton!);
        // Closed without advancing it, so the ad ends unwatched: the pile stays open, no wood
        // falls and the button is still there.
        AdShowing().HandleClose(); // skipped before the end
        session.Seconds(0.5);
        Assert.True(scene.Pile.isResourcePileAvailable);
        Assert.Equal(0, scene.DroppedWood);
        Assert.NotNull(scene.Animator.NearWidget);
        // The skipped ad is used up, so the second try has to wait until another one is fetched.
        WaitForAnAd(session);

        Click(session, scene.Animator.NearWidget!.claimButton!);
        var overlay = AdShowing();
        // PlayerAt lets two seconds of game pass while the ad is open, enough for the button to
        // close. The claim must not depend on the button still being there.
        scene.PlayerAt(8f); // the button closes while the ad plays
        Assert.Null(scene.Animator.NearWidget);
        overlay.Advance(60);
        overlay.HandleClose();
        session.Seconds(1);
        Assert.False(scene.Pile.isResourcePileAvailable);
        // The player stands 8 units away and picks nothing up, so the whole 100 lies on the
        // ground.
        Assert.Equal(100, scene.DroppedWood);
    }

    [Fact]
    public void OfflineTheNearPileShowsTheNoConnectionBubbleAndAFailedOpenDoesNotBlockTheLabel()
    {
        var scene = Start();
        using var session = scene.Session;
        var offline = session.Resolve<IDebugSatelliteService>();
        OpenPile(scene);
        scene.PlayerAt(2f);
        Assert.NotNull(scene.Animator.NearWidget);

        // Only the connection changes while the player stays put, so the swap from button to
        // bubble and back comes from that alone.
        offline.SetForceOfflineEnabled(true);
        session.Seconds(0.3);
        Assert.Null(scene.Animator.NearWidget);
        Assert.NotNull(scene.Animator.NoConnectionBubble);
        offline.SetForceOfflineEnabled(false);
        session.Seconds(0.3);
        Assert.Null(scene.Animator.NoConnectionBubble);
        Assert.NotNull(scene.Animator.NearWidget);

        // The label's open fails once (its config names no widget); the next change opens it all the same.
        var config = scene.Animator.farWidgetConfig;
        // The config is swapped before the player walks away, because that walk is what makes the
        // label open.
        scene.Animator.farWidgetConfig = WidgetConfig.CreateForTest("no such widget");
        scene.PlayerAt(8f);
        Assert.Null(scene.Animator.FarWidget);
        // The failed open must be reported as a problem and must not stop the game.
        Assert.Contains(session.Problems, p => p.Contains("[Non-fatal async]", StringComparison.Ordinal));
        scene.Animator.farWidgetConfig = config;
        scene.PlayerAt(7f);
        // Tells the animator of a connection change by hand, so that it looks again at what to
        // show now that the config is back.
        scene.Animator.HandleConnectionChanged(true);
        session.Seconds(0.3);
        Assert.Equal("+100", scene.Animator.FarWidget?.AmountText);
    }
}
