using Code.Gameplay.Effects.Factory;
using Code.Gameplay.Statuses.Factory;
using Code.Gameplay.Statuses.Indexing;
using Code.Gameplay.UnitStats;
using Code.Gameplay.UnitStats.Factory;
using Code.Gameplay.UnitStats.Indexing;
using Code.Infrastructure.EntityComponentSystem.Systems;
using Code.Infrastructure.Randomization;
using Marrowby.Platform.Ecs;
using QuorrinKit.Essentials.TimeManagement;

namespace Code.Gameplay.Statuses.Systems;

/// <summary>
/// Turns apply requests into statuses. A second request of a type the target already has makes no new status: it only
/// replaces the first such status's time left with its own duration (value, period and producer stay). A status already
/// ending this frame is refreshed the same way and ends anyway, so that request is lost with it; a refresh with no
/// duration sets a timed status's time left to 0, which ends it a frame later (a status without a time limit stays
/// open-ended).
/// </summary>
public sealed class ApplyStatusByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;
    private readonly IStatusFactory _statuses;
    private readonly IRandomService _random;

    public ApplyStatusByRequestSystem(GameContext game, IStatusFactory statuses, IRandomService random)
        : base(game.GetGroup(GameMatcher.ApplyStatusRequest))
    {
        _game = game;
        _statuses = statuses;
        _random = random;
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests)
        {
            var payload = request.applyStatusRequest;
            var setup = payload.Setup;
            if (setup is null)
                continue;
            if (setup.Chance < 1f && !_random.Chance(setup.Chance))
                continue;
            // The first status of the type on the target, an ending one included, only has its time left replaced.
            var existing = First(_game.TargetStatusesOfType(setup.StatusTypeId, payload.TargetId));
            if (existing is not null)
            {
                existing.ReplaceTimeLeft(setup.Duration);
                continue;
            }
            _statuses.CreateStatus(setup, payload.ProducerId, payload.TargetId).isApplied = true;
        }
    }

    private static GameEntity? First(ReadOnlyEntitySet<GameEntity> statuses)
    {
        foreach (var status in statuses)
            return status;
        return null;
    }
}

/// <summary>Base of the systems that put a status type's effect in force, or take an ended one's out of force.</summary>
public abstract class SwitchStatusEffectSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _statuses;
    private readonly bool _affected;
    private readonly List<GameEntity> _buffer = new(8);

    protected SwitchStatusEffectSystem(IGroup<GameEntity> statuses, bool affected)
    {
        _statuses = statuses;
        _affected = affected;
    }

    public void Execute()
    {
        foreach (var status in _statuses.GetEntities(_buffer))
        {
            OnSwitch(status);
            status.isAffected = _affected;
        }
    }

    protected virtual void OnSwitch(GameEntity status)
    {
    }
}

/// <summary>Base of the systems that put a status type's effect in force.</summary>
public abstract class AffectStatusSystem(IGroup<GameEntity> statuses) : SwitchStatusEffectSystem(statuses, true);

/// <summary>Base of the systems that take an ended status's effect out of force.</summary>
public abstract class UnAffectStatusSystem(IGroup<GameEntity> statuses) : SwitchStatusEffectSystem(statuses, false);

public sealed class AffectPoisonStatusSystem : AffectStatusSystem
{
    public AffectPoisonStatusSystem(GameContext game) : base(game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Status, GameMatcher.Applied,
        GameMatcher.Poison, GameMatcher.ProducerId, GameMatcher.TargetId, GameMatcher.EffectValue, GameMatcher.Duration, GameMatcher.Period).NoneOf(GameMatcher.Affected)))
    {
    }
}

/// <summary>A speed-up adds one movement-speed change of its value to its target, produced by the status itself.</summary>
public sealed class AffectSpeedUpStatusSystem : AffectStatusSystem
{
    private readonly IStatsFactory _stats;

    public AffectSpeedUpStatusSystem(GameContext game, IStatsFactory stats) : base(game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Status,
        GameMatcher.Applied, GameMatcher.SpeedUp, GameMatcher.ProducerId, GameMatcher.TargetId, GameMatcher.EffectValue).NoneOf(GameMatcher.Affected))) => _stats = stats;

    protected override void OnSwitch(GameEntity status) =>
        _stats.CreateStatChange(new StatChangeSetup { Stat = Stats.MovementSpeed, Value = status.EffectValue }, status.Id, status.TargetId);
}

