using Code.Gameplay.Loot;
using Marrowby.Platform.Assets;

namespace Code.Gameplay.ResourcePile.Configs;

/// <summary>A claimable heap: what a claim drops, how long it stays closed after, how its loot scatters and lives.</summary>
public sealed class ResourcePileConfig
{
    [Serialized] private string guid = "";
    [Serialized] private List<ResourcePileResourceEntry> resources = new();
    [Serialized] private float cooldownSeconds = 180;
    [Serialized] private float burstScatterRadius = 1.5f;
    [Serialized] private float burstItemLifetimeSeconds = 300;
    [Serialized] private float playerNearRadius = 3;
    /// <summary>Guid of the quest that opens the pile (the quest configs are not content yet).</summary>
    [Serialized] private string triggerQuest = "";

    public string Guid => guid;
    public IReadOnlyList<ResourcePileResourceEntry> Resources => resources;
    public float CooldownSeconds => cooldownSeconds;
    public float BurstScatterRadius => burstScatterRadius;
    public float BurstItemLifetimeSeconds => burstItemLifetimeSeconds;
    public float PlayerNearRadius => playerNearRadius;
    public string? TriggerQuestGuid => string.IsNullOrEmpty(triggerQuest) ? null : triggerQuest;

    public static ResourcePileConfig Create(string guid, string? triggerQuestGuid, params ResourcePileResourceEntry[] resources) => new()
    {
        guid = guid,
        triggerQuest = triggerQuestGuid ?? "",
        resources = resources.ToList(),
    };
}

/// <summary>One item type a pile drops, with its base amount and the most pieces it breaks into.</summary>
public sealed class ResourcePileResourceEntry
{
    [Serialized] private ItemTypeId itemTypeId = ItemTypeId.None;
    [Serialized] private int amount = 1;
    [Serialized] private int maxStackCount = 8;

    public ResourcePileResourceEntry()
    {
    }

    public ResourcePileResourceEntry(ItemTypeId itemTypeId, int amount, int maxStackCount)
    {
        this.itemTypeId = itemTypeId;
        this.amount = amount;
        this.maxStackCount = maxStackCount;
    }

    public ItemTypeId ItemTypeId => itemTypeId;
    public int Amount => amount;
    public int MaxStackCount => maxStackCount;
}
