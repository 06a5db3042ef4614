/*
 * Turns trigger contacts into damage effects, and pending effects into changes of health.
 * ApplyDamageOnTriggerEnterSystem only creates effect entities; EffectsFeature adds it ahead of
 * ProcessDamageEffectSystem, so a hit can be applied in the same pass. The two processing systems
 * flag an effect as Processed, which takes it out of their groups, then go through Health.Change
 * and raise an event. The cleanup system destroys the flagged effects afterwards.
 */
using Code.Gameplay.Effects.Factory;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Effects.Systems;

/// <summary>A damage dealer's trigger hurts each living, vulnerable unit that enters it.</summary>
public sealed class ApplyDamageOnTriggerEnterSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IEffectFactory _effects;
    private readonly IGroup<GameEntity> _collisions;
    private readonly List<GameEntity> _buffer = new(8);

    public ApplyDamageOnTriggerEnterSystem(GameContext game, IEffectFactory effects)
    {
        _game = game;
        _effects = effects;
        _collisions = game.GetGroup(GameMatcher.AllOf(GameMatcher.Collision, GameMatcher.TriggerEnter, GameMatcher.CollidedId, GameMatcher.ColliderOwnerId));
    }

    public void Execute()
    {
        foreach (var collision in _collisions.GetEntities(_buffer))
        {
            var dealer = _game.GetEntityWithId(collision.ColliderOwnerId);
            var target = _game.GetEntityWithId(collision.CollidedId);
            // Both patterns fail on null, so a contact whose dealer or target no longer exists
            // does nothing. ProcessDamageEffectSystem checks the target again, since its state may
            // change before the effect is applied.
            if (dealer is { hasDealDamageOnTriggerEnter: true, hasId: true }
                && target is { hasId: true, hasCurrentHP: true, isAlive: true, isInvulnerable: false })
                _effects.CreateDamage(dealer.Id, target.Id, dealer.DealDamageOnTriggerEnter);
        }
    }
}

/// <summary>Applies each pending damage effect to a living, vulnerable target, clamped to 0..MaxHP, and reports it.</summary>
public sealed class ProcessDamageEffectSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IEntityFactory _entityFactory;
    private readonly IGroup<GameEntity> _effects;
    private readonly List<GameEntity> _buffer = new(16);

    public ProcessDamageEffectSystem(GameContext game, IEntityFactory entityFactory)
    {
        _game = game;
        _entityFactory = entityFactory;
        _effects = game.GetGroup(GameMatcher.AllOf(GameMatcher.DamageEffect, GameMatcher.EffectValue, GameMatcher.ProducerId, GameMatcher.TargetId).NoneOf(GameMatcher.Processed));
    }

    public void Execute()
    {
        // The walk goes over the buffer because setting Processed removes the effect from the
        // group.
        foreach (var effect in _effects.GetEntities(_buffer))
        {
            // Set before the target is checked, so an effect on a missing, dead or invulnerable
            // target is used up too, instead of waiting and striking later.
            effect.isProcessed = true;
            var target = _game.GetEntityWithId(effect.TargetId);
            if (target is not { hasId: true, hasCurrentHP: true, isAlive: true, isInvulnerable: false })
                continue;
            Health.Change(target, -effect.EffectValue);
            // Reports the effect's full value, not the health lost: 10 damage to a unit with 4
            // health leaves 0 and reports 10.
            _entityFactory.Event().AddDamageProcessedEvent(target.Id, effect.EffectValue, effect.ProducerId);
        }
    }
}

/// <summary>Applies each pending heal effect to a target with health (dead ones too: that is how respawn revives), and reports it.</summary>
public sealed class ProcessHealEffectSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IEntityFactory _entityFactory;
    private readonly IGroup<GameEntity> _effects;
    private readonly List<GameEntity> _buffer = new(16);

    public ProcessHealEffectSystem(GameContext game, IEntityFactory entityFactory)
    {
        _game = game;
        _entityFactory = entityFactory;
        _effects = game.GetGroup(GameMatcher.AllOf(GameMatcher.HealEffect, GameMatcher.EffectValue, GameMatcher.ProducerId, GameMatcher.TargetId).NoneOf(GameMatcher.Processed));
    }

    public void Execute()
    {
        foreach (var effect in _effects.GetEntities(_buffer))
        {
            effect.isProcessed = true;
            var target = _game.GetEntityWithId(effect.TargetId);
            // Unlike damage, healing does not ask about isInvulnerable, so an invulnerable unit
            // can still be healed.
            if (target is not { hasId: true, hasCurrentHP: true })
                continue;
            Health.Change(target, effect.EffectValue);
            _entityFactory.Event().AddHealProcessedEvent(target.Id, effect.EffectValue);
        }
    }
}

/// <summary>Processed effects live until the end of the frame that applied them.</summary>
public sealed class CleanupProcessedEffectsSystem : ICleanupSystem
{
    private readonly IGroup<GameEntity> _effects;
    private readonly List<GameEntity> _buffer = new(16);

    /// <summary>
    /// Effect is matched along with Processed so that only effect entities are destroyed here,
    /// whatever else may carry the Processed flag.
    /// </summary>
    public CleanupProcessedEffectsSystem(GameContext game) =>
        _effects = game.GetGroup(GameMatcher.AllOf(GameMatcher.Effect, GameMatcher.Processed));

    public void Cleanup()
    {
        foreach (var effect in _effects.GetEntities(_buffer))
            effect.Destroy();
    }
}

internal static class Health
{
    /// <summary>Adds <paramref name="delta"/> to the unit's health, kept within 0 and its maximum (when it has one).</summary>
    public static void Change(GameEntity target, float delta)
    {
        var value = target.CurrentHP + delta;
        // Without MaxHP the bound is the new value itself, so nothing is cut off. With a maximum
        // of 100, healing 95 by 10 gives 105 and is stored as 100; a delta of -5 on 3 gives -2 and
        // is stored as 0.
        var upper = target.hasMaxHP ? target.MaxHP : value;
        target.ReplaceCurrentHP(value < 0f ? 0f : value > upper ? upper : value);
    }
}
