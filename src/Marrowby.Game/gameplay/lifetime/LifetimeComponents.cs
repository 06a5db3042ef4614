using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Lifetime;

/// <summary>
/// The unit is alive: kept by MarkLifeStateSystem and set by CustomerFactory and WorkerFactory; required by movement,
/// player control, combat, pulling and damage systems and read by IsAliveNode.
/// </summary>
[Game, Watched]
public sealed class Alive : IComponent
{
}

/// <summary>
/// Current health of the player, enemies and harvestables, added by their factories (for harvestables from the saved
/// snapshot, clamped to 0 .. MaxHP); replaced by ProcessDamageEffectSystem and ProcessHealEffectSystem; read for life
/// state, damage and loot stages, healing rules, LifetimeQuery and the harvestable snapshot.
/// </summary>
[Game, Watched]
public sealed class CurrentHP : IComponent
{
    public float Value;
}

/// <summary>
/// Flag kept by MarkLifeStateSystem (set when CurrentHP is 0 or below, cleared above 0, beside Alive), which raises a
/// DeathEvent on the first transition; selects the death reactions (sinking, stop of movement and attack, end of
/// combat, statuses, spawner cooldown).
/// </summary>
[Game]
public sealed class Dead : IComponent
{
}

/// <summary>
/// Length of the death clip chosen for an enemy, added by PlayEnemyDeathAnimationSystem when it plays the clip; read
/// by ExtendLifetimeForSinkingOnDeathSystem.
/// </summary>
[Game]
public sealed class DeathAnimationDuration : IComponent
{
    public float Value;
}

/// <summary>
/// Event raised by MarkLifeStateSystem when the entity DeadEntityId becomes dead; read by loot drop, player death
/// handling, hide and destruct on death, death sounds and animations, respawn, spawner cooldown, interstitial ads,
/// the kill quest handler and LifetimeQuery.
/// </summary>
[Game]
public sealed class DeathEvent : IComponent
{
    public int DeadEntityId;
}

/// <summary>
/// Flag that makes DestructOnDeathSystem mark the entity Destructed on its DeathEvent; no feature of the game sets
/// it.
/// </summary>
[Game]
public sealed class DestructOnDeath : IComponent
{
}

/// <summary>No feature of the game adds or reads it.</summary>
[Game]
public sealed class HealthbarPivot : IComponent
{
    public Transform Value = null!;
}

/// <summary>Flag set on harvestables by HarvestablesFactory.Create; HideOnDeathSystem hides their view on death.</summary>
[Game]
public sealed class HideOnDeath : IComponent
{
}

/// <summary>
/// Seconds until the entity is destructed; added by ExtendLifetimeForSinkingOnDeathSystem to dead entities that sink
/// (death animation plus sink delay plus sink duration), lowered by game delta time in LifetimeCounterSystem;
/// DestructOnLifetimeOverSystem destructs at 0 or less; read by SinkOnDeathSystem.
/// </summary>
[Game]
public sealed class LifetimeLeft : IComponent
{
    public float Value;
}

/// <summary>
/// Maximum health; added by the player, harvestable and enemy factories, replaced by ApplyMaxHpFromStatsSystem; read
/// by damage and heal effects, health stages, respawn, out-of-combat healing and LifetimeQuery.
/// </summary>
[Game]
public sealed class MaxHP : IComponent
{
    public float Value;
}

[Game]
public sealed class SinkDelay : IComponent
{
    public float Value;
}

[Game]
public sealed class SinkDuration : IComponent
{
    public float Value;
}

[Game]
public sealed class Sinking : IComponent
{
}

[Game]
public sealed class SinkOnDeath : IComponent
{
}
