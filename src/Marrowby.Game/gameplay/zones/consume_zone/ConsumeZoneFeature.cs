/*
 * Moves items from a zone's occupant into consume zones through a fixed sequence of systems. The
 * first ones set the transfer source and settle whether the occupant may give; the next three
 * choose the item type and store it in CurrentResourceToTransfer; a quest rule may then change
 * that choice or forbid giving. The last system marks transfers that have landed in a consume zone
 * as destructed. The systems hand their results on as components and flags of the zone entity, so
 * the order in which they are registered is part of the logic.
 */
using Code.Gameplay.Inventory;
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Loot;
using Code.Gameplay.ResourceBox.Queries;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Ecs;

using Code.Gameplay.Zones.Systems;

namespace Code.Gameplay.Zones.ConsumeZone;

/// <summary>Zones that swallow what their occupant throws in: the trash bins.</summary>
public sealed class ConsumeZoneFeature : Feature
{
    public ConsumeZoneFeature(ISystemFactory systems)
    {
        // Order matters here. The worker system only picks zones that still lack
        // CurrentResourceToTransfer, so it must follow the top-box system, which clears and
        // refills it; run earlier, its choice would be wiped. The meat rule reads the finished
        // choice and may set OccupantCanGive to false, so it follows the three choosers and the
        // system that allows giving.
        Add(systems.Create<SetResourceTransferSourceOnConsumeZoneSystem>());
        Add(systems.Create<AllowTransferToConsumeZoneSystem>());
        Add(systems.Create<ForbidTransferDuringConsumeDelaySystem>());
        Add(systems.Create<ForbidTransferWhileConsumeOccupantMovingSystem>());
        Add(systems.Create<SetConsumeZoneResourceByTypeSystem>());
        Add(systems.Create<SetConsumeZoneResourceFromTopBoxSystem>());
        Add(systems.Create<SetConsumeZoneResourceFromWorkerInventorySystem>());
        Add(systems.Create<ForbidMeatTransferToTrashcanByQuestSystem>());
        Add(systems.Create<DestroyLandedConsumeZoneTransfersSystem>());
    }
}

/// <summary>
/// The group does not ask for ZoneOccupantId, unlike the next one, so the base system also gets
/// zones nobody stands in.
/// </summary>
public sealed class SetResourceTransferSourceOnConsumeZoneSystem(GameContext game)
    : SetTransferSourceFromOccupantSystem(game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.ConsumeZone)));

public sealed class AllowTransferToConsumeZoneSystem(GameContext game)
    : AllowOccupantToGiveSystem(game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.ConsumeZone, GameMatcher.ZoneOccupantId)));

/// <summary>
/// Matches a zone that has a source and a delay but not yet the completed flag; once
/// ResourceTransferDelayCompleted is set, the zone leaves the group and this system no longer holds
/// giving back.
/// </summary>
public sealed class ForbidTransferDuringConsumeDelaySystem(GameContext game)
    : ForbidGivingSystem(game.GetGroup(GameMatcher.AllOf(GameMatcher.ConsumeZone, GameMatcher.ResourceTransferSourceId, GameMatcher.ResourceTransferDelay)
        .NoneOf(GameMatcher.ResourceTransferDelayCompleted)));

public sealed class ForbidTransferWhileConsumeOccupantMovingSystem(GameContext game)
    : ForbidGivingWhileOccupantMovingSystem(game, game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.ConsumeZone, GameMatcher.ZoneOccupantId)));

/// <summary>A bin limited to one type takes that type when the occupant holds some.</summary>
public sealed class SetConsumeZoneResourceByTypeSystem : IExecuteSystem
{
    private readonly IInventoryQuery _inventoryQuery;
    private readonly IGroup<GameEntity> _zones;
    private readonly List<GameEntity> _buffer = new(4);

    public SetConsumeZoneResourceByTypeSystem(GameContext game, IInventoryQuery inventoryQuery)
    {
        _inventoryQuery = inventoryQuery;
        // Requires ConsumeZoneItemTypeId, which the two systems below exclude, so a zone's type is
        // chosen either here or there, never by both.
        _zones = game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.ConsumeZone, GameMatcher.ConsumeZoneItemTypeId, GameMatcher.ZoneOccupantId));
    }

    public void Execute()
    {
        foreach (var zone in _zones.GetEntities(_buffer))
        {
            // Clears the previous choice first; otherwise a type the occupant has run out of would
            // stay selected.
            zone.SafeRemoveCurrentResourceToTransfer();
            if (_inventoryQuery.GetItemCount(zone.ConsumeZoneItemTypeId, zone.ZoneOccupantId) >= 1)
                zone.AddCurrentResourceToTransfer(zone.ConsumeZoneItemTypeId);
        }
        _buffer.Clear();
    }
}

/// <summary>A bin without a type limit takes the type of the occupant's top box.</summary>
public sealed class SetConsumeZoneResourceFromTopBoxSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IResourceBoxQuery _boxes;
    private readonly IGroup<GameEntity> _zones;
    private readonly List<GameEntity> _buffer = new(4);

    public SetConsumeZoneResourceFromTopBoxSystem(GameContext game, IResourceBoxQuery resourceBoxQuery)
    {
        _game = game;
        _boxes = resourceBoxQuery;
        _zones = game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.ConsumeZone, GameMatcher.ZoneOccupantId).NoneOf(GameMatcher.ConsumeZoneItemTypeId));
    }

    public void Execute()
    {
        foreach (var zone in _zones.GetEntities(_buffer))
        {
            zone.SafeRemoveCurrentResourceToTransfer();
            // The pattern also fails on a null entity, so an occupant without a box, or with a box
            // not linked to an item type, leaves the zone without a choice. That gap is what lets
            // the worker system pick the zone up.
            if (_game.GetEntityWithId(_boxes.GetTopResourceBoxId(zone.ZoneOccupantId)) is { isResourceBox: true, hasLinkedItemTypeId: true } box)
                zone.AddCurrentResourceToTransfer(box.LinkedItemTypeId);
        }
        _buffer.Clear();
    }
}

