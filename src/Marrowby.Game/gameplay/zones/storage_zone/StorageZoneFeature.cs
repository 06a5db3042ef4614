/*
 * Moves counted items between storage zones and their occupants, in a direction chosen by the
 * GiveStorageZone and TakeStorageZone flags. On the give side the systems select the item to hand
 * over, and items that land raise the zone's count. On the take side permission is granted anew on
 * each run, withdrawn when the zone is empty or the occupant full, and then used to launch one
 * unit, which enters the inventory when it lands. Two request handlers change a count by one
 * without a flying item. The systems share state only through components on zones and transfer
 * items, so the order in which StorageZoneFeature adds them matters.
 */
using Code.Gameplay.Inventory;
using Code.Gameplay.Inventory.Factory;
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Loot;
using Code.Gameplay.Loot.Services;
using Code.Gameplay.ResourceTransfer;
using Code.Gameplay.ResourceTransfer.Factory;
using Code.Gameplay.ResourceTransfer.Queries;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Systems;
using Marrowby.Platform.Ecs;

using Code.Gameplay.Zones.Systems;

namespace Code.Gameplay.Zones.StorageZone;

/// <summary>Zones that hold a count of one item: filled by their occupant (give) or emptied into it (take).</summary>
public sealed class StorageZoneFeature : Feature
{
    /// <summary>
    /// The allowing systems must come before the two forbidding ones, and those before the spawn.
    /// Were the allowing system for take zones placed later, it would set OccupantCanTake again on
    /// empty zones and for full occupants, and the spawn would act on it.
    /// </summary>
    public StorageZoneFeature(ISystemFactory systems)
    {
        Add(systems.Create<SetTransferSourceForGiveZoneSystem>());
        Add(systems.Create<SetTransferSourceForTakeZoneSystem>());
        Add(systems.Create<SetCurrentResourceTransferForGiveZoneSystem>());
        Add(systems.Create<AllowResourceTransferToGiveZoneSystem>());
        Add(systems.Create<AllowResourceTransferFromTakeZoneSystem>());
        Add(systems.Create<ForbidTakeFromZoneWhenZoneEmptySystem>());
        Add(systems.Create<ForbidTakeFromZoneWhenOccupantFullSystem>());
        Add(systems.Create<SpawnResourceTransferFromTakeZoneSystem>());
        Add(systems.Create<IncrementZoneAmountOnTransferLandedSystem>());
        Add(systems.Create<DeliverResourceTransferToOccupantSystem>());
        Add(systems.Create<AddItemToStorageZoneRequestHandlerSystem>());
        Add(systems.Create<RemoveItemFromStorageZoneRequestHandlerSystem>());
    }
}

public static class StorageZoneExtensions
{
    /// <summary>
    /// False for a null entity, for one that is not a storage zone and for one holding another item
    /// type. A zone with 3 of the asked item answers true for an amount of 3 and false for 4; an
    /// amount of 0 is met by any zone of that type.
    /// </summary>
    public static bool HasAmountOf(this GameEntity zone, ItemTypeId itemTypeId, int amount) =>
        zone is { isStorageZone: true, hasStorageZoneItemTypeId: true, hasStorageZoneAmount: true }
        && zone.StorageZoneItemTypeId == itemTypeId && zone.StorageZoneAmount >= amount;
}

/// <summary>
/// Supplies only the group of give zones; the work is done by the base system. The occupant is not
/// part of the matcher, so vacant zones are handed over too.
/// </summary>
public sealed class SetTransferSourceForGiveZoneSystem(GameContext game)
    : SetTransferSourceFromOccupantSystem(game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.StorageZone, GameMatcher.GiveStorageZone)));

/// <summary>A take zone is its own source, so that the transfer runs its spawn interval while it is occupied.</summary>
public sealed class SetTransferSourceForTakeZoneSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _zones;
    private readonly List<GameEntity> _buffer = new(4);

    public SetTransferSourceForTakeZoneSystem(GameContext game) =>
        _zones = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Zone, GameMatcher.StorageZone, GameMatcher.TakeStorageZone));

    /// <summary>
    /// Runs over vacant zones as well, because the source id has to be taken away once the occupant
    /// has left.
    /// </summary>
    public void Execute()
    {
        foreach (var zone in _zones.GetEntities(_buffer))
        {
            if (zone.hasZoneOccupantId)
                zone.ReplaceResourceTransferSourceId(zone.Id);
            else
                zone.SafeRemoveResourceTransferSourceId();
        }
        _buffer.Clear();
    }
}

