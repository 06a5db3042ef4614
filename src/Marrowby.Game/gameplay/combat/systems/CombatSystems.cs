/*
 * Runs auto-attacks as a chain of systems that never call one another but pass state on through
 * components of the attacker. Units in sight are narrowed to AttackableTargets, the nearest
 * becomes AttackTargetId, and isCanAttack is granted and then withdrawn where a rule fails. That
 * flag feeds isInCombat and the attack request, which turns into a running attack. Its
 * AttackElapsed advances towards AttackDuration, and the impact moments passed on the way become
 * AttackImpactCount, which the damage system turns into effects. Since each step reads what
 * another wrote, the order in which the systems run is part of the behaviour.
 */
using Code.Gameplay.Effects.Factory;
using Code.Gameplay.Tools;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;
using QuorrinKit.Essentials.TimeManagement;
using System.Numerics;

namespace Code.Gameplay.Combat.Systems;

/// <summary>Refills each attacker's list with the seen units in reach that belong to another team and that it has the tool for.</summary>
public sealed class RefreshAttackableTargetsSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IToolQuery _tools;
    private readonly IGroup<GameEntity> _attackers;

    public RefreshAttackableTargetsSystem(GameContext game, IToolQuery tools)
    {
        _game = game;
        _tools = tools;
        // WorldPosition is not demanded, so an attacker without a position still enters the loop
        // and has its list emptied. AttackAngle is demanded but not read: direction is judged by
        // ForbidAttackOutsideAttackAngleSystem and ApplyAutoAttackDamageSystem.
        _attackers = game.GetGroup(GameMatcher.AllOf(GameMatcher.AutoAttack, GameMatcher.TargetsInSight, GameMatcher.AttackableTargets,
            GameMatcher.AttackRange, GameMatcher.TeamTypeId, GameMatcher.AttackAngle));
    }

    public void Execute()
    {
        // The loop can run over the group itself because it changes only the contents of a list,
        // not which components an attacker has. The other systems here loop over a buffer.
        foreach (var attacker in _attackers)
        {
            var targets = attacker.AttackableTargets;
            // The list is emptied in place before any check, so no id from an earlier run
            // survives, even if the attacker is then skipped.
            targets.Clear();
            if (!attacker.hasWorldPosition)
                continue;
            // Comparing squares spares a square root per candidate. The limit itself is in reach:
            // a range of 3 gives 9, so a squared distance of 9 stays and 9.5 is skipped.
            var rangeSquared = attacker.AttackRange * attacker.AttackRange;
            foreach (var id in attacker.TargetsInSight)
            {
                var candidate = _game.GetEntityWithId(id);
                // The pattern also fails on null, so an id without an entity is skipped just like
                // a dead unit.
                if (candidate is not { hasId: true, hasTeamTypeId: true, hasWorldPosition: true, isAlive: true })
                    continue;
                if (Vector3.DistanceSquared(attacker.WorldPosition, candidate.WorldPosition) > rangeSquared)
                    continue;
                if (candidate.TeamTypeId == attacker.TeamTypeId)
                    continue;
                if (!_tools.HasRequiredTool(attacker, candidate))
                    continue;
                targets.Add(id);
            }
        }
    }
}

/// <summary>The nearest living attackable target becomes the attack target; none removes it.</summary>
public sealed class SetNearestTargetSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _attackers;
    private readonly List<GameEntity> _buffer = new(16);

    public SetNearestTargetSystem(GameContext game)
    {
        _game = game;
        _attackers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.AutoAttack, GameMatcher.AttackableTargets, GameMatcher.WorldPosition, GameMatcher.Alive));
    }

    public void Execute()
    {
        foreach (var attacker in _attackers.GetEntities(_buffer))
        {
            var best = float.MaxValue;
            // This id means something only once found is true, so 0 need not be reserved to say
            // "no target".
            var nearest = 0;
            var found = false;
            foreach (var id in attacker.AttackableTargets)
            {
                if (_game.GetEntityWithId(id) is not { hasId: true, hasWorldPosition: true, isAlive: true } target)
                    continue;
                var distance = Vector3.Distance(attacker.WorldPosition, target.WorldPosition);
                // The strict comparison lets the earliest id win a tie: with distances 4, 2 and 2
                // the second entry is chosen.
                if (distance < best)
                {
                    best = distance;
                    nearest = id;
                    found = true;
                }
            }
            // The component is touched only when the outcome differs from what the attacker holds,
            // so a steady target causes no component change from frame to frame.
            if (!found)
            {
                if (attacker.hasAttackTargetId)
                    attacker.RemoveAttackTargetId();
            }
            else if (!attacker.hasAttackTargetId || attacker.AttackTargetId != nearest)
                attacker.ReplaceAttackTargetId(nearest);
        }
    }
}

