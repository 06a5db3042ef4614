using Code.Gameplay.Customers;
using Code.Infrastructure.EntityComponentSystem;
using Code.UI.Windows;
using Marrowby.Platform.Tasks;
using QuorrinKit.Essentials.TimeManagement;
using QuorrinKit.UI.UiManagement.Services;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.Zones;
using Xunit;
using static Marrowby.Game.Tests.Scenarios.GuestDayScenarioTests;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// "Help a tired guest" on the real game: the sleeper its step brings can find its bed taken by another guest while
/// it walks in; it then leaves unserved, and the step brings another sleeper, whose night completes the quest.
/// </summary>
public sealed class FirstSleeperQuestTests
{
    private const string HelpTiredGuestQuest = "b4d49fd2-3bb0-4c3d-b0fe-8db4b197b9ef";

    [Fact]
    public void A_sleeper_who_lost_its_bed_is_followed_by_another_and_the_quest_completes()
    {
        using var data = new DataFolder();
        using var boot = new GameSession(data.Path);
        var (contexts, requests) = StartWithTheLodgeBuilt(boot);
        var game = contexts.game;

        // Walk the road to the quest; the guest spawners are kept shut so every tired guest is one the step sent for.
        var sleepers = new List<GameEntity>();
        game.GetGroup(GameMatcher.AllOf(GameMatcher.Customer, GameMatcher.CustomerTypeId)).OnEntityAdded += (_, e, _, _) =>
        {
            if (e.CustomerTypeId != CustomerTypeId.Tired || ActiveQuest(contexts)?.Guid != HelpTiredGuestQuest)
                return;
            sleepers.Add(e);
            // Another guest takes the only bed before the first sleeper gets to it, and leaves it once that sleeper is gone.
            if (sleepers.Count == 1)
                Structure(game, "Bed 1").isBedOccupied = true;
        };
        for (var i = 0; i < 900 && ActiveQuest(contexts)?.Guid != HelpTiredGuestQuest; i++)
        {
            foreach (var spawner in game.GetGroup(GameMatcher.CustomerSpawner).GetEntities())
                spawner.SpawnerPaused = true;
            if (ActiveQuest(contexts) is not null && i % 5 == 0)
                requests.Request().isCompleteCurrentQuestRequest = true;
            boot.Seconds(0.1);
        }
        Assert.Equal(HelpTiredGuestQuest, ActiveQuest(contexts)?.Guid);
        boot.Seconds(12); // the intro's fades hand the player back

        var bed = Structure(game, "Bed 1");
        var firstLeft = false;
        var keeper = new Keeper(game);
        var time = boot.Resolve<ITimeService>();
        var ui = boot.Resolve<IUiService>();
        var laidDown = new List<int>();
        game.GetGroup(GameMatcher.LayDownRequest).OnEntityAdded += (_, r, _, _) => laidDown.Add(r.layDownRequest.CustomerId);
        for (var step = 0; step < 60 * 240 && !IsCompleted(contexts, HelpTiredGuestQuest); step++)
        {
            if (sleepers.Count > 0 && !firstLeft && !sleepers[0].isEnabled)
            {
                firstLeft = true;
                bed.isBedOccupied = false;
            }
            keeper.Act(boot);
            // "Light the fire" asks for a rating; the keeper says later.
            if (time.IsPaused())
                ui.CloseWindow<RateUsWindow>().Forget();
        }

        Assert.True(firstLeft, $"the first sleeper never left; sleepers {sleepers.Count}; guests {string.Join(", ", game.GetGroup(GameMatcher.Customer).GetEntities().Select(g => $"{g.CustomerTypeId} at {g.WorldPosition} queue {(g.hasQueuePosition ? g.QueuePosition : -1)} waiting {g.isWaitingAtReception} served {g.isServed} goal {(g.hasGoalTypeId ? g.GoalTypeId : default)} bed {g.hasLinkedBedId} leaving {g.isLeaving}"))}; problems {string.Join(" | ", boot.Problems)}");
        Assert.True(sleepers.Count >= 2, "no other sleeper was brought");
        Assert.True(IsCompleted(contexts, HelpTiredGuestQuest), $"the quest waits; sleepers {sleepers.Count}, laid down {laidDown.Count}");
        Assert.DoesNotContain(boot.Problems, p => !p.StartsWith("[IdentifierService] Restored id", StringComparison.Ordinal)
            && !p.StartsWith("[Corvantis] No consent answer", StringComparison.Ordinal));
    }

    /// <summary>
    /// Two tired guests come in on the same frame while one bed is free: the one given the bed sleeps, and the other,
    /// finding none, leaves instead of standing where it came in for good.
    /// </summary>
    [Fact]
    public void Of_two_tired_guests_for_one_free_bed_one_sleeps_and_the_other_leaves()
    {
        using var data = new DataFolder();
        using var boot = new GameSession(data.Path);
        var (contexts, _) = StartWithTheLodgeBuilt(boot);
        var game = contexts.game;
        foreach (var spawner in game.GetGroup(GameMatcher.CustomerSpawner).GetEntities())
            spawner.SpawnerPaused = true;
        var spot = game.GetGroup(GameMatcher.AllOf(GameMatcher.RequestCustomerSpawner, GameMatcher.SpawnPoint)).GetEntities().First().SpawnPoint;
        var factory = boot.Game.SceneContainer!.Resolve<Code.Gameplay.Customers.Factory.ICustomerFactory>();
        var guests = new[]
        {
            factory.CreateCustomer(TiredGuest, spot.position, spot.rotation)!,
            factory.CreateCustomer(TiredGuest, spot.position + new System.Numerics.Vector3(0.6f, 0, 0), spot.rotation)!,
        };
        var ids = guests.Select(g => g.Id).ToArray();
        var gotBed = new HashSet<int>();
        var left = new HashSet<int>();
        for (var frame = 0; frame < 60 * 90 && left.Count < 2; frame++)
        {
            boot.Seconds(BootFixture.FrameSeconds);
            foreach (var (guest, id) in guests.Zip(ids))
            {
                if (guest.isEnabled && guest.hasLinkedBedId)
                    gotBed.Add(id);
                if (!guest.isEnabled || game.GetEntityWithId(id) is null)
                    left.Add(id);
            }
        }

        Assert.Single(gotBed);
        Assert.True(left.Count == 2, $"still in the lodge: {string.Join(", ", guests.Where(g => g.isEnabled).Select(g => $"goal {(g.hasGoalTypeId ? g.GoalTypeId : default)} bed {g.hasLinkedBedId} leaving {g.isLeaving} at {g.WorldPosition}"))}");
    }

    private const string TiredGuest = "653944bb-6507-41e4-bc96-25b7fd007330";
}
