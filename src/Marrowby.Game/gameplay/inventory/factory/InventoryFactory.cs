/*
 * Turns snapshots into inventory entities and turns wishes to change an amount into request
 * entities. Saved items pass through CreateInventoryItem with their old id; new ones first get a
 * snapshot with a fresh id from CreateDefaultSnapshot.
 */
using Code.Gameplay.Inventory.Snapshots;
using Code.Gameplay.Loot;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Inventory.Factory;

public interface IInventoryFactory
{
    /// <summary>
    /// Keeps the snapshot's id and does not look for an existing entry of the same owner and type;
    /// ChangeItemByRequestSystem makes that check before calling.
    /// </summary>
    InventoryEntity CreateInventoryItem(InventoryItemSnapshot snapshot);

    /// <summary>
    /// Draws a new identifier on each call but creates no entity.
    /// </summary>
    InventoryItemSnapshot CreateDefaultSnapshot(ItemTypeId itemTypeId, int ownerId, int amount);

    /// <summary>Asks for <paramref name="amount"/> items to be added to the owner (removed when negative).</summary>
    void CreateChangeItemRequest(ItemTypeId itemTypeId, int amount, int ownerId);
}

public sealed class InventoryFactory : IInventoryFactory
{
    private readonly InventoryContext _inventory;
    private readonly IEntityFactory _entityFactory;
    private readonly IIdentifierService _identifiers;

    public InventoryFactory(InventoryContext inventory, IEntityFactory entityFactory, IIdentifierService identifiers)
    {
        _inventory = inventory;
        _entityFactory = entityFactory;
        _identifiers = identifiers;
    }

    public InventoryEntity CreateInventoryItem(InventoryItemSnapshot snapshot)
    {
        var item = _inventory.CreateEntity();
        item.AddId(snapshot.Id);
        item.isInventoryItem = true;
        item.AddOwnerId(snapshot.OwnerId);
        item.AddItemTypeId(snapshot.ItemTypeId);
        item.AddAmount(snapshot.Amount);
        return item;
    }

    public InventoryItemSnapshot CreateDefaultSnapshot(ItemTypeId itemTypeId, int ownerId, int amount) =>
        new(_identifiers.Next(), ownerId, itemTypeId, amount);

    /// <summary>
    /// Amounts stay as they are until ChangeItemByRequestSystem handles the request, and it may
    /// accept less than was asked.
    /// </summary>
    public void CreateChangeItemRequest(ItemTypeId itemTypeId, int amount, int ownerId) =>
        _entityFactory.Request().AddChangeItemRequest(itemTypeId, amount, ownerId);
}
