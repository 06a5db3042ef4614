namespace Code.Gameplay.UnitStats;

/// <summary>Unit stats that base values and modifiers apply to.</summary>
public enum Stats
{
    Unknown = 0,
    MovementSpeed = 1,
    AttackDamage = 2,
    MaxHP = 3,
}
