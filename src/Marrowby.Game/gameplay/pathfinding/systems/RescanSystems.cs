using System.Numerics;
using Code.Gameplay.Pathfinding.Services;
using Code.Infrastructure.EntityComponentSystem.Systems;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Pathfinding.Systems;

/// <summary>A structure or harvestable shown or hidden this frame (a gate built, a tree felled or grown back) rescans around itself.</summary>
public sealed class LocalRescanOnHiddenChangedSystem : IExecuteSystem
{
    public static readonly Vector3 RescanSize = new(5f, 5f, 5f);

    private readonly IGroup<GameEntity> _changed;
    private readonly IPathfindingService _pathfindingService;
    private readonly List<GameEntity> _buffer = new(8);

    public LocalRescanOnHiddenChangedSystem(GameContext game, IPathfindingService pathfindingService)
    {
        _changed = game.GetGroup(GameMatcher.AllOf(GameMatcher.WorldPosition, GameMatcher.HiddenChanged)
            .AnyOf(GameMatcher.Structure, GameMatcher.Harvestable));
        _pathfindingService = pathfindingService;
    }

    public void Execute()
    {
        foreach (var entity in _changed.GetEntities(_buffer))
            _pathfindingService.LocalRescan(entity.WorldPosition, RescanSize);
        _buffer.Clear();
    }
}

/// <summary>A harvestable or structure marked for destruction rescans around itself once.</summary>
public sealed class LocalRescanOnDestructedSystem : IExecuteSystem
{
    public static readonly Vector3 RescanSize = new(5f, 5f, 5f);

    private readonly IGroup<GameEntity> _destructed;
    private readonly IPathfindingService _pathfindingService;
    private readonly List<GameEntity> _buffer = new(8);

    public LocalRescanOnDestructedSystem(GameContext game, IPathfindingService pathfindingService)
    {
        _destructed = game.GetGroup(GameMatcher.AllOf(GameMatcher.Destructed, GameMatcher.WorldPosition)
            .AnyOf(GameMatcher.Harvestable, GameMatcher.Structure));
        _pathfindingService = pathfindingService;
    }

    public void Execute()
    {
        foreach (var entity in _destructed.GetEntities(_buffer))
            _pathfindingService.LocalRescan(entity.WorldPosition, RescanSize);
        _buffer.Clear();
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
        foreach (var request in requests)
            _pathfindingService.LocalRescan(request.rescanInPositionRequest.Position, _rescanSize);
    }
}
