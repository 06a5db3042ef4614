using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Spawners;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class SpawnerFeature : Feature
{
    public SpawnerFeature(ISystemFactory systems)
    {
        _ = systems;
    }
}
