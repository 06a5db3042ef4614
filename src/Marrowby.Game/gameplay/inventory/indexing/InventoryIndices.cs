using Code.Gameplay.Loot;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Injection;

namespace Code.Gameplay.Inventory.Indexing;

/// <summary>Key of the "OwnerItem" index: one owner's holding of one item type.</summary>
public readonly record struct InventoryItemKey(int OwnerId, ItemTypeId ItemTypeId);

public sealed class InventoryItemKeyEqualityComparer : IEqualityComparer<InventoryItemKey>
{
    public static readonly InventoryItemKeyEqualityComparer Instance = new();

    public bool Equals(InventoryItemKey x, InventoryItemKey y) => x.OwnerId == y.OwnerId && x.ItemTypeId == y.ItemTypeId;

    public int GetHashCode(InventoryItemKey key) => HashCode.Combine(key.OwnerId, key.ItemTypeId);
}

/// <summary>Adds the "OwnerItem" index to the inventory context for the life of the gameplay scene.</summary>
public sealed class InventoryIndices : IInitializable, IDisposable
{
    public const string OwnerItem = "OwnerItem";

    private readonly InventoryContext _inventory;

    public InventoryIndices(InventoryContext inventory) => _inventory = inventory;

    public void Initialize()
    {
        if (_inventory.HasEntityIndex(OwnerItem))
            return;
        _inventory.AddEntityIndex(new EntityIndex<InventoryEntity, InventoryItemKey>(
            OwnerItem,
            _inventory.GetGroup(InventoryMatcher.AllOf(InventoryMatcher.InventoryItem, InventoryMatcher.OwnerId, InventoryMatcher.ItemTypeId)),
            KeyOf,
            InventoryItemKeyEqualityComparer.Instance));
    }

    public void Dispose()
    {
        if (_inventory.HasEntityIndex(OwnerItem))
            _inventory.RemoveEntityIndex(OwnerItem);
    }

    // When the index hears of a replaced or removed owner or type, the reported component holds the old value: the
    // entity then leaves the bucket of its old key.
    private static InventoryItemKey KeyOf(InventoryEntity entity, IComponent component) => new(
        component is OwnerId owner ? owner.Value : entity.OwnerId,
        component is ItemTypeIdComponent type ? type.Value : entity.ItemTypeId);
}

public static class InventoryIndicesExtensions
{
    public static ReadOnlyEntitySet<InventoryEntity> GetItemsByOwnerAndType(this InventoryContext inventory, int ownerId, ItemTypeId itemTypeId) =>
        ((EntityIndex<InventoryEntity, InventoryItemKey>)inventory.GetEntityIndex(InventoryIndices.OwnerItem)).GetEntities(new InventoryItemKey(ownerId, itemTypeId));
}
