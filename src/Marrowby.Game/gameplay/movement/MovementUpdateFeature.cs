using Code.Gameplay.Camera.Systems;
using Code.Gameplay.Movement.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Movement;

/// <summary>
/// Once per frame: moving marks, transform movement, the rigidbody read-back, views placed, rotated and scaled, turning
/// toward the look direction, then the camera pan phases.
/// </summary>
public sealed class MovementUpdateFeature : Feature
{
    public MovementUpdateFeature(ISystemFactory systems)
    {
        Add(systems.Create<MarkIsMovingSystem>());
        Add(systems.Create<TransformMovementSystem>());
        Add(systems.Create<UpdateWorldPositionForRigidbodiesSystem>());
        Add(systems.Create<UpdateTransformWorldPositionSystem>());
        Add(systems.Create<UpdateTransformLocalPositionSystem>());
        Add(systems.Create<UpdateTransformRotationSystem>());
        Add(systems.Create<UpdateRigidbodyRotationSystem>());
        Add(systems.Create<UpdateTransformScaleSystem>());
        Add(systems.Create<RotateTowardsLookDirectionSystem>());
        Add(systems.Create<UpdatePanFollowTargetSystem>());
        Add(systems.Create<PanToTargetSystem>());
        Add(systems.Create<PanHoldAtTargetSystem>());
        Add(systems.Create<PanReturnToFollowSystem>());
        Add(systems.Create<PanTimerSystem>());
        Add(systems.Create<UpdatePanTransformSystem>());
    }
}
