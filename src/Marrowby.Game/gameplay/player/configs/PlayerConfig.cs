/*
 * Holds the player's tuning as serialized private fields behind read-only properties.
 * PlayerConfigsService loads it as an asset, or creates one with the initial values below when
 * loading fails, so those values must stay playable. PlayerFactory copies most settings onto the
 * entity when the player is created.
 */
using Code.Common.Animation;
using Marrowby.Platform.Assets;

namespace Code.Gameplay.Player.Configs;

/// <summary>The player character's tuning: health, speed, combat, collection, inventory and out-of-combat healing.</summary>
public sealed class PlayerConfig
{
    [Serialized] private float maxHealth = 720;
    [Serialized] private float movementSpeed = 5;
    [Serialized] private float playerRotationSpeed = 720;
    /// <summary>
    /// Used twice by PlayerFactory: as the attack range and as the first argument of the vision
    /// setup.
    /// </summary>
    [Serialized] private float playerAttackRange = 2;
    [Serialized] private float playerAttackAngle = 180;
    [Serialized] private float playerAttackDamage = 4;
    [Serialized] private int interactLayers = 0;
    [Serialized] private float playerCollectDistance = 0.18f;
    [Serialized] private float lootDropScatterRadius = 0.5f;
    /// <summary>
    /// Goes into each LootEntry of a death drop, so it applies per carried item and not to the drop
    /// as a whole.
    /// </summary>
    [Serialized] private int lootDropCap = 10;
    [Serialized] private int inventoryCapacity = 10;
    [Serialized] private float outOfCombatHealingStartDelay = 3;
    [Serialized] private float outOfCombatHealingValue = 1;
    [Serialized] private float outOfCombatHealingPeriod = 1;
    /// <summary>
    /// The one setting without a default value, hence the nullable type.
    /// </summary>
    [Serialized] private AnimationsConfig? animationsConfig = null;

    public float MaxHealth => maxHealth;
    public float MovementSpeed => movementSpeed;
    public float PlayerRotationSpeed => playerRotationSpeed;
    public float PlayerAttackRange => playerAttackRange;
    public float PlayerAttackAngle => playerAttackAngle;
    public float PlayerAttackDamage => playerAttackDamage;
    public int InteractLayers => interactLayers;
    public float PlayerCollectDistance => playerCollectDistance;
    public float LootDropScatterRadius => lootDropScatterRadius;
    public int LootDropCap => lootDropCap;
    public int InventoryCapacity => inventoryCapacity;
    public float OutOfCombatHealingStartDelay => outOfCombatHealingStartDelay;
    public float OutOfCombatHealingValue => outOfCombatHealingValue;
    public float OutOfCombatHealingPeriod => outOfCombatHealingPeriod;
    public AnimationsConfig? Animations => animationsConfig;
}
