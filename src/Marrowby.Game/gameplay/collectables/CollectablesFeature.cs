using Code.Gameplay.Collectables.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Collectables;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class CollectablesFeature : Feature
{
    public CollectablesFeature(ISystemFactory systems)
    {
        Add(systems.Create<RefreshCanBeCollectedSystem>());
        Add(systems.Create<CollectCollectablesInRangeSystem>());
        Add(systems.Create<CollectDelaySystem>());
        Add(systems.Create<MarkDestructedCollectedEntitiesSystem>());
    }
}
