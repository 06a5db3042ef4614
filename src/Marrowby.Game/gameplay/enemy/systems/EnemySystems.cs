/*
 * Runs the per-frame enemy logic: home and arrival flags, animation, facing and the wolf's run
 * speed-up. Each system picks its entities through a group built in its constructor and handles
 * them in Execute, so the systems meet only in the components and the animator they share. Tuning
 * is looked up by enemy type, and an enemy without a config is skipped. EnemyFacing holds the look
 * calculation of the two facing systems, of which the later one has the final word.
 */
using System.Numerics;
using Code.Common.Animation;
using Code.Gameplay.Combat;
using Code.Gameplay.Enemy.Services;
using Code.Gameplay.UnitStats;
using Code.Gameplay.UnitStats.Factory;
using Code.Gameplay.UnitStats.Indexing;
using Code.Infrastructure.EntityComponentSystem.Events;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Enemy.Systems;

/// <summary>An enemy is home while it stands within its wander radius of its spawner.</summary>
public sealed class MarkInHomeAreaSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _enemies;
    private readonly List<GameEntity> _buffer = new(8);

    public MarkInHomeAreaSystem(GameContext game)
    {
        _game = game;
        _enemies = game.GetGroup(GameMatcher.AllOf(GameMatcher.Enemy, GameMatcher.SpawnedBySpawnerId, GameMatcher.WorldPosition, GameMatcher.WanderRadius));
    }

    public void Execute()
    {
        foreach (var enemy in _enemies.GetEntities(_buffer))
        {
            // Written on each run, so the flag also turns false when the spawner is gone or has no
            // transform. The limit is inclusive and height counts: with a radius of 3, a distance
            // of exactly 3 is home and 3.1 is not.
            enemy.isInHomeArea = _game.GetEntityWithId(enemy.SpawnedBySpawnerId) is { isSpawner: true, hasTransform: true } spawner
                && Vector3.Distance(enemy.WorldPosition, spawner.Transform.position) <= enemy.WanderRadius;
        }
    }
}

/// <summary>Arriving ends the walk home.</summary>
public sealed class ClearReturnHomeSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _enemies;
    private readonly List<GameEntity> _buffer = new(8);

    public ClearReturnHomeSystem(GameContext game) => _enemies = game.GetGroup(GameMatcher.AllOf(GameMatcher.ReturningHome, GameMatcher.SeekerDestinationReached));

    public void Execute()
    {
        // Clearing the flag takes the enemy out of the very group being handled, which is why the
        // loop walks the buffer and not the group.
        foreach (var enemy in _enemies.GetEntities(_buffer))
            enemy.isReturningHome = false;
    }
}

/// <summary>Arriving ends the wander.</summary>
public sealed class ClearWanderingSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _enemies;
    private readonly List<GameEntity> _buffer = new(8);

    /// <summary>
    /// Both flags are needed, so a wander under way is left alone until the destination is reached.
    /// </summary>
    public ClearWanderingSystem(GameContext game) => _enemies = game.GetGroup(GameMatcher.AllOf(GameMatcher.Wandering, GameMatcher.SeekerDestinationReached));

    public void Execute()
    {
        foreach (var enemy in _enemies.GetEntities(_buffer))
            enemy.isWandering = false;
    }
}

/// <summary>When an enemy's view is bound, its locomotion blend walks at walk speed and runs at the run speed.</summary>
public sealed class SetupEnemyLocomotionThresholdsSystem : IExecuteSystem
{
    private readonly IEnemyConfigsService _configs;
    private readonly IGroup<GameEntity> _enemies;
    private readonly List<GameEntity> _buffer = new(8);

    public SetupEnemyLocomotionThresholdsSystem(GameContext game, IEnemyConfigsService configs)
    {
        _configs = configs;
        // ViewChanged narrows this to enemies whose view has just been bound; the thresholds live
        // in that view's animator, so a new view needs them set again.
        _enemies = game.GetGroup(GameMatcher.AllOf(GameMatcher.Enemy, GameMatcher.EnemyAnimator, GameMatcher.EnemyTypeId, GameMatcher.ViewChanged));
    }

    public void Execute()
    {
        foreach (var enemy in _enemies.GetEntities(_buffer))
        {
            // A walk speed of 2 and a speed-up of 2 give thresholds of 2 and 4.
            // ApplyWolfRunSpeedUpSystem adds the same speed-up to the movement speed, which keeps
            // the blend in step with a chasing wolf.
            if (_configs.GetEnemyConfig(enemy.EnemyTypeId) is { } config)
                enemy.EnemyAnimator.SetLocomotionThresholds(config.WalkSpeed, config.WalkSpeed + config.RunSpeedUpValue);
        }
    }
}

