/*
 * Works out whether grills can fill a worker's assigned order, how much an order can still take,
 * and whether an open table wants food a worker already holds. Questions take ids, which are
 * looked up and checked against entity groups, so an id that no longer fits gives false or zero.
 * ReactToChanges is the separate push side: it turns carrying changes and item events into calls
 * to subscribers such as the waitress's animator. The static helpers take their services as
 * arguments, so the same arithmetic can be used without an instance.
 */
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Loot;
using Code.Gameplay.ResourceTransfer.Queries;
using Code.Gameplay.Zones.ResourceRequirementZones;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Events;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Workers.Queries;

/// <summary>What the workers' trees and views ask about orders, grills and a worker's load.</summary>
public interface IWorkersQuery
{
    /// <summary>A worker started or stopped carrying (worker id, carrying); raised the frame its flag flipped.</summary>
    event Action<int, bool>? OnWorkerCarryingChanged;

    /// <summary>One unit of the type came into a worker's inventory (raised once per unit).</summary>
    event Action<int, ItemTypeId>? OnWorkerItemAdded;

    /// <summary>One unit of the type left a worker's inventory (raised once per unit).</summary>
    event Action<int, ItemTypeId>? OnWorkerItemRemoved;

    /// <summary>
    /// True when, for each type still needed, a single grill holds as much as the worker can take;
    /// false without a valid assigned order.
    /// </summary>
    bool AnyGrillHasEnoughForAssignedOrder(int workerId);

    bool GrillHasEnoughForAssignedOrder(int workerId, int grillId);

    /// <summary>
    /// Units the order can still accept, not counting those already flying to it; 0 when the id is
    /// not an order zone.
    /// </summary>
    int GetCapacityForOrder(int orderZoneId);

    /// <summary>
    /// Leftover food is whatever the worker holds now; only tables that no worker targets are
    /// considered.
    /// </summary>
    bool AnyOrderMatchesLeftoverFood(int workerId);

    bool OrderMatchesLeftoverFood(int workerId, int tableId);
}

/// <summary>
/// Answers from the components, the inventory and the items in flight, computed when asked; the load events are
/// raised once per frame from the reactive-query step.
/// </summary>
public sealed class WorkersQuery : IWorkersQuery, IReactiveQuery
{
    private readonly GameContext _game;
    private readonly IInventoryQuery _inventory;
    private readonly IResourceTransferQuery _transfers;
    private readonly IGroup<GameEntity> _grills;
    private readonly IGroup<GameEntity> _orderZones;
    /// <summary>
    /// Open orders: a table leaves this group once TargetedByWorkerId is put on it.
    /// </summary>
    private readonly IGroup<GameEntity> _availableOrderTables;
    private readonly IGroup<GameEntity> _workers;
    private readonly IGroup<GameEntity> _carryingChanged;
    private readonly IGroup<GameEntity> _itemAddedEvents;
    private readonly IGroup<GameEntity> _itemRemovedEvents;
    /// <summary>
    /// Reused for group snapshots to avoid an allocation per call, and cleared after use so that it
    /// keeps no entities.
    /// </summary>
    private readonly List<GameEntity> _buffer = new(8);

