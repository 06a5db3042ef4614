using Code.Gameplay.Ads.Services;
using Code.Gameplay.Customers;
using Code.Gameplay.Inventory.Snapshots;
using Code.Gameplay.Loot;
using Code.Gameplay.Player.Snapshots;
using Code.Gameplay.Quests;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.Zones;
using Code.UI.Windows;
using Marrowby.Platform.Tasks;
using QuorrinKit.Essentials.TimeManagement;
using QuorrinKit.UI.UiManagement.Services;
using Xunit;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// A day of the lodge in the real game, on the shipped scene and trees: the restaurant and a bedroom stand, the quest
/// road brings the first diner and the first sleeper and opens the lodge to the guest spawners, and the player does
/// what a keeper does — stands in the reception's zone, carries grilled meat to the tables' orders and cleans up.
/// Every guest queues or comes straight in, eats from its plate or sleeps, pays and walks out, and what lands on the
/// cash pile is exactly what the guests were billed.
/// </summary>
public sealed class GuestDayScenarioTests
{
    private const int PlayerId = 1;
    private const string ServeHungryGuestQuest = "bf31bd0e-afb5-463f-8ce5-2eadd765017b";
    private const string CleanTableQuest = "db66c6af-0113-4e05-81dc-82544fe6e946";
    private const string HelpTiredGuestQuest = "b4d49fd2-3bb0-4c3d-b0fe-8db4b197b9ef";

    private static readonly string[] Lodge =
    [
        "Reception Desk", "Reception Hall Walls", "Restaurant", "Restaurant Walls", "Table 1", "Table 2", "Grill",
        "Corridor", "Corridor Walls", "Bedroom 1", "Bedroom 1 Walls", "Bed 1", "Chest 1", "Room Table 1",
    ];

