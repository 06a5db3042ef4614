/*
 * Answers workers' requests for something to do by choosing an entity and writing its id on the
 * worker. The base class resolves and filters the asking worker, then hands it to the subclass's
 * Search, which picks the nearest match from its own group. Where a target is meant for one
 * worker, the search also writes TargetedByWorkerId on it, and the groups that exclude that
 * component stop offering it. Orders take two steps: a table search records the table and its
 * order zone, and only then can the grill search run, as it requires the zone id. The searches set
 * no destination; they only leave ids on the worker.
 */
using Code.Common.Extensions;
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.ResourceTransfer.Queries;
using Code.Gameplay.Workers.Queries;
using Code.Infrastructure.EntityComponentSystem.Systems;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Workers.Systems;

/// <summary>
/// A worker's job search: each request names the asking worker; a search takes the nearest suitable target and
/// records it on the worker. Requests of workers outside the handler's group are skipped silently.
/// </summary>
public abstract class WorkerSearchSystem : RequestHandlerSystem<GameEntity>
{
    private readonly IGroup<GameEntity> _workers;

    /// <summary>
    /// workerCondition adds a component the worker must have, workerExclusion one it must not have.
    /// A subclass whose Search reads an optional worker component should name it as the condition,
    /// as the bedroom piece search does with AssignedBedroomId.
    /// </summary>
    protected WorkerSearchSystem(GameContext game, IMatcher<GameEntity> request, IMatcher<GameEntity>? workerCondition = null, IMatcher<GameEntity>? workerExclusion = null)
        : base(game.GetGroup(request))
    {
        Game = game;
        var workers = workerCondition is null
            ? GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Worker, GameMatcher.WorldPosition)
            : GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Worker, GameMatcher.WorldPosition, workerCondition);
        _workers = game.GetGroup(workerExclusion is null ? workers : workers.NoneOf(workerExclusion));
    }

    protected GameContext Game { get; }

    /// <summary>
    /// Scratch list shared by the searches of one handler. Its contents mean nothing from one
    /// search to the next; 8 is only the starting capacity.
    /// </summary>
    protected List<GameEntity> Candidates { get; } = new(8);

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests)
        {
            var worker = Game.GetEntityWithId(WorkerIdOf(request));
            // Asked again for each request, just before its search, so Search may read Id,
            // WorldPosition and the condition component without checks. It must also reject an id
            // that found no entity.
            if (!_workers.ContainsEntity(worker))
                continue;
            // Stopping here leaves the remaining requests unanswered in this run, so a Search that
            // merely found nothing must return true.
            if (!Search(worker!))
                break;
        }
        // Reached after a break as well, so the list does not hold on to entities until the next
        // run.
        Candidates.Clear();
    }

    protected abstract int WorkerIdOf(GameEntity request);

    /// <summary>Searches for the worker; false ends the handler's work for this frame.</summary>
    protected abstract bool Search(GameEntity worker);

    /// <summary>Takes back the worker's previous dirty target: the structure is free again, the worker has none.</summary>
    protected void ReleaseDirtyTarget(GameEntity worker)
    {
        if (!worker.hasAssignedDirtyTargetId)
            return;
        // The id is read here before the next line removes it. A target that no longer exists is
        // passed over, and the worker still loses its stale id.
        Game.GetEntityWithId(worker.AssignedDirtyTargetId)?.SafeRemoveTargetedByWorkerId();
        worker.RemoveAssignedDirtyTargetId();
    }

    /// <summary>
    /// The mark is what keeps two workers off one target: searches whose matcher has
    /// NoneOf(TargetedByWorkerId) no longer find it.
    /// </summary>
    protected static void Reserve(GameEntity target, GameEntity worker) => target.ReplaceTargetedByWorkerId(worker.Id);

    /// <summary>
    /// The table must have LinkedOrderZoneId, which ServableTables ensures. All three writes belong
    /// together: the zone id admits the worker to the grill search, the table id bars it from a
    /// second order, and ResetWorkerJobOnTargetLostSystem treats the order as lost if the zone id
    /// or the reservation is missing.
    /// </summary>
    protected static void AssignOrder(GameEntity table, GameEntity worker)
    {
        worker.ReplaceAssignedOrderZoneId(table.LinkedOrderZoneId);
        worker.ReplaceAssignedOrderTableId(table.Id);
        Reserve(table, worker);
    }

    protected static float SquaredDistance(GameEntity a, GameEntity b)
    {
        // The root is left out because only the order of distances matters: an offset of (3, 0, 4)
        // gives 25 instead of 5, and still compares the same way with other squares. Do not
        // compare the result with a plain distance.
        var d = a.WorldPosition - b.WorldPosition;
        return (d.X * d.X + d.Y * d.Y) + d.Z * d.Z;
    }
}