    public WorkersQuery(GameContext game, IInventoryQuery inventoryQuery, IResourceTransferQuery resourceTransferQuery)
    {
        _game = game;
        _inventory = inventoryQuery;
        _transfers = resourceTransferQuery;
        _grills = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Grill, GameMatcher.Built, GameMatcher.LinkedStorageOutputZoneId));
        _orderZones = OrderZones(game);
        _availableOrderTables = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Table, GameMatcher.HasOrder, GameMatcher.Built,
            GameMatcher.LinkedOrderZoneId).NoneOf(GameMatcher.TargetedByWorkerId));
        _workers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Worker));
        _carryingChanged = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Worker, GameMatcher.CarryingChanged));
        _itemAddedEvents = game.GetEvents(GameMatcher.ItemAddedEvent);
        _itemRemovedEvents = game.GetEvents(GameMatcher.ItemRemovedEvent);
    }

    public event Action<int, bool>? OnWorkerCarryingChanged;

    public event Action<int, ItemTypeId>? OnWorkerItemAdded;

    public event Action<int, ItemTypeId>? OnWorkerItemRemoved;

    /// <summary>Order zones: requirement zones with what they still ask for.</summary>
    public static IGroup<GameEntity> OrderZones(GameContext game) =>
        game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.ResourceRequirementZone, GameMatcher.RequiredResourcesLeft));

    public bool AnyGrillHasEnoughForAssignedOrder(int workerId)
    {
        if (!TryResolveOrder(workerId, out var worker, out var zone))
            return false;
        // Free space is measured once and not divided among the types; each type is tested against
        // all of it.
        var free = Free(worker);
        foreach (var entry in zone.RequiredResourcesLeft)
        {
            var need = RemainingForOrder(worker, zone, entry.ItemTypeId);
            // Nothing more to fetch of this type; an order where this holds for each entry ends in
            // true.
            if (need < 1)
                continue;
            // The worker's room caps the demand: needing 5 with room for 3 asks for one grill with
            // at least 3. Two grills with 2 each do not add up.
            if (!AnyGrillHolds(entry.ItemTypeId, Math.Min(need, free)))
                return false;
        }
        return true;
    }

    public bool GrillHasEnoughForAssignedOrder(int workerId, int grillId)
    {
        var grill = _game.GetEntityWithId(grillId);
        // The grill has to be built and linked to an output, which membership in the group
        // ensures.
        if (!_grills.ContainsEntity(grill) || !TryResolveOrder(workerId, out var worker, out var zone))
            return false;
        if (OutputOf(grill!) is not { } output)
            return false;
        var type = output.StorageZoneItemTypeId;
        // A grill's output holds one item type, so only that part of the order is compared.
        var amount = Math.Min(RemainingForOrder(worker, zone, type), Free(worker));
        // An amount below 1 means nothing is left to fetch or no room is left, and counts as
        // enough even with an empty output. Otherwise, with 4 still needed, room for 2 and 2 in
        // the output, the answer is true.
        return amount < 1 || output.StorageZoneAmount >= amount;
    }

    public int GetCapacityForOrder(int orderZoneId)
    {
        var zone = _game.GetEntityWithId(orderZoneId);
        if (!_orderZones.ContainsEntity(zone))
            return 0;
        var sum = 0;
        // Clamped per entry, so a surplus in flight of one type cannot hide a need for another: 2
        // left with 3 flying gives 0, 4 left with 1 flying gives 3, and the sum is 3, not 2.
        foreach (var entry in zone!.RequiredResourcesLeft)
            sum += Math.Max(0, entry.Amount - _transfers.GetInFlightAmountByType(zone.Id, entry.ItemTypeId));
        return sum;
    }

    public bool AnyOrderMatchesLeftoverFood(int workerId)
    {
        // A worker with nothing in hand cannot match, so the tables are not searched.
        if (_game.GetEntityWithId(workerId) is null || _inventory.GetUsedInventoryCapacity(workerId) < 1)
            return false;
        foreach (var table in _availableOrderTables.GetEntities(_buffer))
        {
            if (TableMatchesInventory(table, workerId))
            {
                _buffer.Clear();
                return true;
            }
        }
        _buffer.Clear();
        return false;
    }

    /// <summary>
    /// The same test for one table; it is false as soon as any worker targets that table, the
    /// asking one included.
    /// </summary>
    public bool OrderMatchesLeftoverFood(int workerId, int tableId)
    {
        var table = _game.GetEntityWithId(tableId);
        return _availableOrderTables.ContainsEntity(table)
            && _inventory.GetUsedInventoryCapacity(workerId) >= 1
            && TableMatchesInventory(table!, workerId);
    }

    public void ReactToChanges()
    {
        // Each block is skipped while it has no subscriber. Carrying changes go out before item
        // events, so the animator shows the plate before it stacks the first item.
        if (OnWorkerCarryingChanged is { } carrying && _carryingChanged.count > 0)
        {
            foreach (var worker in _carryingChanged.GetEntities(_buffer))
                carrying(worker.Id, worker.isCarrying);
            _buffer.Clear();
        }
        if (OnWorkerItemAdded is { } added)
        {
            foreach (var e in _itemAddedEvents.GetEntities(_buffer))
            {
                var data = e.itemAddedEvent;
                // Item events can concern other owners too, so the owner is checked before
                // anything is raised.
                if (IsWorker(data.OwnerId))
                    Repeat(added, data.OwnerId, data.ItemTypeId, data.Amount);
            }
            _buffer.Clear();
        }
        if (OnWorkerItemRemoved is { } removed)
        {
            foreach (var e in _itemRemovedEvents.GetEntities(_buffer))
            {
                var data = e.itemRemovedEvent;
                // Removal events carry a negative amount, hence the minus sign: -2 becomes two
                // calls.
                if (IsWorker(data.OwnerId))
                    Repeat(removed, data.OwnerId, data.ItemTypeId, -data.Amount);
            }
            _buffer.Clear();
        }
    }

    /// <summary>What the order still lacks of the type, less what is flying to it and what the worker holds or has coming.</summary>
    public static int RemainingForOrder(GameEntity worker, GameEntity zone, ItemTypeId type, IInventoryQuery inventory, IResourceTransferQuery transfers) =>
        zone.GetRemainingRequiredAmount(type)
        - transfers.GetInFlightAmountByType(zone.Id, type)
        - inventory.GetItemCount(type, worker.Id)
        - transfers.GetInFlightAmountByType(worker.Id, type);

    /// <summary>The grill's output, when it names an existing storage zone.</summary>
    public static GameEntity? OutputOf(GameEntity grill, GameContext game) =>
        grill.hasLinkedStorageOutputZoneId && game.GetEntityWithId(grill.LinkedStorageOutputZoneId) is
            { isStorageZone: true, hasStorageZoneItemTypeId: true, hasStorageZoneAmount: true } output
            ? output
            : null;

    /// <summary>
    /// With 6 required, 1 flying to the zone, 2 held and 1 flying to the worker, 2 remain. The
    /// result can drop below zero, so callers test for less than 1.
    /// </summary>
    private int RemainingForOrder(GameEntity worker, GameEntity zone, ItemTypeId type) => RemainingForOrder(worker, zone, type, _inventory, _transfers);

    private GameEntity? OutputOf(GameEntity grill) => OutputOf(grill, _game);

    /// <summary>
    /// No capacity component means no room, and a load above the capacity gives 0, not a negative
    /// number.
    /// </summary>
    private int Free(GameEntity worker) =>
        Math.Max(0, (worker.hasInventoryCapacity ? worker.InventoryCapacity : 0) - _inventory.GetUsedInventoryCapacity(worker.Id));

    /// <summary>
    /// On false both out values are null and must not be used. An assigned zone that no longer has
    /// RequiredResourcesLeft counts as no order.
    /// </summary>
    private bool TryResolveOrder(int workerId, out GameEntity worker, out GameEntity zone)
    {
        worker = null!;
        zone = null!;
        if (_game.GetEntityWithId(workerId) is not { hasAssignedOrderZoneId: true } w)
            return false;
        var z = _game.GetEntityWithId(w.AssignedOrderZoneId);
        if (!_orderZones.ContainsEntity(z))
            return false;
        worker = w;
        zone = z!;
        return true;
    }

    private bool AnyGrillHolds(ItemTypeId type, int amount)
    {
        foreach (var grill in _grills)
        {
            // The type has to match even when the amount asked for is 0, so a full worker still
            // needs a grill that offers the type.
            if (OutputOf(grill) is { } output && output.StorageZoneItemTypeId == type && output.StorageZoneAmount >= amount)
                return true;
        }
        return false;
    }

    /// <summary>
    /// One held unit of one listed type is enough; how much the order still needs, or has in
    /// flight, is not considered.
    /// </summary>
    private bool TableMatchesInventory(GameEntity table, int workerId)
    {
        var zone = _game.GetEntityWithId(table.LinkedOrderZoneId);
        if (!_orderZones.ContainsEntity(zone))
            return false;
        foreach (var entry in zone!.RequiredResourcesLeft)
        {
            if (_inventory.GetItemCount(entry.ItemTypeId, workerId) >= 1)
                return true;
        }
        return false;
    }

    private bool IsWorker(int ownerId) => _workers.ContainsEntity(_game.GetEntityWithId(ownerId));

    /// <summary>
    /// Subscribers handle one unit per call, so an amount of 3 gives three calls; zero or less
    /// gives none.
    /// </summary>
    private static void Repeat(Action<int, ItemTypeId> handler, int workerId, ItemTypeId type, int times)
    {
        for (var i = 0; i < times; i++)
            handler(workerId, type);
    }
}
