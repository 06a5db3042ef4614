using Code.Gameplay.Camera.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Camera;

/// <summary>Accepts pan and follow requests, counts down their start delay and restores following after a pan.</summary>
public sealed class CameraFeature : Feature
{
    public CameraFeature(ISystemFactory systems)
    {
        Add(systems.Create<InitiateCameraPanByRequestSystem>());
        Add(systems.Create<InitiateCameraFollowByRequestSystem>());
        Add(systems.Create<CameraPanStartDelaySystem>());
        Add(systems.Create<FinalizeCameraPanSystem>());
    }
}
