using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.ResourceBox;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class ResourceBoxFeature : Feature
{
    public ResourceBoxFeature(ISystemFactory systems)
    {
        _ = systems;
    }
}
