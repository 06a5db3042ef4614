using System.Numerics;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;
using QuorrinKit.Essentials.TimeManagement;

namespace Code.Gameplay.Pathfinding.Systems;

/// <summary>The agent's top speed follows <c>MovementSpeed</c>.</summary>
public sealed class UpdateSeekerMovementSpeedSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _seekers;

    public UpdateSeekerMovementSpeedSystem(GameContext game)
    {
        _seekers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Seeker, GameMatcher.AIPath, GameMatcher.PathfindingMovement, GameMatcher.MovementSpeed));
    }

    public void Execute()
    {
        foreach (var entity in _seekers)
            entity.AIPath.maxSpeed = entity.MovementSpeed;
    }
}

/// <summary>The agent is given <c>SeekerDestination</c> every frame while it is present.</summary>
public sealed class UpdateSeekerDestinationSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _seekers;

    public UpdateSeekerDestinationSystem(GameContext game)
    {
        _seekers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Seeker, GameMatcher.AIPath, GameMatcher.PathfindingMovement, GameMatcher.SeekerDestination));
    }

    public void Execute()
    {
        foreach (var entity in _seekers)
            entity.AIPath.destination = entity.SeekerDestination;
    }
}

/// <summary>The agent moves exactly while its entity has <c>CanMove</c>.</summary>
public sealed class SyncAIPathMovementEnabledSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _agents;
    private readonly List<GameEntity> _buffer = new(32);

    public SyncAIPathMovementEnabledSystem(GameContext game)
    {
        _agents = game.GetGroup(GameMatcher.AllOf(GameMatcher.PathfindingMovement, GameMatcher.AIPath));
    }

    public void Execute()
    {
        foreach (var entity in _agents.GetEntities(_buffer))
            entity.AIPath.canMove = entity.isCanMove;
        _buffer.Clear();
    }
}

/// <summary><c>MovementDirection</c> is the direction of the agent's velocity, or zero while it (nearly) stands.</summary>
public sealed class ReadSeekerMovementDirectionSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _seekers;

    public ReadSeekerMovementDirectionSystem(GameContext game)
    {
        _seekers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Seeker, GameMatcher.AIPath, GameMatcher.PathfindingMovement, GameMatcher.MovementDirection));
    }

    public void Execute()
    {
        foreach (var entity in _seekers)
        {
            var v = entity.AIPath.velocity;
            var length = v.Length();
            entity.ReplaceMovementDirection(length > 0.001f ? v / length : Vector3.Zero);
        }
    }
}

/// <summary><c>Velocity</c> is the velocity the agent steers toward.</summary>
public sealed class ReadSeekerVelocitySystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _seekers;

    public ReadSeekerVelocitySystem(GameContext game)
    {
        _seekers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Seeker, GameMatcher.AIPath, GameMatcher.PathfindingMovement, GameMatcher.Velocity));
    }

    public void Execute()
    {
        foreach (var entity in _seekers)
            entity.ReplaceVelocity(entity.AIPath.desiredVelocity);
    }
}

/// <summary>
/// A position written earlier in the frame teleports the agent there (and drops its path); otherwise the agent's
/// position is copied into <c>WorldPosition</c>.
/// </summary>
public sealed class ReadSeekerWorldPositionSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _seekers;

    public ReadSeekerWorldPositionSystem(GameContext game)
    {
        _seekers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Seeker, GameMatcher.AIPath, GameMatcher.PathfindingMovement, GameMatcher.WorldPosition));
    }

    public void Execute()
    {
        foreach (var entity in _seekers)
        {
            if (entity.isWorldPositionChanged)
                entity.AIPath.Teleport(entity.WorldPosition, clearPath: true);
            else
                entity.ReplaceWorldPosition(entity.AIPath.position);
        }
    }
}

/// <summary>A moving unit looks where it walks, unless another system chose its look direction this frame.</summary>
public sealed class ReadSeekerLookDirectionSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _seekers;

    public ReadSeekerLookDirectionSystem(GameContext game)
    {
        _seekers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Seeker, GameMatcher.PathfindingMovement, GameMatcher.MovementDirection, GameMatcher.LookDirection, GameMatcher.Moving));
    }

    public void Execute()
    {
        foreach (var entity in _seekers)
        {
            if (entity.isLookDirectionChanged)
                continue;
            var direction = entity.MovementDirection;
            if (direction.Length() > 0.001f)
                entity.ReplaceLookDirection(direction);
        }
    }
}

/// <summary><c>SeekerDestinationReached</c> mirrors the agent's arrival; on arrival the destination is no longer pushed.</summary>
public sealed class UpdateSeekerDestinationReachedSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _seekers;
    private readonly List<GameEntity> _buffer = new(32);

    public UpdateSeekerDestinationReachedSystem(GameContext game)
    {
        _seekers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Seeker, GameMatcher.AIPath, GameMatcher.WorldPosition));
    }

    public void Execute()
    {
        foreach (var entity in _seekers.GetEntities(_buffer))
        {
            var reached = entity.AIPath.reachedDestination;
            entity.isSeekerDestinationReached = reached;
            if (reached)
                entity.SafeRemoveSeekerDestination();
        }
        _buffer.Clear();
    }
}

/// <summary>
/// After arrival the agent turns toward <c>SeekerDestinationRotation</c> at <c>RotationSpeed</c> degrees per second.
/// A unit whose view follows <c>WorldRotation</c> (the movement systems write it to the transform every frame) gets the
/// turned rotation there too, and its look direction is set to face the final rotation unless another system chose
/// one this frame, so that the turn toward the look direction does not undo this one.
/// </summary>
public sealed class RotateSeekerTowardsDestinationRotationSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _seekers;
    private readonly ITimeService _timeService;

    public RotateSeekerTowardsDestinationRotationSystem(GameContext game, ITimeService timeService)
    {
        _seekers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Seeker, GameMatcher.AIPath, GameMatcher.RotationSpeed,
            GameMatcher.SeekerDestinationReached, GameMatcher.SeekerDestinationRotation));
        _timeService = timeService;
    }

    public void Execute()
    {
        var delta = _timeService.DeltaTime;
        foreach (var entity in _seekers)
        {
            var agent = entity.AIPath;
            var target = entity.SeekerDestinationRotation;
            var rotation = Step(agent.rotation, target, entity.RotationSpeed * delta);
            agent.rotation = rotation;
            if (entity.hasWorldRotation)
                entity.ReplaceWorldRotation(rotation);
            if (entity.hasLookDirection && !entity.isLookDirectionChanged)
            {
                var forward = Vector3.Transform(Vector3.UnitZ, target);
                forward.Y = 0f;
                if (forward.LengthSquared() > 1e-8f)
                    entity.ReplaceLookDirection(Vector3.Normalize(forward));
            }
        }
    }

    /// <summary>Turns <paramref name="current"/> toward <paramref name="target"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion Step(Quaternion current, Quaternion target, float maxDegrees)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(current, target)), 1f);
        var angle = dot > 0.999999f ? 0f : 2f * MathF.Acos(dot) * (180f / MathF.PI);
        if (angle == 0f)
            return target;
        return EngineMath.SlerpUnclamped(current, target, MathF.Min(1f, maxDegrees / angle));
    }
}
