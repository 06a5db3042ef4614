/*
 * Asks the pathfinding service to rescan small boxes of the world where obstacles may have
 * changed. Two systems differ only in the group they hand to a shared base class, which walks that
 * group and rescans around each member's position. The third takes its positions from request
 * entities instead. They keep no state between runs beyond a reusable buffer.
 */
using System.Numerics;
using Code.Gameplay.Pathfinding.Services;
using Code.Infrastructure.EntityComponentSystem.Systems;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Pathfinding.Systems;

/// <summary>Rescans a (5, 5, 5) box around every member of its group, each time it runs.</summary>
public abstract class LocalRescanAroundGroupSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _entities;
    private readonly IPathfindingService _pathfindingService;
    private readonly Vector3 _size;
    private readonly List<GameEntity> _buffer = new(8);

    /// <summary>
    /// The group must guarantee WorldPosition, because Execute reads it without a check; both
    /// subclasses put it in their AllOf part.
    /// </summary>
    protected LocalRescanAroundGroupSystem(IGroup<GameEntity> entities, IPathfindingService pathfindingService, Vector3 size)
    {
        _entities = entities;
        _pathfindingService = pathfindingService;
        _size = size;
    }

    public void Execute()
    {
        // No record is kept of entities already handled, so one that still matches on the next run
        // is rescanned again.
        foreach (var entity in _entities.GetEntities(_buffer))
            _pathfindingService.LocalRescan(entity.WorldPosition, _size);
        // Emptied so that the list holds no entity references between runs; its capacity stays for
        // reuse.
        _buffer.Clear();
    }
}

/// <summary>A structure or harvestable shown or hidden this frame (a gate built, a tree felled or grown back) rescans around itself.</summary>
public sealed class LocalRescanOnHiddenChangedSystem : LocalRescanAroundGroupSystem
{
    /// <summary>
    /// Static because it is an argument to the base constructor call, where instance fields cannot
    /// be used.
    /// </summary>
    public static readonly Vector3 RescanSize = new(5f, 5f, 5f);

    /// <summary>
    /// An entity needs a position and the hidden change, plus at least one of the two kinds; being
    /// hidden or shown is not told apart.
    /// </summary>
    public LocalRescanOnHiddenChangedSystem(GameContext game, IPathfindingService pathfindingService)
        : base(game.GetGroup(GameMatcher.AllOf(GameMatcher.WorldPosition, GameMatcher.HiddenChanged)
            .AnyOf(GameMatcher.Structure, GameMatcher.Harvestable)), pathfindingService, RescanSize)
    {
    }
}

/// <summary>A harvestable or structure marked for destruction rescans around itself once.</summary>
public sealed class LocalRescanOnDestructedSystem : LocalRescanAroundGroupSystem
{
    public static readonly Vector3 RescanSize = new(5f, 5f, 5f);

    public LocalRescanOnDestructedSystem(GameContext game, IPathfindingService pathfindingService)
        : base(game.GetGroup(GameMatcher.AllOf(GameMatcher.Destructed, GameMatcher.WorldPosition)
            .AnyOf(GameMatcher.Harvestable, GameMatcher.Structure)), pathfindingService, RescanSize)
    {
    }
}

/// <summary>Rescans the box around each requested position.</summary>
public sealed class RescanInPositionByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private static readonly Vector3 _rescanSize = new(5f, 5f, 5f);

    private readonly IPathfindingService _pathfindingService;

    public RescanInPositionByRequestSystem(GameContext game, IPathfindingService pathfindingService)
        : base(game.GetGroup(GameMatcher.RescanInPositionRequest))
    {
        _pathfindingService = pathfindingService;
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        // The position comes from the request itself, so no entity has to exist there. Two
        // requests for the same spot cause two rescans.
        foreach (var request in requests)
            _pathfindingService.LocalRescan(request.rescanInPositionRequest.Position, _rescanSize);
    }
}
