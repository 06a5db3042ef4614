using System.Numerics;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Movement;

/// <summary>
/// Permission to move this frame: set by AllowMovementSystem, cleared by ForbidMovementOnAttackSystem,
/// ForbidMovementOnDeathSystem and ForbidMovementDuringPickupCeremonySystem; read by RigidbodyVelocityMovementSystem
/// and SyncAIPathMovementEnabledSystem.
/// </summary>
[Game]
public sealed class CanMove : IComponent
{
}

/// <summary>
/// Offset kept from the followed target by smooth-follow movement, set by
/// MovementExtensions.SetupSmoothFollowMovement and removed by MovementExtensions.UnSetupAllMovements; read by
/// SmoothFollowMovementSystem.
/// </summary>
[Game]
public sealed class FollowOffset : IComponent
{
    public Vector3 Value;
}

/// <summary>Rate of smooth-follow movement, set and removed like FollowOffset; read by SmoothFollowMovementSystem.</summary>
[Game]
public sealed class FollowSmoothSpeed : IComponent
{
    public float Value;
}

/// <summary>
/// Direction the unit faces; added by the player, enemy, customer and worker factories; replaced by the facing
/// systems (movement, attack target, pickup ceremony, path seeker, customer sit-down and lay-down); read by
/// RotateTowardsLookDirectionSystem and the attack-angle checks.
/// </summary>
[Game, Watched]
public sealed class LookDirection : IComponent
{
    public Vector3 Value;
}

/// <summary>
/// Direction the unit wants to move in; added or replaced by the movement set-ups, replaced by player input, camera
/// alignment, the pickup ceremony and the path seeker, removed by MovementExtensions.UnSetupAllMovements; read by the
/// rigidbody and transform movement systems, MarkIsMovingSystem and the facing systems.
/// </summary>
[Game]
public sealed class MovementDirection : IComponent
{
    public Vector3 Value;
}

/// <summary>
/// Slow-down factor of rigidbody-interpolated movement; added by
/// MovementExtensions.SetupRigidbodyInterpolatedMovement, removed by MovementExtensions.UnSetupAllMovements; read by
/// RigidbodyInterpolationMovementSystem.
/// </summary>
[Game]
public sealed class MovementSlowDownModifier : IComponent
{
    public float Value;
}

/// <summary>
/// Movement speed; added or replaced by the movement set-ups, replaced by ApplyMovementSpeedFromStatsSystem, removed
/// by MovementExtensions.UnSetupAllMovements; read by the movement systems, the seeker speed and the customers' and
/// workers' locomotion animations.
/// </summary>
[Game, Watched]
public sealed class MovementSpeed : IComponent
{
    public float Value;
}

/// <summary>
/// Speed-up factor of rigidbody-interpolated movement; added by
/// MovementExtensions.SetupRigidbodyInterpolatedMovement, removed by MovementExtensions.UnSetupAllMovements; read by
/// RigidbodyInterpolationMovementSystem.
/// </summary>
[Game]
public sealed class MovementSpeedUpModifier : IComponent
{
    public float Value;
}

/// <summary>
/// The unit moves; written each frame by MarkIsMovingSystem (true when the squared length of MovementDirection is at
/// least 9.9999994e-11), cleared by MovementExtensions.UnSetupAllMovements; read by the player idle and run
/// animations, the zone rules that forbid transfer while the occupant moves and QuestHintOnStartupSystem.
/// </summary>
[Game]
public sealed class Moving : IComponent
{
}

/// <summary>
/// Settings of the current camera pan or follow; replaced by MovementExtensions.SetupPanMovement and the camera pan
/// and follow request handlers, removed by MovementExtensions.UnSetupAllMovements; read by the pan systems and
/// CameraPanStartDelaySystem.
/// </summary>
[Game]
public sealed class PanConfigComponent : IComponent
{
    public PanConfig Value = null!;
}

/// <summary>
/// Seconds spent in the current pan phase; set to 0 by the pan set-up and every phase transition, advanced by
/// PanTimerSystem; read by the pan phase systems.
/// </summary>
[Game]
public sealed class PanElapsedTime : IComponent
{
    public float Value;
}

/// <summary>
/// The camera pan is over; set by PanHoldAtTargetSystem and PanReturnToFollowSystem, cleared by
/// FinalizeCameraPanSystem, which selects cameras that carry it.
/// </summary>
[Game]
public sealed class PanFinished : IComponent
{
}

