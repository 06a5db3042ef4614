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
