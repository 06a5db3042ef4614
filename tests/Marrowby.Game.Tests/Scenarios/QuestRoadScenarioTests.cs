using System.Numerics;
using Code.Gameplay.Loot;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Game.Tests.Boot;
using Xunit.Abstractions;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// The whole quest road, played headless as a player would (<see cref="QuestRoad"/>), in stretches that run side by
/// side: each starts from the shipped bookmark at its start and must end in the state the next stretch's bookmark
/// starts from (the quests done and the active one, the structures built, the tools carried), so the road from a new
/// game to its last quest is still played whole.
/// </summary>
public abstract class QuestRoadStretch(ITestOutputHelper output)
{
    protected void Play(string fromBookmark, int firstQuest, int lastQuest, string? toBookmark)
    {
        using var player = new QuestRoadPlayer(output);
        player.StartFrom(fromBookmark);
        new QuestRoad(player).PlayQuests(firstQuest, lastQuest);
        Assert.Empty(player.HandedOver);
        output.WriteLine("Timers skipped through their bubble: " + string.Join(", ", player.Skipped));
        output.WriteLine($"Advertisements watched: {player.AdsWatched}");
        Assert.Empty(player.Session.Problems);
        if (toBookmark is not null)
            player.EndsAs(toBookmark);
        else
            Assert.All(player.Quests, quest => Assert.True(quest.isCompleted, $"{quest.Guid} is not completed at the road's end"));
    }
}

public sealed class QuestRoadOpeningScenarioTests(ITestOutputHelper output) : QuestRoadStretch(output)
{
    [Fact]
    public void TheIntroTheAxeAndTheWoodFromAFreshStartEndWhereTheReceptionBookmarkBegins() =>
        Play("01 Fresh start", 1, 3, "03 Reception build zone open");
}

public sealed class QuestRoadReceptionToRestaurantScenarioTests(ITestOutputHelper output) : QuestRoadStretch(output)
{
    [Fact]
    public void TheReceptionTheSwordTheWestGateAndTheRestaurantEndWhereTheRestaurantBookmarkBegins() =>
        Play("03 Reception build zone open", 4, 12, "04 Restaurant open");
}

public sealed class QuestRoadPickaxeScenarioTests(ITestOutputHelper output) : QuestRoadStretch(output)
{
    [Fact]
    public void ThePickaxeAndItsStoneFromTheRestaurantBookmarkEndWhereTheMidGameBookmarkBegins() =>
        Play("04 Restaurant open", 13, 13, "02 Mid-game lodge");
}

public sealed class QuestRoadLodgeScenarioTests(ITestOutputHelper output) : QuestRoadStretch(output)
{
    [Fact]
    public void TheHearthTheRoomsTheHiresTheNorthGateAndTheLakeEndWhereTheFinishedLodgeBookmarkBegins() =>
        Play("02 Mid-game lodge", 14, 27, "06 Finished lodge");
}

public sealed class QuestRoadLastQuestScenarioTests(ITestOutputHelper output) : QuestRoadStretch(output)
{
    [Fact]
    public void FifteenGuestsServedInTheFinishedLodgeEndTheRoad() => Play("06 Finished lodge", 28, 28, null);
}

/// <summary>Handlers of one quest keep their own progress across a restart.</summary>
public sealed class QuestHandlerProgressScenarioTests
{
    private const string HuntQuest = "be622d44-4bf9-49f3-ad36-92f913de1c8b";

    [Fact]
    public void TwoHandlersOfOneQuestEachGetTheirOwnSavedProgressBack()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.SaveLoad.OnLoadFinished += () =>
        {
            // The hunt: the woods reached (1 of 1), three of four meat collected, written one record per handler.
            game.General.QuestHandlers.Add(new Code.Gameplay.Quests.Snapshots.QuestHandlerSnapshot(HuntQuest, 1));
            game.General.QuestHandlers.Add(new Code.Gameplay.Quests.Snapshots.QuestHandlerSnapshot(HuntQuest, 3));
        };
        game.RunUntil<GameplayState>();
        game.Seconds(0.1);

        var handlers = game.Resolve<Contexts>().quest.GetEntitiesWithLinkedQuestGuid(HuntQuest).ToList();
        Assert.Equal([(QuestHandlerTypeIdOf(handlers[0]), 1), (QuestHandlerTypeIdOf(handlers[1]), 3)],
            handlers.Select(h => (QuestHandlerTypeIdOf(h), h.CurrentProgress)));
        Assert.True(handlers[0].isGoToAreaQuestHandler && handlers[1].isCollectItemQuestHandler);
        Assert.Empty(game.Problems);
    }

    private static Code.Gameplay.Quests.QuestHandlerTypeId QuestHandlerTypeIdOf(QuestEntity handler) => handler.QuestHandlerTypeId;
}

/// <summary>
/// A bag filled with what nothing takes yet (the hunt's fur long before the first bedroom asks for it) must never stop
/// the road: the yard's scrap bin, open from a new game on, takes whatever tops the carried stack.
/// </summary>
[Collection(BootCollection.Name)]
public sealed class FullBagScenarioTests(ITestOutputHelper output)
{
    [Fact]
    public void ABagFullOfFurAndStoneIsEmptiedAtTheYardsBinSoTheStoneQuestCanStillBeDone()
    {
        using var road = new QuestRoadPlayer(output);
        Assert.True(road.WaitUntil(() => road.ActiveGuid is not null && road.Quest(road.ActiveGuid).isActive && road.Player.hasWorldPosition, 5));
        var firstQuest = road.ActiveGuid!;
        Assert.True(road.WaitUntil(() => road.Quest(firstQuest).isCompleted, 20), "the intro did not end");
        var bin = road.Zone("Scrap Bin");
        Assert.True(bin.isZoneAvailable, "the scrap bin is not open on a new game");

        Assert.True(road.WaitUntil(() => road.Held(ItemTypeId.Axe) == 1, 5), "the axe did not come");
        // Three fur from the hunt and seven stone: the eighth stone has no room.
        road.HandOver(ItemTypeId.Fur, 3, "the hunt's fur");
        road.HandOver(ItemTypeId.Stone, 7, "stone broken so far");
        Assert.True(road.WaitUntil(() => road.FreeSlots == 0, 2), $"held {road.Inventory()}, {road.FreeSlots} free");

        road.Walk(new Vector3(-14.8f, 0, -1), new Vector3(-15.2f, 0, 3), bin.WorldPosition);
        Assert.True(road.WaitUntil(() => road.Held(ItemTypeId.Fur) == 0 && road.Held(ItemTypeId.Stone) == 0, 15), $"the bin left {road.Inventory()}");
        Assert.Equal(1, road.Held(ItemTypeId.Axe));
        Assert.Equal(10, road.FreeSlots);
        road.Seconds(1);
        Assert.Empty(road.Session.Problems);

        // The bin is still open after a restart.
        road.Restart();
        Assert.True(road.Zone("Scrap Bin").isZoneAvailable);
    }
}