/// <summary>The worker's grill: the nearest free built grill, kept for the worker's whole life.</summary>
public sealed class FindNearestFreeGrillByRequestSystem : WorkerSearchSystem
{
    private readonly IGroup<GameEntity> _grills;

    /// <summary>
    /// Asks for LinkedZoneId, whereas the grill search for orders asks for
    /// LinkedStorageOutputZoneId and ignores reservations; a grill reserved here can therefore
    /// still serve as a food source there.
    /// </summary>
    public FindNearestFreeGrillByRequestSystem(GameContext game) : base(game, GameMatcher.FindNearestFreeGrillRequest) =>
        _grills = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Grill, GameMatcher.Built, GameMatcher.WorldPosition, GameMatcher.LinkedZoneId)
            .NoneOf(GameMatcher.TargetedByWorkerId));

    protected override int WorkerIdOf(GameEntity request) => request.findNearestFreeGrillRequest.WorkerId;

    protected override bool Search(GameEntity worker)
    {
        // When no grill is free the worker is left unchanged, and the handler goes on to the next
        // request.
        if (_grills.FindNearest(worker.WorldPosition, Candidates) is { } grill)
        {
            Reserve(grill, worker);
            worker.ReplaceAssignedGrillId(grill.Id);
        }
        return true;
    }
}

/// <summary>The worker's reception: the nearest free built one, kept for the worker's whole life.</summary>
public sealed class FindNearestFreeReceptionByRequestSystem : WorkerSearchSystem
{
    private readonly IGroup<GameEntity> _receptions;

    public FindNearestFreeReceptionByRequestSystem(GameContext game) : base(game, GameMatcher.FindNearestFreeReceptionRequest) =>
        _receptions = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Reception, GameMatcher.Built, GameMatcher.WorldPosition)
            .NoneOf(GameMatcher.TargetedByWorkerId));

    protected override int WorkerIdOf(GameEntity request) => request.findNearestFreeReceptionRequest.WorkerId;

    protected override bool Search(GameEntity worker)
    {
        // Reservation and assignment are written as a pair, so the next worker's search passes
        // this reception over.
        if (_receptions.FindNearest(worker.WorldPosition, Candidates) is { } reception)
        {
            Reserve(reception, worker);
            worker.ReplaceAssignedReceptionId(reception.Id);
        }
        return true;
    }
}

/// <summary>The nearest dirty built bedroom nobody sleeps in; the bedroom is not reserved.</summary>
public sealed class FindNearestCleanableBedroomByRequestSystem : WorkerSearchSystem
{
    private readonly IGroup<GameEntity> _bedrooms;

    public FindNearestCleanableBedroomByRequestSystem(GameContext game) : base(game, GameMatcher.FindNearestCleanableBedroomRequest) =>
        _bedrooms = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Bedroom, GameMatcher.Dirty, GameMatcher.Built, GameMatcher.WorldPosition)
            .NoneOf(GameMatcher.ServingCustomerId));

    protected override int WorkerIdOf(GameEntity request) => request.findNearestCleanableBedroomRequest.WorkerId;

    protected override bool Search(GameEntity worker)
    {
        // Without a reservation several workers can be given the same bedroom; they are kept apart
        // by the search for its dirty pieces, which does reserve. If nothing is found, an earlier
        // AssignedBedroomId stays.
        if (_bedrooms.FindNearest(worker.WorldPosition, Candidates) is { } bedroom)
            worker.ReplaceAssignedBedroomId(bedroom.Id);
        return true;
    }
}

/// <summary>The nearest dirty piece of the worker's bedroom that nobody else cleans.</summary>
public sealed class FindNextDirtyStructureInAssignedBedroomByRequestSystem : WorkerSearchSystem
{
    private readonly IGroup<GameEntity> _structures;

