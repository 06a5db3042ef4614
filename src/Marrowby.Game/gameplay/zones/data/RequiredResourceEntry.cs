using Code.Gameplay.Loot;
using Newtonsoft.Json;

namespace Code.Gameplay.Zones.Data;

/// <summary>An amount of one item type that a zone or a quest still requires.</summary>
public readonly struct RequiredResourceEntry
{
    private readonly ItemTypeId itemTypeId;
    private readonly int amount;

    [JsonConstructor]
    public RequiredResourceEntry(ItemTypeId itemTypeId, int amount)
    {
        this.itemTypeId = itemTypeId;
        this.amount = amount;
    }

    public ItemTypeId ItemTypeId => itemTypeId;

    public int Amount => amount;
}
