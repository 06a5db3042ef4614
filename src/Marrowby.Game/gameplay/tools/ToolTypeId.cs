namespace Code.Gameplay.Tools;

/// <summary>Tools a unit can hold.</summary>
public enum ToolTypeId
{
    Unknown = 0,
    Axe = 1,
    PickAxe = 2,
    FishingRod = 3,
    Sword = 4,
}
