/*
 * Assembles the entities for a carried box and for the inventory-full marker. Both get a fresh id,
 * their owner's id and a prefab key for their view; callers get the entity back and can add to it.
 */
using System.Numerics;
using Code.Gameplay.Loot;
using Code.Gameplay.Movement;
using Code.Gameplay.ResourceBox.Services;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.ResourceBox.Factory;

public interface IResourceBoxFactory
{
    GameEntity CreateResourceBox(ItemTypeId itemTypeId, int itemAmount, int ownerId, Vector3 worldPosition);

    GameEntity CreateInventoryFullView(int ownerId);
}

public sealed class ResourceBoxFactory : IResourceBoxFactory
{
    private readonly IEntityFactory _entityFactory;
    private readonly IIdentifierService _identifiers;
    private readonly IResourceBoxConfigsService _configs;

    public ResourceBoxFactory(IEntityFactory entityFactory, IIdentifierService identifiers, IResourceBoxConfigsService configs)
    {
        _entityFactory = entityFactory;
        _identifiers = identifiers;
        _configs = configs;
    }

    /// <summary>
    /// The amount is stored as given, without comparing it with the capacity. No ResourceBoxOrder
    /// is set here, and ResourceBoxQuery does not find the box until it has one.
    /// </summary>
    public GameEntity CreateResourceBox(ItemTypeId itemTypeId, int itemAmount, int ownerId, Vector3 worldPosition)
    {
        var box = _entityFactory.Game();
        box.AddId(_identifiers.Next());
        box.isResourceBox = true;
        box.AddOwnerId(ownerId);
        box.AddLinkedItemTypeId(itemTypeId);
        box.isTransformMovement = true;
        box.AddWorldPosition(worldPosition);
        box.AddResourceBoxOffset(_configs.ResourceBoxConfig.Offset);
        box.AddViewAddressableKey(Addresses.Prefabs.ResourceBoxPrefabKey);
        box.AddAmount(itemAmount);
        // Read once at creation, so the box keeps this capacity even if the config changes later.
        box.AddCapacity(_configs.GetCapacityByType(itemTypeId));
        return box;
    }

    /// <summary>
    /// Not marked as a ResourceBox, so box queries do not pick the marker up as part of the stack.
    /// </summary>
    public GameEntity CreateInventoryFullView(int ownerId)
    {
        var indicator = _entityFactory.Game();
        indicator.AddId(_identifiers.Next());
        indicator.AddOwnerId(ownerId);
        indicator.isTransformMovement = true;
        indicator.AddViewAddressableKey(Addresses.Prefabs.InventoryFullViewPrefabKey);
        return indicator;
    }
}