/// <summary>A target that is gone, dead or out of sight stops being the attack target.</summary>
public sealed class RemoveLostTargetSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _attackers;
    private readonly List<GameEntity> _buffer = new(16);

    public RemoveLostTargetSystem(GameContext game)
    {
        _game = game;
        // AttackableTargets must exist but is not read, so a target that steps out of reach while
        // still in sight is not dropped here.
        _attackers = game.GetGroup(GameMatcher.AllOf(GameMatcher.AttackTargetId, GameMatcher.TargetsInSight, GameMatcher.AttackableTargets));
    }

    public void Execute()
    {
        // Removing AttackTargetId takes the attacker out of the group, hence the loop over the
        // buffer.
        foreach (var attacker in _attackers.GetEntities(_buffer))
        {
            var id = attacker.AttackTargetId;
            if (_game.GetEntityWithId(id) is { isAlive: true } && attacker.TargetsInSight.Contains(id))
                continue;
            attacker.RemoveAttackTargetId();
            attacker.isInAttackRange = false;
        }
    }
}

/// <summary>Every living attacker may attack, until a later rule forbids it.</summary>
public sealed class AllowAttackSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _attackers;
    private readonly List<GameEntity> _buffer = new(16);

    public AllowAttackSystem(GameContext game) =>
        _attackers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.AutoAttack, GameMatcher.Alive));

    public void Execute()
    {
        // Permission is granted without a look at targets or angle, so this must run before the
        // two forbidding systems; after them it would undo their verdict.
        foreach (var attacker in _attackers.GetEntities(_buffer))
            attacker.isCanAttack = true;
    }
}

/// <summary>No attack without something to hit.</summary>
public sealed class ForbidAttackWithoutTargetsSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _attackers;
    private readonly List<GameEntity> _buffer = new(16);

    public ForbidAttackWithoutTargetsSystem(GameContext game) =>
        _attackers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.AutoAttack, GameMatcher.AttackableTargets,
            GameMatcher.CanAttack, GameMatcher.TeamTypeId, GameMatcher.Alive));

    public void Execute()
    {
        // The group already demands CanAttack, so this assignment can keep or withdraw the
        // permission but cannot grant it.
        foreach (var attacker in _attackers.GetEntities(_buffer))
            attacker.isCanAttack = attacker.AttackableTargets.Count > 0;
    }
}

/// <summary>No attack while the attack target lies outside the attacker's cone.</summary>
public sealed class ForbidAttackOutsideAttackAngleSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _attackers;
    private readonly List<GameEntity> _buffer = new(16);

    public ForbidAttackOutsideAttackAngleSystem(GameContext game)
    {
        _game = game;
        // An attacker without AttackAngle does not match and so is not limited by direction, in
        // line with the 360 that ApplyAutoAttackDamageSystem falls back to.
        _attackers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.AutoAttack, GameMatcher.AttackTargetId, GameMatcher.AttackAngle,
            GameMatcher.WorldPosition, GameMatcher.CanAttack, GameMatcher.Alive));
    }

    public void Execute()
    {
        foreach (var attacker in _attackers.GetEntities(_buffer))
        {
            // Without a usable target there is no direction to judge, so the permission stays as
            // it was.
            if (_game.GetEntityWithId(attacker.AttackTargetId) is not { hasId: true, hasWorldPosition: true, isAlive: true } target)
                continue;
            var forward = CombatExtensions.AttackForward(attacker);
            if (!CombatExtensions.IsInsideCone(attacker.WorldPosition, forward, CombatExtensions.HalfCos(attacker.AttackAngle), target.WorldPosition))
                attacker.isCanAttack = false;
        }
    }
}

