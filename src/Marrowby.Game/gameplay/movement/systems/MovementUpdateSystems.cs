/*
 * Moves, places and turns entities by copying values between their components and the engine
 * objects they hold. Each system fixes its group in its constructor and walks it in Execute; the
 * systems share no fields and pass results on only through the entities. For transform-moved
 * entities, direction and speed change WorldPosition, which a second system copies to the
 * transform. Rigidbodies sync both ways instead, with a changed WorldPosition taking precedence
 * over the body. A rotation blended toward the look direction reaches the engine through the
 * rigidbody if there is one, otherwise through the transform.
 */
using System.Numerics;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;
using QuorrinKit.Essentials.TimeManagement;

namespace Code.Gameplay.Movement.Systems;

/// <summary>An entity is moving while its direction is not zero.</summary>
public sealed class MarkIsMovingSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _entities;

    /// <summary>
    /// Entities without a MovementDirection are outside the group, so their isMoving flag is not
    /// touched here.
    /// </summary>
    public MarkIsMovingSystem(GameContext game) => _entities = game.GetGroup(GameMatcher.MovementDirection);

    public void Execute()
    {
        foreach (var entity in _entities)
            entity.isMoving = !MovementMath.IsZero(entity.MovementDirection);
    }
}

/// <summary>Transform-kind entities that carry a speed move by direction × speed × delta time.</summary>
public sealed class TransformMovementSystem : IExecuteSystem
{
    private readonly ITimeService _time;
    private readonly IGroup<GameEntity> _entities;

    public TransformMovementSystem(GameContext game, ITimeService time)
    {
        _time = time;
        _entities = game.GetGroup(GameMatcher.AllOf(GameMatcher.TransformMovement, GameMatcher.WorldPosition,
            GameMatcher.MovementDirection, GameMatcher.MovementSpeed));
    }

    public void Execute()
    {
        foreach (var entity in _entities)
        {
            // The old position must be stored before the next line overwrites it, or both would be
            // equal. From (0,0,0) with direction (1,0,0), speed 2 and a delta of 0.5, the previous
            // position stays (0,0,0) and the new one is (1,0,0).
            entity.ReplacePreviousWorldPosition(entity.WorldPosition);
            entity.ReplaceWorldPosition(entity.WorldPosition + entity.MovementDirection * entity.MovementSpeed * _time.DeltaTime);
        }
    }
}

/// <summary>
/// Two-way position sync of the rigidbody kinds: a position gameplay set this frame (a set-up, a respawn) moves the
/// body and the transform; otherwise the position is read back from the body after the frame's physics steps.
/// </summary>
public sealed class UpdateWorldPositionForRigidbodiesSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _bodies;

    /// <summary>
    /// A body with none of the three movement kinds is left out, so its position is neither pushed
    /// nor read back here.
    /// </summary>
    public UpdateWorldPositionForRigidbodiesSystem(GameContext game) =>
        _bodies = game.GetGroup(GameMatcher.AllOf(GameMatcher.Rigidbody, GameMatcher.WorldPosition)
            .AnyOf(GameMatcher.RigidbodyVelocityMovement, GameMatcher.RigidbodyPositionMovement, GameMatcher.RigidbodyInterpolatedMovement));

    public void Execute()
    {
        foreach (var entity in _bodies)
        {
            if (entity.isWorldPositionChanged)
            {
                // The body has to take the new position now; otherwise a later read-back would
                // replace it with the body's old one.
                entity.Rigidbody.position = entity.WorldPosition;
                // The transform is optional, so a body whose entity has none is still moved.
                if (entity.hasTransform)
                    entity.Transform.position = entity.WorldPosition;
            }
            else
            {
                entity.ReplaceWorldPosition(entity.Rigidbody.position);
            }
        }
    }
}

/// <summary>Places the view of a transform-kind entity when its position changed or its view arrived.</summary>
public sealed class UpdateTransformWorldPositionSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _entities;

    /// <summary>
    /// ViewChanged covers a view that arrives after the last position change and would otherwise
    /// stay unplaced until the next one.
    /// </summary>
    public UpdateTransformWorldPositionSystem(GameContext game) =>
        _entities = game.GetGroup(GameMatcher.AllOf(GameMatcher.TransformMovement, GameMatcher.WorldPosition, GameMatcher.Transform)
            .AnyOf(GameMatcher.WorldPositionChanged, GameMatcher.ViewChanged));

    public void Execute()
    {
        foreach (var entity in _entities)
            entity.Transform.position = entity.WorldPosition;
    }
}

