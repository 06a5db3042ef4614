/*
 * Builds the entity that carries units through the air from one point to another. It only creates
 * and fills the item: taking the units out of the source and recording where they came from is
 * left to the caller, which must do both or the units would be duplicated or have no holder to
 * return to.
 */
using System.Numerics;
using Code.Gameplay.Droppable;
using Code.Gameplay.Loot;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.ResourceTransfer.Factory;

public interface IResourcesTransferFactory
{
    /// <summary>One flying item carrying <paramref name="amount"/> units to <paramref name="targetId"/>.</summary>
    GameEntity CreateResourceTransferItem(ItemTypeId itemTypeId, int targetId, int amount, Vector3 sourcePosition, Vector3 targetPosition);
}

public sealed class ResourcesTransferFactory : IResourcesTransferFactory
{
    private readonly IEntityFactory _entityFactory;
    private readonly IIdentifierService _identifiers;

    public ResourcesTransferFactory(IEntityFactory entityFactory, IIdentifierService identifiers)
    {
        _entityFactory = entityFactory;
        _identifiers = identifiers;
    }

    public GameEntity CreateResourceTransferItem(ItemTypeId itemTypeId, int targetId, int amount, Vector3 sourcePosition, Vector3 targetPosition)
    {
        var item = _entityFactory.Game();
        // The id has to be set before the item is returned, since the caller records the source
        // under it.
        item.AddId(_identifiers.Next());
        item.AddResourceItemTypeId(itemTypeId);
        item.AddResourceTransferTargetId(targetId);
        item.AddResourceTransferAmount(amount);
        // Same id as the transfer target: this copy is the one read when an item without a view is
        // set down at its receiver.
        item.AddDropTargetEntityId(targetId);
        item.isResourceTransferItem = true;
        item.SetupDroppable(false, sourcePosition, targetPosition, 0, 0, 0);
        item.AddViewAddressableKey(Addresses.Prefabs.ResourceTransferPrefabKey);
        return item;
    }
}
