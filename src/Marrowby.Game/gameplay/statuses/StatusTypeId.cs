/*
 * Lists the status kinds under fixed numbers; an unset value reads as Unknown.
 */
namespace Code.Gameplay.Statuses;

/// <summary>Kinds of status.</summary>
public enum StatusTypeId
{
    Unknown = 0,
    Poison = 1,
    SpeedUp = 2,
    Freezing = 3,
    OutOfCombatHealing = 4,
}