/// <summary>A living attacker is in combat while it has a target and may attack.</summary>
public sealed class MarkInCombatSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _attackers;
    private readonly List<GameEntity> _buffer = new(16);

    public MarkInCombatSystem(GameContext game) =>
        _attackers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.AutoAttack, GameMatcher.AttackableTargets, GameMatcher.Alive));

    public void Execute()
    {
        // Assigning the whole condition also ends combat when either half fails. Target and
        // permission must therefore be settled before this runs, or the flag reflects older
        // values.
        foreach (var attacker in _attackers.GetEntities(_buffer))
            attacker.isInCombat = attacker.hasAttackTargetId && attacker.isCanAttack;
    }
}

/// <summary>The dead are out of combat.</summary>
public sealed class RemoveInCombatOnDeathSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _dead;
    private readonly List<GameEntity> _buffer = new(8);

    public RemoveInCombatOnDeathSystem(GameContext game) => _dead = game.GetGroup(GameMatcher.AllOf(GameMatcher.Dead, GameMatcher.InCombat));

    public void Execute()
    {
        foreach (var unit in _dead.GetEntities(_buffer))
            unit.isInCombat = false;
    }
}

/// <summary>Whoever may attack asks to, every frame.</summary>
public sealed class SetAttackRequestByAutoAttackSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _attackers;
    private readonly List<GameEntity> _buffer = new(16);

    /// <summary>
    /// Running attacks are not excluded, so the request is raised during them too;
    /// PrepareAttackSystem does not consume it while Attacking is set.
    /// </summary>
    public SetAttackRequestByAutoAttackSystem(GameContext game) =>
        _attackers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.CanAttack, GameMatcher.AutoAttack, GameMatcher.Alive)
            .NoneOf(GameMatcher.PlayingPickupCeremony));

    public void Execute()
    {
        foreach (var attacker in _attackers.GetEntities(_buffer))
            attacker.isAttackSelfRequest = true;
    }
}

/// <summary>Starts an asked-for attack and announces it, so the attack clip starts next frame.</summary>
public sealed class PrepareAttackSystem : IExecuteSystem
{
    private readonly IEntityFactory _entityFactory;
    private readonly IGroup<GameEntity> _attackers;
    private readonly List<GameEntity> _buffer = new(16);

    public PrepareAttackSystem(GameContext game, IEntityFactory entityFactory)
    {
        _entityFactory = entityFactory;
        // Excluding Attacking keeps a running attack from being restarted, which would put its
        // elapsed time back to 0 before it reached its end.
        _attackers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.CanAttack, GameMatcher.AttackSelfRequest, GameMatcher.AutoAttack, GameMatcher.Alive)
            .NoneOf(GameMatcher.Attacking, GameMatcher.PlayingPickupCeremony));
    }

    public void Execute()
    {
        foreach (var attacker in _attackers.GetEntities(_buffer))
        {
            attacker.isAttackSelfRequest = false;
            attacker.isAttacking = true;
            // TickAttackSystem and the timed half of StopAttackSystem match only attackers that
            // have AttackElapsed, so writing 0 both starts the clock and brings the attacker into
            // their reach.
            attacker.ReplaceAttackElapsed(0f);
            _entityFactory.Event().AddAttackStartedEvent(attacker.Id);
        }
    }
}

/// <summary>Advances running attacks and counts the impact moments crossed this frame.</summary>
public sealed class TickAttackSystem : IExecuteSystem
{
    private readonly ITimeService _time;
    private readonly IGroup<GameEntity> _attackers;
    private readonly List<GameEntity> _buffer = new(16);

