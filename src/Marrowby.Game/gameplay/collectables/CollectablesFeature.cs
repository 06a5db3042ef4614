using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Collectables;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class CollectablesFeature : Feature
{
    public CollectablesFeature(ISystemFactory systems)
    {
        _ = systems;
    }
}
