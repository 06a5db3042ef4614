/*
 * Answers questions about a unit's health by entity id and turns the damage, heal and death event
 * entities into C# events. The getters read the entity at the time of the call, while
 * notifications go out only when ReactToChanges runs. HealthbarAnimator and DamageSoundReactor
 * subscribe here and filter by id themselves.
 */
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Events;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Lifetime.Queries;

public interface ILifetimeQuery
{
    event Action<int, float>? OnEntityDamaged;

    event Action<int, float>? OnEntityHealed;

    event Action<int>? OnEntityDied;

    float GetCurrentHp(int entityId);

    float GetMaxHp(int entityId);

    bool IsFullHealth(int entityId);

    bool IsAlive(int entityId);
}

/// <summary>Hit points and life state by id, and the damage, heal and death notifications, delivered once per frame.</summary>
public sealed class LifetimeQuery : ILifetimeQuery, IReactiveQuery
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _damageEvents;
    private readonly IGroup<GameEntity> _healEvents;
    private readonly IGroup<GameEntity> _deathEvents;

    public LifetimeQuery(GameContext game)
    {
        _game = game;
        _damageEvents = game.GetEvents(GameMatcher.DamageProcessedEvent);
        _healEvents = game.GetEvents(GameMatcher.HealProcessedEvent);
        _deathEvents = game.GetEvents(GameMatcher.DeathEvent);
    }

    public event Action<int, float>? OnEntityDamaged;

    public event Action<int, float>? OnEntityHealed;

    public event Action<int>? OnEntityDied;

    /// <summary>
    /// An id without a damageable entity reads as 0, the same as a unit with no health left.
    /// </summary>
    public float GetCurrentHp(int entityId) => Damageable(entityId)?.CurrentHP ?? 0f;

    public float GetMaxHp(int entityId) => Damageable(entityId)?.MaxHP ?? 0f;

    /// <summary>
    /// False for an unknown id; health above the maximum counts as full.
    /// </summary>
    public bool IsFullHealth(int entityId) => Damageable(entityId) is { } unit && unit.CurrentHP >= unit.MaxHP;

    /// <summary>
    /// Rests on the Alive flag, not on hit points, so it follows MarkLifeStateSystem rather than
    /// CurrentHP directly.
    /// </summary>
    public bool IsAlive(int entityId) => _game.GetEntityWithId(entityId) is { isAlive: true };

    /// <summary>
    /// Damage goes out first, then healing, then deaths, so a listener hears of the damage before a
    /// death reported in the same call.
    /// </summary>
    public void ReactToChanges()
    {
        foreach (var damage in _damageEvents)
        {
            var processed = damage.damageProcessedEvent;
            if (Damageable(processed.EntityId) is not null)
                OnEntityDamaged?.Invoke(processed.EntityId, processed.EffectValue);
        }
        foreach (var heal in _healEvents)
        {
            var processed = heal.healProcessedEvent;
            if (Damageable(processed.EntityId) is not null)
                OnEntityHealed?.Invoke(processed.EntityId, processed.EffectValue);
        }
        // Deaths skip the Damageable check, so they are reported even when the entity can no
        // longer be found by its id.
        foreach (var death in _deathEvents)
            OnEntityDied?.Invoke(death.deathEvent.DeadEntityId);
    }

    /// <summary>
    /// Requires both current and maximum health, so callers can read either without a further
    /// check.
    /// </summary>
    private GameEntity? Damageable(int entityId) =>
        _game.GetEntityWithId(entityId) is { hasId: true, hasCurrentHP: true, hasMaxHP: true } unit ? unit : null;
}
