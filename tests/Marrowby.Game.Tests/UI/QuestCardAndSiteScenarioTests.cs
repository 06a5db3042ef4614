using Code.Gameplay.Loot;
using Code.Gameplay.Quests.Queries;
using Code.Infrastructure.EntityComponentSystem;
using Code.UI.Quests;
using Marrowby.Game.Tests.Scenarios;
using Marrowby.Platform.Engine;
using Xunit;

namespace Marrowby.Game.Tests.UI;

/// <summary>
/// "Light the fire" pays two zones on one spot, the hearth's build and then its fuel: the quest card asks for what
/// both still need, the fuel also before the hearth stands and before its zone shows, less what the player carries;
/// an item the bag holds all of reads done (its check).
/// </summary>
public sealed class QuestCardAndSiteScenarioTests
{
    private const string LightFire = "b3007f6f-9c8f-40a0-955a-67ed70b6631e";

    private static GameEntity Zone(GameContext game, string name) =>
        game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.Name)).GetEntities().Single(z => z.Name == name);

    private static string Site(GameEntity zone) =>
        string.Join(" ", zone.RequiredResourcesLeft.Where(e => e.Amount > 0).OrderBy(e => e.ItemTypeId).Select(e => $"{e.ItemTypeId}:{e.Amount}"));

    /// <summary>What the zones still need together less what the player carries, each item as item:amount or item:check at 0.</summary>
    private static string StillToGather(GameSession game, params GameEntity[] zones)
    {
        var inventory = game.Game.SceneContainer!.Resolve<Code.Gameplay.Inventory.Queries.IInventoryQuery>();
        return string.Join(" ", zones.SelectMany(z => z.RequiredResourcesLeft).GroupBy(e => e.ItemTypeId)
            .Select(g => (Item: g.Key, Amount: Math.Max(0, g.Sum(e => e.Amount) - inventory.GetPlayerItemAmount(g.Key))))
            .OrderBy(e => e.Item).Select(e => e.Amount == 0 ? $"{e.Item}:check" : $"{e.Item}:{e.Amount}"));
    }

    /// <summary>
    /// The card's entries for the items the zones ask for, as <see cref="StillToGather"/> writes them; every other entry
    /// (an item no longer asked for) must show its check.
    /// </summary>
    private static string Card(GameSession game, params GameEntity[] zones)
    {
        var card = SceneManager.FindObjectsByType<QuestItemsRequirementWidget>().Single(w => w.IsOpen);
        var asked = zones.SelectMany(z => z.RequiredResourcesLeft).Select(e => e.ItemTypeId).ToHashSet();
        foreach (var (item, chip) in card.ItemWidgets)
            Assert.True(chip is null || asked.Contains(item) || chip.IsCompletedShown, $"{item}, no longer asked for, reads {chip?.amountText?.text}");
        return string.Join(" ", card.ItemWidgets.Where(w => w.Value is not null && asked.Contains(w.Key)).OrderBy(w => w.Key)
            .Select(w => w.Value!.IsCompletedShown ? $"{w.Key}:check" : $"{w.Key}:{w.Value.amountText!.text}"));
    }

    [Fact]
    public void TheCardAsksForTheHearthsSiteAndItsFuelBeforeAndAfterTheHearthStands()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<Code.Infrastructure.StateManagement.States.GameplayState>();
        game.PlayBookmark("02 Mid-game lodge");
        game.Seconds(2);
        var contexts = game.Resolve<Contexts>();
        var build = Zone(contexts.game, "Fireplace Build Zone");
        var fuel = Zone(contexts.game, "Fireplace Fuel Zone");
        Assert.True(contexts.quest.GetEntitiesWithGuid(LightFire).Single().isActive);
        Assert.True(build.isZoneAvailable && !fuel.isZoneAvailable, "the bookmark no longer stands before the hearth's build");
        Assert.NotEqual("", Site(fuel));

        // The fuel's zone is not shown yet and the card still counts it.
        Assert.Equal(StillToGather(game, build, fuel), Card(game, build, fuel));
        // Two things to do, the hearth and its fuel: the count says so.
        var questCard = SceneManager.FindObjectsByType<QuestWidget>().Single(w => w.IsOpen);
        Assert.Equal("0/2", questCard.ProgressText);

        // The hearth's site is paid and it stands; its fuel zone has not shown yet: the card asks for the fuel.
        build.ReplaceRequiredResourcesLeft([]);
        build.isRequiredResourcesLeftChanged = true;
        var requests = game.Game.SceneContainer!.Resolve<IEntityFactory>();
        requests.Request().AddHideZoneRequest(build.Id);
        requests.Request().AddBuildStructureRequest(GuestDayScenarioTests.Structure(contexts.game, "Fireplace").Id);
        game.Seconds(1);
        Assert.Equal("1/2", questCard.ProgressText);
        Assert.Equal(StillToGather(game, fuel), Card(game, fuel));
        Assert.Contains($"{ItemTypeId.Wood}:", Card(game, fuel));

        requests.Request().AddShowZoneRequest(fuel.Id);
        game.Seconds(1);
        Assert.True(fuel.isZoneAvailable, "the fuel zone did not show");
        Assert.Equal($"{ItemTypeId.Wood}:5", Site(fuel));
        Assert.Equal(StillToGather(game, fuel), Card(game, fuel));
        // The hearth stands but is not fed: half done, not a full bar.
        Assert.Equal("1/2", questCard.ProgressText);
        Assert.Equal(0.5f, questCard.ProgressValue, 3);
    }
}
