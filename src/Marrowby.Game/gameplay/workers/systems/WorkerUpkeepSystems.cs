/*
 * Keeps worker state in step with the game, one system each for the pickup target, the carrying
 * flag, the locomotion type and the walk blend. Every Execute copies its group's entities into a
 * reused list, acts on them and clears it. The systems meet only through components on the worker:
 * the carrying flag is written from the inventory, and once CarryingChanged is present the
 * locomotion system reads that flag. The pickup target comes from the order zone and inventory,
 * the walk blend from the path agent.
 */
using Code.Common.Animation;
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.ResourceTransfer.Queries;
using Code.Gameplay.Workers.Queries;
using Code.Gameplay.Zones.ResourceRequirementZones;
using Code.Infrastructure.EntityComponentSystem.Events;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Workers.Systems;

/// <summary>
/// How many slot-taking items a worker fetching an order should hold: what it holds plus what it still has room
/// for and the order still lacks (the largest lack over the order's types). Written only when it changes.
/// </summary>
public sealed class UpdateWorkerPickupTargetSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IInventoryQuery _inventory;
    private readonly IResourceTransferQuery _transfers;
    private readonly IGroup<GameEntity> _workers;
    private readonly IGroup<GameEntity> _orderZones;
    private readonly List<GameEntity> _buffer = new(8);

    public UpdateWorkerPickupTargetSystem(GameContext game, IInventoryQuery inventoryQuery, IResourceTransferQuery resourceTransferQuery)
    {
        _game = game;
        _inventory = inventoryQuery;
        _transfers = resourceTransferQuery;
        _workers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Worker, GameMatcher.Id, GameMatcher.AssignedOrderZoneId, GameMatcher.AssignedGrillId,
            GameMatcher.TargetPickupAmount, GameMatcher.InventoryCapacity));
        _orderZones = WorkersQuery.OrderZones(game);
    }

    public void Execute()
    {
        if (_workers.count == 0)
            return;
        foreach (var worker in _workers.GetEntities(_buffer))
        {
            var zone = _game.GetEntityWithId(worker.AssignedOrderZoneId);
            // A worker whose assigned id leads to no member of the order zone group keeps its
            // previous target. The zone! below relies on this check.
            if (!_orderZones.ContainsEntity(zone))
                continue;
            var used = _inventory.GetUsedInventoryCapacity(worker.Id);
            // Starting at zero means an order with nothing left to fetch gives a target equal to
            // what is already held.
            var maxNeed = 0;
            foreach (var entry in zone!.RequiredResourcesLeft)
            {
                var need = WorkersQuery.RemainingForOrder(worker, zone, entry.ItemTypeId, _inventory, _transfers);
                if (need > maxNeed)
                    maxNeed = need;
            }
            // The need is capped by the free room, which is floored at zero. With capacity 6 and 2
            // held, a need of 7 gives 2 + min(7, 4) = 6 and a need of 1 gives 3. With 8 held the
            // room is 0 and the target is 8, not less than what is held.
            var target = used + Math.Min(maxNeed, Math.Max(0, worker.InventoryCapacity - used));
            if (target != worker.TargetPickupAmount)
                worker.ReplaceTargetPickupAmount(target);
        }
        _buffer.Clear();
    }
}

/// <summary>A worker whose inventory changed carries exactly while it holds a slot-taking item.</summary>
public sealed class MarkWorkerCarryingByInventorySystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IInventoryQuery _inventory;
    private readonly IGroup<GameEntity> _events;
    private readonly IGroup<GameEntity> _workers;
    private readonly List<GameEntity> _buffer = new(8);

    public MarkWorkerCarryingByInventorySystem(GameContext game, IInventoryQuery inventoryQuery)
    {
        _game = game;
        _inventory = inventoryQuery;
        _events = game.GetEvents(GameMatcher.ItemChangedEvent);
        _workers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Worker));
    }

    public void Execute()
    {
        if (_events.count == 0)
            return;
        foreach (var e in _events.GetEntities(_buffer))
        {
            var owner = _game.GetEntityWithId(e.itemChangedEvent.OwnerId);
            // The flag is recomputed from the inventory, not from the event's contents, so several
            // events for one owner in a run give the same result. Other owners are passed over.
            if (_workers.ContainsEntity(owner))
                owner!.isCarrying = _inventory.GetUsedInventoryCapacity(owner.Id) > 0;
        }
        _buffer.Clear();
    }
}

/// <summary>A worker that started or stopped carrying walks with the matching locomotion.</summary>
public sealed class UpdateCarryingLocomotionOnCarryingChangedSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _workers;
    private readonly List<GameEntity> _buffer = new(4);

    public UpdateCarryingLocomotionOnCarryingChangedSystem(GameContext game) =>
        _workers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Worker, GameMatcher.ActionAnimator, GameMatcher.CarryingChanged));

    public void Execute()
    {
        foreach (var worker in _workers.GetEntities(_buffer))
            worker.ActionAnimator.SetLocomotion(worker.isCarrying ? LocomotionTypeId.Carrying : LocomotionTypeId.Default);
        _buffer.Clear();
    }
}

/// <summary>The walk blend follows the agent's speed; a worker walking a path drops any action clip at once.</summary>
public sealed class PlayWorkerLocomotionSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _workers;
    private readonly List<GameEntity> _buffer = new(4);

    public PlayWorkerLocomotionSystem(GameContext game) =>
        _workers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Worker, GameMatcher.ActionAnimator, GameMatcher.Velocity, GameMatcher.MovementSpeed));

    public void Execute()
    {
        foreach (var worker in _workers.GetEntities(_buffer))
        {
            var agent = worker.hasAIPath ? worker.AIPath : null;
            var speed = agent?.velocity.Length() ?? 0f;
            // Without an agent the speed is 0, and so is the blend. At a MovementSpeed of 4, a
            // speed of 2 gives 0.5 and a speed of 5 is clamped to 1; a MovementSpeed of zero or
            // less skips the division.
            var parameter = worker.MovementSpeed > 0f ? Math.Clamp(speed / worker.MovementSpeed, 0f, 1f) : 0f;
            var animator = worker.ActionAnimator;
            // A missing agent fails this pattern, and a worker that has reached the end of its
            // path keeps its action clip.
            if (agent is { hasPath: true, reachedEndOfPath: false } && animator.IsPlayingAction)
                animator.ReturnToLocomotion();
            animator.PlayLocomotion(parameter);
        }
        _buffer.Clear();
    }
}
