using Code.Gameplay.Loot;
using Code.Gameplay.Quests;
using Code.Gameplay.Quests.Queries;
using Code.Gameplay.Zones.Data;
using Xunit;

namespace Marrowby.Game.Tests.Quests;

/// <summary>
/// The quest card of a quest that waits for two things or more (the road's "Hunt in the Wolf Woods": the woods and
/// 4 meat; "Light the fire": the hearth built and then fed): its count, its bar and its chips say what is left at the
/// start, part-way and just before completion, and read done only when the quest is.
/// </summary>
public sealed class QuestCardRulesTests
{
    /// <summary>The card as the player reads it: "count/target" and each chip as item:amount, "+" for an amount the bag already holds.</summary>
    private static string Card(Road road, string quest)
    {
        var (current, target) = road.Resolve<IQuestsQuery>().GetQuestCardProgress(quest);
        var requirements = road.Resolve<IQuestRequirementsQuery>();
        var chips = requirements.GetQuestRequirementTypeId(quest) == QuestRequirementTypeId.Items
            ? requirements.GetQuestRequiredResources(quest).Select(r => r.AmountLeft == 0 && r.AmountOwed > 0 ? $" {r.ItemTypeId}:+{r.AmountOwed}" : $" {r.ItemTypeId}:{r.AmountOwed}")
            : [];
        return $"{current}/{target}" + string.Concat(chips);
    }

    private static void Frames(Road road, int count = 3)
    {
        for (var i = 0; i < count; i++)
            road.Frame();
    }

    [Fact]
    public void HuntInTheWoodsCountsTheWoodsAndTheMeatAndListsTheMeatLeft()
    {
        var road = new Road();
        var quest = road.Quest("hunt");
        var woods = road.Game();
        var player = road.Game();
        player.isPlayer = true;
        var area = road.Handler("hunt", QuestHandlerTypeId.GoToArea, 1).AddTargetIdList([woods.Id]);
        area.isShouldDisplayBinaryProgress = true;
        road.Handler("hunt", QuestHandlerTypeId.CollectItem, 4).AddItemTypeId(ItemTypeId.Meat);
        road.Targets();
        Frames(road);
        Assert.True(quest.isActive);
        Assert.Equal("0/5 Meat:4", Card(road, "hunt"));

        // Through the gate: one of the two things done, the meat still to hunt.
        var step = road.Contexts.game.CreateEntity().AddColliderOwnerId(woods.Id).AddCollidedId(player.Id);
        step.isCollision = true;
        step.isTriggerEnter = true;
        Frames(road);
        Assert.Equal("1/5 Meat:4", Card(road, "hunt"));

        road.Event().AddItemAddedEvent(ItemTypeId.Meat, 3, player.Id);
        Frames(road);
        Assert.False(quest.isCompleted);
        Assert.Equal("4/5 Meat:1", Card(road, "hunt"));

        road.Event().AddItemAddedEvent(ItemTypeId.Meat, 1, player.Id);
        Frames(road);
        Assert.True(quest.isCompleted);
        Assert.Equal("5/5 Meat:0", Card(road, "hunt"));
    }

    [Fact]
    public void LightTheFireCountsTheHearthAndItsFuelAndNeverTakesCarriedWoodAsBrought()
    {
        var road = new Road();
        var quest = road.Quest("fire");
        GameEntity Zone(bool shown, params RequiredResourceEntry[] left)
        {
            var zone = road.Game().AddRequiredResourcesLeft([.. left]);
            zone.isZone = true;
            zone.isResourceRequirementZone = true;
            zone.isZoneAvailable = shown;
            return zone;
        }
        var site = Zone(true, new RequiredResourceEntry(ItemTypeId.Stone, 8), new RequiredResourceEntry(ItemTypeId.Wood, 5));
        var fuel = Zone(false, new RequiredResourceEntry(ItemTypeId.Wood, 5));
        var hearth = road.Game();
        hearth.isStructure = true;
        road.Handler("fire", QuestHandlerTypeId.CompleteStructureBuilt, 1).AddTargetIdList([hearth.Id]).AddResourceSourceZoneIds([site.Id])
            .AddQuestRequirementTypeId(QuestRequirementTypeId.Items);
        road.Handler("fire", QuestHandlerTypeId.CompleteResourceZone, 1).AddTargetIdList([fuel.Id]).AddResourceSourceZoneIds([fuel.Id])
            .AddQuestRequirementTypeId(QuestRequirementTypeId.Items);
        road.Targets();
        Frames(road);
        Assert.True(quest.isActive);
        Assert.Equal("0/2 Stone:8 Wood:5", Card(road, "fire"));

        // The site is paid and the hearth stands; its fuel shows and the card asks for it, and not yet done.
        site.ReplaceRequiredResourcesLeft([]);
        site.isZoneAvailable = false;
        hearth.isBuilt = true;
        fuel.isZoneAvailable = true;
        Frames(road);
        Assert.Equal("1/2 Wood:5", Card(road, "fire"));

        // Four brought, and the last one in the bag: still one to bring, not a checkmark.
        fuel.ReplaceRequiredResourcesLeft([new RequiredResourceEntry(ItemTypeId.Wood, 1)]);
        road.Held.Items[ItemTypeId.Wood] = 1;
        Frames(road);
        Assert.False(quest.isCompleted);
        Assert.Equal("1/2 Wood:+1", Card(road, "fire"));

        road.Held.Items[ItemTypeId.Wood] = 0;
        fuel.ReplaceRequiredResourcesLeft([]);
        fuel.isZoneProgressCompleted = true;
        Frames(road);
        Assert.True(quest.isCompleted);
        Assert.StartsWith("2/2", Card(road, "fire"));
    }

    [Fact]
    public void AQuestThatOnlyCollectsKeepsItsCountOnTheCardAndNoChip()
    {
        var road = new Road();
        road.Quest("wood");
        road.Handler("wood", QuestHandlerTypeId.CollectItem, 10).AddItemTypeId(ItemTypeId.Wood);
        road.Targets();
        Frames(road);
        road.Event().AddItemAddedEvent(ItemTypeId.Wood, 4, 0);
        Frames(road);
        Assert.Equal("4/10", Card(road, "wood"));
        Assert.Equal(QuestRequirementTypeId.None, road.Resolve<IQuestRequirementsQuery>().GetQuestRequirementTypeId("wood"));
    }
}
