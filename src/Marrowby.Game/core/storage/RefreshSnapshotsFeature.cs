/*
 * Groups the systems that bring the saved progress up to date with the live entities. The
 * constructor has the factory create each system and adds it at once, the metadata first, then the
 * player record, then the snapshot lists. The feature has no logic or state of its own, so a new
 * kind of snapshot is refreshed here only once its system is added to the list.
 */
using Code.Infrastructure.EntityComponentSystem;
using Code.Storage.Systems;

namespace Code.Storage;

/// <summary>Rebuilds the metadata, the player record and every snapshot list of the progress from the live entities.</summary>
public sealed class RefreshSnapshotsFeature : Feature
{
    public RefreshSnapshotsFeature(ISystemFactory systems)
    {
        Add(systems.Create<RefreshAppMetadataSystem>());
        Add(systems.Create<RefreshPlayerSnapshotSystem>());
        Add(systems.Create<RefreshQuestSnapshotsSystem>());
        Add(systems.Create<RefreshQuestHandlerSnapshotsSystem>());
        Add(systems.Create<RefreshHarvestableSnapshotsSystem>());
        Add(systems.Create<RefreshInteractiveZoneSnapshotsSystem>());
        Add(systems.Create<RefreshLootSnapshotsSystem>());
        Add(systems.Create<RefreshLootPileSnapshotsSystem>());
        Add(systems.Create<RefreshResourcePileSnapshotsSystem>());
        Add(systems.Create<RefreshLootDropSnapshotsSystem>());
        Add(systems.Create<RefreshInventorySnapshotsSystem>());
        Add(systems.Create<RefreshStructureSnapshotsSystem>());
        Add(systems.Create<RefreshBuildTimerSnapshotsSystem>());
        Add(systems.Create<RefreshSpawnerSnapshotsSystem>());
    }
}
