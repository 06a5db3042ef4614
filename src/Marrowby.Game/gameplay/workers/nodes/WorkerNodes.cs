/*
 * Supplies the leaf tasks of the workers' behaviour trees: conditions that read components, tasks
 * that each create one request entity, and waits that poll an inventory or an order zone. The
 * abstract bases resolve the bound worker and deal with missing bindings, so a concrete task holds
 * little more than its own test or the one component it adds. A request carries only the worker's
 * id; what its system finds comes back as components on the worker, such as AssignedGrillId, which
 * the conditions and waits read later. Tasks that use an entity group fetch it in OnAwake, so
 * Construct has to run before that.
 */
using System.Runtime.CompilerServices;
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Structure.Queries;
using Code.Gameplay.Workers.Queries;
using Code.Gameplay.Zones;
using Code.Gameplay.Zones.Nodes;
using Code.Infrastructure.BehaviourTree;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.SceneEntities;
using Marrowby.Platform.BehaviourTrees;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;
using TaskStatus = Marrowby.Platform.BehaviourTrees.TaskStatus;

namespace Code.Gameplay.Workers.Nodes;

/// <summary>
/// A task of a worker's tree that cannot do its work (its tree object has no bound worker, or a setting is left
/// unset) fails, and says why once per tree and reason, instead of breaking the tree's tick. A looping tree builds
/// fresh tasks on every run, so the reasons already told are kept with the tree.
/// </summary>
internal static class WorkerTaskProblem
{
    /// <summary>
    /// Weak keys let a tree be collected together with its set of reasons; an ordinary dictionary
    /// would keep each reported tree alive.
    /// </summary>
    private static readonly ConditionalWeakTable<object, HashSet<string>> Told = new();
    /// <summary>
    /// Key for tasks without an owner, since the table accepts no null key; such tasks share one
    /// set of reasons.
    /// </summary>
    private static readonly object NoTree = new();

    public static void Report(BehaviourTask task, string what)
    {
        var tree = (object?)task.Owner ?? NoTree;
        // The key leaves out the task instance, so two IsCarryingNode tasks in one tree with the
        // same reason give one log line, while another reason or another tree gives a new one.
        var key = task.GetType().Name + ": " + what;
        // The lock makes lookup and insertion one step, as HashSet itself is not thread-safe; the
        // logging stays outside it.
        lock (Told)
        {
            if (!Told.GetOrCreateValue(tree).Add(key))
                return;
        }
        EngineLog.LogError($"[Workers] {task.GetType().Name} on '{task.Owner?.TreeName}' fails: {what}.");
    }
}

/// <summary>A yes/no question about the tree's own worker; fails (reported once) while no worker is bound.</summary>
public abstract class WorkerConditional : EntityConditional
{
    /// <summary>
    /// Entity throws while nothing is bound; that is turned into a plain "no" here so the exception
    /// never reaches the tree. A bound worker that has no id also gives false, but without a
    /// report.
    /// </summary>
    public override bool CanExecute()
    {
        GameEntity worker;
        try
        {
            worker = Entity;
        }
        catch (InvalidOperationException)
        {
            Fail("its tree object has no worker");
            return false;
        }
        return worker.hasId && Holds(worker);
    }

    /// <summary>
    /// Runs only after the worker was found and has an id, so implementations may use worker.Id
    /// unchecked.
    /// </summary>
    protected abstract bool Holds(GameEntity worker);

    protected void Fail(string what) => WorkerTaskProblem.Report(this, what);
}

/// <summary>A question about a zone found by the task's zone source; an unset scene zone fails it (reported once).</summary>
public abstract class WorkerZoneConditional : WorkerConditional
{
    /// <summary>
    /// Decides how the zone is found; sceneZone has to be set when this is Scene.
    /// </summary>
    public ZoneSource zoneSource = ZoneSource.Interacting;
    public SceneGameEntityView? sceneZone;

    protected override bool Holds(GameEntity worker)
    {
        // Tested before resolving, so that a missing or destroyed scene zone is reported as a
        // settings problem. For the other sources, finding no zone is an ordinary "no" and is not
        // logged.
        if (zoneSource == ZoneSource.Scene && EngineObject.IsNullOrDestroyed(sceneZone))
        {
            Fail("its scene zone is not set");
            return false;
        }
        return ZoneNodeSettings.Resolve(zoneSource, sceneZone, worker, this) is { } zone && HoldsFor(zone);
    }

