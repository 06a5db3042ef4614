using Code.Gameplay.LootPile.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.LootPile;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class LootPileFeature : Feature
{
    public LootPileFeature(ISystemFactory systems)
    {
        Add(systems.Create<RestoreLootPileItemsFromSnapshotSystem>());
        Add(systems.Create<RemovePullReadyDelayOnItemCollectedSystem>());
        Add(systems.Create<RemoveCellOnLootCollectedSystem>());
        Add(systems.Create<AddPullReadyDelayToBelowItemSystem>());
        Add(systems.Create<TickPullReadyDelaySystem>());
        Add(systems.Create<MarkStackTopReadyToPullSystem>());
        Add(systems.Create<AttachItemViewToLootPileItemSystem>());
        Add(systems.Create<AddLootToPileByRequestSystem>());
        Add(systems.Create<TickPileSpawnDelaySystem>());
        Add(systems.Create<SpawnNextLootPileItemSystem>());
    }
}