public sealed class AffectFreezingStatusSystem : AffectStatusSystem
{
    public AffectFreezingStatusSystem(GameContext game)
        : base(game.GetGroup(GameMatcher.AllOf(GameMatcher.Status, GameMatcher.Applied, GameMatcher.Freezing).NoneOf(GameMatcher.Affected)))
    {
    }
}

public sealed class AffectOutOfCombatHealingStatusSystem : AffectStatusSystem
{
    public AffectOutOfCombatHealingStatusSystem(GameContext game) : base(game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Status, GameMatcher.Applied,
        GameMatcher.OutOfCombatHealing, GameMatcher.ProducerId, GameMatcher.TargetId, GameMatcher.EffectValue, GameMatcher.Period).NoneOf(GameMatcher.Affected)))
    {
    }
}

/// <summary>A freezing status that came into force this frame frosts its living target's look.</summary>
public sealed class PlayFreezingAffectedSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _statuses;
    private readonly List<GameEntity> _buffer = new(4);

    public PlayFreezingAffectedSystem(GameContext game)
    {
        _game = game;
        _statuses = game.GetGroup(GameMatcher.AllOf(GameMatcher.Freezing, GameMatcher.Affected, GameMatcher.AffectedChanged, GameMatcher.TargetId).NoneOf(GameMatcher.Unapplied));
    }

    public void Execute()
    {
        foreach (var status in _statuses.GetEntities(_buffer))
        {
            if (_game.GetEntityWithId(status.TargetId) is { isAlive: true, hasFreezingAnimator: true } target)
                target.FreezingAnimator.PlayFreezing();
        }
    }
}

/// <summary>A freezing status that went out of force this frame warms its living target's look.</summary>
public sealed class PlayFreezingUnaffectedSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _statuses;
    private readonly List<GameEntity> _buffer = new(4);

    public PlayFreezingUnaffectedSystem(GameContext game)
    {
        _game = game;
        _statuses = game.GetGroup(GameMatcher.AllOf(GameMatcher.Freezing, GameMatcher.AffectedChanged, GameMatcher.TargetId).NoneOf(GameMatcher.Affected));
    }

    public void Execute()
    {
        foreach (var status in _statuses.GetEntities(_buffer))
        {
            if (_game.GetEntityWithId(status.TargetId) is { isAlive: true, hasFreezingAnimator: true } target)
                target.FreezingAnimator.PlayWarming();
        }
    }
}

/// <summary>Base of the periodic statuses: at most one tick a frame once the period has gathered; the remainder is dropped.</summary>
public abstract class StatusTickSystem : IExecuteSystem
{
    private readonly ITimeService _time;
    private readonly IGroup<GameEntity> _statuses;
    private readonly List<GameEntity> _buffer = new(8);

    protected StatusTickSystem(GameContext game, ITimeService time, IMatcher<GameEntity> type)
    {
        _time = time;
        _statuses = game.GetGroup(GameMatcher.AllOf(type, GameMatcher.Status, GameMatcher.Applied, GameMatcher.Affected, GameMatcher.TargetId,
            GameMatcher.ProducerId, GameMatcher.EffectValue, GameMatcher.Period, GameMatcher.TimeSinceLastTick).NoneOf(GameMatcher.Unapplied));
    }

    public void Execute()
    {
        foreach (var status in _statuses.GetEntities(_buffer))
        {
            var gathered = status.TimeSinceLastTick + _time.DeltaTime;
            if (status.Period <= gathered)
            {
                Tick(status);
                gathered = 0f;
            }
            status.ReplaceTimeSinceLastTick(gathered);
        }
    }

    protected abstract void Tick(GameEntity status);
}

public sealed class PoisonTickSystem : StatusTickSystem
{
    private readonly IEffectFactory _effects;

    public PoisonTickSystem(GameContext game, ITimeService time, IEffectFactory effects) : base(game, time, GameMatcher.Poison) => _effects = effects;

    protected override void Tick(GameEntity status) => _effects.CreateDamage(status.ProducerId, status.TargetId, status.EffectValue);
}

public sealed class OutOfCombatHealingTickSystem : StatusTickSystem
{
    private readonly IEffectFactory _effects;

    public OutOfCombatHealingTickSystem(GameContext game, ITimeService time, IEffectFactory effects) : base(game, time, GameMatcher.OutOfCombatHealing) => _effects = effects;

    protected override void Tick(GameEntity status) => _effects.CreateHeal(status.ProducerId, status.TargetId, status.EffectValue);
}

