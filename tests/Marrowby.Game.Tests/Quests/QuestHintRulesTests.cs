/*
 * Checks where the quest feature sends the camera for quest hints, required item hints and the
 * startup hint. A test fills the world of a Road with a quest, its handler and candidate targets,
 * then calls Hint, which creates a request entity and hands over to Pans. Pans runs one frame,
 * copies the camera pan requests it finds and destroys them, so several calls in one test do not
 * mix. Follow requests are not collected there and are read straight from the context. Among
 * competing candidates, the expected nearest one is the one closer to the origin.
 */
using System.Numerics;
using System.Reflection;
using Code.Gameplay.Camera;
using Code.Gameplay.Customers;
using Code.Gameplay.Loot;
using Code.Gameplay.Loot.Configs;
using Code.Gameplay.Loot.Data;
using Code.Gameplay.Loot.Services;
using Code.Gameplay.Player.Queries;
using Code.Gameplay.Quests;
using Code.Gameplay.Quests.Queries;
using Code.Gameplay.Quests.Systems;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;

namespace Marrowby.Game.Tests.Quests;

/// <summary>Where the camera goes for a quest's hint, through the quest feature: the goal's own target nearest the player.</summary>
public sealed class QuestHintRulesTests
{
    private readonly Road _road = new();
    private readonly IEntityFactory _entities;
    private readonly Answers _items;

    public QuestHintRulesTests()
    {
        _entities = _road.Resolve<IEntityFactory>();
        _items = _road.Items;
    }

    private GameEntity At(float x, float z) => _road.Game().AddWorldPosition(new Vector3(x, 0, z));

    /// <summary>
    /// Loose loot needs both the item type and the isLoot flag, while a Holder only lists the item
    /// among its possible drops.
    /// </summary>
    private GameEntity LooseLoot(ItemTypeId item, float x, float z)
    {
        var loot = At(x, z).AddLootItemTypeId(item);
        loot.isLoot = true;
        return loot;
    }

    /// <summary>
    /// The wanted item is the second entry, after a berry, so a search that looked only at the
    /// first entry of a stage would miss it.
    /// </summary>
    private GameEntity Holder(ItemTypeId item, float x, float z) =>
        At(x, z).AddLootDropStages([new LootDropStage([new LootEntry(ItemTypeId.Berry, 1, 1), new LootEntry(item, 1, 2)])]);

    /// <summary>Runs the hint systems once on the request and returns where the camera is sent (and what it highlights).</summary>
    private List<(Vector3 At, int Highlight, CameraPanTypeId Kind)> Hint(string quest, CameraPanTypeId kind = CameraPanTypeId.QuestOnUiClick)
    {
        _entities.Request().AddQuestHintRequest(quest, kind);
        return Pans();
    }

    /// <summary>One frame of the quest feature; the camera requests its hint systems made.</summary>
    private List<(Vector3 At, int Highlight, CameraPanTypeId Kind)> Pans()
    {
        var game = _road.Contexts.game;
        _road.Frame();
        // ToList copies the values at once; a lazy query would read the entities after the loop
        // below has destroyed them. A highlight of -1 means that the request has none.
        var pans = game.GetGroup(GameMatcher.CameraPanRequest).GetEntities()
            .Select(p => (p.cameraPanRequest.TargetPosition, p.hasPanHighlightTargetId ? p.PanHighlightTargetId : -1, p.cameraPanRequest.PanTypeId)).ToList();
        // Requests left alive would be counted again by the next call in the same test.
        foreach (var request in game.GetGroup(GameMatcher.CameraPanRequest).GetEntities())
            request.Destroy();
        return pans;
    }

