using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Harvesting;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class HarvestingFeature : Feature
{
    public HarvestingFeature(ISystemFactory systems)
    {
        _ = systems;
    }
}