/// <summary>Counts a status's time limit down; it ends in the first frame that begins with its time left below 0.</summary>
public sealed class StatusDurationSystem : IExecuteSystem
{
    private readonly ITimeService _time;
    private readonly IGroup<GameEntity> _statuses;

    public StatusDurationSystem(GameContext game, ITimeService time)
    {
        _time = time;
        _statuses = game.GetGroup(GameMatcher.AllOf(GameMatcher.Status, GameMatcher.Applied, GameMatcher.Duration, GameMatcher.TimeLeft));
    }

    public void Execute()
    {
        foreach (var status in _statuses)
        {
            if (status.TimeLeft >= 0f)
                status.ReplaceTimeLeft(status.TimeLeft - _time.DeltaTime);
            else
                status.isUnapplied = true;
        }
    }
}

/// <summary>Statuses that end with their target's life end when it dies.</summary>
public sealed class UnapplyStatusesOnTargetDeathSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _statuses;

    public UnapplyStatusesOnTargetDeathSystem(GameContext game)
    {
        _game = game;
        _statuses = game.GetGroup(GameMatcher.AllOf(GameMatcher.Status, GameMatcher.Applied, GameMatcher.TargetId, GameMatcher.UnapplyOnTargetDeath));
    }

    public void Execute()
    {
        foreach (var status in _statuses)
        {
            if (_game.GetEntityWithId(status.TargetId) is { isDead: true })
                status.isUnapplied = true;
        }
    }
}

/// <summary>Healing stops once its target is at full health.</summary>
public sealed class UnapplyOutOfCombatHealingOnFullHpSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _statuses;
    private readonly List<GameEntity> _buffer = new(4);

    public UnapplyOutOfCombatHealingOnFullHpSystem(GameContext game)
    {
        _game = game;
        _statuses = game.GetGroup(GameMatcher.AllOf(GameMatcher.Status, GameMatcher.Applied, GameMatcher.OutOfCombatHealing, GameMatcher.TargetId).NoneOf(GameMatcher.Unapplied));
    }

    public void Execute()
    {
        foreach (var status in _statuses.GetEntities(_buffer))
        {
            if (_game.GetEntityWithId(status.TargetId) is { hasId: true, hasCurrentHP: true, hasMaxHP: true } target && target.CurrentHP >= target.MaxHP)
                status.isUnapplied = true;
        }
    }
}

public sealed class UnAffectPoisonStatusSystem : UnAffectStatusSystem
{
    public UnAffectPoisonStatusSystem(GameContext game)
        : base(game.GetGroup(GameMatcher.AllOf(GameMatcher.Status, GameMatcher.Unapplied, GameMatcher.Affected, GameMatcher.Poison)))
    {
    }
}

/// <summary>Ending a speed-up removes only the movement-speed change it made.</summary>
public sealed class UnAffectSpeedUpStatusSystem : UnAffectStatusSystem
{
    private readonly GameContext _game;

    public UnAffectSpeedUpStatusSystem(GameContext game) : base(game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.TargetId, GameMatcher.Status,
        GameMatcher.Unapplied, GameMatcher.Affected, GameMatcher.SpeedUp))) => _game = game;

    protected override void OnSwitch(GameEntity status)
    {
        foreach (var change in _game.TargetStatChanges(Stats.MovementSpeed, status.TargetId))
        {
            if (change.hasProducerId && change.ProducerId == status.Id)
            {
                change.isDestructed = true;
                return;
            }
        }
    }
}

public sealed class UnAffectFreezingStatusSystem : UnAffectStatusSystem
{
    public UnAffectFreezingStatusSystem(GameContext game)
        : base(game.GetGroup(GameMatcher.AllOf(GameMatcher.Status, GameMatcher.Unapplied, GameMatcher.Affected, GameMatcher.Freezing)))
    {
    }
}

/// <summary>Ended statuses are destroyed at the end of the frame.</summary>
public sealed class CleanupUnappliedStatusesSystem : ICleanupSystem
{
    private readonly IGroup<GameEntity> _statuses;
    private readonly List<GameEntity> _buffer = new(8);

    public CleanupUnappliedStatusesSystem(GameContext game) => _statuses = game.GetGroup(GameMatcher.AllOf(GameMatcher.Status, GameMatcher.Unapplied));

    public void Cleanup()
    {
        foreach (var status in _statuses.GetEntities(_buffer))
            status.isDestructed = true;
    }
}