    [Fact]
    public void AGatherQuestPansToTheNearestLooseLootOfItsItemElseToTheNearestThingThatDropsIt()
    {
        // By squared distance the wood holders are at 8 and 162. The stone holder and the hidden
        // wood holder are closer, both at 1, but must be passed over, so the one at (2, 2) wins.
        _road.Quest("gather", active: true);
        _road.Handler("gather", QuestHandlerTypeId.GatherItemForZone, 5).AddItemTypeId(ItemTypeId.Wood);
        var nearPine = Holder(ItemTypeId.Wood, 2, 2);
        Holder(ItemTypeId.Wood, 9, 9);
        Holder(ItemTypeId.Stone, 1, 0);
        Holder(ItemTypeId.Wood, 0, 1).isHidden = true;

        Assert.Equal([(nearPine.WorldPosition, nearPine.Id, CameraPanTypeId.QuestOnUiClick)], Hint("gather"));

        // Loose wood takes priority over distance: the log at (3, 3), squared distance 18, beats
        // the pine at 8. Among loose wood it also beats 72, and the stone at 2 is the wrong item.
        LooseLoot(ItemTypeId.Wood, 6, 6);
        var nearLog = LooseLoot(ItemTypeId.Wood, 3, 3);
        LooseLoot(ItemTypeId.Stone, 1, 1);
        Assert.Equal([(nearLog.WorldPosition, nearLog.Id, CameraPanTypeId.QuestOnUiClick)], Hint("gather"));
        // The request must be used up within the frame, or the hint would be answered again on the
        // next one.
        Assert.Empty(_road.Contexts.game.GetGroup(GameMatcher.QuestHintRequest).GetEntities());
    }

    [Fact]
    public void ACollectQuestForAResourcePansToTheNearestThingThatDropsIt()
    {
        _road.Quest("collect", active: true);
        _road.Handler("collect", QuestHandlerTypeId.CollectItem, 5).AddItemTypeId(ItemTypeId.Wood);
        // The holder at squared distance 4 beats the one at 64, and the loose wood at 2 must not
        // be chosen although it is closest.
        Holder(ItemTypeId.Wood, -8, 0);
        var near = Holder(ItemTypeId.Wood, 0, -2);
        LooseLoot(ItemTypeId.Wood, 1, 1); // loose loot is for tools and gathering

        Assert.Equal([(near.WorldPosition, near.Id, CameraPanTypeId.QuestOnUiClick)], Hint("collect"));
    }

    [Fact]
    public void ADeliveryQuestPansToTheNearestOccupiedTableElseToEveryReceptionTable()
    {
        _road.Quest("deliver", active: true);
        _road.Handler("deliver", QuestHandlerTypeId.DeliverOrder, 1);
        var desks = new[] { At(4, 4), At(5, 4) };
        foreach (var desk in desks)
            desk.isReceptionTable = true;
        // This table is nearer than both desks but not occupied, so it must not count as a
        // delivery target.
        var empty = At(1, 0);
        empty.isTable = true;

        // With no occupied table there is one pan for each desk, and the comparison also fixes
        // their order as the order of creation.
        Assert.Equal(desks.Select(d => (d.WorldPosition, d.Id, CameraPanTypeId.QuestOnUiClick)), Hint("deliver"));

        // The farther table is created first, so taking the first match would fail: squared
        // distances are 98 and 13. One occupied table is also enough to drop the desks from the
        // result.
        var far = At(7, 7);
        var near = At(2, 3);
        foreach (var table in new[] { far, near })
        {
            table.isTable = true;
            table.isTableOccupied = true;
        }
        Assert.Equal([(near.WorldPosition, near.Id, CameraPanTypeId.QuestOnUiClick)], Hint("deliver"));
    }

    [Fact]
    public void AHelpTheTiredGuestQuestFollowsTheNearestTiredGuest()
    {
        _road.Quest("tired", active: true);
        _road.Handler("tired", QuestHandlerTypeId.HelpTiredCustomer, 1);
        GameEntity Guest(CustomerTypeId type, float x)
        {
            var guest = At(x, 0).AddCustomerTypeId(type).AddTransform(new SceneObject("guest").Transform);
            guest.isCustomer = true;
            return guest;
        }
        // The survivor at 1 is the closest guest but of the wrong type, so the tired guest at 4
        // wins over the one at 9.
        Guest(CustomerTypeId.Tired, 9);
        var sleepy = Guest(CustomerTypeId.Tired, 4);
        Guest(CustomerTypeId.Survivor, 1);

        // A guest can move, so this hint yields a follow request holding the guest's transform
        // instead of a pan to a fixed point. Its kind is FirstTiredCustomer even though Hint asked
        // with QuestOnUiClick.
        Assert.Empty(Hint("tired"));
        var follow = Assert.Single(_road.Contexts.game.GetGroup(GameMatcher.CameraFollowRequest).GetEntities());
        Assert.Equal((sleepy.Transform, CameraPanTypeId.FirstTiredCustomer, sleepy.Id), (follow.cameraFollowRequest.Target, follow.cameraFollowRequest.PanTypeId, follow.PanHighlightTargetId));
        Assert.Empty(_road.Contexts.game.GetGroup(GameMatcher.QuestHintRequest).GetEntities());
    }

