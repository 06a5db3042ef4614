/*
 * Carries one inventory entry between the save data and InventoryFactory; its fields are mutable,
 * and InitializeInventorySystem resets a negative Amount to 0 before restoring.
 */
using Code.Gameplay.Loot;

namespace Code.Gameplay.Inventory.Snapshots;

/// <summary>One inventory item of any owner.</summary>
public class InventoryItemSnapshot
{
    public int Id;

    public int OwnerId;

    public ItemTypeId ItemTypeId;

    public int Amount;

    public InventoryItemSnapshot(int id, int ownerId, ItemTypeId itemTypeId, int amount)
    {
        Id = id;
        OwnerId = ownerId;
        ItemTypeId = itemTypeId;
        Amount = amount;
    }
}
