using Code.Gameplay.Loot;
using Code.Gameplay.Quests.Queries;
using Code.Infrastructure.EntityComponentSystem;
using Code.UI.Quests;
using Marrowby.Game.Tests.Scenarios;
using Marrowby.Platform.Engine;
using Xunit;

namespace Marrowby.Game.Tests.UI;

/// <summary>
/// "Light the fire" pays two zones on one spot, the hearth's build and then its fuel: the quest card asks for what the
/// site standing in the world still needs (less what the player carries for it), never for the fuel of a hearth that
/// is not built yet.
/// </summary>
public sealed class QuestCardAndSiteScenarioTests
{
    private const string LightFire = "b3007f6f-9c8f-40a0-955a-67ed70b6631e";

    private static GameEntity Zone(GameContext game, string name) =>
        game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.Name)).GetEntities().Single(z => z.Name == name);

    private static string Site(GameEntity zone) =>
        string.Join(" ", zone.RequiredResourcesLeft.Where(e => e.Amount > 0).OrderBy(e => e.ItemTypeId).Select(e => $"{e.ItemTypeId}:{e.Amount}"));

    /// <summary>What the site still needs less what the player already carries for it: what the card asks to gather.</summary>
    private static string StillToGather(GameSession game, GameEntity zone)
    {
        var inventory = game.Game.SceneContainer!.Resolve<Code.Gameplay.Inventory.Queries.IInventoryQuery>();
        return string.Join(" ", zone.RequiredResourcesLeft.Select(e => (e.ItemTypeId, Amount: e.Amount - inventory.GetPlayerItemAmount(e.ItemTypeId)))
            .Where(e => e.Amount > 0).OrderBy(e => e.ItemTypeId).Select(e => $"{e.ItemTypeId}:{e.Amount}"));
    }

    private static string Card(GameSession game)
    {
        var card = SceneManager.FindObjectsByType<QuestItemsRequirementWidget>().Single(w => w.IsOpen);
        return string.Join(" ", card.ItemWidgets.Where(w => w.Value is not null && w.Value.amountText!.SceneObject.activeSelf && !w.Value.IsCarriedShown)
            .OrderBy(w => w.Key).Select(w => $"{w.Key}:{w.Value!.amountText!.text}"));
    }

    [Fact]
    public void TheCardAsksForWhatTheHearthsSiteStillNeedsBeforeAndAfterTheHearthStands()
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

        Assert.NotEqual("", StillToGather(game, build));
        Assert.Equal(StillToGather(game, build), Card(game));
        // What the bag already holds for the site is still to be brought: shown as carried, never checked off.
        var inventory = game.Game.SceneContainer!.Resolve<Code.Gameplay.Inventory.Queries.IInventoryQuery>();
        var chips = SceneManager.FindObjectsByType<QuestItemsRequirementWidget>().Single(w => w.IsOpen).ItemWidgets;
        foreach (var entry in build.RequiredResourcesLeft.Where(e => e.Amount > 0 && inventory.GetPlayerItemAmount(e.ItemTypeId) >= e.Amount))
            Assert.True(chips[entry.ItemTypeId] is { IsCarriedShown: true, IsCompletedShown: false }, $"{entry.ItemTypeId} in the bag reads as brought");
        // Two things to do, the hearth and its fuel: the count says so.
        var questCard = SceneManager.FindObjectsByType<QuestWidget>().Single(w => w.IsOpen);
        Assert.Equal("0/2", questCard.ProgressText);

        // The hearth's site is paid and it stands: its fuel zone shows on the same spot, as the build's tree shows it,
        // and the card follows it.
        var requests = game.Game.SceneContainer!.Resolve<IEntityFactory>();
        requests.Request().AddHideZoneRequest(build.Id);
        requests.Request().AddBuildStructureRequest(GuestDayScenarioTests.Structure(contexts.game, "Fireplace").Id);
        requests.Request().AddShowZoneRequest(fuel.Id);
        game.Seconds(1);
        Assert.True(fuel.isZoneAvailable, "the fuel zone did not show");
        Assert.Equal($"{ItemTypeId.Wood}:5", Site(fuel));
        Assert.Equal(StillToGather(game, fuel), Card(game));
        // The hearth stands but is not fed: half done, not a full bar.
        Assert.Equal("1/2", questCard.ProgressText);
        Assert.Equal(0.5f, questCard.ProgressValue, 3);
    }
}
