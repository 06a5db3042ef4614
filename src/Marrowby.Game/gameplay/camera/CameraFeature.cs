using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Camera;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class CameraFeature : Feature
{
    public CameraFeature(ISystemFactory systems)
    {
        _ = systems;
    }
}
