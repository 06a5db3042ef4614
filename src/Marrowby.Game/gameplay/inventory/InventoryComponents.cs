using Code.Gameplay.Inventory.Behaviours;
using Code.Gameplay.Loot;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Inventory;

/// <summary>Number of items in the entry.</summary>
[Inventory, Watched]
public sealed class Amount : IComponent
{
    public int Value;
}

/// <summary>The owner is the player.</summary>
[Inventory]
public sealed class BelongsToPlayer : IComponent
{
}

/// <summary>Identity of the entry; key of the inventory context's primary index "Id".</summary>
[Inventory]
public sealed class Id : IComponent
{
    public int Value;
}

/// <summary>Marks an inventory entry.</summary>
[Inventory]
public sealed class InventoryItem : IComponent
{
}

/// <summary>The item type of the entry; key of the entity index "ItemTypeId".</summary>
[Inventory]
public sealed class ItemTypeIdComponent : IComponent
{
    public ItemTypeId Value;
}

/// <summary><c>Id</c> of the entry's owner; key of the inventory context's entity index "OwnerId".</summary>
[Inventory]
public sealed class OwnerId : IComponent
{
    public int Value;
}

/// <summary>
/// Request to change an owner's amount of an item type: made by InventoryFactory, handled by
/// ChangeItemByRequestSystem.
/// </summary>
[Game]
public sealed class ChangeItemRequest : IComponent
{
    public ItemTypeId ItemTypeId;
    public int Amount;
    public int OwnerId;
}

/// <summary>
/// Number of inventory slots of an inventory owner; added by InventoryExtensions.SetupInventory; read by
/// ChangeItemByRequestSystem (room left), MarkInventoryFullSystem, InventoryQuery, pickup limits and the workers'
/// pickup amounts.
/// </summary>
[Game]
public sealed class InventoryCapacity : IComponent
{
    public int Value;
}

/// <summary>
/// The owner's used capacity has reached InventoryCapacity; written by MarkInventoryFullSystem for owners whose item
/// amounts changed; read by InventoryQuery, the pull and collect rules, worker pickup nodes and the inventory-full
/// view.
/// </summary>
[Game, Watched]
public sealed class InventoryFull : IComponent
{
}

/// <summary>
/// The InventoryFullAnimator scene component of the inventory-full view, added and removed by that component as it
/// registers and unregisters; read by the systems that put the view on top of the box stack.
/// </summary>
[Game]
public sealed class InventoryFullAnimatorComponent : IComponent
{
    public InventoryFullAnimator Value = null!;
}

/// <summary>
/// Marks an entity that owns an inventory; set by InventoryExtensions.SetupInventory; selects owners in
/// ChangeItemByRequestSystem, MarkInventoryFullSystem, InventoryQuery and the storage take-zone rules.
/// </summary>
[Game]
public sealed class InventoryOwner : IComponent
{
}

/// <summary>
/// Event: an add request changed the amount of ItemTypeId held by OwnerId by Amount (the applied change); created by
/// ChangeItemByRequestSystem; read by the collect and gather quest handlers, WorkersQuery and the resource-box
/// systems.
/// </summary>
[Game]
public sealed class ItemAddedEvent : IComponent
{
    public ItemTypeId ItemTypeId;
    public int Amount;
    public int OwnerId;
}

/// <summary>
/// Event: an add request for RequestedAmount of ItemTypeId left OwnerId with only AcceptedAmount added; created by
/// ChangeItemByRequestSystem; no feature of the game reads it.
/// </summary>
[Game]
public sealed class ItemAddOverflowEvent : IComponent
{
    public ItemTypeId ItemTypeId;
    public int RequestedAmount;
    public int AcceptedAmount;
    public int OwnerId;
}

/// <summary>
/// Event: the amount of ItemTypeId held by OwnerId changed by Amount (signed); created by ChangeItemByRequestSystem
/// on every change; read by MarkWorkerCarryingByInventorySystem.
/// </summary>
[Game]
public sealed class ItemChangedEvent : IComponent
{
    public ItemTypeId ItemTypeId;
    public int Amount;
    public int OwnerId;
}

/// <summary>
/// Event: a remove request changed the amount of ItemTypeId held by OwnerId by Amount (the applied change, negative);
/// created by ChangeItemByRequestSystem; read by worker systems, WorkersQuery and
/// RemoveResourceFromResourceBoxSystem.
/// </summary>
[Game]
public sealed class ItemRemovedEvent : IComponent
{
    public ItemTypeId ItemTypeId;
    public int Amount;
    public int OwnerId;
}
