using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Loot;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class LootFeature : Feature
{
    public LootFeature(ISystemFactory systems)
    {
        _ = systems;
    }
}
