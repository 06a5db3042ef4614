using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.UnitStats;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class StatsFeature : Feature
{
    public StatsFeature(ISystemFactory systems)
    {
        _ = systems;
    }
}