/// <summary>
/// Marks the stored item type as the one to transfer while the occupant carries at least one of it.
/// </summary>
public sealed class SetCurrentResourceTransferForGiveZoneSystem : IExecuteSystem
{
    private readonly IInventoryQuery _inventoryQuery;
    private readonly IGroup<GameEntity> _zones;
    private readonly List<GameEntity> _buffer = new(4);

    public SetCurrentResourceTransferForGiveZoneSystem(GameContext game, IInventoryQuery inventoryQuery)
    {
        _inventoryQuery = inventoryQuery;
        _zones = game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.StorageZone, GameMatcher.GiveStorageZone, GameMatcher.StorageZoneItemTypeId,
            GameMatcher.ZoneOccupantId));
    }

    public void Execute()
    {
        foreach (var zone in _zones.GetEntities(_buffer))
        {
            // Removed before the check, so that the component is gone when the occupant has run
            // out and the Add below does not meet one left from the previous run.
            zone.SafeRemoveCurrentResourceToTransfer();
            if (_inventoryQuery.GetItemCount(zone.StorageZoneItemTypeId, zone.ZoneOccupantId) >= 1)
                zone.AddCurrentResourceToTransfer(zone.StorageZoneItemTypeId);
        }
        _buffer.Clear();
    }
}

/// <summary>
/// Unlike the source system above, this one matches only occupied give zones.
/// </summary>
public sealed class AllowResourceTransferToGiveZoneSystem(GameContext game)
    : AllowOccupantToGiveSystem(game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.StorageZone, GameMatcher.GiveStorageZone, GameMatcher.ZoneOccupantId)));

/// <summary>
/// Grants permission to every occupied take zone without looking at stock or capacity. The two
/// systems that follow withdraw it where it does not hold, so the flag is worked out afresh on each
/// run.
/// </summary>
public sealed class AllowResourceTransferFromTakeZoneSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _zones;

    public AllowResourceTransferFromTakeZoneSystem(GameContext game) =>
        _zones = game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.StorageZone, GameMatcher.TakeStorageZone, GameMatcher.ZoneOccupantId));

    public void Execute()
    {
        // The group can be walked directly because OccupantCanTake is not part of its matcher, so
        // setting it moves no zone in or out.
        foreach (var zone in _zones)
            zone.OccupantCanTake = true;
    }
}

public sealed class ForbidTakeFromZoneWhenZoneEmptySystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _zones;
    private readonly List<GameEntity> _buffer = new(4);

    public ForbidTakeFromZoneWhenZoneEmptySystem(GameContext game) =>
        _zones = game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.StorageZone, GameMatcher.TakeStorageZone, GameMatcher.StorageZoneAmount,
            GameMatcher.OccupantCanTake));

    public void Execute()
    {
        // Walks a copy, since clearing OccupantCanTake takes the zone out of this very group.
        foreach (var zone in _zones.GetEntities(_buffer))
        {
            if (zone.StorageZoneAmount < 1)
                zone.OccupantCanTake = false;
        }
        _buffer.Clear();
    }
}

/// <summary>Nothing more leaves a take zone once what its occupant holds and what flies to it reach its pickup limit.</summary>
public sealed class ForbidTakeFromZoneWhenOccupantFullSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IInventoryQuery _inventoryQuery;
    private readonly IResourceTransferQuery _transferQuery;
    private readonly IGroup<GameEntity> _zones;
    private readonly IGroup<GameEntity> _owners;
    private readonly List<GameEntity> _buffer = new(32);

    public ForbidTakeFromZoneWhenOccupantFullSystem(GameContext game, IInventoryQuery inventoryQuery, IResourceTransferQuery resourceTransferQuery)
    {
        _game = game;
        _inventoryQuery = inventoryQuery;
        _transferQuery = resourceTransferQuery;
        _zones = game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.StorageZone, GameMatcher.TakeStorageZone, GameMatcher.ZoneOccupantId,
            GameMatcher.OccupantCanTake));
        _owners = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.InventoryOwner, GameMatcher.InventoryCapacity));
    }

    public void Execute()
    {
        foreach (var zone in _zones.GetEntities(_buffer))
        {
            // An occupant that is no inventory owner with a capacity has no limit to check here,
            // so its permission stands.
            var occupant = _game.GetEntityWithId(zone.ZoneOccupantId);
            if (!_owners.ContainsEntity(occupant))
                continue;
            var used = _inventoryQuery.GetUsedInventoryCapacity(occupant!.Id);
            var inFlight = _transferQuery.GetTotalInFlightAmount(occupant.Id);
            // Units in flight count as if already held; otherwise launches would go on until the
            // first one landed. With 3 used, 2 in flight and a pickup limit of 5, the sum reaches
            // 5 and taking stops.
            if (used + inFlight >= occupant.GetPickupLimit())
                zone.OccupantCanTake = false;
        }
        _buffer.Clear();
    }
}