    /// <summary>
    /// Receives a zone that was found; the worker is not passed on, so the answer depends on the
    /// zone alone.
    /// </summary>
    protected abstract bool HoldsFor(GameEntity zone);
}

/// <summary>Sends one request naming the tree's own worker per start; fails (reported once) while no worker is bound.</summary>
public abstract class WorkerRequestNode : RequestNode
{
    private IEntityFactory? _entityFactory;

    public void Construct(IEntityFactory entityFactory) => _entityFactory = entityFactory;

    /// <summary>
    /// Returns Running because the request has only been created at this point and a system has yet
    /// to handle it. Failure means that no request entity was made.
    /// </summary>
    public override TaskStatus SendRequest()
    {
        GameEntity? worker = null;
        try
        {
            worker = Entity;
        }
        catch (InvalidOperationException)
        {
        }
        // Both checks come before Request(), so a failed start leaves no request entity without a
        // component behind.
        if (worker is not { hasId: true } || _entityFactory is null)
        {
            WorkerTaskProblem.Report(this, _entityFactory is null ? "it was not injected" : "its tree object has no worker");
            return TaskStatus.Failure;
        }
        // The request names the worker by id, which the handling system has to look up again.
        Send(_entityFactory.Request(), worker.Id);
        return TaskStatus.Running;
    }

    /// <summary>
    /// Adds the component that decides which system picks the request up; an override has to add it
    /// with the given id.
    /// </summary>
    protected abstract void Send(GameEntity request, int workerId);
}

/// <summary>
/// A hit shows as AssignedOrderTableId and AssignedOrderZoneId on the worker; HasAssignedOrderNode
/// tests the first.
/// </summary>
public sealed class FindServableOrderNode : WorkerRequestNode
{
    protected override void Send(GameEntity request, int workerId) => request.AddFindServableOrderRequest(workerId);
}

public sealed class FindOrderForLeftoverFoodNode : WorkerRequestNode
{
    protected override void Send(GameEntity request, int workerId) => request.AddFindOrderForLeftoverFoodRequest(workerId);
}

/// <summary>
/// Depends on an order being assigned already, because the handling system reads
/// AssignedOrderZoneId; the grill found is stored as AssignedGrillId.
/// </summary>
public sealed class FindGrillForOrderNode : WorkerRequestNode
{
    protected override void Send(GameEntity request, int workerId) => request.AddFindGrillForOrderRequest(workerId);
}

/// <summary>
/// Stores its result in AssignedGrillId as well, but needs no order first.
/// </summary>
public sealed class FindNearestFreeGrillNode : WorkerRequestNode
{
    protected override void Send(GameEntity request, int workerId) => request.AddFindNearestFreeGrillRequest(workerId);
}

public sealed class FindNearestFreeReceptionNode : WorkerRequestNode
{
    protected override void Send(GameEntity request, int workerId) => request.AddFindNearestFreeReceptionRequest(workerId);
}

public sealed class FindNearestDirtyTableNode : WorkerRequestNode
{
    protected override void Send(GameEntity request, int workerId) => request.AddFindNearestDirtyTableRequest(workerId);
}

/// <summary>
/// First half of bedroom cleaning: it sets AssignedBedroomId, which the search for a dirty
/// structure inside that bedroom then reads.
/// </summary>
public sealed class FindNearestCleanableBedroomNode : WorkerRequestNode
{
    protected override void Send(GameEntity request, int workerId) => request.AddFindNearestCleanableBedroomRequest(workerId);
}

/// <summary>
/// Sets or removes AssignedDirtyTargetId, so it can be repeated within one bedroom to move from
/// structure to structure.
/// </summary>
public sealed class FindNextDirtyStructureInAssignedBedroomNode : WorkerRequestNode
{
    protected override void Send(GameEntity request, int workerId) => request.AddFindNextDirtyStructureInAssignedBedroomRequest(workerId);
}

public sealed class BuildPathToAssignedOrderTableNode : WorkerRequestNode
{
    protected override void Send(GameEntity request, int workerId) => request.AddBuildPathToAssignedOrderTableRequest(workerId);
}

public sealed class BuildPathToGrillOutputNode : WorkerRequestNode
{
    protected override void Send(GameEntity request, int workerId) => request.AddBuildPathToGrillOutputRequest(workerId);
}