    [Fact]
    public void TheFirstMoveOfARunSpendsTheStartupHintOnTheActiveQuestEvenWithNowhereToPan()
    {
        var intro = _road.Quest("intro", active: true);
        _road.Handler("intro", QuestHandlerTypeId.WatchCinematic, 1);
        var player = _road.Game();
        player.isPlayer = true;

        // A frame with a player who is not moving must leave the startup hint unspent.
        Assert.Empty(Pans()); // standing still
        Assert.False(new QuestsQuery(_road.Contexts.quest, _road.Contexts.game).IsStartupQuestHintShown());
        player.isMoving = true;
        Assert.Empty(Pans()); // the intro has nowhere to show
        Assert.True(new QuestsQuery(_road.Contexts.quest, _road.Contexts.game).IsStartupQuestHintShown());
        Assert.Empty(_road.Contexts.game.GetGroup(GameMatcher.QuestHintRequest).GetEntities());

        intro.isActive = false;
        _road.Quest("axe", active: true);
        // This handler does have a pan point and the player is still moving, so an empty result
        // comes from the spent hint and not from a lack of somewhere to go.
        _road.Handler("axe", QuestHandlerTypeId.ServeAtReception, 1).ReplaceCameraPanPosition(new Vector3(1, 0, 2));
        Assert.Empty(Pans()); // the hint was spent on the intro
        // Later frames must not add a second marker entity.
        Assert.Equal(1, _road.Contexts.quest.GetGroup(QuestMatcher.StartupQuestHintShown).count);
    }

