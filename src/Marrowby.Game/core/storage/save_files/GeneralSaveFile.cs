using Code.Gameplay.Harvesting.Snapshots;
using Code.Gameplay.Inventory.Snapshots;
using Code.Gameplay.Loot.Snapshots;
using Code.Gameplay.LootPile.Snapshots;
using Code.Gameplay.Player.Snapshots;
using Code.Gameplay.Quests.Snapshots;
using Code.Gameplay.ResourcePile.Snapshots;
using Code.Gameplay.Spawners.Snapshots;
using Code.Gameplay.Structure.Snapshots;
using Code.Gameplay.Zones.Snapshots;
using Code.Infrastructure.AppMetadata.Snapshots;
using Code.Infrastructure.EntityComponentSystem.SceneEntities.Snapshots;
using System.Runtime.Serialization;
using QuorrinKit.Storage;

namespace Code.Storage.SaveFiles;

/// <summary>The progress: scheme version, application metadata, the player and one snapshot list per saved feature.</summary>
public class GeneralSaveFile : ISaveFile
{
    public int SchemeVersion;

    public AppMetadataSnapshot? AppMetadata;

    public PlayerSnapshot? Player;

    public List<QuestSnapshot> Quests = [];

    public List<QuestHandlerSnapshot> QuestHandlers = [];

    public List<HarvestableSnapshot> Harvestables = [];

    public List<ZoneSnapshot> Zones = [];

    public List<LootSnapshot> Loot = [];

    public List<LootPileSnapshot> LootPiles = [];

    public List<ResourcePileSnapshot> ResourcePiles = [];

    public List<LootDropSnapshot> LootDrops = [];

    public List<SceneEntitySnapshot> SceneEntities = [];

    public List<InventoryItemSnapshot> InventoryItems = [];

    public List<StructureSnapshot> Structures = [];

    public List<BuildTimerSnapshot> BuildTimers = [];

    public List<SpawnerSnapshot> Spawners = [];

    // A document may hold null for a list (an edit by hand, an older build). The snapshot refresh refills the lists in
    // place and the features read them back, so a null list would fail every save from then on: read it as empty.
    [OnDeserialized]
    private void ReplaceNullLists(StreamingContext context)
    {
        Quests ??= [];
        QuestHandlers ??= [];
        Harvestables ??= [];
        Zones ??= [];
        Loot ??= [];
        LootPiles ??= [];
        ResourcePiles ??= [];
        LootDrops ??= [];
        SceneEntities ??= [];
        InventoryItems ??= [];
        Structures ??= [];
        BuildTimers ??= [];
        Spawners ??= [];
    }
}