/// <summary>A take zone sends its occupant one unit per spawn interval while taking is allowed.</summary>
public sealed class SpawnResourceTransferFromTakeZoneSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IResourcesTransferFactory _transfers;
    private readonly IEntityFactory _entityFactory;
    private readonly IGroup<GameEntity> _zones;
    private readonly IGroup<GameEntity> _occupants;
    private readonly List<GameEntity> _buffer = new(8);

    public SpawnResourceTransferFromTakeZoneSystem(GameContext game, IResourcesTransferFactory resourcesTransferFactory, IEntityFactory entityFactory)
    {
        _game = game;
        _transfers = resourcesTransferFactory;
        _entityFactory = entityFactory;
        _zones = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Zone, GameMatcher.StorageZone, GameMatcher.TakeStorageZone,
            GameMatcher.OccupantCanTake, GameMatcher.StorageZoneItemTypeId, GameMatcher.StorageZoneAmount, GameMatcher.ZoneOccupantId,
            GameMatcher.ResourceTransferSpawnInterval, GameMatcher.ResourceTransferSpawnIntervalElapsed, GameMatcher.ResourceTransferCurrentPoint));
        // Only occupants with a current transfer point can be sent an item.
        _occupants = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.ResourceTransferCurrentPoint));
    }

    public void Execute()
    {
        if (_zones.count == 0)
            return;
        foreach (var zone in _zones.GetEntities(_buffer))
        {
            // With an interval of 0 the first test never holds back a zone whose elapsed time is
            // 0, so a unit leaves on each run. The stock is tested here as well, so the count
            // cannot drop below zero.
            if (zone.ResourceTransferSpawnIntervalElapsed < zone.ResourceTransferSpawnInterval || zone.StorageZoneAmount < 1)
                continue;
            // Skipping leaves the count and the elapsed time untouched, so the zone tries again on
            // the next run.
            if (_game.GetEntityWithId(zone.ZoneOccupantId) is not { } occupant || !_occupants.ContainsEntity(occupant))
                continue;
            var type = zone.StorageZoneItemTypeId;
            var target = occupant.GetResourceTransferPoint(type);
            var item = _transfers.CreateResourceTransferItem(type, occupant.Id, 1, zone.ResourceTransferCurrentPoint, target);
            // The source id is what later lets DeliverResourceTransferToOccupantSystem recognise
            // the item as coming from a take zone and return what does not fit.
            item.AddResourceTransferSourceId(zone.Id);
            // The unit leaves the count at launch, not on landing, so a unit in the air cannot be
            // sent a second time.
            zone.ReplaceStorageZoneAmount(zone.StorageZoneAmount - 1);
            // Reset to zero instead of lowered by the interval, so time beyond the interval is
            // dropped: after a long frame of 0.5 with an interval of 0.2, one unit leaves, not
            // two.
            zone.ReplaceResourceTransferSpawnIntervalElapsed(0f);
            // The event's position is the point the item flies to, whereas TryRemoveOne gives the
            // zone's own position.
            _entityFactory.Event().AddStorageZoneItemRemovedEvent(zone.Id, type, target);
        }
        _buffer.Clear();
    }
}

