using Code.Gameplay.Inventory.Factory;
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Workers.Queries;
using Code.Gameplay.Zones.StorageZone;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Events;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Workers.Systems;

internal static class WorkerJobs
{
    /// <summary>The worker may no longer make zones progress (handled by the zones later in the frame).</summary>
    public static void StopZoneProgress(IEntityFactory entityFactory, int workerId) =>
        entityFactory.Request().AddSetCanProgressZoneRequest(workerId, false);

    /// <summary>
    /// The worker's order, grill and pickup target go; the table is freed only when this worker holds it: one that lost
    /// the table to another leaves that one's reservation, or the searches would send a third to the same order.
    /// </summary>
    public static void ReleaseOrder(GameContext game, GameEntity worker)
    {
        if (worker.hasAssignedOrderTableId && game.GetEntityWithId(worker.AssignedOrderTableId) is { hasTargetedByWorkerId: true } table
            && table.TargetedByWorkerId == worker.Id)
            table.RemoveTargetedByWorkerId();
        worker.SafeRemoveAssignedOrderTableId();
        worker.SafeRemoveAssignedOrderZoneId();
        worker.SafeRemoveAssignedGrillId();
        worker.SafeRemoveTargetPickupAmount();
    }
}

/// <summary>A cleaned structure frees its reservation; its worker loses the target and stops making zones progress.</summary>
public sealed class ResetCleaningProcessOnTargetCleanedSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IEntityFactory _entityFactory;
    private readonly IGroup<GameEntity> _events;
    private readonly List<GameEntity> _buffer = new(4);

    public ResetCleaningProcessOnTargetCleanedSystem(GameContext game, IEntityFactory entityFactory)
    {
        _game = game;
        _entityFactory = entityFactory;
        _events = game.GetEvents(GameMatcher.CleanedEvent);
    }

    public void Execute()
    {
        if (_events.count == 0)
            return;
        foreach (var e in _events.GetEntities(_buffer))
        {
            if (_game.GetEntityWithId(e.cleanedEvent.TargetId) is not { hasId: true, hasTargetedByWorkerId: true } target)
                continue;
            var workerId = target.TargetedByWorkerId;
            target.RemoveTargetedByWorkerId();
            if (_game.GetEntityWithId(workerId) is { hasAssignedDirtyTargetId: true } worker && worker.AssignedDirtyTargetId == target.Id)
                worker.RemoveAssignedDirtyTargetId();
            WorkerJobs.StopZoneProgress(_entityFactory, workerId);
        }
        _buffer.Clear();
    }
}

/// <summary>A worker that has emptied its inventory into the bin it stands at stops making zones progress.</summary>
public sealed class ResetCanProgressZoneOnConsumeFinishedSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IEntityFactory _entityFactory;
    private readonly IInventoryQuery _inventory;
    private readonly IGroup<GameEntity> _events;
    private readonly IGroup<GameEntity> _bins;
    private readonly List<GameEntity> _buffer = new(4);

    public ResetCanProgressZoneOnConsumeFinishedSystem(GameContext game, IEntityFactory entityFactory, IInventoryQuery inventoryQuery)
    {
        _game = game;
        _entityFactory = entityFactory;
        _inventory = inventoryQuery;
        _events = game.GetEvents(GameMatcher.ItemRemovedEvent);
        _bins = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Zone, GameMatcher.ConsumeZone, GameMatcher.ZoneOccupantId));
    }

    public void Execute()
    {
        if (_events.count == 0 || _bins.count == 0)
            return;
        foreach (var e in _events.GetEntities(_buffer))
        {
            if (_game.GetEntityWithId(e.itemRemovedEvent.OwnerId) is not { hasId: true, isWorker: true, CanProgressZone: true } owner)
                continue;
            if (_inventory.GetUsedInventoryCapacity(owner.Id) >= 1 || !Occupies(owner.Id))
                continue;
            WorkerJobs.StopZoneProgress(_entityFactory, owner.Id);
        }
        _buffer.Clear();
    }

    private bool Occupies(int workerId)
    {
        foreach (var bin in _bins)
        {
            if (bin.ZoneOccupantId == workerId)
                return true;
        }
        return false;
    }
}