    [Fact]
    public void A_day_of_guests_in_the_real_lodge_balances_its_cash()
    {
        using var data = new DataFolder();
        using var boot = new GameSession(data.Path);
        GiveGrilledMeat(boot, 200);
        var (contexts, requests) = StartWithTheLodgeBuilt(boot);
        var game = contexts.game;
        var ledger = new Ledger(game);

        // The road up to "Serve a hungry guest" is walked by the debug request; from there the guests drive it.
        WalkTheRoadTo(boot, contexts, requests, ServeHungryGuestQuest);
        boot.Seconds(12); // the intro's fades hand the player back

        var keeper = new Keeper(game);
        var openedSpawnersAt = -1.0;
        var spawnTimes = new List<double>();
        game.GetGroup(GameMatcher.AllOf(GameMatcher.Customer, GameMatcher.CustomerTypeId)).OnEntityAdded += (_, e, _, _) =>
        {
            if (e.CustomerTypeId == CustomerTypeId.Survivor)
                spawnTimes.Add(keeper.Time);
        };
        var sleeperQuestOpened = false;
        var time = boot.Resolve<ITimeService>();
        var ui = boot.Resolve<IUiService>();
        for (var step = 0; step < 60 * 60 * 8 && (ledger.Exited < 10 || !IsCompleted(contexts, HelpTiredGuestQuest) || ledger.Sleepers > ledger.WokeUp); step++)
        {
            keeper.Act(boot);
            // "Light the fire" asks for a rating; the keeper says later.
            if (time.IsPaused())
                ui.CloseWindow<RateUsWindow>().Forget();
            if (openedSpawnersAt < 0 && IsCompleted(contexts, CleanTableQuest))
                openedSpawnersAt = keeper.Time;
            // Once the lodge is open, the road is walked on to "Help a tired guest", whose tree brings a sleeper.
            if (!sleeperQuestOpened && openedSpawnersAt >= 0 && keeper.Time > openedSpawnersAt + 1)
            {
                var active = ActiveQuest(contexts);
                if (active?.Guid == HelpTiredGuestQuest || IsCompleted(contexts, HelpTiredGuestQuest))
                    sleeperQuestOpened = true;
                else if (active is not null && step % 10 == 0)
                    requests.Request().isCompleteCurrentQuestRequest = true;
            }
        }

        Assert.True(ledger.Exited >= 10, $"only {ledger.Exited} guests left in {keeper.Time:0} s; {keeper}; active {ActiveQuest(contexts)?.Guid}; guests {string.Join(", ", game.GetGroup(GameMatcher.Customer).GetEntities().Select(g => $"{g.CustomerTypeId} at {g.WorldPosition} queue {g.hasQueuePosition} served {g.isServed} table {g.hasLinkedTableId} eating {g.isEatingState} bill {(g.hasBill ? g.Bill : -1)}"))}; problems: {string.Join(" | ", boot.Problems)}");
        Assert.True(IsCompleted(contexts, ServeHungryGuestQuest), "the first diner was not served");
        Assert.True(openedSpawnersAt >= 0, "the table was never cleaned");
        Assert.True(IsCompleted(contexts, HelpTiredGuestQuest), $"the first sleeper was not put to bed; active {string.Join(",", contexts.quest.GetGroup(QuestMatcher.AllOf(QuestMatcher.Quest, QuestMatcher.Active)).GetEntities().Select(q => $"{q.Guid} {q.isCompleted} {(q.hasCurrentProgress ? q.CurrentProgress : -1)}/{(q.hasTargetProgress ? q.TargetProgress : -1)}"))}; slept {ledger.Sleepers}, woke {ledger.WokeUp}; {keeper}");
        Assert.True(ledger.Sleepers >= 1, "nobody slept");
        Assert.True(ledger.PlateMeals >= 3, $"only {ledger.PlateMeals} pieces eaten from plates");
        Assert.True(ledger.ServedAtReception >= 2, "the reception served fewer than two guests");
        // The guest spawners start with the cleaned table and respawn no faster than their cooldown.
        var later = spawnTimes.Where(t => t >= openedSpawnersAt).ToList();
        Assert.True(later.Count >= 2, $"{later.Count} survivors came after the lodge opened");
        Assert.All(later.Zip(later.Skip(1)), pair => Assert.True(pair.Second - pair.First >= 19.8, $"spawned {pair.Second - pair.First:0.0} s apart"));
        // What the guests paid is what they were billed, and all of it reached the cash pile.
        Assert.Equal(ledger.Billed, ledger.Deposited);
        Assert.Equal(ledger.Deposited, ledger.Landed + ledger.CashPile.PilePendingSpawns);
        Assert.True(ledger.Billed >= 10 * 10, $"billed {ledger.Billed}");
        // Nothing went wrong but the long day's wait for a consent answer nobody gives, and the given meat's id.
        Assert.DoesNotContain(boot.Problems, p => !p.StartsWith("[IdentifierService] Restored id", StringComparison.Ordinal)
            && !p.StartsWith("[Corvantis] No consent answer", StringComparison.Ordinal));
    }

    [Fact]
    public void The_hungry_guests_quest_sends_another_diner_when_its_diner_found_every_table_taken_and_left()
    {
        using var data = new DataFolder();
        using var boot = new GameSession(data.Path);
        var (contexts, requests) = StartWithTheLodgeBuilt(boot);
        var game = contexts.game;
        var tables = game.GetGroup(GameMatcher.AllOf(GameMatcher.Table, GameMatcher.Built)).GetEntities();
        var diners = new List<GameEntity>();
        game.GetGroup(GameMatcher.AllOf(GameMatcher.Customer, GameMatcher.CustomerTypeId)).OnEntityAdded += (_, e, _, _) =>
        {
            if (e.CustomerTypeId != CustomerTypeId.Survivor)
                return;
            diners.Add(e);
            // Other guests sit down at every table just as the first diner comes in.
            if (diners.Count == 1)
                foreach (var table in tables)
                    table.isTableOccupied = true;
        };

        WalkTheRoadTo(boot, contexts, requests, ServeHungryGuestQuest);

        bool Until(Func<bool> done, double seconds)
        {
            for (var t = 0.0; t < seconds && !done(); t += 0.5)
                boot.Seconds(0.5);
            return done();
        }
        Assert.True(Until(() => diners.Count == 1, 10), "the quest brought no diner");
        Assert.True(Until(() => !diners[0].isEnabled, 120), "the diner with no table never left");
        boot.Seconds(2);
        Assert.Single(diners);
        // The other guests have eaten and gone: the quest's step sends the next diner, who takes a table.
        foreach (var table in tables)
            table.isTableOccupied = false;
        Assert.True(Until(() => diners.Count == 2, 10), "no second diner came while the quest was still open");
        Assert.True(Until(() => diners[1].hasLinkedTableId, 30), "the second diner did not take the free table");
        Assert.Equal(ServeHungryGuestQuest, ActiveQuest(contexts)?.Guid);
    }