/// <summary>A worker without boxes throws in the first item it holds.</summary>
public sealed class SetConsumeZoneResourceFromWorkerInventorySystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly InventoryContext _inventory;
    private readonly IGroup<GameEntity> _zones;
    private readonly List<GameEntity> _buffer = new(4);

    public SetConsumeZoneResourceFromWorkerInventorySystem(GameContext game, InventoryContext inventory)
    {
        _game = game;
        _inventory = inventory;
        // Excluding CurrentResourceToTransfer makes this a fallback: a worker whose top box
        // already gave a type is not looked at.
        _zones = game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.ConsumeZone, GameMatcher.ZoneOccupantId)
            .NoneOf(GameMatcher.ConsumeZoneItemTypeId, GameMatcher.CurrentResourceToTransfer));
    }

    public void Execute()
    {
        // Walks the buffer instead of the group, because adding the component below takes the zone
        // out of this group.
        foreach (var zone in _zones.GetEntities(_buffer))
        {
            // Occupants that are not workers are skipped, so a player without a usable box gets no
            // choice from the loose inventory.
            if (_game.GetEntityWithId(zone.ZoneOccupantId) is not { hasId: true, isWorker: true } worker)
                continue;
            foreach (var item in _inventory.GetEntitiesWithOwnerId(worker.Id))
            {
                // Entries with an amount of 0 are passed over. With Wood 0 followed by Meat 2, the
                // zone gets Meat and the break ends the search, as a zone holds one type at a
                // time.
                if (item is { hasItemTypeId: true, hasAmount: true } && item.Amount >= 1)
                {
                    zone.AddCurrentResourceToTransfer(item.ItemTypeId);
                    break;
                }
            }
        }
        _buffer.Clear();
    }
}

/// <summary>
/// Until the sword is taken, a bin refuses meat: it takes the occupant's highest box of something else instead, or
/// nothing. A bin limited to meat is no exception: it too takes the highest other box.
/// </summary>
public sealed class ForbidMeatTransferToTrashcanByQuestSystem : IExecuteSystem
{
    public const string TakeSwordQuestGuid = "ebe88de2-464f-4397-b389-43d681a1ac80";
    /// <summary>
    /// Serves both as the test for a refused choice and as the types the box search leaves out, so
    /// a replacement can never be refused itself.
    /// </summary>
    private static readonly ItemTypeId[] RefusedTypes = { ItemTypeId.Meat, ItemTypeId.GrilledMeat };

    private readonly QuestContext _quests;
    private readonly IResourceBoxQuery _boxes;
    private readonly IGroup<GameEntity> _zones;
    private readonly List<GameEntity> _buffer = new(4);

    public ForbidMeatTransferToTrashcanByQuestSystem(GameContext game, QuestContext quests, IResourceBoxQuery resourceBoxQuery)
    {
        _quests = quests;
        _boxes = resourceBoxQuery;
        // Only zones flagged Trashcan are held to the quest rule, and only once one of the
        // choosers has given them a type.
        _zones = game.GetGroup(GameMatcher.AllOf(GameMatcher.ConsumeZone, GameMatcher.Trashcan, GameMatcher.ZoneOccupantId, GameMatcher.CurrentResourceToTransfer));
    }

    public void Execute()
    {
        // The quest is looked up only when some bin has a choice to check; after the quest is
        // completed the choosers' result stands unchanged.
        if (_zones.count == 0 || Code.Gameplay.Structure.Systems.QuestState.IsCompleted(_quests, TakeSwordQuestGuid))
            return;
        foreach (var zone in _zones.GetEntities(_buffer))
        {
            if (Array.IndexOf(RefusedTypes, zone.CurrentResourceToTransfer) < 0)
                continue;
            // With Meat on top and Wood below it, the choice becomes Wood. With nothing but Meat
            // and GrilledMeat, the search fails and giving is forbidden, while the refused type
            // stays in CurrentResourceToTransfer.
            if (_boxes.TryGetTopAllowedItemType(zone.ZoneOccupantId, RefusedTypes, out var other))
                zone.ReplaceCurrentResourceToTransfer(other);
            else
                zone.OccupantCanGive = false;
        }
        _buffer.Clear();
    }
}

/// <summary>Whatever lands in a bin is gone; the occupant gave it up when it was thrown.</summary>
public sealed class DestroyLandedConsumeZoneTransfersSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _transfers;
    private readonly IGroup<GameEntity> _zones;
    private readonly List<GameEntity> _buffer = new(32);

    public DestroyLandedConsumeZoneTransfersSystem(GameContext game)
    {
        _game = game;
        // Leaving out Destructed keeps an item from being handled again while it still exists
        // after being marked.
        _transfers = game.GetGroup(GameMatcher.AllOf(GameMatcher.ResourceTransferItem, GameMatcher.ResourceItemTypeId, GameMatcher.ResourceTransferTargetId,
            GameMatcher.ResourceTransferLanded).NoneOf(GameMatcher.Destructed));
        _zones = game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.Id, GameMatcher.ConsumeZone));
    }

    public void Execute()
    {
        if (_transfers.count == 0)
            return;
        foreach (var item in _transfers.GetEntities(_buffer))
        {
            // Landed transfers can have other targets; the _zones group is used only as a
            // membership test, so items that reached something else are left alone.
            if (_zones.ContainsEntity(_game.GetEntityWithId(item.ResourceTransferTargetId)))
                item.isDestructed = true;
        }
        _buffer.Clear();
    }
}