/// <summary>A fulfilled order releases every worker on it: the table, the order, the grill and the pickup target.</summary>
public sealed class ResetAssignedOrderOnFulfilledSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IEntityFactory _entityFactory;
    private readonly IGroup<GameEntity> _events;
    private readonly IGroup<GameEntity> _workers;
    private readonly List<GameEntity> _buffer = new(4);
    private readonly List<GameEntity> _workerBuffer = new(4);

    public ResetAssignedOrderOnFulfilledSystem(GameContext game, IEntityFactory entityFactory)
    {
        _game = game;
        _entityFactory = entityFactory;
        _events = game.GetEvents(GameMatcher.OrderFulfilledEvent);
        _workers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Worker, GameMatcher.AssignedOrderZoneId, GameMatcher.AssignedOrderTableId));
    }

    public void Execute()
    {
        if (_events.count == 0)
            return;
        foreach (var e in _events.GetEntities(_buffer))
        {
            var zoneId = e.orderFulfilledEvent.OrderZoneId;
            foreach (var worker in _workers.GetEntities(_workerBuffer))
            {
                if (worker.AssignedOrderZoneId != zoneId)
                    continue;
                WorkerJobs.ReleaseOrder(_game, worker);
                if (worker.hasId)
                    WorkerJobs.StopZoneProgress(_entityFactory, worker.Id);
            }
            _workerBuffer.Clear();
        }
        _buffer.Clear();
    }
}

/// <summary>A worker that has handed over everything it carried loses its grill and pickup target; the order stays.</summary>
public sealed class ResetGrillAssignmentOnAllResourcesDeliveredSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IEntityFactory _entityFactory;
    private readonly IInventoryQuery _inventory;
    private readonly IGroup<GameEntity> _events;
    private readonly List<GameEntity> _buffer = new(4);

    public ResetGrillAssignmentOnAllResourcesDeliveredSystem(GameContext game, IEntityFactory entityFactory, IInventoryQuery inventoryQuery)
    {
        _game = game;
        _entityFactory = entityFactory;
        _inventory = inventoryQuery;
        _events = game.GetEvents(GameMatcher.ItemRemovedEvent);
    }

    public void Execute()
    {
        if (_events.count == 0)
            return;
        foreach (var e in _events.GetEntities(_buffer))
        {
            if (_game.GetEntityWithId(e.itemRemovedEvent.OwnerId) is not { hasId: true, isWorker: true, hasAssignedOrderZoneId: true } worker)
                continue;
            if (_inventory.GetUsedInventoryCapacity(worker.Id) >= 1)
                continue;
            worker.SafeRemoveAssignedGrillId();
            worker.SafeRemoveTargetPickupAmount();
            WorkerJobs.StopZoneProgress(_entityFactory, worker.Id);
        }
        _buffer.Clear();
    }
}

