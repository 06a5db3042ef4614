/*
 * Turns pending stat setups into change entities, sums those per owner and stat, and writes base
 * plus sum into the speed, damage and maximum health components. The stages share no fields: they
 * meet in the change entities, which are looked up through the StatIndicies index, and in each
 * owner's StatModifiers dictionary. StatsFeature runs them in the order they stand here, so a
 * setup applied in one pass already counts in the values written at its end. The index must be
 * registered before StatChangeSystem runs.
 */
using Code.Gameplay.UnitStats.Factory;
using Code.Gameplay.UnitStats.Indexing;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.UnitStats.Systems;

/// <summary>Applies an entity's stat changes to its target once the target is a stat owner.</summary>
public sealed class ApplyStatChangeSetupsOnTargetSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IStatsFactory _statsFactory;
    private readonly IGroup<GameEntity> _pending;
    private readonly List<GameEntity> _buffer = new(16);

    public ApplyStatChangeSetupsOnTargetSystem(GameContext game, IStatsFactory statsFactory)
    {
        _game = game;
        _statsFactory = statsFactory;
        _pending = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.TargetId, GameMatcher.StatsChangeSetups)
            .NoneOf(GameMatcher.StatsChangeSetupsApplied));
    }

    public void Execute()
    {
        // Walks a copy in the buffer, because marking an entity as applied takes it out of the
        // group during the loop.
        foreach (var entity in _pending.GetEntities(_buffer))
        {
            var target = _game.GetEntityWithId(entity.TargetId);
            // A target that is missing or has no stats yet is skipped without being marked, so the
            // entity stays pending and is tried again on the next pass.
            if (target is not { hasId: true, hasBaseStats: true, hasStatModifiers: true })
                continue;
            foreach (var setup in entity.StatsChangeSetups)
                _statsFactory.CreateStatChange(setup, entity.Id, entity.TargetId);
            // Without this mark the setups would create another set of change entities on every
            // pass and the sums would keep growing.
            entity.isStatsChangeSetupsApplied = true;
        }
    }
}

/// <summary>Sums each owner's active changes per stat, in place.</summary>
public sealed class StatChangeSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _owners;

    public StatChangeSystem(GameContext game)
    {
        _game = game;
        _owners = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.BaseStats, GameMatcher.StatModifiers));
    }

    public void Execute()
    {
        foreach (var owner in _owners)
        {
            var modifiers = owner.StatModifiers;
            // The base dictionary decides which stats are summed: a change to a stat that has no
            // base entry never reaches the modifiers.
            foreach (var stat in owner.BaseStats.Keys)
            {
                // Starts again from 0 on each pass, so a change whose entity is gone drops out
                // without being subtracted.
                var sum = 0f;
                foreach (var change in _game.TargetStatChanges(stat, owner.Id))
                    sum += change.hasEffectValue ? change.EffectValue : 0f;
                modifiers[stat] = sum;
            }
        }
    }
}

/// <summary>The effective value of a stat: base plus changes, never below 0.</summary>
public static class EffectiveStat
{
    public static float Of(GameEntity owner, Stats stat)
    {
        // A stat missing from either dictionary counts as 0, since a failed TryGetValue leaves the
        // default. With base 5 and changes of -2 and -4 the modifier is -6, and the result is 0
        // instead of -1.
        owner.BaseStats.TryGetValue(stat, out var baseValue);
        owner.StatModifiers.TryGetValue(stat, out var modifier);
        return MathF.Max(baseValue + modifier, 0f);
    }
}

public sealed class ApplyMovementSpeedFromStatsSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _units;

    /// <summary>
    /// A unit must already have the MovementSpeed component; stats alone do not give it one.
    /// </summary>
    public ApplyMovementSpeedFromStatsSystem(GameContext game) =>
        _units = game.GetGroup(GameMatcher.AllOf(GameMatcher.BaseStats, GameMatcher.StatModifiers, GameMatcher.MovementSpeed));

    public void Execute()
    {
        foreach (var unit in _units)
            unit.ReplaceMovementSpeed(EffectiveStat.Of(unit, Stats.MovementSpeed));
    }
}

public sealed class ApplyAttackDamageFromStatsSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _units;

    public ApplyAttackDamageFromStatsSystem(GameContext game) =>
        _units = game.GetGroup(GameMatcher.AllOf(GameMatcher.BaseStats, GameMatcher.StatModifiers, GameMatcher.AttackDamage));

    public void Execute()
    {
        foreach (var unit in _units)
            unit.ReplaceAttackDamage(EffectiveStat.Of(unit, Stats.AttackDamage));
    }
}

/// <summary>The maximum follows the stats; the current health is left as it is.</summary>
public sealed class ApplyMaxHpFromStatsSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _units;

    public ApplyMaxHpFromStatsSystem(GameContext game) =>
        _units = game.GetGroup(GameMatcher.AllOf(GameMatcher.BaseStats, GameMatcher.StatModifiers, GameMatcher.MaxHP));

    public void Execute()
    {
        foreach (var unit in _units)
            unit.ReplaceMaxHP(EffectiveStat.Of(unit, Stats.MaxHP));
    }
}