/// <summary>An enemy whose attack started last frame plays its attack clip.</summary>
public sealed class PlayEnemyAttackAnimationSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IEnemyConfigsService _configs;
    private readonly IGroup<GameEntity> _attacks;
    private readonly List<GameEntity> _buffer = new(8);

    public PlayEnemyAttackAnimationSystem(GameContext game, IEnemyConfigsService configs)
    {
        _game = game;
        _configs = configs;
        _attacks = game.GetEvents(GameMatcher.AttackStartedEvent);
    }

    public void Execute()
    {
        foreach (var attack in _attacks.GetEntities(_buffer))
        {
            var enemy = _game.GetEntityWithId(attack.attackStartedEvent.AttackerId);
            // The event is a frame old, so the attacker may be gone, dead or no longer attacking
            // by now; a null entity fails the pattern too.
            if (enemy is not { isEnemy: true, isAlive: true, isAttacking: true, hasAttackTargetId: true, hasEnemyTypeId: true, hasEnemyAnimator: true })
                continue;
            // A missing config, animation set or clip skips the animation and leaves the attack
            // itself untouched.
            if (_configs.GetEnemyConfig(enemy.EnemyTypeId)?.Animations?.GetClip(AnimationTypeId.Attack).Clip is { } clip)
                enemy.EnemyAnimator.PlayAction(clip);
        }
    }
}

/// <summary>A living enemy's locomotion blend follows its speed.</summary>
public sealed class PlayEnemyLocomotionAnimationSystem : IExecuteSystem
{
    /// <summary>
    /// Requiring Alive keeps speeds from being fed to an enemy that is already dead.
    /// </summary>
    private readonly IGroup<GameEntity> _enemies;

    public PlayEnemyLocomotionAnimationSystem(GameContext game) =>
        _enemies = game.GetGroup(GameMatcher.AllOf(GameMatcher.Enemy, GameMatcher.EnemyAnimator, GameMatcher.Velocity, GameMatcher.Alive));

    public void Execute()
    {
        // The speed is in the same units as the blend's thresholds, and the animator ignores it
        // during an action. The loop changes no components, so it can walk the group itself.
        foreach (var enemy in _enemies)
            enemy.EnemyAnimator.PlayLocomotion(enemy.Velocity.Length());
    }
}

/// <summary>An enemy that died last frame plays one of its death clips; its body sinks once the clip has played.</summary>
public sealed class PlayEnemyDeathAnimationSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IEnemyConfigsService _configs;
    private readonly IGroup<GameEntity> _deaths;
    private readonly List<GameEntity> _buffer = new(8);

    public PlayEnemyDeathAnimationSystem(GameContext game, IEnemyConfigsService configs)
    {
        _game = game;
        _configs = configs;
        _deaths = game.GetEvents(GameMatcher.DeathEvent);
    }

    public void Execute()
    {
        foreach (var death in _deaths.GetEntities(_buffer))
        {
            var enemy = _game.GetEntityWithId(death.deathEvent.DeadEntityId);
            // The event gives just an id, so what died is checked on the entity; a null entity is
            // skipped as well.
            if (enemy is not { isDead: true, isEnemy: true, hasEnemyTypeId: true, hasEnemyAnimator: true })
                continue;
            // Without a clip neither the pose nor the death animation duration is touched.
            if (_configs.GetEnemyConfig(enemy.EnemyTypeId)?.Animations?.GetRandomClip(AnimationTypeId.Death).Clip is not { } clip)
                continue;
            enemy.EnemyAnimator.PlayDeath(clip);
            // The clip is picked at random, so its length is known only here; the sinking waits
            // for this duration.
            enemy.ReplaceDeathAnimationDuration(clip.Length);
        }
    }
}

/// <summary>An enemy looks where it walks.</summary>
public sealed class FaceEnemyToMovementDirectionSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _enemies;
    private readonly List<GameEntity> _buffer = new(8);

    public FaceEnemyToMovementDirectionSystem(GameContext game) =>
        _enemies = game.GetGroup(GameMatcher.AllOf(GameMatcher.Enemy, GameMatcher.MovementDirection));

    public void Execute()
    {
        // An enemy with a zero direction keeps its last look, since Face returns early.
        foreach (var enemy in _enemies.GetEntities(_buffer))
            EnemyFacing.Face(enemy, enemy.MovementDirection);
    }
}

