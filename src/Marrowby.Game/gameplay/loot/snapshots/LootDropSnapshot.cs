using System.Numerics;

namespace Code.Gameplay.Loot.Snapshots;

/// <summary>A persistent dropped loot: what, how much, where, and until when (Unix seconds).</summary>
public class LootDropSnapshot
{
    public ItemTypeId ItemTypeId;

    public int Amount;

    public Vector3 Position;

    public double ExpiresAtUnixTime;

    public LootDropSnapshot(ItemTypeId itemTypeId, int amount, Vector3 position, double expiresAtUnixTime)
    {
        ItemTypeId = itemTypeId;
        Amount = amount;
        Position = position;
        ExpiresAtUnixTime = expiresAtUnixTime;
    }
}