    [Fact]
    public void A_new_game_puts_the_first_guests_meat_in_the_grills_input_and_a_served_lodge_skips_the_first_guest()
    {
        using (var data = new DataFolder())
        using (var boot = new GameSession(data.Path))
        {
            boot.RunUntil<GameplayState>();
            boot.Seconds(2);
            var game = boot.Resolve<Contexts>().game;
            // Orders of 3, 4 and 5 for the three fixed-supply guests, none of it held yet.
            Assert.Equal(12, Zone(game, "Grill Input Storage").StorageZoneAmount);
            Assert.Single(game.GetGroup(GameMatcher.Customer).GetEntities(), g => g.CustomerTypeId == CustomerTypeId.Warrior);
        }

        using (var data = new DataFolder())
        using (var boot = new GameSession(data.Path))
        {
            boot.SaveLoad.OnLoadFinished += () => boot.General.Player = new PlayerSnapshot(PlayerId, 5);
            boot.RunUntil<GameplayState>();
            boot.Seconds(2);
            var game = boot.Resolve<Contexts>().game;
            Assert.Equal(0, Zone(game, "Grill Input Storage").StorageZoneAmount);
            Assert.Empty(game.GetGroup(GameMatcher.Customer).GetEntities());
        }
    }

    /// <summary>What the guests were billed when they paid, what went to the cash pile and what landed on it.</summary>
    private sealed class Ledger
    {
        public Ledger(GameContext game)
        {
            CashPile = game.GetGroup(GameMatcher.AllOf(GameMatcher.LootPile, GameMatcher.PileItemTypeId)).GetEntities()
                .Single(p => p.PileItemTypeId == ItemTypeId.Cash);
            // Requests are read as they are made, before their handlers run later in the frame.
            game.GetGroup(GameMatcher.PayRequest).OnEntityAdded += (_, request, _, _) =>
            {
                if (game.GetEntityWithId(request.payRequest.CustomerId) is { hasBill: true } guest)
                    Billed += guest.Bill;
            };
            game.GetGroup(GameMatcher.AddLootToPileRequest).OnEntityAdded += (_, request, _, _) =>
            {
                Assert.Equal(CashPile.Id, request.addLootToPileRequest.PileId);
                Deposited += request.addLootToPileRequest.Amount * Math.Max(1, CashPile.PileItemAmount);
            };
            game.GetGroup(GameMatcher.LootPileItemSpawnedEvent).OnEntityAdded += (_, e, _, _) =>
            {
                if (e.lootPileItemSpawnedEvent.PileId == CashPile.Id)
                    Landed += Math.Max(1, CashPile.PileItemAmount);
            };
            game.GetGroup(GameMatcher.ServeAtReceptionRequest).OnEntityAdded += (_, _, _, _) => ServedAtReception++;
            game.GetGroup(GameMatcher.ExitCustomerRequest).OnEntityAdded += (_, _, _, _) => Exited++;
            game.GetGroup(GameMatcher.LayDownRequest).OnEntityAdded += (_, _, _, _) => Sleepers++;
            game.GetGroup(GameMatcher.GetUpRequest).OnEntityAdded += (_, _, _, _) => WokeUp++;
            game.GetGroup(GameMatcher.EatFromPlateRequest).OnEntityAdded += (_, request, _, _) =>
            {
                if (game.GetEntityWithId(request.eatFromPlateRequest.CustomerId) is { hasLinkedTableId: true } guest
                    && game.GetEntityWithId(guest.LinkedTableId) is { hasPlatedFoods: true } table && table.PlatedFoods.Count > 0)
                    PlateMeals++;
            };
        }

        public GameEntity CashPile { get; }

        public int Billed { get; private set; }

        public int Deposited { get; private set; }

        public int Landed { get; private set; }

        public int Exited { get; private set; }

        public int ServedAtReception { get; private set; }

        public int Sleepers { get; private set; }

        public int WokeUp { get; private set; }

        public int PlateMeals { get; private set; }
    }

