namespace Code.Gameplay.Inventory;

public static class InventoryExtensions
{
    /// <summary>Makes the entity an inventory owner with that many slots (it also needs an <c>Id</c>).</summary>
    public static GameEntity SetupInventory(this GameEntity entity, int inventoryCapacity)
    {
        entity.isInventoryOwner = true;
        entity.AddInventoryCapacity(inventoryCapacity);
        return entity;
    }

    /// <summary>How many items the owner means to pick up: a worker's target amount within its capacity, else its capacity.</summary>
    public static int GetPickupLimit(this GameEntity owner) =>
        owner.hasTargetPickupAmount ? Math.Min(owner.TargetPickupAmount, owner.InventoryCapacity) : owner.InventoryCapacity;

    /// <summary>Slots a loot piece needs: its amount, or one.</summary>
    public static int GetRequiredInventorySlots(this GameEntity item) => item.hasLootAmount ? item.LootAmount : 1;

    /// <summary>The entity has <c>Id</c>, <c>InventoryOwner</c> and <c>InventoryCapacity</c>; any other entity has unlimited room.</summary>
    public static bool IsInventoryOwner(this GameEntity? entity) =>
        entity is { isEnabled: true, hasId: true, isInventoryOwner: true, hasInventoryCapacity: true };
}
