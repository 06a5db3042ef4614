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
}
