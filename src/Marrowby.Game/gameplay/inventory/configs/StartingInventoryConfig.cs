using Code.Gameplay.Loot;
using Marrowby.Platform.Assets;

namespace Code.Gameplay.Inventory.Configs;

/// <summary>What the player carries when a new game begins.</summary>
public sealed class StartingInventoryConfig
{
    public const string Key = "starting_inventory";

    [Serialized] private List<StartingItem> items = new();

    public IReadOnlyList<StartingItem> Items => items;
}

/// <summary>One item type of the starting inventory and how many of it.</summary>
public sealed class StartingItem
{
    public ItemTypeId itemTypeId;
    public int amount;
}
