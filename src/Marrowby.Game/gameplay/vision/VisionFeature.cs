using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Vision;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class VisionFeature : Feature
{
    public VisionFeature(ISystemFactory systems)
    {
        _ = systems;
    }
}
