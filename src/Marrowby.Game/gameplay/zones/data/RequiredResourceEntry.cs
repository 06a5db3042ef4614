using Code.Gameplay.Loot;
using Marrowby.Platform.Assets;
using Newtonsoft.Json;

namespace Code.Gameplay.Zones.Data;

/// <summary>
/// An amount of one item type that a zone or a quest still requires. Scene documents fill its two fields
/// ("itemTypeId", "amount"); saves hold it as {"ItemTypeId", "Amount"}, read back through the constructor. The game
/// only reads it.
/// </summary>
public struct RequiredResourceEntry : IEquatable<RequiredResourceEntry>
{
    [Serialized] private ItemTypeId itemTypeId;
    [Serialized] private int amount;

    [JsonConstructor]
    public RequiredResourceEntry(ItemTypeId itemTypeId, int amount)
    {
        this.itemTypeId = itemTypeId;
        this.amount = amount;
    }

    public readonly ItemTypeId ItemTypeId => itemTypeId;

    public readonly int Amount => amount;

    public readonly bool Equals(RequiredResourceEntry other) => itemTypeId == other.itemTypeId && amount == other.amount;

    public override readonly bool Equals(object? obj) => obj is RequiredResourceEntry other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(itemTypeId, amount);

    public override readonly string ToString() => $"{itemTypeId} x{amount}";
}
