using Code.Gameplay.Movement.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Movement;

/// <summary>Late in every frame: late transforms, then the camera's smooth follow and its transform, then the walls in its way cut away and the trees in its way faded.</summary>
public sealed class MovementLateUpdateFeature : Feature
{
    public MovementLateUpdateFeature(ISystemFactory systems)
    {
        Add(systems.Create<UpdateTransformWorldPositionLateSystem>());
        Add(systems.Create<SmoothFollowMovementSystem>());
        Add(systems.Create<UpdateSmoothFollowTransformSystem>());
        Add(systems.Create<Code.Gameplay.Camera.Systems.WallCutawaySystem>());
        Add(systems.Create<Code.Gameplay.Camera.Systems.FadeInCameraWaySystem>());
    }
}
