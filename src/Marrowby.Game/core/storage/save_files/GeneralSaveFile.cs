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
using Newtonsoft.Json;
using QuorrinKit.Storage;

namespace Code.Storage.SaveFiles;

/// <summary>
/// The progress: scheme version, application metadata, the player and one snapshot list per saved feature.
/// The game writes every member. A document without the player's member (null is a game whose player does not exist
/// yet), or without or with null for the quests, zones, structures or inventory items, has lost part of the progress:
/// it fails to read like a member of the wrong type, so the previous save is restored instead of that part starting anew.
/// </summary>
public class GeneralSaveFile : ISaveFile, QuorrinKit.Storage.Strategies.IMayLosePart
{
    public int SchemeVersion;

    public AppMetadataSnapshot? AppMetadata;

    [JsonProperty(Required = Required.AllowNull)]
    public PlayerSnapshot? Player;

    [JsonProperty(Required = Required.Always)]
    public List<QuestSnapshot> Quests = [];

    public List<QuestHandlerSnapshot> QuestHandlers = [];

    public List<HarvestableSnapshot> Harvestables = [];

    [JsonProperty(Required = Required.Always)]
    public List<ZoneSnapshot> Zones = [];

    public List<LootSnapshot> Loot = [];

    public List<LootPileSnapshot> LootPiles = [];

    public List<ResourcePileSnapshot> ResourcePiles = [];

    public List<LootDropSnapshot> LootDrops = [];

    public List<SceneEntitySnapshot> SceneEntities = [];

    [JsonProperty(Required = Required.Always)]
    public List<InventoryItemSnapshot> InventoryItems = [];

    [JsonProperty(Required = Required.Always)]
    public List<StructureSnapshot> Structures = [];

    public List<BuildTimerSnapshot> BuildTimers = [];

    public List<SpawnerSnapshot> Spawners = [];

    /// <summary>A player of null is a new game's only until the player is first saved: after that it is a lost record.</summary>
    bool QuorrinKit.Storage.Strategies.IMayLosePart.MayHaveLostPart => Player is null;

    string? QuorrinKit.Storage.Strategies.IMayLosePart.LostAgainst(ISaveFile previous) =>
        Player is null && previous is GeneralSaveFile { Player: not null } ? "Player is null, and the previous save holds the player" : null;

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