/// <summary>An enemy with a living attack target faces it (after facing its path, so the target wins).</summary>
public sealed class FaceEnemyToAttackTargetSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _enemies;
    private readonly List<GameEntity> _buffer = new(8);

    public FaceEnemyToAttackTargetSystem(GameContext game)
    {
        _game = game;
        _enemies = game.GetGroup(GameMatcher.AllOf(GameMatcher.Enemy, GameMatcher.WorldPosition, GameMatcher.AttackTargetId));
    }

    public void Execute()
    {
        foreach (var enemy in _enemies.GetEntities(_buffer))
        {
            // The id can outlast its target, so the target's own state is checked; with a dead or
            // missing one, the look set from the movement direction stands.
            if (_game.GetEntityWithId(enemy.AttackTargetId) is { hasId: true, hasWorldPosition: true, isAlive: true } target)
                EnemyFacing.Face(enemy, target.WorldPosition - enemy.WorldPosition);
        }
    }
}

/// <summary>A wolf that starts chasing runs faster: one movement-speed change marked as caused by running.</summary>
public sealed class ApplyWolfRunSpeedUpSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IEnemyConfigsService _configs;
    private readonly IStatsFactory _stats;
    private readonly IGroup<GameEntity> _enemies;
    private readonly List<GameEntity> _buffer = new(8);

    public ApplyWolfRunSpeedUpSystem(GameContext game, IEnemyConfigsService configs, IStatsFactory stats)
    {
        _game = game;
        _configs = configs;
        _stats = stats;
        // Seeking together with SeekingChanged selects the moment the chase begins rather than the
        // whole chase.
        _enemies = game.GetGroup(GameMatcher.AllOf(GameMatcher.Enemy, GameMatcher.Id, GameMatcher.EnemyTypeId, GameMatcher.Seeking, GameMatcher.SeekingChanged));
    }

    public void Execute()
    {
        foreach (var enemy in _enemies.GetEntities(_buffer))
        {
            // Without the second check, a chase that begins again while the earlier change still
            // exists would stack: walk speed 2 with two changes of 2 gives 6 instead of 4.
            if (enemy.EnemyTypeId != EnemyTypeId.Wolf || HasRunSpeedUp(enemy.Id))
                continue;
            var config = _configs.GetEnemyConfig(enemy.EnemyTypeId);
            if (config is null)
                continue;
            // The flag is the mark by which HasRunSpeedUp and UnapplyWolfRunSpeedUpSystem tell
            // this change from other movement-speed changes on the wolf.
            _stats.CreateStatChange(new StatChangeSetup { Stat = Stats.MovementSpeed, Value = config.RunSpeedUpValue }, enemy.Id, enemy.Id).isCausedByRunning = true;
        }
    }

    private bool HasRunSpeedUp(int id)
    {
        foreach (var change in _game.TargetStatChanges(Stats.MovementSpeed, id))
        {
            if (change.isCausedByRunning)
                return true;
        }
        return false;
    }
}

/// <summary>A wolf that stops chasing loses its run speed-up.</summary>
public sealed class UnapplyWolfRunSpeedUpSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _enemies;
    private readonly List<GameEntity> _buffer = new(8);

    public UnapplyWolfRunSpeedUpSystem(GameContext game)
    {
        _game = game;
        // SeekingChanged without Seeking selects the moment the chase ends, the mirror of the
        // group that applies the speed-up.
        _enemies = game.GetGroup(GameMatcher.AllOf(GameMatcher.Enemy, GameMatcher.Id, GameMatcher.EnemyTypeId, GameMatcher.SeekingChanged).NoneOf(GameMatcher.Seeking));
    }

    public void Execute()
    {
        foreach (var enemy in _enemies.GetEntities(_buffer))
        {
            if (enemy.EnemyTypeId != EnemyTypeId.Wolf)
                continue;
            foreach (var change in _game.TargetStatChanges(Stats.MovementSpeed, enemy.Id))
            {
                // Every change marked as running is ended, while other movement-speed changes on
                // the wolf stay. The entity is flagged for destruction, not destroyed inside the
                // loop.
                if (change is { hasStatChange: true, isCausedByRunning: true, hasTargetId: true })
                    change.isDestructed = true;
            }
        }
    }
}

internal static class EnemyFacing
{
    /// <summary>Looks along <paramref name="direction"/> on the ground plane; no direction leaves the look unchanged.</summary>
    public static void Face(GameEntity enemy, Vector3 direction)
    {
        // Height is left out, so a target straight above or below gives 0 and counts as no
        // direction.
        var squared = direction.X * direction.X + direction.Z * direction.Z;
        // The negated comparison also returns on NaN, which a plain test for squared <= 0 would
        // let through.
        if (!(squared > 0f))
            return;
        var length = MathF.Sqrt(squared);
        // A direction of (3, 5, 4) has a square of 25 and a length of 5, which gives a look of
        // (0.6, 0, 0.8).
        enemy.ReplaceLookDirection(length > 0.00001f ? new Vector3(direction.X / length, 0f, direction.Z / length) : Vector3.Zero);
    }
}
