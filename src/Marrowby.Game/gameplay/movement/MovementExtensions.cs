using System.Numerics;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Movement;

/// <summary>
/// Sets up and tears down the movement kind of an entity. Every set-up first tears down any earlier kind, so an entity
/// carries at most one of the rigidbody, pathfinding, smooth-follow and pan kinds; the transform kinds are never torn
/// down (their entities never switch kind).
/// </summary>
public static class MovementExtensions
{
    /// <summary>Faces the entity along <paramref name="rotation"/> (look direction and world rotation) and gives it its turn speed.</summary>
    public static GameEntity SetupFacing(this GameEntity entity, Quaternion rotation, float rotationSpeed)
    {
        entity.AddLookDirection(Vector3.Transform(Vector3.UnitZ, rotation));
        entity.AddRotationSpeed(rotationSpeed);
        entity.AddWorldRotation(rotation);
        return entity;
    }

    public static GameEntity UnSetupAllMovements(this GameEntity entity)
    {
        entity.isRigidbodyVelocityMovement = false;
        entity.isRigidbodyPositionMovement = false;
        entity.isRigidbodyInterpolatedMovement = false;
        entity.isSmoothFollowMovement = false;
        entity.isPathfindingMovement = false;
        entity.isPanMovement = false;
        entity.isPanning = false;
        entity.isMoving = false;
        entity.isPanHoldStarted = false;

        entity.SafeRemoveVelocity();
        entity.SafeRemoveMovementDirection();
        entity.SafeRemoveMovementSpeed();
        entity.SafeRemoveMovementSlowDownModifier();
        entity.SafeRemoveMovementSpeedUpModifier();
        entity.SafeRemoveFollowOffset();
        entity.SafeRemoveFollowSmoothSpeed();
        entity.SafeRemovePanTargetPosition();
        entity.SafeRemovePanStartPosition();
        entity.SafeRemovePanElapsedTime();
        entity.SafeRemovePanPhase();
        entity.SafeRemovePanConfig();

        if (entity.hasRigidbody)
            entity.Rigidbody.linearVelocity = Vector3.Zero;
        return entity;
    }

    /// <summary>
    /// The player's kind. A speed of 0 or less leaves the entity without <c>MovementSpeed</c>, so the movement gate never
    /// lets it move.
    /// </summary>
    public static GameEntity SetupRigidbodyVelocityMovement(this GameEntity entity, float speed, Vector3 worldPosition, Vector3 movementDirection)
    {
        entity.UnSetupAllMovements();
        entity.isRigidbodyVelocityMovement = true;
        return entity.SetupSpeedAndDirection(speed, worldPosition, movementDirection);
    }

    public static GameEntity SetupPathfindingMovement(this GameEntity entity, float speed, Vector3 worldPosition, Vector3 movementDirection)
    {
        entity.UnSetupAllMovements();
        entity.isPathfindingMovement = true;
        return entity.SetupSpeedAndDirection(speed, worldPosition, movementDirection);
    }

    public static GameEntity SetupRigidbodyInterpolatedMovement(this GameEntity entity, float speed, float slowDownModifier, float speedUpModifier,
        Vector3 worldPosition)
    {
        entity.UnSetupAllMovements();
        entity.isRigidbodyInterpolatedMovement = true;
        entity.AddMovementDirection(Vector3.Zero);
        entity.ReplaceVelocity(Vector3.Zero);
        entity.AddMovementSlowDownModifier(slowDownModifier);
        entity.AddMovementSpeedUpModifier(speedUpModifier);
        entity.AddMovementSpeed(speed);
        // Added, not replaced: this kind is set up once on an entity that has no position yet (the teardown keeps
        // the position, so a second set-up fails here with the framework's add error).
        entity.AddWorldPosition(worldPosition);
        return entity;
    }

    public static GameEntity SetupRigidbodyPositionMovement(this GameEntity entity, Vector3 worldPosition)
    {
        entity.UnSetupAllMovements();
        entity.isRigidbodyPositionMovement = true;
        entity.ReplaceWorldPosition(worldPosition);
        return entity;
    }

    public static GameEntity SetupTransformMovement(this GameEntity entity, Vector3 worldPosition)
    {
        entity.UnSetupAllMovements();
        entity.isTransformMovement = true;
        entity.ReplaceWorldPosition(worldPosition);
        entity.ReplaceMovementDirection(Vector3.Zero);
        return entity;
    }

    public static GameEntity SetupLateTransformMovement(this GameEntity entity, Vector3 worldPosition)
    {
        entity.UnSetupAllMovements();
        entity.isTransformLateMovement = true;
        entity.ReplaceWorldPosition(worldPosition);
        return entity;
    }

    public static GameEntity SetupSmoothFollowMovement(this GameEntity entity, Vector3 worldPosition, Vector3 followOffset, float followSmoothSpeed)
    {
        entity.UnSetupAllMovements();
        entity.isSmoothFollowMovement = true;
        entity.ReplaceWorldPosition(worldPosition);
        entity.ReplaceFollowOffset(followOffset);
        entity.ReplaceFollowSmoothSpeed(followSmoothSpeed);
        return entity;
    }

    public static GameEntity SetupPanMovement(this GameEntity entity, Vector3 worldPosition, Vector3 panTargetPosition, PanConfig panConfig)
    {
        entity.UnSetupAllMovements();
        entity.isPanMovement = true;
        entity.ReplaceWorldPosition(worldPosition);
        entity.ReplacePanStartPosition(worldPosition);
        entity.ReplacePanTargetPosition(panTargetPosition);
        entity.ReplacePanElapsedTime(0f);
        entity.ReplacePanConfig(panConfig);
        entity.ReplacePanPhase(PanPhase.PanToTarget);
        entity.isPanning = true;
        return entity;
    }

    public static GameEntity TransitionToPanPhase(this GameEntity entity, PanPhase phase)
    {
        if (!entity.isPanMovement)
        {
            EngineLog.LogError($"Trying to transition pan phase of entity {entity} that doesn't have pan movement setup.");
            return entity;
        }

        entity.ReplacePanPhase(phase);
        entity.ReplacePanElapsedTime(0f);
        entity.ReplacePanStartPosition(entity.WorldPosition);
        entity.isPanHoldStarted = phase == PanPhase.Hold;
        return entity;
    }

    private static GameEntity SetupSpeedAndDirection(this GameEntity entity, float speed, Vector3 worldPosition, Vector3 movementDirection)
    {
        entity.ReplaceWorldPosition(worldPosition);
        if (speed > 0f)
            entity.ReplaceMovementSpeed(speed);
        entity.ReplaceMovementDirection(movementDirection);
        entity.ReplaceVelocity(Vector3.Zero);
        return entity;
    }
}
