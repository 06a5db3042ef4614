using System.Numerics;
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Loot;
using Code.Gameplay.Player.Queries;
using Code.Gameplay.Structure.Indexing;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.StateManagement.States;
using CorvantisSpace;
using CorvantisSpace.Desktop;
using Marrowby.Game.Tests.Boot;
using Marrowby.Platform.Engine;
using Xunit.Abstractions;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// Plays the shipped game headless as a player would: walks with the movement axes (along waypoints, through the
/// lodge's doors), stands on zones, waits with the test clock (which also drives the game's wall clock, so build
/// timers run out), and quits and starts the game again over the same data folder. What the game cannot give yet
/// in play is handed over and written down in <see cref="HandedOver"/>.
/// </summary>
public sealed class QuestRoadPlayer : IDisposable
{
    private static readonly DateTime WallClockStart = new(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc);

    private readonly ITestOutputHelper _output;

    public QuestRoadPlayer(ITestOutputHelper output)
    {
        _output = output;
        Data = new DataFolder();
        Session = Start(WallClockStart);
        // A first start asks about usage data: the player declines.
        Seconds(0.2);
        SceneManager.FindFirstObjectByType<ConsentWindow>()?.HandleNo();
    }

    public DataFolder Data { get; }

    public GameSession Session { get; private set; }

    public List<string> HandedOver { get; } = new();

    public Contexts Contexts => Session.Resolve<Contexts>();

    public GameContext Game => Contexts.game;

    public IEntityFactory Requests => Session.Game.SceneContainer!.Resolve<IEntityFactory>();

    public int PlayerId => Session.Game.SceneContainer!.Resolve<IPlayerQuery>().GetPlayerId();

    public GameEntity Player => Game.GetEntityWithId(PlayerId)!;

    public int Held(ItemTypeId item) => Session.Game.SceneContainer!.Resolve<IInventoryQuery>().GetItemCount(item, PlayerId);

    public string Inventory() => string.Join(",", Session.Game.SceneContainer!.Resolve<IInventoryQuery>().GetAllPlayerItems().Select(i => $"{i.ItemTypeId} {i.Amount}"));

    public int FreeSlots => Session.Game.SceneContainer!.Resolve<IInventoryQuery>().GetFreeSlotsAmount(PlayerId);

    public List<QuestEntity> Quests => Contexts.quest.GetGroup(QuestMatcher.Quest).GetEntities().ToList();

    public QuestEntity Quest(string guid) => Quests.Single(q => q.Guid == guid);

    public string? ActiveGuid => Quests.SingleOrDefault(q => q.isActive)?.Guid;

    /// <summary>Every quest's and every handler's progress, in a fixed order.</summary>
    public string Progress()
    {
        var quests = Quests.OrderBy(q => q.Guid, StringComparer.Ordinal)
            .Select(q => $"{q.Guid}:{q.CurrentProgress}/{(q.hasTargetProgress ? q.TargetProgress : -1)}:{(q.isActive ? "A" : "")}{(q.isCompleted ? "C" : "")}");
        var handlers = Contexts.quest.GetGroup(QuestMatcher.QuestHandler).GetEntities()
            .Select(h => $"{h.LinkedQuestGuid}:{h.CurrentProgress}{(h.isCompleted ? "C" : "")}");
        return string.Join("\n", quests.Concat(handlers));
    }

    /// <summary>Advertisements watched to their end and closed, as a player does when one comes up.</summary>
    public int AdsWatched { get; private set; }

    public bool RatingDeclined { get; private set; }

    public void Seconds(double seconds)
    {
        var frames = (int)Math.Round(seconds / BootFixture.FrameSeconds);
        for (var i = 0; i < frames; i++)
            Frame();
    }

    private int _frame;

    private void Frame()
    {
        Session.Loop.Step(BootFixture.FrameSeconds);
        if (++_frame % 15 != 0)
            return;
        // An advertisement holds the game while it runs: watch it out and close it.
        // (a rewarded one may be closed at once, but pays its reward only when watched to the end).
        if (SceneManager.FindFirstObjectByType<AdOverlayWindow>() is { CanClose: true, SecondsLeft: <= 0f } overlay)
        {
            overlay.HandleClose();
            AdsWatched++;
        }
        // A wolf that wins a fight opens the defeat window: revive at the camp, as a player without ads would.
        if (SceneManager.FindFirstObjectByType<Code.UI.Windows.DefeatWindow>() is { } defeat)
        {
            if (defeat.reclaimButton?.SceneObject.activeSelf == true)
                defeat.cancelReclaimButton?.TriggerClick();
            else
                defeat.reviveButton?.TriggerClick();
        }
        // The game asks for a rating once the hearth is lit: not now.
        if (SceneManager.FindFirstObjectByType<Code.UI.Windows.RateUsWindow>() is { noButton: { } notNow } && !RatingDeclined)
        {
            notNow.TriggerClick();
            RatingDeclined = true;
        }
    }

