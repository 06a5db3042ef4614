using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Movement.Systems;

/// <summary>Copies <c>WorldPosition</c> to the view of transform-moved entities when it changed or the view arrived.</summary>
public sealed class UpdateTransformWorldPositionSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _entities;

    public UpdateTransformWorldPositionSystem(GameContext game)
    {
        _entities = game.GetGroup(GameMatcher
            .AllOf(GameMatcher.TransformMovement, GameMatcher.WorldPosition, GameMatcher.Transform)
            .AnyOf(GameMatcher.WorldPositionChanged, GameMatcher.ViewChanged));
    }

    public void Execute()
    {
        foreach (var entity in _entities)
            entity.Transform.position = entity.WorldPosition;
    }
}

/// <summary>Writes <c>LocalPosition</c> to the view of transform-moved entities every frame.</summary>
public sealed class UpdateTransformLocalPositionSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _entities;

    public UpdateTransformLocalPositionSystem(GameContext game)
    {
        _entities = game.GetGroup(GameMatcher.AllOf(GameMatcher.TransformMovement, GameMatcher.LocalPosition, GameMatcher.Transform));
    }

    public void Execute()
    {
        foreach (var entity in _entities)
            entity.Transform.localPosition = entity.LocalPosition;
    }
}