    public FindNextDirtyStructureInAssignedBedroomByRequestSystem(GameContext game)
        : base(game, GameMatcher.FindNextDirtyStructureInAssignedBedroomRequest, GameMatcher.AssignedBedroomId) =>
        _structures = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Dirty, GameMatcher.Built, GameMatcher.WorldPosition,
            GameMatcher.CleaningPoint, GameMatcher.LinkedBedroomId).NoneOf(GameMatcher.TargetedByWorkerId));

    protected override int WorkerIdOf(GameEntity request) => request.findNextDirtyStructureInAssignedBedroomRequest.WorkerId;

    protected override bool Search(GameEntity worker)
    {
        // Released before searching, so the old piece can be chosen again if it is still dirty and
        // nearest, and a worker that finds nothing ends up with no target.
        ReleaseDirtyTarget(worker);
        GameEntity? best = null;
        var bestDistance = float.MaxValue;
        foreach (var structure in _structures)
        {
            // This filter depends on the asking worker, so it cannot be part of the group's
            // matcher and the nearest piece is sought by hand.
            if (structure.LinkedBedroomId != worker.AssignedBedroomId)
                continue;
            var distance = SquaredDistance(structure, worker);
            // The strict comparison keeps the first piece met when two are equally near.
            if (distance < bestDistance)
            {
                best = structure;
                bestDistance = distance;
            }
        }
        // Reserving waits until the loop is over, because it gives the piece a component that the
        // group being enumerated excludes.
        if (best is not null)
        {
            Reserve(best, worker);
            worker.ReplaceAssignedDirtyTargetId(best.Id);
        }
        return true;
    }
}

/// <summary>The nearest dirty built table nobody else cleans.</summary>
public sealed class FindNearestDirtyTableByRequestSystem : WorkerSearchSystem
{
    private readonly IGroup<GameEntity> _tables;

    /// <summary>
    /// CleaningPoint is required here because the path system for dirty targets accepts no target
    /// without one; a table lacking it would be assigned but never walked to.
    /// </summary>
    public FindNearestDirtyTableByRequestSystem(GameContext game) : base(game, GameMatcher.FindNearestDirtyTableRequest) =>
        _tables = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Table, GameMatcher.Dirty, GameMatcher.Built, GameMatcher.WorldPosition,
            GameMatcher.CleaningPoint).NoneOf(GameMatcher.TargetedByWorkerId));

    protected override int WorkerIdOf(GameEntity request) => request.findNearestDirtyTableRequest.WorkerId;

    protected override bool Search(GameEntity worker)
    {
        // Gives up the previous target first, so that the worker does not keep one structure
        // reserved while it takes another.
        ReleaseDirtyTarget(worker);
        if (_tables.FindNearest(worker.WorldPosition, Candidates) is { } table)
        {
            Reserve(table, worker);
            worker.ReplaceAssignedDirtyTargetId(table.Id);
        }
        return true;
    }
}

/// <summary>The nearest table with an open order that no worker serves yet; a worker with an order gets no second one.</summary>
public sealed class FindServableOrderByRequestSystem : WorkerSearchSystem
{
    private readonly IGroup<GameEntity> _tables;

    public FindServableOrderByRequestSystem(GameContext game)
        : base(game, GameMatcher.FindServableOrderRequest, workerExclusion: GameMatcher.AssignedOrderTableId) =>
        _tables = ServableTables(game);

    /// <summary>
    /// Shared by both order searches so that they agree on which tables are open. A table leaves
    /// this selection once it is reserved, whichever of the two searches took it.
    /// </summary>
    public static IGroup<GameEntity> ServableTables(GameContext game) =>
        game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Table, GameMatcher.HasOrder, GameMatcher.Built, GameMatcher.WorldPosition,
            GameMatcher.LinkedOrderZoneId).NoneOf(GameMatcher.TargetedByWorkerId));

    protected override int WorkerIdOf(GameEntity request) => request.findServableOrderRequest.WorkerId;

    protected override bool Search(GameEntity worker)
    {
        // There is no earlier order to release, since workers that have an AssignedOrderTableId
        // are excluded in the constructor.
        if (_tables.FindNearest(worker.WorldPosition, Candidates) is { } table)
            AssignOrder(table, worker);
        return true;
    }
}

/// <summary>
/// The grill whose output holds what the worker's order still lacks (as much as the worker can carry); at most one
/// worker is given a grill per frame, the others ask again.
/// </summary>
public sealed class FindGrillForOrderByRequestSystem : WorkerSearchSystem
{
    private readonly IInventoryQuery _inventory;
    private readonly IResourceTransferQuery _transfers;
    private readonly IGroup<GameEntity> _grills;
    private readonly IGroup<GameEntity> _orderZones;