/// <summary>
/// A worker whose job target went away under it (the table or dirty piece was destroyed, another took it, or the
/// order was withdrawn unfulfilled) drops the job instead of waiting for it for ever: the reservation it still holds
/// is freed, its zone progress stops, and what it carries goes back into a store of that item (its grill's output
/// first, else the nearest store of the type). With no such store the items stay with the worker.
/// </summary>
public sealed class ResetWorkerJobOnTargetLostSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IEntityFactory _entityFactory;
    private readonly IInventoryQuery _inventory;
    private readonly IInventoryFactory _inventoryFactory;
    private readonly IGroup<GameEntity> _orderWorkers;
    private readonly IGroup<GameEntity> _cleaningWorkers;
    private readonly IGroup<GameEntity> _stores;
    private readonly List<GameEntity> _buffer = new(4);
    private readonly List<GameEntity> _storeBuffer = new(8);

    public ResetWorkerJobOnTargetLostSystem(GameContext game, IEntityFactory entityFactory, IInventoryQuery inventoryQuery, IInventoryFactory inventoryFactory)
    {
        _game = game;
        _entityFactory = entityFactory;
        _inventory = inventoryQuery;
        _inventoryFactory = inventoryFactory;
        _orderWorkers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Worker, GameMatcher.AssignedOrderTableId));
        _cleaningWorkers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Worker, GameMatcher.AssignedDirtyTargetId));
        _stores = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Zone, GameMatcher.StorageZone, GameMatcher.StorageZoneItemTypeId,
            GameMatcher.StorageZoneAmount));
    }

    public void Execute()
    {
        if (_orderWorkers.count > 0)
        {
            foreach (var worker in _orderWorkers.GetEntities(_buffer))
            {
                if (!OrderLost(worker))
                    continue;
                EngineLog.Log($"[Workers] Worker {worker.Id} drops its order at table {worker.AssignedOrderTableId}: the table or its order is gone.");
                var grillId = worker.hasAssignedGrillId ? worker.AssignedGrillId : 0;
                WorkerJobs.ReleaseOrder(_game, worker);
                WorkerJobs.StopZoneProgress(_entityFactory, worker.Id);
                ReturnCarried(worker, grillId);
            }
            _buffer.Clear();
        }
        if (_cleaningWorkers.count > 0)
        {
            foreach (var worker in _cleaningWorkers.GetEntities(_buffer))
            {
                var target = _game.GetEntityWithId(worker.AssignedDirtyTargetId);
                if (target is { hasTargetedByWorkerId: true } && target.TargetedByWorkerId == worker.Id)
                    continue;
                EngineLog.Log($"[Workers] Worker {worker.Id} drops its cleaning job: its target {worker.AssignedDirtyTargetId} is gone or taken.");
                worker.RemoveAssignedDirtyTargetId();
                WorkerJobs.StopZoneProgress(_entityFactory, worker.Id);
            }
            _buffer.Clear();
        }
    }

    private bool OrderLost(GameEntity worker)
    {
        var table = _game.GetEntityWithId(worker.AssignedOrderTableId);
        if (table is not { isTable: true, hasTargetedByWorkerId: true } || table.TargetedByWorkerId != worker.Id)
            return true;
        if (!worker.hasAssignedOrderZoneId || _game.GetEntityWithId(worker.AssignedOrderZoneId) is not { } zone)
            return true;
        // A fulfilled order is released by its event; an order taken back before it was filled is lost.
        return !table.isHasOrder && !zone.isZoneProgressCompleted;
    }

    private void ReturnCarried(GameEntity worker, int grillId)
    {
        var preferred = grillId != 0 && _game.GetEntityWithId(grillId) is { } grill ? WorkersQuery.OutputOf(grill, _game) : null;
        if (preferred is not null)
            Return(worker, preferred);
        foreach (var store in _stores.GetEntities(_storeBuffer))
        {
            if (store != preferred)
                Return(worker, NearestStoreOf(store.StorageZoneItemTypeId, worker) ?? store);
        }
        _storeBuffer.Clear();
    }

    private void Return(GameEntity worker, GameEntity store)
    {
        var type = store.StorageZoneItemTypeId;
        var held = _inventory.GetItemCount(type, worker.Id) - Returned(worker.Id, type);
        if (held < 1)
            return;
        _inventoryFactory.CreateChangeItemRequest(type, -held, worker.Id);
        StorageZoneAmounts.Add(store, held, _entityFactory);
        EngineLog.Log($"[Workers] Worker {worker.Id} puts {held} {type} back into {(store.hasName ? store.Name : store.Id.ToString())}.");
    }

    // Removals asked for this frame are not in the inventory yet: they must not be returned twice.
    private int Returned(int workerId, Loot.ItemTypeId type)
    {
        var sum = 0;
        foreach (var request in _game.GetGroup(GameMatcher.ChangeItemRequest))
        {
            var data = request.changeItemRequest;
            if (data.OwnerId == workerId && data.ItemTypeId == type && data.Amount < 0)
                sum -= data.Amount;
        }
        return sum;
    }

    private GameEntity? NearestStoreOf(Loot.ItemTypeId type, GameEntity worker)
    {
        GameEntity? best = null;
        var bestDistance = float.MaxValue;
        foreach (var store in _stores)
        {
            if (store.StorageZoneItemTypeId != type || !store.hasWorldPosition || !worker.hasWorldPosition)
                continue;
            var distance = System.Numerics.Vector3.DistanceSquared(store.WorldPosition, worker.WorldPosition);
            if (distance < bestDistance)
            {
                best = store;
                bestDistance = distance;
            }
        }
        return best;
    }
}
