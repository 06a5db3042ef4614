/*
 * Turns walking requests into seeker destinations for workers. The base class runs the shared
 * steps: find the worker by the id in the request, test it against a group, ask the subclass for
 * the target, test that too, then pass the target's point to the worker. Subclasses supply
 * matchers and three small overrides. Four of them follow an id stored on the worker, so that id
 * must be set before the request is handled; the fifth looks for the nearest bin. Nothing is
 * reserved here.
 */
using Code.Common.Extensions;
using Code.Gameplay.Pathfinding.Extensions;
using Code.Infrastructure.EntityComponentSystem.Systems;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Workers.Systems;

/// <summary>
/// Sends a worker to the point of its job: the request names the worker; when the worker and its target qualify,
/// the worker's destination becomes the point's position and rotation. Otherwise nothing happens.
/// </summary>
public abstract class WorkerPathSystem : RequestHandlerSystem<GameEntity>
{
    private readonly IGroup<GameEntity> _workers;
    private readonly IGroup<GameEntity> _targets;

    /// <summary>
    /// The matchers are the preconditions of the overrides: a component that TargetOf reads from
    /// the worker belongs in workers, and one that PointOf reads from the target belongs in
    /// targets.
    /// </summary>
    protected WorkerPathSystem(GameContext game, IMatcher<GameEntity> request, IMatcher<GameEntity> workers, IMatcher<GameEntity> targets)
        : base(game.GetGroup(request))
    {
        Game = game;
        _workers = game.GetGroup(workers);
        _targets = game.GetGroup(targets);
    }

    protected GameContext Game { get; }

    protected IGroup<GameEntity> Targets => _targets;

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests)
        {
            var worker = Game.GetEntityWithId(WorkerIdOf(request));
            // Tested before TargetOf, because the overrides read components such as
            // AssignedGrillId without checking for them. It must also turn away an id that found
            // no entity, since worker is used as non-null below.
            if (!_workers.ContainsEntity(worker))
                continue;
            var target = TargetOf(worker!);
            // Guards PointOf in the same way; a target that fails leaves the worker's earlier
            // destination untouched.
            if (!_targets.ContainsEntity(target))
                continue;
            var point = PointOf(target!);
            worker!.SetSeekerDestination(point.position, point.rotation);
        }
    }

    protected abstract int WorkerIdOf(GameEntity request);

    protected abstract GameEntity? TargetOf(GameEntity worker);

    protected abstract Transform PointOf(GameEntity target);
}

/// <summary>
/// With WorkerId 7 in the request and AssignedDirtyTargetId 12 on worker 7, worker 7 is sent to the
/// CleaningPoint of entity 12. The matcher does not ask whether the target is still dirty.
/// </summary>
public sealed class BuildPathToAssignedDirtyTargetByRequestSystem(GameContext game) : WorkerPathSystem(game,
    GameMatcher.BuildPathToAssignedDirtyTargetRequest,
    GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Worker, GameMatcher.AssignedDirtyTargetId),
    GameMatcher.AllOf(GameMatcher.Id, GameMatcher.CleaningPoint))
{
    protected override int WorkerIdOf(GameEntity request) => request.buildPathToAssignedDirtyTargetRequest.WorkerId;

    protected override GameEntity? TargetOf(GameEntity worker) => Game.GetEntityWithId(worker.AssignedDirtyTargetId);

    protected override Transform PointOf(GameEntity target) => target.CleaningPoint;
}

/// <summary>
/// The order itself is not checked: a table with a ServeFoodPoint qualifies whether or not it has
/// an order at that moment.
/// </summary>
public sealed class BuildPathToAssignedOrderTableByRequestSystem(GameContext game) : WorkerPathSystem(game,
    GameMatcher.BuildPathToAssignedOrderTableRequest,
    GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Worker, GameMatcher.AssignedOrderTableId),
    GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Table, GameMatcher.ServeFoodPoint))
{
    protected override int WorkerIdOf(GameEntity request) => request.buildPathToAssignedOrderTableRequest.WorkerId;

    protected override GameEntity? TargetOf(GameEntity worker) => Game.GetEntityWithId(worker.AssignedOrderTableId);

    protected override Transform PointOf(GameEntity target) => target.ServeFoodPoint;
}

/// <summary>
/// Neither the grill's stock nor the worker's TargetPickupAmount is looked at, only that the
/// assigned grill has a PickupFoodPoint.
/// </summary>
public sealed class BuildPathToGrillOutputByRequestSystem(GameContext game) : WorkerPathSystem(game,
    GameMatcher.BuildPathToGrillOutputRequest,
    GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Worker, GameMatcher.AssignedGrillId),
    GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Grill, GameMatcher.PickupFoodPoint))
{
    protected override int WorkerIdOf(GameEntity request) => request.buildPathToGrillOutputRequest.WorkerId;

    protected override GameEntity? TargetOf(GameEntity worker) => Game.GetEntityWithId(worker.AssignedGrillId);

    protected override Transform PointOf(GameEntity target) => target.PickupFoodPoint;
}

/// <summary>To the stand point of the bin nearest to the worker; the first of equally near bins wins.</summary>
public sealed class BuildPathToBinByRequestSystem(GameContext game) : WorkerPathSystem(game,
    GameMatcher.BuildPathToBinRequest,
    GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Worker, GameMatcher.WorldPosition),
    GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.ConsumeZone, GameMatcher.WorldPosition, GameMatcher.BinStandPoint))
{
    /// <summary>
    /// Scratch list reused between requests; 4 is its starting capacity, not a limit on the number
    /// of bins.
    /// </summary>
    private readonly List<GameEntity> _bins = new(4);

    protected override int WorkerIdOf(GameEntity request) => request.buildPathToBinRequest.WorkerId;

    protected override GameEntity? TargetOf(GameEntity worker)
    {
        // The choice is made anew for each request and not stored on the worker, so a worker that
        // has moved may be sent to another bin.
        var bin = Targets.FindNearest(worker.WorldPosition, _bins);
        _bins.Clear();
        return bin;
    }

    protected override Transform PointOf(GameEntity target) => target.BinStandPoint;
}

/// <summary>Back to the worker's own spawner object (its position and facing, not the separate spawn point).</summary>
public sealed class BuildPathToSpawnPointByRequestSystem(GameContext game) : WorkerPathSystem(game,
    GameMatcher.BuildPathToSpawnPointRequest,
    GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Worker, GameMatcher.SpawnedBySpawnerId),
    GameMatcher.AllOf(GameMatcher.Spawner, GameMatcher.Transform))
{
    protected override int WorkerIdOf(GameEntity request) => request.buildPathToSpawnPointRequest.WorkerId;

    protected override GameEntity? TargetOf(GameEntity worker) => Game.GetEntityWithId(worker.SpawnedBySpawnerId);

    protected override Transform PointOf(GameEntity target) => target.Transform;
}