    /// <summary>
    /// The player as a keeper plays: an open table order first (carrying grilled meat), then whatever needs cleaning,
    /// else the reception's zone. It stays on a zone until that zone is done.
    /// </summary>
    internal sealed class Keeper(GameContext game)
    {
        private GameEntity? _target;

        public double Time { get; private set; }

        public void Act(GameSession session)
        {
            if (_target is null || Done(_target))
            {
                var next = Zones().Where(z => z.isZoneAvailable && !z.isZoneProgressCompleted)
                    .OrderBy(z => z.Name.Contains("Order", StringComparison.Ordinal) ? 0 : z.Name.Contains("Cleaning", StringComparison.Ordinal) ? 1 : 2)
                    .FirstOrDefault(z => z.Name.Contains("Order", StringComparison.Ordinal) || z.Name.Contains("Cleaning", StringComparison.Ordinal))
                    ?? Zones().Single(z => z.Name == "Reception Zone");
                if (!ReferenceEquals(next, _target))
                {
                    _target = next;
                    PayZoneScenarioTests.StepOff(game);
                    session.Seconds(BootFixture.FrameSeconds);
                    PayZoneScenarioTests.StepOnto(game, next);
                }
            }
            session.Seconds(BootFixture.FrameSeconds);
            Time += BootFixture.FrameSeconds;
        }

        public override string ToString() => $"keeper at {_target?.Name}";

        private static bool Done(GameEntity zone) => !zone.isZoneAvailable || zone.isZoneProgressCompleted || zone.Name == "Reception Zone";

        private GameEntity[] Zones() => game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.Name)).GetEntities();
    }

    private static void GiveGrilledMeat(GameSession session, int amount) =>
        session.SaveLoad.OnLoadFinished += () =>
        {
            session.General.Player = new PlayerSnapshot(PlayerId, 0);
            session.General.InventoryItems.Clear();
            session.General.InventoryItems.Add(new InventoryItemSnapshot(100, PlayerId, ItemTypeId.GrilledMeat, amount));
        };

    /// <summary>Runs the game into play with the ads' pauses left out (as the debug panel can) and the lodge built by request.</summary>
    internal static (Contexts Contexts, IEntityFactory Requests) StartWithTheLodgeBuilt(GameSession boot)
    {
        boot.RunUntil<GameplayState>();
        boot.Game.SceneContainer!.Resolve<IInterstitialService>().IsEnabled = false;
        boot.Seconds(0.2);
        var contexts = boot.Resolve<Contexts>();
        var requests = boot.Game.SceneContainer!.Resolve<IEntityFactory>();
        foreach (var name in Lodge)
            requests.Request().AddBuildStructureRequest(Structure(contexts.game, name).Id);
        boot.Seconds(0.5);
        Assert.All(Lodge, name => Assert.True(Structure(contexts.game, name).isBuilt, name));
        return (contexts, requests);
    }

    // Finishes quests with the debug request until the one with the guid is the active one.
    internal static void WalkTheRoadTo(GameSession boot, Contexts contexts, IEntityFactory requests, string guid)
    {
        for (var i = 0; i < 600 && ActiveQuest(contexts)?.Guid != guid; i++)
        {
            if (ActiveQuest(contexts) is not null)
                requests.Request().isCompleteCurrentQuestRequest = true;
            boot.Seconds(0.1);
        }
        Assert.Equal(guid, ActiveQuest(contexts)?.Guid);
    }

    internal static QuestEntity? ActiveQuest(Contexts contexts) =>
        contexts.quest.GetGroup(QuestMatcher.AllOf(QuestMatcher.Quest, QuestMatcher.Active).NoneOf(QuestMatcher.Completed)).GetEntities().FirstOrDefault();

    internal static bool IsCompleted(Contexts contexts, string guid) => contexts.quest.GetEntitiesWithGuid(guid).Any(q => q.isCompleted);

    internal static GameEntity Structure(GameContext game, string name) =>
        game.GetGroup(GameMatcher.AllOf(GameMatcher.Structure, GameMatcher.Name)).GetEntities().Single(s => s.Name == name);

    internal static GameEntity Zone(GameContext game, string name) =>
        game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.Name)).GetEntities().Single(z => z.Name == name);
}


