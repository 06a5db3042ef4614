namespace Code.Gameplay.Combat;

/// <summary>Teams; two entities of one team never attack each other.</summary>
public enum TeamTypeId
{
    Unknown = 0,
    Player = 1,
    Enemy = 2,
    Harvestables = 4,
}