/// <summary>
/// Uses the target set by either the table search or the bedroom search, so both kinds of cleaning
/// share this task.
/// </summary>
public sealed class BuildPathToAssignedDirtyTargetNode : WorkerRequestNode
{
    protected override void Send(GameEntity request, int workerId) => request.AddBuildPathToAssignedDirtyTargetRequest(workerId);
}

public sealed class BuildPathToBinNode : WorkerRequestNode
{
    protected override void Send(GameEntity request, int workerId) => request.AddBuildPathToBinRequest(workerId);
}

public sealed class BuildPathToSpawnPointNode : WorkerRequestNode
{
    protected override void Send(GameEntity request, int workerId) => request.AddBuildPathToSpawnPointRequest(workerId);
}

public sealed class HasAssignedOrderNode : WorkerConditional
{
    protected override bool Holds(GameEntity worker) => worker.hasAssignedOrderTableId;
}

/// <summary>
/// False covers several cases: no order, an order zone that no longer exists, or one still
/// unfinished. Combine it with HasAssignedOrderNode where these must be told apart.
/// </summary>
public sealed class IsAssignedOrderCompletedNode : WorkerConditional
{
    protected override bool Holds(GameEntity worker) =>
        worker.hasAssignedOrderTableId && worker.hasAssignedOrderZoneId
        && GetEntityWithId(worker.AssignedOrderZoneId) is { isZoneProgressCompleted: true };
}

/// <summary>Some built table has an order that no worker serves yet.</summary>
public sealed class HasUnservedOrdersNode : WorkerConditional
{
    private GameContext? _context;
    private IGroup<GameEntity>? _tables;

    public new void Construct(GameContext game) => _context = game;

    /// <summary>
    /// The group is fetched once per task, and Holds then only reads its count. Without a context
    /// the group stays null and the answer is false.
    /// </summary>
    public override void OnAwake()
    {
        base.OnAwake();
        // TargetedByWorkerId marks a table as taken, so it drops out here. A table without a
        // ServeFoodPoint is left out too, though the workers query does not ask for that point.
        _tables = _context?.GetGroup(GameMatcher.AllOf(GameMatcher.Table, GameMatcher.HasOrder, GameMatcher.Built, GameMatcher.ServeFoodPoint,
            GameMatcher.LinkedOrderZoneId).NoneOf(GameMatcher.TargetedByWorkerId));
    }

    /// <summary>
    /// The worker plays no part: all workers get the same answer, and another one may take the
    /// table before this one's request is handled.
    /// </summary>
    protected override bool Holds(GameEntity worker) => _tables is { count: > 0 };
}

/// <summary>A question to the workers query about the tree's own worker.</summary>
public abstract class WorkersQueryConditional : WorkerConditional
{
    protected IWorkersQuery? Workers { get; private set; }

    public void Construct(IWorkersQuery workersQuery) => Workers = workersQuery;

    /// <summary>
    /// A missing query is reported and answered with "no", so Ask always receives a usable one.
    /// </summary>
    protected override bool Holds(GameEntity worker)
    {
        if (Workers is null)
        {
            Fail("it was not injected");
            return false;
        }
        return Ask(Workers, worker);
    }

    protected abstract bool Ask(IWorkersQuery workers, GameEntity worker);
}

public sealed class HasOrderForLeftoverFoodNode : WorkersQueryConditional
{
    protected override bool Ask(IWorkersQuery workers, GameEntity worker) => workers.AnyOrderMatchesLeftoverFood(worker.Id);
}

public sealed class AnyGrillHasEnoughForOrderNode : WorkersQueryConditional
{
    protected override bool Ask(IWorkersQuery workers, GameEntity worker) => workers.AnyGrillHasEnoughForAssignedOrder(worker.Id);
}

public sealed class AssignedGrillHasEnoughForOrderNode : WorkersQueryConditional
{
    /// <summary>
    /// The grill id is read only once it is known to be set; a worker without a grill gets false
    /// and the query is not asked.
    /// </summary>
    protected override bool Ask(IWorkersQuery workers, GameEntity worker) =>
        worker.hasAssignedGrillId && workers.GrillHasEnoughForAssignedOrder(worker.Id, worker.AssignedGrillId);
}

