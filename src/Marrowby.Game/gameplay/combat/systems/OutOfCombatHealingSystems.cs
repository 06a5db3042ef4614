/*
 * Heals units that have gone undamaged for long enough, using a timer and a flag on the unit.
 * SecondsSinceLastDamage grows until it reaches the unit's delay, isCanHealOutOfCombat then marks
 * the unit as ready, and the apply system turns that into a status request. Processed damage works
 * against this in two separate systems: one resets timer and flag, the other ends a healing status
 * that already runs.
 */
using Code.Gameplay.Statuses;
using Code.Gameplay.Statuses.Data;
using Code.Gameplay.Statuses.Factory;
using Code.Gameplay.Statuses.Indexing;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Events;
using Marrowby.Platform.Ecs;
using QuorrinKit.Essentials.TimeManagement;

namespace Code.Gameplay.Combat.Systems;

/// <summary>Damage restarts the wait before out-of-combat healing.</summary>
public sealed class ResetSecondsSinceLastDamageSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _damage;

    public ResetSecondsSinceLastDamageSystem(GameContext game)
    {
        _game = game;
        _damage = game.GetEvents(GameMatcher.DamageProcessedEvent);
    }

    public void Execute()
    {
        foreach (var damage in _damage)
        {
            // Units without the delay or the timer take no part in this healing and are skipped,
            // as are ids whose entity is gone.
            if (_game.GetEntityWithId(damage.damageProcessedEvent.EntityId) is not { hasId: true, hasOutOfCombatHealingStartDelay: true, hasSecondsSinceLastDamage: true } unit)
                continue;
            unit.ReplaceSecondsSinceLastDamage(0f);
            // TickSecondsSinceLastDamageSystem passes over units with this flag, so clearing it is
            // also what lets the count start again.
            unit.isCanHealOutOfCombat = false;
        }
    }
}

/// <summary>Damage ends a running out-of-combat healing.</summary>
public sealed class UnapplyOutOfCombatHealingOnDamageSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _damage;

    public UnapplyOutOfCombatHealingOnDamageSystem(GameContext game)
    {
        _game = game;
        _damage = game.GetEvents(GameMatcher.DamageProcessedEvent);
    }

    public void Execute()
    {
        foreach (var damage in _damage)
        {
            // The status is only marked here, not removed, so several damage events for one unit
            // merely set the same flag again.
            foreach (var status in _game.TargetStatusesOfType(StatusTypeId.OutOfCombatHealing, damage.damageProcessedEvent.EntityId))
                status.isUnapplied = true;
        }
    }
}

/// <summary>Counts the time since the last damage; once the wait is over and health is not full, healing may start.</summary>
public sealed class TickSecondsSinceLastDamageSystem : IExecuteSystem
{
    private readonly ITimeService _time;
    private readonly IGroup<GameEntity> _units;
    private readonly List<GameEntity> _buffer = new(4);

    public TickSecondsSinceLastDamageSystem(GameContext game, ITimeService time)
    {
        _time = time;
        _units = game.GetGroup(GameMatcher.AllOf(GameMatcher.Alive, GameMatcher.OutOfCombatHealingStartDelay, GameMatcher.SecondsSinceLastDamage,
            GameMatcher.CurrentHP, GameMatcher.MaxHP).NoneOf(GameMatcher.CanHealOutOfCombat));
    }

    public void Execute()
    {
        foreach (var unit in _units.GetEntities(_buffer))
        {
            var seconds = unit.SecondsSinceLastDamage + _time.DeltaTime;
            unit.ReplaceSecondsSinceLastDamage(seconds);
            // Time also builds up at full health, so a unit whose wait is long over is ready as
            // soon as its health is below the maximum. With a delay of 5, a timer at 4.9 and a
            // step of 0.2 give 5.1, which is enough.
            if (seconds >= unit.OutOfCombatHealingStartDelay && unit.CurrentHP < unit.MaxHP)
                unit.isCanHealOutOfCombat = true;
        }
    }
}

/// <summary>A unit ready to heal gets an open-ended healing status, unless one already runs.</summary>
public sealed class ApplyOutOfCombatHealingSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IStatusFactory _statuses;
    private readonly IGroup<GameEntity> _units;
    private readonly List<GameEntity> _buffer = new(4);

    public ApplyOutOfCombatHealingSystem(GameContext game, IStatusFactory statuses)
    {
        _game = game;
        _statuses = statuses;
        _units = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.CanHealOutOfCombat, GameMatcher.OutOfCombatHealingValue, GameMatcher.OutOfCombatHealingPeriod));
    }

    public void Execute()
    {
        foreach (var unit in _units.GetEntities(_buffer))
        {
            // A skipped unit keeps its flag, so its timer stands still and it is looked at again
            // on the next run.
            if (_game.TargetStatusesOfType(StatusTypeId.OutOfCombatHealing, unit.Id).Count > 0)
                continue;
            var setup = new StatusSetup
            {
                StatusTypeId = StatusTypeId.OutOfCombatHealing,
                Value = unit.OutOfCombatHealingValue,
                Duration = 0f,
                Period = unit.OutOfCombatHealingPeriod,
                Chance = 1f,
            };
            // The unit is passed for both ids, as it heals itself. Clearing the flag below keeps
            // the next run from making a second request straight away.
            _statuses.CreateApplyStatusRequest(setup, unit.Id, unit.Id);
            unit.ReplaceSecondsSinceLastDamage(0f);
            unit.isCanHealOutOfCombat = false;
        }
    }
}