    public FindGrillForOrderByRequestSystem(GameContext game, IInventoryQuery inventoryQuery, IResourceTransferQuery resourceTransferQuery)
        : base(game, GameMatcher.FindGrillForOrderRequest, GameMatcher.AssignedOrderZoneId)
    {
        _inventory = inventoryQuery;
        _transfers = resourceTransferQuery;
        // Reserved grills are deliberately not excluded by this matcher: the search takes food
        // from a grill's output and does not claim the grill.
        _grills = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Grill, GameMatcher.Built, GameMatcher.WorldPosition, GameMatcher.LinkedStorageOutputZoneId));
        _orderZones = WorkersQuery.OrderZones(game);
    }

    protected override int WorkerIdOf(GameEntity request) => request.findGrillForOrderRequest.WorkerId;

    protected override bool Search(GameEntity worker)
    {
        var zone = Game.GetEntityWithId(worker.AssignedOrderZoneId);
        // An assigned zone that is gone or no longer counts as an order zone ends the search for
        // this worker only; its assignment is left alone here.
        if (!_orderZones.ContainsEntity(zone))
            return true;
        var capacity = worker.hasInventoryCapacity ? worker.InventoryCapacity : 0;
        // A worker without InventoryCapacity counts as having room for 0, and the lower bound
        // keeps the room from going negative when more is carried than the capacity allows.
        var free = Math.Max(0, capacity - _inventory.GetUsedInventoryCapacity(worker.Id));
        // Entries are tried in list order, and the first type with a suitable grill wins, even if
        // a later type has a nearer one.
        foreach (var entry in zone!.RequiredResourcesLeft)
        {
            var type = entry.ItemTypeId;
            var need = WorkersQuery.RemainingForOrder(worker, zone, type, _inventory, _transfers);
            if (need < 1)
                continue;
            // With 5 still needed and room for 3, take is 3: an output holding 2 is passed over
            // below, one holding 3 qualifies.
            var take = Math.Min(need, free);
            GameEntity? best = null;
            var bestDistance = float.MaxValue;
            foreach (var grill in _grills)
            {
                // One grill must cover the whole take; amounts from several outputs are not added
                // up.
                if (WorkersQuery.OutputOf(grill, Game) is not { } output || output.StorageZoneItemTypeId != type || output.StorageZoneAmount < take)
                    continue;
                var distance = SquaredDistance(grill, worker);
                if (distance < bestDistance)
                {
                    best = grill;
                    bestDistance = distance;
                }
            }
            // No grill can supply this type now, so the next required type gets its chance.
            if (best is null)
                continue;
            worker.ReplaceAssignedGrillId(best.Id);
            worker.ReplaceTargetPickupAmount(take);
            // Assigning does not lower the output's StorageZoneAmount, so a second worker searched
            // in the same run would be measured against the same stock. With 3 in the output, both
            // could be sent for the same 3.
            return false;
        }
        return true;
    }
}

/// <summary>The nearest free table whose order wants something the worker already carries.</summary>
public sealed class FindOrderForLeftoverFoodByRequestSystem : WorkerSearchSystem
{
    private readonly IInventoryQuery _inventory;
    private readonly IWorkersQuery _workersQuery;
    private readonly IGroup<GameEntity> _tables;

    public FindOrderForLeftoverFoodByRequestSystem(GameContext game, IInventoryQuery inventoryQuery, IWorkersQuery workersQuery)
        : base(game, GameMatcher.FindOrderForLeftoverFoodRequest, workerExclusion: GameMatcher.AssignedOrderTableId)
    {
        _inventory = inventoryQuery;
        _workersQuery = workersQuery;
        _tables = FindServableOrderByRequestSystem.ServableTables(game);
    }

    protected override int WorkerIdOf(GameEntity request) => request.findOrderForLeftoverFoodRequest.WorkerId;

    protected override bool Search(GameEntity worker)
    {
        // A worker with empty hands has nothing to match against an order, so the tables are not
        // examined.
        if (_inventory.GetUsedInventoryCapacity(worker.Id) < 1)
            return true;
        GameEntity? best = null;
        var bestDistance = float.MaxValue;
        // Works through the scratch list rather than the group itself, asking the query about each
        // table before measuring its distance.
        foreach (var table in _tables.GetEntities(Candidates))
        {
            if (!_workersQuery.OrderMatchesLeftoverFood(worker.Id, table.Id))
                continue;
            var distance = SquaredDistance(table, worker);
            if (distance < bestDistance)
            {
                best = table;
                bestDistance = distance;
            }
        }
        // Only the order is assigned; grill and pickup amount are left to the grill search, which
        // can run for this worker now that it has a zone id.
        if (best is not null)
            AssignOrder(best, worker);
        return true;
    }
}
