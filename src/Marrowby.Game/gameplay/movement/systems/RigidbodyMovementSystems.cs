using System.Numerics;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Movement.Systems;

/// <summary>Places the bodies of the position kind where their entities stand, every physics step.</summary>
public sealed class RigidbodyPositionMovementSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _bodies;

    public RigidbodyPositionMovementSystem(GameContext game) =>
        _bodies = game.GetGroup(GameMatcher.AllOf(GameMatcher.RigidbodyPositionMovement, GameMatcher.Rigidbody, GameMatcher.WorldPosition));

    public void Execute()
    {
        foreach (var entity in _bodies)
            entity.Rigidbody.position = entity.WorldPosition;
    }
}

/// <summary>
/// The velocity of an entity that may move is its direction times its speed. One that may not move stands still:
/// its velocity is zeroed, so a dead or stopped character does not slide on.
/// </summary>
public sealed class RigidbodyVelocityMovementSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _movers;
    private readonly IGroup<GameEntity> _stopped;

    public RigidbodyVelocityMovementSystem(GameContext game)
    {
        _movers = game.GetGroup(GameMatcher.AllOf(GameMatcher.RigidbodyVelocityMovement, GameMatcher.MovementDirection,
            GameMatcher.MovementSpeed, GameMatcher.CanMove, GameMatcher.Velocity));
        _stopped = game.GetGroup(GameMatcher.AllOf(GameMatcher.RigidbodyVelocityMovement, GameMatcher.Velocity).NoneOf(GameMatcher.CanMove));
    }

    public void Execute()
    {
        foreach (var entity in _movers)
            entity.ReplaceVelocity(entity.MovementDirection * entity.MovementSpeed);
        foreach (var entity in _stopped)
            entity.ReplaceVelocity(Vector3.Zero);
    }
}

/// <summary>The velocity of the interpolated kind eases toward direction times speed, faster or slower by its modifiers.</summary>
public sealed class RigidbodyInterpolationMovementSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _movers;

    public RigidbodyInterpolationMovementSystem(GameContext game) =>
        _movers = game.GetGroup(GameMatcher.AllOf(GameMatcher.RigidbodyInterpolatedMovement, GameMatcher.MovementDirection,
            GameMatcher.MovementSpeed, GameMatcher.Velocity));

    public void Execute()
    {
        foreach (var entity in _movers)
        {
            var direction = entity.MovementDirection;
            var modifier = MovementMath.IsZero(direction)
                ? entity.hasMovementSlowDownModifier ? entity.MovementSlowDownModifier : 1f
                : entity.hasMovementSpeedUpModifier ? entity.MovementSpeedUpModifier : 1f;
            var f = Math.Clamp(modifier, 0f, 1f);
            var velocity = entity.Velocity;
            entity.ReplaceVelocity(velocity + f * (direction * entity.MovementSpeed - velocity));
        }
    }
}

/// <summary>Writes a changed velocity into the body; an unchanged one is not written again.</summary>
public sealed class RefreshRigidbodyWithVelocitySystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _changed;

    public RefreshRigidbodyWithVelocitySystem(GameContext game) =>
        _changed = game.GetGroup(GameMatcher.AllOf(GameMatcher.Velocity, GameMatcher.VelocityChanged, GameMatcher.Rigidbody)
            .AnyOf(GameMatcher.RigidbodyVelocityMovement, GameMatcher.RigidbodyInterpolatedMovement));

    public void Execute()
    {
        foreach (var entity in _changed)
            entity.Rigidbody.linearVelocity = entity.Velocity;
    }
}

/// <summary>Reads back what the physics made of the velocity (walls, constraints) for the bodies not written this frame.</summary>
public sealed class RefreshVelocityWithRigidbodySystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _bodies;
    private readonly List<GameEntity> _buffer = new(64);

    public RefreshVelocityWithRigidbodySystem(GameContext game) =>
        _bodies = game.GetGroup(GameMatcher.AllOf(GameMatcher.Velocity, GameMatcher.Rigidbody)
            .AnyOf(GameMatcher.RigidbodyInterpolatedMovement, GameMatcher.RigidbodyPositionMovement, GameMatcher.RigidbodyVelocityMovement)
            .NoneOf(GameMatcher.VelocityChanged));

    public void Execute()
    {
        foreach (var entity in _bodies.GetEntities(_buffer))
            entity.ReplaceVelocity(entity.Rigidbody.linearVelocity);
    }
}
