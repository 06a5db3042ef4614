using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Zones;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class ZonesFeature : Feature
{
    public ZonesFeature(ISystemFactory systems)
    {
        _ = systems;
    }
}
