/*
 * Moves entities late in the frame and copies their WorldPosition to their engine transforms. Late
 * transform movers are copied directly. Followers are first eased by SmoothFollowMovementSystem,
 * then copied by UpdateSmoothFollowTransformSystem, which must run second or the transform shows
 * the previous step's position.
 */
using Marrowby.Platform.Ecs;
using QuorrinKit.Essentials.TimeManagement;

namespace Code.Gameplay.Movement.Systems;

public sealed class UpdateTransformWorldPositionLateSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _entities;

    public UpdateTransformWorldPositionLateSystem(GameContext game) =>
        _entities = game.GetGroup(GameMatcher.AllOf(GameMatcher.WorldPosition, GameMatcher.Transform, GameMatcher.TransformLateMovement));

    public void Execute()
    {
        foreach (var entity in _entities)
            entity.Transform.position = entity.WorldPosition;
    }
}

/// <summary>
/// Eases each follower toward the entity named by its <c>TargetId</c> plus its offset; a follower whose target is gone
/// stays where it is.
/// </summary>
public sealed class SmoothFollowMovementSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly ITimeService _time;
    private readonly IGroup<GameEntity> _followers;

    public SmoothFollowMovementSystem(GameContext game, ITimeService time)
    {
        _game = game;
        _time = time;
        _followers = game.GetGroup(GameMatcher.AllOf(GameMatcher.SmoothFollowMovement, GameMatcher.TargetId, GameMatcher.WorldPosition,
            GameMatcher.FollowOffset, GameMatcher.FollowSmoothSpeed));
    }

    public void Execute()
    {
        foreach (var follower in _followers)
        {
            var target = _game.GetEntityWithId(follower.TargetId);
            // Covers both a missing target and one without a position.
            if (target is not { hasWorldPosition: true })
                continue;
            // Share of the remaining gap closed this frame: speed 5 at 0.02 s gives 0.1. A long
            // frame of 0.3 s would give 1.5; the clamp makes it 1, so the follower lands on its
            // goal instead of passing it.
            var t = Math.Clamp(follower.FollowSmoothSpeed * _time.DeltaTime, 0f, 1f);
            var position = follower.WorldPosition;
            // The gap is measured to the target plus the offset, so at t = 1 the follower sits
            // exactly at that offset.
            follower.ReplaceWorldPosition(position + (target.WorldPosition + follower.FollowOffset - position) * t);
        }
    }
}

/// <summary>
/// Selects by SmoothFollowMovement alone, not by target, so a follower without one still has its
/// position written.
/// </summary>
public sealed class UpdateSmoothFollowTransformSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _entities;

    public UpdateSmoothFollowTransformSystem(GameContext game) =>
        _entities = game.GetGroup(GameMatcher.AllOf(GameMatcher.WorldPosition, GameMatcher.Transform, GameMatcher.SmoothFollowMovement));

    public void Execute()
    {
        foreach (var entity in _entities)
            entity.Transform.position = entity.WorldPosition;
    }
}