/// <summary>The worker's grill has something in its input store to cook.</summary>
public sealed class AssignedGrillHasFoodToCookNode : WorkerConditional
{
    /// <summary>
    /// Follows the worker to its grill, then to the grill's input zone, and a missing link at any
    /// step gives false. Only the input amount counts: 3 raw units with an empty output give true,
    /// finished food with an empty input gives false.
    /// </summary>
    protected override bool Holds(GameEntity worker) =>
        worker.hasAssignedGrillId
        && GetEntityWithId(worker.AssignedGrillId) is { isGrill: true, hasLinkedStorageInputZoneId: true } grill
        && GetEntityWithId(grill.LinkedStorageInputZoneId) is { hasStorageZoneAmount: true } input
        && input.StorageZoneAmount > 0;
}

public sealed class HasItemsInStorageZoneNode : WorkerZoneConditional
{
    /// <summary>
    /// An empty store and a zone that is no store at all both give false; the item type is not
    /// looked at.
    /// </summary>
    protected override bool HoldsFor(GameEntity zone) => zone is { hasStorageZoneAmount: true, StorageZoneAmount: > 0 };
}

public sealed class HasZoneOccupantNode : WorkerZoneConditional
{
    protected override bool HoldsFor(GameEntity zone) => zone.hasZoneOccupantId;
}

/// <summary>Someone is being served at the worker's reception: its zone is progressing.</summary>
public sealed class IsAssignedReceptionProgressingNode : WorkerConditional
{
    /// <summary>
    /// The progress flag sits on the zone linked to the reception, not on the reception, hence the
    /// second lookup.
    /// </summary>
    protected override bool Holds(GameEntity worker) =>
        worker.hasAssignedReceptionId
        && GetEntityWithId(worker.AssignedReceptionId) is { isReception: true, hasLinkedZoneId: true } reception
        && GetEntityWithId(reception.LinkedZoneId) is { isZoneProgressing: true };
}

/// <summary>Some built table is dirty.</summary>
public sealed class HasDirtyTableNode : WorkerConditional
{
    private GameContext? _context;
    private IGroup<GameEntity>? _tables;

    public new void Construct(GameContext game) => _context = game;

    public override void OnAwake()
    {
        base.OnAwake();
        // Unlike the order tables, tables already targeted by a worker are not excluded, so true
        // does not promise that one is free.
        _tables = _context?.GetGroup(GameMatcher.AllOf(GameMatcher.Table, GameMatcher.Dirty, GameMatcher.Built));
    }

    protected override bool Holds(GameEntity worker) => _tables is { count: > 0 };
}

/// <summary>The worker's dirty target is still dirty.</summary>
public sealed class IsAssignedTargetDirtyNode : WorkerConditional
{
    private GameContext? _context;
    private IGroup<GameEntity>? _dirty;

    public new void Construct(GameContext game) => _context = game;

    public override void OnAwake()
    {
        base.OnAwake();
        _dirty = _context?.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Dirty));
    }

    /// <summary>
    /// Membership is tested at each check, so the answer turns false as soon as the target loses
    /// its Dirty component, even while the worker still keeps the id.
    /// </summary>
    protected override bool Holds(GameEntity worker) =>
        worker.hasAssignedDirtyTargetId && _dirty is not null && _dirty.ContainsEntity(GetEntityWithId(worker.AssignedDirtyTargetId));
}

/// <summary>A question to the structure query.</summary>
public abstract class StructureQueryConditional : WorkerConditional
{
    private IStructureQuery? _structures;

    public void Construct(IStructureQuery structureQuery) => _structures = structureQuery;

    protected override bool Holds(GameEntity worker)
    {
        if (_structures is null)
        {
            Fail("it was not injected");
            return false;
        }
        return Ask(_structures, worker);
    }

    protected abstract bool Ask(IStructureQuery structures, GameEntity worker);
}

public sealed class HasCleanableBedroomNode : StructureQueryConditional
{
    /// <summary>
    /// Asks about bedrooms in general, so the answer is the same whichever worker asks.
    /// </summary>
    protected override bool Ask(IStructureQuery structures, GameEntity worker) => structures.HasAnyCleanableBedroom();
}

/// <summary>
/// Tells only that an id is stored; whether that bedroom can still be cleaned is the question of
/// IsAssignedBedroomCleanableNode.
/// </summary>
public sealed class HasAssignedBedroomNode : WorkerConditional
{
    protected override bool Holds(GameEntity worker) => worker.hasAssignedBedroomId;
}