    /// <summary>Steps frames until <paramref name="done"/> holds, for at most <paramref name="seconds"/> of game time.</summary>
    public bool WaitUntil(Func<bool> done, double seconds)
    {
        for (var t = 0.0; t < seconds; t += 0.1)
        {
            if (done())
                return true;
            Seconds(0.1);
        }
        return done();
    }

    /// <summary>Quits and starts the game again; the same progress must come back.</summary>
    public void Restart()
    {
        var before = Progress();
        var now = Session.UtcNow();
        Session.Quit();
        Session.Dispose();
        Session = Start(now);
        Seconds(0.1);
        Assert.Equal(before, Progress());
    }

    /// <summary>
    /// Loads the shipped bookmark as the debug panel does, lets its next quest start (and restored handlers at their
    /// target complete), then quits and starts the game again on it.
    /// </summary>
    public void StartFrom(string bookmark)
    {
        Session.PlayBookmark(bookmark);
        Seconds(1);
        Restart();
        Note($"started from the bookmark '{bookmark}'");
    }

    /// <summary>
    /// The road must have come where the bookmark starts: loads it and compares the quests done and the active one,
    /// the structures built and the tools carried.
    /// </summary>
    public void EndsAs(string bookmark)
    {
        var reached = RoadState();
        Session.PlayBookmark(bookmark);
        Seconds(0.2);
        Assert.Equal(RoadState(), reached);
    }

    private static readonly ItemTypeId[] Tools = [ItemTypeId.Axe, ItemTypeId.Pickaxe, ItemTypeId.Sword, ItemTypeId.FishingRod];

    private string RoadState()
    {
        var done = Quests.Where(q => q.isCompleted).Select(q => q.Guid).Order(StringComparer.Ordinal);
        var built = Game.GetGroup(GameMatcher.AllOf(GameMatcher.Structure, GameMatcher.Name)).GetEntities()
            .Where(s => s.isBuilt).Select(s => s.Name).Order(StringComparer.Ordinal);
        return $"done: {string.Join(", ", done)}\nactive: {ActiveGuid}\nbuilt: {string.Join(", ", built)}\ntools: {string.Join(", ", Tools.Where(t => Held(t) > 0))}";
    }

    /// <summary>Walks along the points with the movement axes; each must be reached.</summary>
    public void Walk(params Vector3[] points)
    {
        foreach (var target in points)
        {
            var reached = false;
            for (var i = 0; i < 1800 && !reached; i++)
            {
                var to = target - Player.WorldPosition;
                to.Y = 0;
                if (to.Length() < 0.3f)
                {
                    reached = true;
                    break;
                }
                var way = Vector3.Normalize(to);
                Session.Input.SetAxis("Horizontal", way.X);
                Session.Input.SetAxis("Vertical", way.Z);
                Frame();
            }
            Session.Input.ClearAxis("Horizontal");
            Session.Input.ClearAxis("Vertical");
            Seconds(0.1);
            Assert.True(reached, $"the player stopped at {Player.WorldPosition} on the way to {target}; near it: {Near(Player.WorldPosition)}; time scale {Time.timeScale}; windows: {string.Join(",", SceneManager.FindObjectsByType<QuorrinKit.UI.UiManagement.Elements.Windows.WindowBase>().Select(w => w.GetType().Name))}; player: {string.Join(",", Player.GetComponents().Select(c => c.GetType().Name))}");
        }
    }

    private string Near(Vector3 at) => string.Join(", ", Game.GetGroup(GameMatcher.AllOf(GameMatcher.WorldPosition, GameMatcher.Name)).GetEntities()
        .Where(e => e.Id != PlayerId && Vector3.Distance(e.WorldPosition, at) < 1.6f).Select(e => $"{e.Name} {e.WorldPosition}"));

