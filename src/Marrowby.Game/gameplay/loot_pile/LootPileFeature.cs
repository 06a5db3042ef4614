using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.LootPile;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class LootPileFeature : Feature
{
    public LootPileFeature(ISystemFactory systems)
    {
        _ = systems;
    }
}
