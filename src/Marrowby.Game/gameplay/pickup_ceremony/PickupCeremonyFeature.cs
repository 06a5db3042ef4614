using Code.Gameplay.PickupCeremony.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.PickupCeremony;

/// <summary>The short presentation of a picked-up tool: queue, start, face the camera, play the clip, end.</summary>
public sealed class PickupCeremonyFeature : Feature
{
    public PickupCeremonyFeature(ISystemFactory systems)
    {
        Add(systems.Create<EnqueuePickupCeremonySystem>());
        Add(systems.Create<StartNextPickupCeremonySystem>());
        Add(systems.Create<FacePlayerToCameraSystem>());
        Add(systems.Create<StartPickupAnimationWhenFacingCameraSystem>());
        Add(systems.Create<PlayPlayerPickupAnimationSystem>());
        Add(systems.Create<TickPickupCeremonySystem>());
    }
}