/// <summary>Items landing in a give zone of their type raise its count, one added event per unit.</summary>
public sealed class IncrementZoneAmountOnTransferLandedSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IEntityFactory _entityFactory;
    private readonly IGroup<GameEntity> _transfers;
    private readonly IGroup<GameEntity> _zones;
    private readonly List<GameEntity> _buffer = new(32);

    public IncrementZoneAmountOnTransferLandedSystem(GameContext game, IEntityFactory entityFactory)
    {
        _game = game;
        _entityFactory = entityFactory;
        // Items already marked as destructed are left out, so one that has been counted is not
        // counted again while its entity still exists.
        _transfers = game.GetGroup(GameMatcher.AllOf(GameMatcher.ResourceTransferItem, GameMatcher.ResourceItemTypeId, GameMatcher.ResourceTransferTargetId,
            GameMatcher.ResourceTransferLanded).NoneOf(GameMatcher.Destructed));
        _zones = game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.Id, GameMatcher.StorageZone, GameMatcher.GiveStorageZone,
            GameMatcher.StorageZoneItemTypeId, GameMatcher.StorageZoneAmount));
    }

    public void Execute()
    {
        if (_transfers.count == 0)
            return;
        foreach (var item in _transfers.GetEntities(_buffer))
        {
            var zone = _game.GetEntityWithId(item.ResourceTransferTargetId);
            // Items bound for something other than a give zone, or of another type than the zone
            // stores, are left untouched for other systems.
            if (!_zones.ContainsEntity(zone) || item.ResourceItemTypeId != zone!.StorageZoneItemTypeId)
                continue;
            // An item without an amount component counts as one unit.
            var amount = item.hasResourceTransferAmount ? item.ResourceTransferAmount : 1;
            StorageZoneAmounts.Add(zone, amount, _entityFactory);
            item.isDestructed = true;
        }
        _buffer.Clear();
    }
}

/// <summary>
/// Items from a take zone reach their occupant's inventory when they land. What no longer fits (the occupant filled
/// up on the way) goes back into the zone instead of vanishing.
/// </summary>
public sealed class DeliverResourceTransferToOccupantSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IInventoryFactory _inventoryFactory;
    private readonly IInventoryQuery _inventoryQuery;
    private readonly IItemConfigsService _itemConfigs;
    private readonly IEntityFactory _entityFactory;
    private readonly IGroup<GameEntity> _transfers;
    private readonly IGroup<GameEntity> _zones;
    private readonly List<GameEntity> _buffer = new(32);
    /// <summary>
    /// Units handed to each owner during the current run, keyed by owner id. Room subtracts them so
    /// that several items landing together do not all claim the same free slots.
    /// </summary>
    private readonly Dictionary<int, int> _deliveredThisFrame = new();

    public DeliverResourceTransferToOccupantSystem(GameContext game, IInventoryFactory inventoryFactory, IInventoryQuery inventoryQuery,
        IItemConfigsService itemConfigs, IEntityFactory entityFactory)
    {
        _game = game;
        _inventoryFactory = inventoryFactory;
        _inventoryQuery = inventoryQuery;
        _itemConfigs = itemConfigs;
        _entityFactory = entityFactory;
        _transfers = game.GetGroup(GameMatcher.AllOf(GameMatcher.ResourceTransferItem, GameMatcher.ResourceItemTypeId, GameMatcher.ResourceTransferSourceId,
            GameMatcher.ResourceTransferTargetId, GameMatcher.ResourceTransferLanded).NoneOf(GameMatcher.Destructed));
        _zones = game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.Id, GameMatcher.StorageZone, GameMatcher.TakeStorageZone));
    }

    public void Execute()
    {
        if (_transfers.count == 0)
            return;
        // Must be emptied on each run, or units from earlier frames would be subtracted again and
        // shrink the room for good.
        _deliveredThisFrame.Clear();
        foreach (var item in _transfers.GetEntities(_buffer))
        {
            var zone = _game.GetEntityWithId(item.ResourceTransferSourceId);
            // Only items whose source is a take zone are delivered here; others keep their landed
            // state.
            if (!_zones.ContainsEntity(zone))
                continue;
            var type = item.ResourceItemTypeId;
            var amount = item.hasResourceTransferAmount ? item.ResourceTransferAmount : 1;
            // The amount is split into a part that is delivered and a rest. An item of 3 units
            // meeting room for 2 delivers 2 and returns 1 to the zone.
            var fits = Math.Min(amount, Room(item.ResourceTransferTargetId, type));
            if (fits > 0)
            {
                _inventoryFactory.CreateChangeItemRequest(type, fits, item.ResourceTransferTargetId);
                _deliveredThisFrame[item.ResourceTransferTargetId] = _deliveredThisFrame.GetValueOrDefault(item.ResourceTransferTargetId) + fits;
            }
            // The returned units pass through StorageZoneAmounts.Add, so each raises an added
            // event even though it had left the zone before.
            if (amount > fits && zone!.hasStorageZoneAmount)
                StorageZoneAmounts.Add(zone, amount - fits, _entityFactory);
            // The item is used up whether it was delivered, returned or split, so the next run
            // does not handle it twice.
            item.isDestructed = true;
        }
        _buffer.Clear();
    }

    // Room for slot-taking units in an inventory owner; anything else takes whatever comes.
    private int Room(int ownerId, ItemTypeId type)
    {
        var owner = _game.GetEntityWithId(ownerId);
        // The receiver no longer exists, so nothing fits and the whole amount goes back to the
        // zone.
        if (owner is null)
            return 0;
        // The largest int makes the Math.Min in Execute return the full amount.
        if (owner is not { isInventoryOwner: true, hasInventoryCapacity: true } || _itemConfigs.GetItemConfig(type) is not { TakesInventorySlot: true })
            return int.MaxValue;
        // With a capacity of 5, 3 used and 1 already delivered in this run, 1 unit still fits. The
        // result is held at zero so that an overfull inventory does not yield a negative part to
        // deliver.
        var room = owner.InventoryCapacity - _inventoryQuery.GetUsedInventoryCapacity(ownerId) - _deliveredThisFrame.GetValueOrDefault(ownerId);
        return Math.Max(0, room);
    }
}