    public TickAttackSystem(GameContext game, ITimeService time)
    {
        _time = time;
        // CanAttack is not demanded, so an attack under way keeps advancing after the permission
        // is withdrawn.
        _attackers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Alive, GameMatcher.Attacking, GameMatcher.AttackDuration,
            GameMatcher.AttackNormalizedImpacts, GameMatcher.AttackElapsed));
    }

    public void Execute()
    {
        var dt = _time.DeltaTime;
        foreach (var attacker in _attackers.GetEntities(_buffer))
        {
            var duration = attacker.AttackDuration;
            var elapsed = attacker.AttackElapsed;
            // Elapsed time is capped at the duration: from 0.95 of 1 second, a step of 0.1 gives 1
            // and not 1.05. The end test in StopAttackSystem then holds, and an impact at t = 1
            // still falls within the last step.
            var next = elapsed + dt < duration ? elapsed + dt : duration;
            var impacts = CountImpacts(attacker.AttackNormalizedImpacts, duration, elapsed, next);
            attacker.ReplaceAttackElapsed(next);
            // The count describes this step alone. Without the removal below, a leftover from an
            // earlier step could be taken for a new impact.
            if (impacts >= 1)
                attacker.ReplaceAttackImpactCount(impacts);
            else if (attacker.hasAttackImpactCount)
                attacker.RemoveAttackImpactCount();
        }
    }

    /// <summary>The impact moments t × duration with elapsed &lt; moment ≤ next.</summary>
    public static int CountImpacts(float[] normalizedImpacts, float duration, float elapsed, float next)
    {
        var count = 0;
        foreach (var t in normalizedImpacts)
        {
            var moment = t * duration;
            // Leaving out the start and including the end means consecutive steps neither miss nor
            // repeat a moment. With a duration of 2, impacts at 0.25 and 0.5 and a step from 0.4
            // to 0.6, the moments are 0.5 and 1, so the count is 1. An impact at t = 0 is not
            // counted, because the clock starts at 0.
            if (elapsed < moment && moment <= next)
                count++;
        }
        return count;
    }
}

/// <summary>
/// Ends attacks that ran their length, then those of the dead. Impacts counted in the frame an attack ends are
/// dropped with it; an attack without its length and impact moments neither ticks nor ends here until both exist,
/// and ends on death.
/// </summary>
public sealed class StopAttackSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _timed;
    private readonly IGroup<GameEntity> _dead;
    private readonly List<GameEntity> _buffer = new(16);

    public StopAttackSystem(GameContext game)
    {
        _timed = game.GetGroup(GameMatcher.AllOf(GameMatcher.Attacking, GameMatcher.AttackElapsed, GameMatcher.AttackDuration));
        _dead = game.GetGroup(GameMatcher.AllOf(GameMatcher.Attacking, GameMatcher.Dead));
    }

    public void Execute()
    {
        foreach (var attacker in _timed.GetEntities(_buffer))
        {
            if (attacker.AttackElapsed >= attacker.AttackDuration)
                attacker.StopAttack();
        }
        // One buffer serves both loops because the first is finished before it is refilled.
        foreach (var attacker in _dead.GetEntities(_buffer))
            attacker.StopAttack();
    }
}

/// <summary>Each impact hits every attackable target inside the cone once, then the impacts are used up.</summary>
public sealed class ApplyAutoAttackDamageSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IEffectFactory _effects;
    private readonly IGroup<GameEntity> _attackers;
    private readonly List<GameEntity> _buffer = new(16);

    public ApplyAutoAttackDamageSystem(GameContext game, IEffectFactory effects)
    {
        _game = game;
        _effects = effects;
        // Neither Attacking nor CanAttack is demanded: a counted impact lands even if the
        // permission has been withdrawn since the attack began.
        _attackers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.AutoAttack, GameMatcher.AttackRange, GameMatcher.AttackDamage,
            GameMatcher.AttackableTargets, GameMatcher.AttackImpactCount, GameMatcher.WorldPosition, GameMatcher.Alive));
    }

    public void Execute()
    {
        foreach (var attacker in _attackers.GetEntities(_buffer))
        {
            var impacts = attacker.AttackImpactCount;
            var forward = CombatExtensions.AttackForward(attacker);
            var halfCos = CombatExtensions.HalfCos(attacker.hasAttackAngle ? attacker.AttackAngle : 360f);
            // Reach, team and tool are taken as the last refresh found them; life, position and
            // cone are checked again at the moment of impact.
            foreach (var id in attacker.AttackableTargets)
            {
                if (_game.GetEntityWithId(id) is not { hasId: true, hasWorldPosition: true, isAlive: true } target)
                    continue;
                if (!CombatExtensions.IsInsideCone(attacker.WorldPosition, forward, halfCos, target.WorldPosition))
                    continue;
                // Each impact makes its own effect with the full AttackDamage, so 2 impacts on 3
                // targets in the cone make 6 effects.
                for (var i = 0; i < impacts; i++)
                    _effects.CreateDamage(attacker.Id, target.Id, attacker.AttackDamage);
            }
            // The count goes even if nobody was hit, so a miss uses up the impact too.
            attacker.RemoveAttackImpactCount();
        }
    }
}