/// <summary>
/// Has no change filter, so a local position set elsewhere on these transforms is overwritten at
/// each Execute.
/// </summary>
public sealed class UpdateTransformLocalPositionSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _entities;

    public UpdateTransformLocalPositionSystem(GameContext game) =>
        _entities = game.GetGroup(GameMatcher.AllOf(GameMatcher.TransformMovement, GameMatcher.LocalPosition, GameMatcher.Transform));

    public void Execute()
    {
        foreach (var entity in _entities)
            entity.Transform.localPosition = entity.LocalPosition;
    }
}

/// <summary>
/// Leaves out entities with a Rigidbody, because UpdateRigidbodyRotationSystem turns those; no
/// entity is turned by both.
/// </summary>
public sealed class UpdateTransformRotationSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _entities;

    public UpdateTransformRotationSystem(GameContext game) =>
        _entities = game.GetGroup(GameMatcher.AllOf(GameMatcher.WorldRotation, GameMatcher.Transform).NoneOf(GameMatcher.Rigidbody));

    public void Execute()
    {
        foreach (var entity in _entities)
            entity.Transform.rotation = entity.WorldRotation;
    }
}

/// <summary>Turns bodies through the physics, every frame.</summary>
public sealed class UpdateRigidbodyRotationSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _entities;

    public UpdateRigidbodyRotationSystem(GameContext game) =>
        _entities = game.GetGroup(GameMatcher.AllOf(GameMatcher.WorldRotation, GameMatcher.Rigidbody));

    public void Execute()
    {
        foreach (var entity in _entities)
            entity.Rigidbody.MoveRotation(entity.WorldRotation);
    }
}

/// <summary>
/// Writes the scale only after a change or when a view arrives, so in between a scale set elsewhere
/// on the transform stays.
/// </summary>
public sealed class UpdateTransformScaleSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _entities;

    public UpdateTransformScaleSystem(GameContext game) =>
        _entities = game.GetGroup(GameMatcher.AllOf(GameMatcher.LossyScale, GameMatcher.Transform)
            .AnyOf(GameMatcher.LossyScaleChanged, GameMatcher.ViewChanged));

    public void Execute()
    {
        foreach (var entity in _entities)
            entity.Transform.localScale = entity.LossyScale;
    }
}

/// <summary>Living entities turn toward their horizontal look direction at their rotation speed.</summary>
public sealed class RotateTowardsLookDirectionSystem : IExecuteSystem
{
    private readonly ITimeService _time;
    private readonly IGroup<GameEntity> _entities;
    private readonly List<GameEntity> _buffer = new(16);

    public RotateTowardsLookDirectionSystem(GameContext game, ITimeService time)
    {
        _time = time;
        _entities = game.GetGroup(GameMatcher.AllOf(GameMatcher.WorldRotation, GameMatcher.LookDirection, GameMatcher.RotationSpeed, GameMatcher.Alive));
    }

    public void Execute()
    {
        foreach (var entity in _entities.GetEntities(_buffer))
        {
            var horizontal = MovementMath.Flat(entity.LookDirection);
            // Written as a negated comparison so that NaN is skipped too. With no horizontal part,
            // the entity keeps its current rotation.
            if (!(horizontal.LengthSquared() > 0f))
                continue;
            var direction = EngineMath.NormalizedOrZero(horizontal);
            // A tiny vector can pass the length test and still normalize to zero; identity then
            // stands in, since a zero direction gives no facing.
            var target = direction == Vector3.Zero ? Quaternion.Identity : EngineMath.LookRotation(direction, Vector3.UnitY);
            // The fraction of the remaining turn made in this frame: speed 10 with a delta of 0.02
            // gives 0.2, while a delta of 0.2 gives 2, clamped to 1, which lands on the target
            // without overshooting.
            var t = Math.Clamp(entity.RotationSpeed * _time.DeltaTime, 0f, 1f);
            entity.ReplaceWorldRotation(EngineMath.Slerp(entity.WorldRotation, target, t));
        }
    }
}
