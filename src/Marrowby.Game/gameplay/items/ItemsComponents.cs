using Code.Gameplay.Loot;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Items;

/// <summary>
/// Id of the item view attached to this entity: added by AttachItemViewRequestSystem; read by the attach systems,
/// which skip entities that have one, and by DetachItemViewOnDestructSystem.
/// </summary>
[Game]
public sealed class AttachedItemViewId : IComponent
{
    public int Value;
}

/// <summary>
/// Request to attach a view of an item type to the parent entity: made by AttachItemViewToLootDropSystem,
/// AttachItemViewToLootPileItemSystem and AttachItemViewToResourceTransferSystem, handled by
/// AttachItemViewRequestSystem.
/// </summary>
[Game]
public sealed class AttachItemViewRequest : IComponent
{
    public int ParentId;
    public ItemTypeId ItemTypeId;
}

/// <summary>
/// Item type a resource box holds; added by ResourceBoxFactory.CreateResourceBox; the ResourceBoxWithItem index keys
/// resource boxes by it; read by the box, consume-zone and resource-transfer systems.
/// </summary>
[Game]
public sealed class LinkedItemTypeId : IComponent
{
    public ItemTypeId Value;
}
