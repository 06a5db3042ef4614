/*
 * Builds the entities that carry damage and healing to a unit. CreateHeal and CreateDamage take
 * the shared components from Create, then set the one flag that decides which processing system
 * picks the effect up. Health does not change here, only when that system runs.
 */
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Effects.Factory;

public interface IEffectFactory
{
    GameEntity CreateHeal(int producerId, int targetId, float value);

    /// <summary>
    /// A positive value takes health away, because ProcessDamageEffectSystem negates it.
    /// </summary>
    GameEntity CreateDamage(int producerId, int targetId, float value);
}

/// <summary>Every change of health is one short-lived effect entity naming its producer, its target and its value.</summary>
public sealed class EffectFactory : IEffectFactory
{
    private readonly IEntityFactory _entityFactory;
    private readonly IIdentifierService _identifiers;

    public EffectFactory(IEntityFactory entityFactory, IIdentifierService identifiers)
    {
        _entityFactory = entityFactory;
        _identifiers = identifiers;
    }

    public GameEntity CreateHeal(int producerId, int targetId, float value)
    {
        var effect = Create(EffectTypeId.Heal, producerId, targetId, value);
        effect.isHealEffect = true;
        return effect;
    }

    public GameEntity CreateDamage(int producerId, int targetId, float value)
    {
        var effect = Create(EffectTypeId.Damage, producerId, targetId, value);
        effect.isDamageEffect = true;
        return effect;
    }

    private GameEntity Create(EffectTypeId type, int producerId, int targetId, float value)
    {
        // The processing systems match on EffectValue, ProducerId and TargetId, and cleanup on the
        // Effect flag; without one of them an effect would stay unapplied or never be cleared.
        var effect = _entityFactory.Game();
        effect.AddId(_identifiers.Next());
        effect.isEffect = true;
        effect.AddEffectTypeId(type);
        effect.AddEffectValue(value);
        effect.AddProducerId(producerId);
        effect.AddTargetId(targetId);
        return effect;
    }
}
