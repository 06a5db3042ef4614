using Code.Gameplay.Loot;
using Code.Gameplay.Quests;
using Code.Gameplay.Quests.Queries;
using Code.Gameplay.Zones.Data;
using Code.UI.Quests;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;
using Xunit;

namespace Marrowby.Game.Tests.Quests;

/// <summary>
/// The quest card of a quest that waits for two things or more (the road's "Hunt in the Wolf Woods": the woods and
/// 4 meat; "Light the fire": the hearth built and then fed): its count, its bar and its chips say what is left at the
/// start, part-way and just before completion, and read done only when the quest is; each item entry reads what the
/// quest's sites still need, shown yet or not, less what flies to them and what the player carries, with its check at 0.
/// </summary>
public sealed class QuestCardRulesTests
{
    /// <summary>The card as the player reads it: "count/target" and each item entry as item:amount left.</summary>
    private static string Card(Road road, string quest)
    {
        var (current, target) = road.Resolve<IQuestsQuery>().GetQuestCardProgress(quest);
        var requirements = road.Resolve<IQuestRequirementsQuery>();
        var chips = requirements.GetQuestRequirementTypeId(quest) == QuestRequirementTypeId.Items
            ? requirements.GetQuestRequiredResources(quest).Select(r => $" {r.ItemTypeId}:{r.AmountLeft}")
            : [];
        return $"{current}/{target}" + string.Concat(chips);
    }