public sealed class IsAssignedBedroomCleanableNode : StructureQueryConditional
{
    protected override bool Ask(IStructureQuery structures, GameEntity worker) =>
        worker.hasAssignedBedroomId && structures.IsBedroomCleanable(worker.AssignedBedroomId);
}

public sealed class IsCarryingNode : WorkerConditional
{
    protected override bool Holds(GameEntity worker) => worker.isCarrying;
}

/// <summary>The worker holds as many items as it set out to pick up, or cannot hold more.</summary>
public sealed class HasReachedPickupAmountNode : WorkerConditional
{
    private IInventoryQuery? _inventory;

    public void Construct(IInventoryQuery inventoryQuery) => _inventory = inventoryQuery;

    protected override bool Holds(GameEntity worker)
    {
        // Checked before the target, because a target above the capacity could never be met by
        // counting: with room for 3 and a target of 5, the worker has to stop at 3.
        if (worker.isInventoryFull)
            return true;
        // With no target set the answer is "not yet", as is a missing inventory query, which is
        // not reported here.
        if (!worker.hasTargetPickupAmount || _inventory is null)
            return false;
        return _inventory.GetUsedInventoryCapacity(worker.Id) >= worker.TargetPickupAmount;
    }
}

/// <summary>A wait of a worker's tree; fails (reported once) while no worker is bound.</summary>
public abstract class WorkerWaitNode : EntityAction
{
    protected IInventoryQuery? Inventory { get; private set; }

    public void Construct(IInventoryQuery inventoryQuery) => Inventory = inventoryQuery;

    /// <summary>
    /// Each tick resolves the worker anew. A missing worker or dependency gives Failure, since
    /// Running would hold the tree in a wait that cannot end.
    /// </summary>
    public override TaskStatus OnUpdate()
    {
        GameEntity? worker = null;
        try
        {
            worker = Entity;
        }
        catch (InvalidOperationException)
        {
        }
        if (worker is not { hasId: true } || Inventory is null || !IsInjected)
        {
            WorkerTaskProblem.Report(this, worker is null ? "its tree object has no worker" : "it was not injected");
            return TaskStatus.Failure;
        }
        return Wait(worker, Inventory);
    }

    /// <summary>
    /// Called once per tick with a worker that has an id; returning Running asks for another tick.
    /// </summary>
    protected abstract TaskStatus Wait(GameEntity worker, IInventoryQuery inventory);
}

/// <summary>Running until the worker holds what it set out to pick up (or cannot hold more).</summary>
public sealed class WaitUntilPickupAmountReachedNode : WorkerWaitNode
{
    protected override TaskStatus Wait(GameEntity worker, IInventoryQuery inventory)
    {
        // Fails even for a full worker, because without a target there is nothing to wait for;
        // HasReachedPickupAmountNode answers true in that case.
        if (!worker.hasTargetPickupAmount)
            return TaskStatus.Failure;
        // At or above the target counts as done, so a target of 2 is also met by a worker who
        // already holds 3.
        return worker.isInventoryFull || inventory.GetUsedInventoryCapacity(worker.Id) >= worker.TargetPickupAmount
            ? TaskStatus.Success
            : TaskStatus.Running;
    }
}

/// <summary>Running until the worker's order is complete or the worker has nothing left to hand over.</summary>
public sealed class WaitUntilOrderDeliveredNode : WorkerWaitNode
{
    protected override TaskStatus Wait(GameEntity worker, IInventoryQuery inventory)
    {
        // Also ends the wait with Failure when the assignment is removed or the zone disappears
        // between two ticks.
        if (!worker.hasAssignedOrderZoneId || GetEntityWithId(worker.AssignedOrderZoneId) is not { } zone)
            return TaskStatus.Failure;
        // Completion is tested before the load, so food left over after a finished order does not
        // prolong the wait.
        if (zone.isZoneProgressCompleted)
            return TaskStatus.Success;
        // Empty hands give Success even when the order is unfinished: a worker who brings 3 of 5
        // units succeeds with 2 still missing. Use IsAssignedOrderCompletedNode to tell the two
        // outcomes apart.
        return inventory.GetUsedInventoryCapacity(worker.Id) > 0 ? TaskStatus.Running : TaskStatus.Success;
    }
}
