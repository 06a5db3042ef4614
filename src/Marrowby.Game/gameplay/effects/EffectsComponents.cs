using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Effects;

/// <summary>Flag of damage effect entities, set by EffectFactory.CreateDamage; selects ProcessDamageEffectSystem.</summary>
[Game]
public sealed class DamageEffect : IComponent
{
}

/// <summary>
/// Event raised by ProcessDamageEffectSystem for each damage applied: target EntityId, amount EffectValue, source
/// ProducerId; read by highlight, haptics, the harvestable hit animation and effect, the player damage screen effect,
/// the seconds-since-damage reset, out-of-combat healing and LifetimeQuery.
/// </summary>
[Game]
public sealed class DamageProcessedEvent : IComponent
{
    public int EntityId;
    public float EffectValue;
    public int ProducerId;
}

/// <summary>
/// Damage that ApplyDamageOnTriggerEnterSystem deals, as a damage effect, to a valid target whose collider meets the
/// trigger of the component's owner; no feature of the game adds it.
/// </summary>
[Game]
public sealed class DealDamageOnTriggerEnter : IComponent
{
    public float Value;
}

/// <summary>
/// Flag of short-lived effect entities, set by EffectFactory for heal and damage; selects
/// CleanupProcessedEffectsSystem and the effects index.
/// </summary>
[Game]
public sealed class Effect : IComponent
{
}

/// <summary>
/// Kind of an effect entity (EffectTypeId), added by EffectFactory; key of the effects index; printed by the entity
/// printer.
/// </summary>
[Game]
public sealed class EffectTypeIdComponent : IComponent
{
    public EffectTypeId Value;
}

/// <summary>
/// Amount of an effect, stat change or status (damage, heal, stat delta, per-tick value), added by the effect, stat
/// and status factories; read by the systems that apply them.
/// </summary>
[Game]
public sealed class EffectValue : IComponent
{
    public float Value;
}

/// <summary>Flag of heal effect entities, set by EffectFactory.CreateHeal; selects ProcessHealEffectSystem.</summary>
[Game]
public sealed class HealEffect : IComponent
{
}

/// <summary>
/// Event raised by ProcessHealEffectSystem for each heal applied: target EntityId, amount EffectValue; read by
/// LifetimeQuery.
/// </summary>
[Game]
public sealed class HealProcessedEvent : IComponent
{
    public int EntityId;
    public float EffectValue;
}
