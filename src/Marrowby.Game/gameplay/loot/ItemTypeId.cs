namespace Code.Gameplay.Loot;

/// <summary>The item vocabulary; the numbers are stored in saves and data assets.</summary>
public enum ItemTypeId
{
    None = 0,
    Wood = 1,
    Stone = 2,
    Fish = 3,
    Meat = 4,
    Fur = 5,
    Mushroom = 6,
    Fiber = 7,
    Berry = 8,
    Axe = 9,
    Pickaxe = 10,
    FishingRod = 11,
    Sword = 12,
    Cash = 13,
    GrilledMeat = 14,
}