    public GameEntity Zone(string name) =>
        Game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.Name)).GetEntities().Single(z => z.Name == name);

    public GameEntity Structure(string name) =>
        Game.GetGroup(GameMatcher.AllOf(GameMatcher.Structure, GameMatcher.Name)).GetEntities().Single(s => s.Name == name);

    /// <summary>Hands the player items the game cannot give yet in play (noted once per item and reason).</summary>
    public void HandOver(ItemTypeId item, int amount, string why)
    {
        if (amount <= 0)
            return;
        Requests.Request().AddChangeItemRequest(item, amount, PlayerId);
        Seconds(0.1);
        var line = $"{item}: {why}";
        if (!HandedOver.Contains(line))
            HandedOver.Add(line);
    }

    /// <summary>
    /// Pays a shown resource zone: brings what it still asks for, as much as the player can carry per trip, walking
    /// the <paramref name="way"/> in from where the player stands (its last point is the zone) and back out again,
    /// until the zone is complete.
    /// <paramref name="obtain"/> gets the player as many of the items as a trip can carry.
    /// </summary>
    private string _lastAtZone = "";

    public void PayZone(string zoneName, Func<Vector3[]> way, Action<ItemTypeId, int> obtain, Func<bool>? paid = null)
    {
        var zone = Zone(zoneName);
        Assert.True(zone.isZoneAvailable, $"{zoneName} is not shown");
        paid ??= () => zone.isZoneProgressCompleted;
        for (var trip = 0; trip < 12 && !paid(); trip++)
        {
            foreach (var entry in zone.RequiredResourcesLeft.Where(e => e.Amount > 0).ToList())
            {
                var missing = entry.Amount - Held(entry.ItemTypeId);
                if (missing > 0)
                    obtain(entry.ItemTypeId, missing);
            }
            var route = way();
            Walk(route);
            var top = Game.GetEntityWithId(Session.Game.SceneContainer!.Resolve<Code.Gameplay.ResourceBox.Queries.IResourceBoxQuery>().GetTopResourceBoxId(PlayerId));
            _lastAtZone = $"at the zone: top box {(top is { hasLinkedItemTypeId: true } ? top.LinkedItemTypeId : default)}, occupant {(zone.hasZoneOccupantId ? zone.ZoneOccupantId : -1)} (player {PlayerId}), available {zone.isZoneAvailable}, held {Inventory()}";
            WaitUntil(() => paid() || zone.RequiredResourcesLeft.All(e => e.Amount <= 0 || Held(e.ItemTypeId) == 0), 20);
            Seconds(0.5);
            if (!paid())
                Walk(route.Reverse().Skip(1).ToArray());
        }
        Assert.True(paid(), $"{zoneName}: left {string.Join(",", zone.RequiredResourcesLeft.Select(e => $"{e.ItemTypeId} {e.Amount}"))}; held {Inventory()} at {Player.WorldPosition}; {_lastAtZone}");
    }

    /// <summary>
    /// Sees a structure's build timer out as a player at its bubble does: a long one is skipped with the bubble's
    /// skip button (a rewarded advertisement, watched to its end), a short one waited out on the clock; then the
    /// bubble's claim button.
    /// </summary>
    public void WaitOutAndClaim(string structureName)
    {
        var structure = Structure(structureName);
        Assert.True(WaitUntil(() => Game.BuildTimerOfStructure(structure.Id) is not null || structure.isBuilt, 5), $"{structureName} has no build timer");
        if (Game.BuildTimerOfStructure(structure.Id) is { } timer)
        {
            WaitUntil(() => Bubble(structure.Id) is not null, 1);
            var skip = Bubble(structure.Id)?.skipButton;
            // The bubble's skip plays a rewarded advertisement once one has been fetched.
            if (skip is not null && skip.SceneObject.ActiveInHierarchy && WaitUntil(() => Corvantis.RewardedAvailable(Code.UI.World.StructureProgressTimerWidget.SkipPlacement), 20)
                && skip.SceneObject.ActiveInHierarchy)
            {
                skip.TriggerClick();
                // The advertisement plays (and is watched out); its reward moves the timer to its end.
                Assert.True(WaitUntil(() => timer.isTimeIsUp, Math.Min(60, timer.Duration / 2)), $"{structureName}'s skip did not end its timer");
                Skipped.Add(structureName);
            }
            Assert.True(WaitUntil(() => timer.isTimeIsUp, timer.Duration + 5), $"{structureName}'s timer never ran out");
            if (WaitUntil(() => Bubble(structure.Id)?.claimButton?.SceneObject.ActiveInHierarchy == true, 1))
                Bubble(structure.Id)!.claimButton!.TriggerClick();
            else
                Requests.Request().AddClaimBuildRequest(structure.Id);
        }
        Assert.True(WaitUntil(() => structure.isBuilt, 5), $"{structureName} was not built");
    }

    /// <summary>Build timers skipped through their bubble.</summary>
    public List<string> Skipped { get; } = new();

    private static Code.UI.World.StructureProgressTimerWidget? Bubble(int structureId) =>
        SceneManager.FindObjectsByType<Code.UI.World.StructureProgressTimerWidget>().FirstOrDefault(w => w.StructureId == structureId && w.SceneObject.ActiveInHierarchy);

    /// <summary>Finishes the active quest through the debug panel's request.</summary>
    public void CompleteByDebug()
    {
        Requests.Request().isCompleteCurrentQuestRequest = true;
        Seconds(0.1);
    }

    private readonly System.Diagnostics.Stopwatch _wall = System.Diagnostics.Stopwatch.StartNew();

    /// <summary>A line in the test's output with the game time played so far and the machine time it took.</summary>
    public void Note(string text) => _output.WriteLine($"[{_frame * BootFixture.FrameSeconds,7:0.0} s played, {_wall.Elapsed.TotalSeconds,6:0.0} s taken] {text}");

    public void Dispose()
    {
        Session.Dispose();
        Data.Dispose();
    }

    private GameSession Start(DateTime wallClock)
    {
        // Each start is a fresh run of the game, as a new process would be: the publishing layer starts afresh too.
        Corvantis.ResetForTests();
        var session = new GameSession(Data.Path, wallClock);
        session.RunUntil<GameplayState>();
        return session;
    }
}
