/*
 * Tells guest kinds apart in configs, spawned entities and quest waits.
 */
namespace Code.Gameplay.Customers;

/// <summary>Kinds of customer.</summary>
public enum CustomerTypeId
{
    Unknown = 0,
    Survivor = 1,
    Warrior = 2,
    Tired = 3,
}