    [Fact]
    public void ARequiredItemHintPansToLooseLootElseWhatDropsItElseTheItemsFallbackObject()
    {
        var config = ItemConfig.Create(ItemTypeId.Fish, true);
        // The fallback guid is written by reflection into a private field and must match the guid
        // given to the hut entities below.
        typeof(ItemConfig).GetField("noSourceFallbackSceneEntityGuid", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(config, "hut");
        _items.Results[nameof(IItemConfigsService.GetItemConfig)] = config;
        List<(Vector3, int, CameraPanTypeId)> Ask()
        {
            _entities.Request().AddRequiredItemHintRequest(ItemTypeId.Fish, CameraPanTypeId.RequiredItemOnUiClick);
            return Pans();
        }

        // Nothing drops or is the fish, and no entity has the fallback guid yet, so the request
        // gives no pan.
        Assert.Empty(Ask());
        // Two entities now share the guid; the one without a world position cannot be a pan
        // target, so the placed one must be found.
        _road.Game().AddSceneEntityGuid("hut"); // not placed in the world yet
        var hut = At(20, 20).AddSceneEntityGuid("hut");
        Assert.Equal([(hut.WorldPosition, hut.Id, CameraPanTypeId.RequiredItemOnUiClick)], Ask());
        var hole = Holder(ItemTypeId.Fish, 10, 10);
        Assert.Equal([(hole.WorldPosition, hole.Id, CameraPanTypeId.RequiredItemOnUiClick)], Ask());
        // The fish is farther than the hole, squared distance 288 against 200, and still wins, so
        // the order of the three sources comes before distance.
        var fish = LooseLoot(ItemTypeId.Fish, 12, 12);
        Assert.Equal([(fish.WorldPosition, fish.Id, CameraPanTypeId.RequiredItemOnUiClick)], Ask());
        Assert.Empty(_road.Contexts.game.GetGroup(GameMatcher.RequiredItemHintRequest).GetEntities());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AHintForAToolQuestPansToTheToolOtherwiseToTheHandlersPanPointWithItsHighlight(bool isTool)
    {
        _items.Results[nameof(IItemConfigsService.GetItemConfig)] =
            ItemConfig.Create(ItemTypeId.Axe, false, category: isTool ? ItemCategory.Tool : ItemCategory.Resource);
        _road.Quest("q", active: true);
        // The loose axe exists in both cases, so only the item's category decides. A tool gives
        // the axe's position and id; a resource gives the point (5, 0, 5) with highlight 42.
        _road.Handler("q", QuestHandlerTypeId.CollectItem, 1).AddItemTypeId(ItemTypeId.Axe)
            .ReplaceCameraPanPosition(new Vector3(5, 0, 5)).ReplaceHighlightTargetId(42);
        var axe = LooseLoot(ItemTypeId.Axe, 1, 1);

        Assert.Equal([isTool ? (new Vector3(1, 0, 1), axe.Id, CameraPanTypeId.QuestOnUiClick) : (new Vector3(5, 0, 5), 42, CameraPanTypeId.QuestOnUiClick)], Hint("q"));
        Assert.Empty(_road.Contexts.game.GetGroup(GameMatcher.QuestHintRequest).GetEntities());
    }

    /// <summary>
    /// A hire quest whose station asks for cash and mushrooms: its new goal shows the station, then where the nearest
    /// mushrooms grow; not once the player carries enough, not for cash or wood (no icon look), and a click on the
    /// card shows the station alone.
    /// </summary>
    [Theory]
    [InlineData("new goal", ItemTypeId.Mushroom, 0, CameraPanTypeId.QuestOnCompletion, true)]
    [InlineData("the first goal of a run", ItemTypeId.Mushroom, 0, CameraPanTypeId.QuestOnMovement, true)]
    [InlineData("mushrooms carried", ItemTypeId.Mushroom, 4, CameraPanTypeId.QuestOnCompletion, false)]
    [InlineData("some carried", ItemTypeId.Mushroom, 3, CameraPanTypeId.QuestOnCompletion, true)]
    [InlineData("wood grows on pines but is no hint", ItemTypeId.Wood, 0, CameraPanTypeId.QuestOnCompletion, false)]
    public void ANewHireGoalShowsWhereWhatItAsksForGrows(string name, ItemTypeId item, int carried, CameraPanTypeId kind, bool showsGrove)
    {
        var look = new Marrowby.Platform.Assets.AssetReference("icon-look");
        // Only the mushroom config gets an icon look, which is what makes the wood row expect no
        // grove although holders of wood stand in the world.
        _items.Results[nameof(IItemConfigsService.GetItemConfig)] = item == ItemTypeId.Mushroom ? ItemConfig.Create(item, true, iconLook: look) : ItemConfig.Create(item, true);
        _road.Quest("cook", active: true);
        // Four are still needed, so carrying 4 suppresses the second pan while carrying 3 leaves
        // one missing and keeps it.
        var site = _road.Game().AddRequiredResourcesLeft([new Code.Gameplay.Zones.Data.RequiredResourceEntry(item, 4)]);
        // The handler reaches the site's requirements through its id in the source zone list,
        // while the station's pan point is set on the handler itself.
        _road.Handler("cook", QuestHandlerTypeId.CompleteStructureBuilt, 1).AddResourceSourceZoneIds([site.Id])
            .ReplaceCameraPanPosition(new Vector3(-2, 0, 13));
        Holder(item, 20, 20);
        // Squared distance is 45 here against 800 for the other holder, which is created first so
        // that order cannot decide.
        var nearest = Holder(item, 6, 3);
        _road.Held.Items[item] = carried;

        var goal = Hint("cook", kind);
        // The same world is asked again with the click kind, so any difference between the two
        // results comes from the kind of request.
        var click = Hint("cook", CameraPanTypeId.QuestOnUiClick);

        Assert.True(goal.Count == (showsGrove ? 2 : 1), $"{name}: {string.Join(", ", goal)}");
        Assert.Equal(new Vector3(-2, 0, 13), goal[0].At);
        // The grove pan is of kind QuestOnCompletion even in the row that asks with
        // QuestOnMovement, and it comes after the station.
        Assert.Equal(showsGrove ? [(nearest.WorldPosition, nearest.Id, CameraPanTypeId.QuestOnCompletion)] : [], goal.Skip(1).ToList());
        Assert.Equal([new Vector3(-2, 0, 13)], click.Select(p => p.At));
    }
}
