using Code.Gameplay.Loot.LootDrop;
using Code.Gameplay.Loot.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Loot;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class LootFeature : Feature
{
    public LootFeature(ISystemFactory systems)
    {
        Add(systems.Create<LootDropFeature>());
        Add(systems.Create<RestoreLootDropsSystem>());
        Add(systems.Create<ProcessCollectedLootSystem>());
        Add(systems.Create<HideCollectedLootViewSystem>());
        Add(systems.Create<ShowRevealedLootViewSystem>());
        Add(systems.Create<StartLootLifetimeTimerSystem>());
        Add(systems.Create<DestroyExpiredLootSystem>());
        Add(systems.Create<TickLootLifetimeTimerSystem>());
        Add(systems.Create<AttachItemViewToLootDropSystem>());
        Add(systems.Create<UpdateCollectableVisualsSystem>());
    }
}
