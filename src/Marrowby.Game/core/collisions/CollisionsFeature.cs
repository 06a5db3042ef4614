using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Collisions;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class CollisionsFeature : Feature
{
    public CollisionsFeature(ISystemFactory systems)
    {
        _ = systems;
    }
}