public sealed class AddItemToStorageZoneRequestHandlerSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;
    private readonly IEntityFactory _entityFactory;
    private readonly IGroup<GameEntity> _zones;

    public AddItemToStorageZoneRequestHandlerSystem(GameContext gameContext, IEntityFactory entityFactory)
        : base(gameContext.GetGroup(GameMatcher.AddItemToStorageZoneRequest))
    {
        _game = gameContext;
        _entityFactory = entityFactory;
        // Matches neither the give nor the take flag, so a request can fill either kind of zone.
        _zones = gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.StorageZone, GameMatcher.StorageZoneItemTypeId, GameMatcher.StorageZoneAmount));
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests)
        {
            var zone = _game.GetEntityWithId(request.addItemToStorageZoneRequest.ZoneId);
            // A request naming a missing entity or one that is no complete storage zone changes
            // nothing.
            if (_zones.ContainsEntity(zone))
                StorageZoneAmounts.Add(zone!, 1, _entityFactory);
        }
    }
}

public sealed class RemoveItemFromStorageZoneRequestHandlerSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;
    private readonly IEntityFactory _entityFactory;
    private readonly IGroup<GameEntity> _zones;

    public RemoveItemFromStorageZoneRequestHandlerSystem(GameContext gameContext, IEntityFactory entityFactory)
        : base(gameContext.GetGroup(GameMatcher.RemoveItemFromStorageZoneRequest))
    {
        _game = gameContext;
        _entityFactory = entityFactory;
        // WorldPosition is required because TryRemoveOne puts it into the removed event.
        _zones = gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.StorageZone, GameMatcher.WorldPosition, GameMatcher.StorageZoneItemTypeId,
            GameMatcher.StorageZoneAmount));
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests)
        {
            var zone = _game.GetEntityWithId(request.removeItemFromStorageZoneRequest.ZoneId);
            // The result is ignored: a request to an empty zone has no effect and raises no event.
            if (_zones.ContainsEntity(zone))
                StorageZoneAmounts.TryRemoveOne(zone!, _entityFactory);
        }
    }
}

/// <summary>The one way storage counts change, so that every unit in or out raises its event.</summary>
public static class StorageZoneAmounts
{
    /// <summary>
    /// The zone must have an amount and an item type, as both are read unchecked. Adding 3 to a
    /// count of 4 sets it to 7 once and then raises three events, so a reader of any of them
    /// already sees 7.
    /// </summary>
    public static void Add(GameEntity zone, int amount, IEntityFactory entityFactory)
    {
        // Zero or less is ignored, so this method cannot be used to take units out.
        if (amount <= 0)
            return;
        zone.ReplaceStorageZoneAmount(zone.StorageZoneAmount + amount);
        for (var i = 0; i < amount; i++)
            entityFactory.Event().AddStorageZoneItemAddedEvent(zone.Id, zone.StorageZoneItemTypeId);
    }

    /// <summary>
    /// Returns false and leaves the zone as it is when no unit is left. The caller must pass a zone
    /// that has an amount, an item type and a world position.
    /// </summary>
    public static bool TryRemoveOne(GameEntity zone, IEntityFactory entityFactory)
    {
        if (zone.StorageZoneAmount < 1)
            return false;
        zone.ReplaceStorageZoneAmount(zone.StorageZoneAmount - 1);
        entityFactory.Event().AddStorageZoneItemRemovedEvent(zone.Id, zone.StorageZoneItemTypeId, zone.WorldPosition);
        return true;
    }
}