    /// <summary>A resource zone as the zone factory makes it: what it asked for at first, and what it still needs.</summary>
    private static GameEntity Zone(Road road, bool shown, params RequiredResourceEntry[] left)
    {
        var zone = road.Game().AddInitialRequiredResources([.. left]).AddRequiredResourcesLeft([.. left]);
        zone.isZone = true;
        zone.isResourceRequirementZone = true;
        zone.isZoneAvailable = shown;
        return zone;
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
        var area = road.Shipped("hunt", QuestHandlerTypeId.GoToArea, 1).AddTargetIdList([woods.Id]);
        area.isShouldDisplayBinaryProgress = true;
        road.Shipped("hunt", QuestHandlerTypeId.CollectItem, 4).AddItemTypeId(ItemTypeId.Meat);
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
    public void LightTheFireAsksForTheHearthsSiteAndItsFuelAndStillForTheFuelOnceTheHearthStands()
    {
        var road = new Road();
        var quest = road.Quest("fire");
        var site = Zone(road, true, new RequiredResourceEntry(ItemTypeId.Stone, 8), new RequiredResourceEntry(ItemTypeId.Wood, 5));
        var fuel = Zone(road, false, new RequiredResourceEntry(ItemTypeId.Wood, 2));
        var hearth = road.Game();
        hearth.isStructure = true;
        road.Shipped("fire", QuestHandlerTypeId.CompleteStructureBuilt, 1).AddTargetIdList([hearth.Id]).AddResourceSourceZoneIds([site.Id]);
        road.Shipped("fire", QuestHandlerTypeId.CompleteResourceZone, 1).AddTargetIdList([fuel.Id]).AddResourceSourceZoneIds([fuel.Id]);
        road.Targets();
        Frames(road);
        Assert.True(quest.isActive);
        // The fuel is not shown yet, and it is still asked for: the quest needs it.
        Assert.Equal("0/2 Stone:8 Wood:7", Card(road, "fire"));

        // The site is paid and the hearth stands, and its fuel zone has not shown yet: the fire still needs 2 wood.
        site.ReplaceRequiredResourcesLeft([]);
        site.isZoneAvailable = false;
        hearth.isBuilt = true;
        Frames(road);
        Assert.False(quest.isCompleted);
        Assert.Equal("1/2 Wood:2", Card(road, "fire"));

        fuel.isZoneAvailable = true;
        Frames(road);
        Assert.Equal("1/2 Wood:2", Card(road, "fire"));

        fuel.ReplaceRequiredResourcesLeft([]);
        fuel.isZoneProgressCompleted = true;
        Frames(road);
        Assert.True(quest.isCompleted);
        Assert.StartsWith("2/2", Card(road, "fire"));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void AHandlersListSumsEverySourceZoneShownOrNot(bool firstShown, bool secondShown)
    {
        var road = new Road();
        road.Quest("build");
        var first = Zone(road, firstShown, new RequiredResourceEntry(ItemTypeId.Stone, 3), new RequiredResourceEntry(ItemTypeId.Wood, 5));
        var second = Zone(road, secondShown, new RequiredResourceEntry(ItemTypeId.Wood, 4), new RequiredResourceEntry(ItemTypeId.Fish, 1));
        var handler = road.Shipped("build", QuestHandlerTypeId.CompleteResourceZone, 2).AddTargetIdList([first.Id, second.Id])
            .AddResourceSourceZoneIds([first.Id, second.Id]);
        road.Targets();
        Frames(road);
        Assert.Equal([new(ItemTypeId.Stone, 3), new(ItemTypeId.Wood, 9), new(ItemTypeId.Fish, 1)], handler.RequiredResourcesLeft);
        Assert.Equal("0/2 Stone:3 Wood:9 Fish:1", Card(road, "build"));

        // A change of either zone is summed again over both; the fish paid in full stays on the card with its check.
        second.ReplaceRequiredResourcesLeft([new RequiredResourceEntry(ItemTypeId.Wood, 1)]);
        Frames(road);
        Assert.Equal("0/2 Stone:3 Wood:6 Fish:0", Card(road, "build"));
    }

    /// <summary>
    /// A site some of whose items are paid in full, as a new start builds it from the save (what it asked for at
    /// first, and what is left): the card lists every item it asked for, in that order, those paid at 0, as the
    /// same run's card showed them.
    /// </summary>
    [Theory]
    [InlineData(true, false, "0/1 Wood:0 Cash:5")]
    [InlineData(false, true, "0/1 Wood:4 Cash:0")]
    [InlineData(false, false, "0/1 Wood:4 Cash:5")]
    public void AnItemPaidInFullStaysOnTheCardAtZeroInItsPlace(bool woodPaid, bool cashPaid, string card)
    {
        var road = new Road();
        road.Quest("hire");
        var site = road.Game().AddInitialRequiredResources([new RequiredResourceEntry(ItemTypeId.Wood, 4), new RequiredResourceEntry(ItemTypeId.Cash, 5)]);
        var left = new List<RequiredResourceEntry>();
        if (!woodPaid) left.Add(new RequiredResourceEntry(ItemTypeId.Wood, 4));
        if (!cashPaid) left.Add(new RequiredResourceEntry(ItemTypeId.Cash, 5));
        site.AddRequiredResourcesLeft(left);
        site.isZone = true;
        site.isResourceRequirementZone = true;
        site.isZoneAvailable = true;
        var station = road.Game();
        station.isStructure = true;
        road.Shipped("hire", QuestHandlerTypeId.CompleteStructureBuilt, 1).AddTargetIdList([station.Id]).AddResourceSourceZoneIds([site.Id]);
        road.Targets();
        Frames(road);
        Assert.Equal(card, Card(road, "hire"));
    }

    /// <summary>A part of the quest that is done asks for nothing, though its site still lists items (never paid).</summary>
    [Theory]
    [InlineData("its count reached", false)]
    [InlineData("its structure already standing", true)]
    public void APartAlreadyDoneAsksForNothingThoughItsSiteStillLists(string done, bool builtBefore)
    {
        var road = new Road();
        road.Quest("fire");
        var site = Zone(road, false, new RequiredResourceEntry(ItemTypeId.Stone, 8));
        var fuel = Zone(road, true, new RequiredResourceEntry(ItemTypeId.Wood, 2));
        var hearth = road.Game();
        hearth.isStructure = true;
        hearth.isBuilt = builtBefore;
        var build = road.Shipped("fire", QuestHandlerTypeId.CompleteStructureBuilt, 1).AddTargetIdList([hearth.Id]).AddResourceSourceZoneIds([site.Id]);
        road.Shipped("fire", QuestHandlerTypeId.CompleteResourceZone, 1).AddTargetIdList([fuel.Id]).AddResourceSourceZoneIds([fuel.Id]);
        road.Targets();
        Frames(road);
        if (!builtBefore)
        {
            Assert.EndsWith("Stone:8 Wood:2", Card(road, "fire"));
            build.ReplaceCurrentProgress(1);
            Frames(road);
            Assert.True(build.isCompleted);
        }
        Assert.True(Card(road, "fire").EndsWith(" Wood:2") && !Card(road, "fire").Contains("Stone"), $"a part done with {done} still asks: {Card(road, "fire")}");
    }

    /// <summary>A site that needs 6 wood, 1 of them flying to it, as the player carries none, part, all or more of the rest.</summary>
    [Theory]
    [InlineData(0, "5", false)]
    [InlineData(2, "3", false)]
    [InlineData(4, "1", false)]
    [InlineData(5, "0", true)]
    [InlineData(9, "0", true)]
    public void AnEntryShowsWhatTheSiteNeedsLessWhatFliesAndWhatIsCarriedAndItsCheckAtZero(int carried, string amount, bool checkedOff)
    {
        var road = new Road();
        road.Quest("build");
        var site = Zone(road, true, new RequiredResourceEntry(ItemTypeId.Wood, 6), new RequiredResourceEntry(ItemTypeId.Stone, 2));
        road.Shipped("build", QuestHandlerTypeId.CompleteResourceZone, 1).AddTargetIdList([site.Id]).AddResourceSourceZoneIds([site.Id]);
        var box = road.Game().AddResourceItemTypeId(ItemTypeId.Wood).AddResourceTransferTargetId(site.Id).AddResourceTransferAmount(1);
        box.isResourceTransferItem = true;
        road.Held.Items[ItemTypeId.Wood] = carried;
        road.Targets();
        Frames(road);
        Assert.Equal($"0/1 Wood:{amount} Stone:2", Card(road, "build"));

        // The card's entry for it, as the item list feeds it.
        var entry = road.Resolve<IQuestRequirementsQuery>().GetQuestRequiredResources("build").Single(r => r.ItemTypeId == ItemTypeId.Wood);
        var chip = Chip();
        chip.Setup(ItemTypeId.Wood, null, entry.AmountLeft);
        Assert.Equal(checkedOff, chip.IsCompletedShown);
        Assert.Equal(!checkedOff, chip.amountText!.SceneObject.activeSelf);
        Assert.Equal(!checkedOff, chip.IsMagnifierShown);
        if (!checkedOff)
            Assert.Equal(amount, chip.AmountText);
    }

    private static RequiredItemWidget Chip()
    {
        var chip = new SceneObject("chip").AddComponent<RequiredItemWidget>();
        chip.amountText = new SceneObject("amount").AddComponent<Text>();
        chip.checkmark = new SceneObject("check");
        chip.magnifierIcon = new SceneObject("magnifier");
        return chip;
    }

    /// <summary>Handlers counted past their targets (a save of an older build, a count that overshoots): the card never reads more than its target.</summary>
    [Theory]
    [InlineData(7, 0, "4/5")]
    [InlineData(7, 1, "5/5")]
    [InlineData(2, 3, "3/5")]
    public void TheCardsCountIsClampedToItsTarget(int meat, int gate, string card)
    {
        var road = new Road();
        road.Quest("hunt");
        var area = road.Shipped("hunt", QuestHandlerTypeId.GoToArea, 1, gate);
        area.isShouldDisplayBinaryProgress = true;
        var collect = road.Shipped("hunt", QuestHandlerTypeId.CollectItem, 4, meat).AddItemTypeId(ItemTypeId.Meat);
        Assert.Equal(card, Progress(road));
        // Whatever the handlers hold, each counts no more than its own target.
        collect.ReplaceCurrentProgress(meat + 10);
        area.isShouldDisplayBinaryProgress = false;
        area.ReplaceCurrentProgress(gate + 10);
        Assert.Equal("5/5", Progress(road));
    }

    private static string Progress(Road road)
    {
        var (current, target) = road.Resolve<IQuestsQuery>().GetQuestCardProgress("hunt");
        return $"{current}/{target}";
    }

    [Fact]
    public void AQuestThatOnlyCollectsKeepsItsCountOnTheCardAndNoChip()
    {
        var road = new Road();
        road.Quest("wood");
        road.Shipped("wood", QuestHandlerTypeId.CollectItem, 10).AddItemTypeId(ItemTypeId.Wood);
        road.Targets();
        Frames(road);
        road.Event().AddItemAddedEvent(ItemTypeId.Wood, 4, 0);
        Frames(road);
        Assert.Equal("4/10", Card(road, "wood"));
        Assert.Equal(QuestRequirementTypeId.None, road.Resolve<IQuestRequirementsQuery>().GetQuestRequirementTypeId("wood"));
    }
}