/// <summary>
/// Engine transform the camera follows during a follow pan; replaced by InitiateCameraFollowByRequestSystem, removed
/// by FinalizeCameraPanSystem; read by UpdatePanFollowTargetSystem.
/// </summary>
[Game]
public sealed class PanFollowTarget : IComponent
{
    public Transform Value = null!;
}

/// <summary>
/// Entity to highlight while the camera holds at the pan target; added to camera pan and follow requests by the quest
/// pans and CameraFollowTiredCustomerNode, copied to the camera by the request handlers, removed by
/// FinalizeCameraPanSystem; read by RequestHighlightOnPanHoldSystem.
/// </summary>
[Game]
public sealed class PanHighlightTargetId : IComponent
{
    public int Value;
}

/// <summary>
/// The pan is in its hold phase; written on every pan phase transition (true for Hold), cleared by
/// MovementExtensions.UnSetupAllMovements; read by RequestHighlightOnPanHoldSystem.
/// </summary>
[Game, Watched]
public sealed class PanHoldStarted : IComponent
{
}

/// <summary>
/// The entity moves by camera pan phases; set by MovementExtensions.SetupPanMovement, cleared by
/// MovementExtensions.UnSetupAllMovements; selects the pan systems; MovementExtensions.TransitionToPanPhase requires
/// it.
/// </summary>
[Game]
public sealed class PanMovement : IComponent
{
}

/// <summary>
/// A pan is running; set by MovementExtensions.SetupPanMovement, cleared by MovementExtensions.UnSetupAllMovements;
/// selects the pan phase systems; the camera pan and follow request handlers take only cameras without it.
/// </summary>
[Game]
public sealed class Panning : IComponent
{
}

/// <summary>
/// Current phase of the pan (PanPhase: PanToTarget 0, Hold 1, ReturnToFollow 2); set to PanToTarget by the pan set-up
/// and replaced by phase transitions; read by the pan systems.
/// </summary>
[Game]
public sealed class PanPhaseComponent : IComponent
{
    public PanPhase Value;
}

/// <summary>
/// World position at which the current pan phase began; replaced by the pan set-up and phase transitions; read by the
/// pan-to-target and return systems.
/// </summary>
[Game]
public sealed class PanStartPosition : IComponent
{
    public Vector3 Value;
}

/// <summary>
/// World position the pan moves to; replaced by the pan set-up, the hold and return systems,
/// UpdatePanFollowTargetSystem and the camera request handlers; read by the pan systems and
/// CameraPanStartDelaySystem.
/// </summary>
[Game]
public sealed class PanTargetPosition : IComponent
{
    public Vector3 Value;
}

/// <summary>
/// The entity moves by pathfinding; set by MovementExtensions.SetupPathfindingMovement, cleared by
/// MovementExtensions.UnSetupAllMovements; selects the seeker read and write systems.
/// </summary>
[Game]
public sealed class PathfindingMovement : IComponent
{
}

/// <summary>
/// Movement mode: velocity eases towards direction × speed with the speed-up and slow-down modifiers, and velocity
/// and position are exchanged with the rigidbody; no feature of the game sets it (its set-up routine has no caller);
/// every movement set-up clears it.
/// </summary>
[Game]
public sealed class RigidbodyInterpolatedMovement : IComponent
{
}

/// <summary>
/// Movement mode: the rigidbody's position is set from WorldPosition and its velocity read back; no feature of the
/// game sets it (its set-up routine has no caller); every movement set-up clears it.
/// </summary>
[Game]
public sealed class RigidbodyPositionMovement : IComponent
{
}

/// <summary>
/// Movement mode of the player (set when the player is created): velocity is direction × speed and is written to the
/// rigidbody, whose position is read back; every other movement set-up clears it.
/// </summary>
[Game]
public sealed class RigidbodyVelocityMovement : IComponent
{
}

/// <summary>
/// Turn rate: the interpolation factor per second towards the look direction, and degrees per second when a path
/// agent turns to its destination rotation; set for player, enemies, customers and workers.
/// </summary>
[Game]
public sealed class RotationSpeed : IComponent
{
    public float Value;
}

[Game]
public sealed class SmoothFollowMovement : IComponent
{
}

[Game]
public sealed class StopOnAttack : IComponent
{
}

[Game]
public sealed class TransformLateMovement : IComponent
{
}

[Game]
public sealed class TransformMovement : IComponent
{
}

[Game, Watched]
public sealed class Velocity : IComponent
{
    public Vector3 Value;
}
