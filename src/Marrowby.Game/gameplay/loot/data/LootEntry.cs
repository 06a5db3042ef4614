using Marrowby.Platform.Assets;

namespace Code.Gameplay.Loot.Data;

/// <summary>One line of a loot table: an item type, a random amount range and an optional cap on the pieces dropped.</summary>
public struct LootEntry
{
    [Serialized] private ItemTypeId itemTypeId;
    [Serialized] private int minAmount;
    [Serialized] private int maxAmount;
    [Serialized] private int maxDropCount;

    public LootEntry(ItemTypeId itemTypeId, int minAmount, int maxAmount)
        : this(itemTypeId, minAmount, maxAmount, 0)
    {
    }

    public LootEntry(ItemTypeId itemTypeId, int minAmount, int maxAmount, int maxDropCount)
    {
        this.itemTypeId = itemTypeId;
        this.minAmount = minAmount;
        this.maxAmount = maxAmount;
        this.maxDropCount = maxDropCount;
    }

    public ItemTypeId ItemTypeId => itemTypeId;

    public int MinAmount => minAmount;

    public int MaxAmount => maxAmount;

    /// <summary>0 or less: no cap on the number of pieces.</summary>
    public int MaxDropCount => maxDropCount;
}
