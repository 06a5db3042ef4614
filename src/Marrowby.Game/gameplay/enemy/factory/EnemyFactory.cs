/*
 * Turns an enemy type and a position into a game entity with the stats, combat, vision, movement,
 * loot and sinking components that systems select on. CreateEnemy first reads the config and its
 * animation set and then creates and fills the entity, so a missing one throws before a half-built
 * enemy exists. Attack timing comes from the attack clip, while the sink times are constants here.
 */
using System.Numerics;
using Code.Common.Animation;
using Code.Common.Extensions;
using Code.Gameplay.Combat;
using Code.Gameplay.Enemy.Services;
using Code.Gameplay.Lifetime;
using Code.Gameplay.Movement;
using Code.Gameplay.UnitStats;
using Code.Gameplay.Vision;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Enemy.Factory;

public interface IEnemyFactory
{
    /// <summary>
    /// Throws InvalidOperationException when the type has no config or its config has no animation
    /// set.
    /// </summary>
    GameEntity CreateEnemy(EnemyTypeId enemyTypeId, Vector3 position);
}

/// <summary>Builds an enemy from its type's config: an automatic attacker that seeks what it sees, walks by pathfinding, drops loot and sinks after death.</summary>
public sealed class EnemyFactory : IEnemyFactory
{
    /// <summary>
    /// Events with this name in the attack clip mark the hits; their normalized times become the
    /// attack's impacts.
    /// </summary>
    public const string AttackImpactEvent = "AttackImpact";
    private const float SinkDelay = 2.5f;
    private const float SinkDuration = 1.5f;
    /// <summary>
    /// An initial capacity, not a limit; the list grows past four targets.
    /// </summary>
    private const int AttackableTargetsCapacity = 4;

    private readonly IEntityFactory _entityFactory;
    private readonly IIdentifierService _identifiers;
    private readonly IEnemyConfigsService _configs;

    public EnemyFactory(IEntityFactory entityFactory, IIdentifierService identifiers, IEnemyConfigsService configs)
    {
        _entityFactory = entityFactory;
        _identifiers = identifiers;
        _configs = configs;
    }

    public GameEntity CreateEnemy(EnemyTypeId enemyTypeId, Vector3 position)
    {
        var config = _configs.GetEnemyConfig(enemyTypeId)
            ?? throw new InvalidOperationException($"[EnemyFactory] No enemy config for {enemyTypeId}.");
        // The movement speed and attack damage components below are read back from this
        // dictionary, so both start out equal to the base stats.
        var stats = InitStats.EmptyStatDictionary();
        stats[Stats.MovementSpeed] = config.WalkSpeed;
        stats[Stats.AttackDamage] = config.AttackDamage;
        stats[Stats.MaxHP] = config.MaxHealth;
        var animations = config.Animations ?? throw new InvalidOperationException($"[EnemyFactory] The {enemyTypeId} config has no animation set.");
        var attackClip = animations.GetClip(AnimationTypeId.Attack);

        var enemy = _entityFactory.Game();
        enemy.AddId(_identifiers.Next());
        enemy.AddEnemyTypeId(enemyTypeId);
        enemy.isEnemy = true;
        enemy.isAutoAttack = true;
        enemy.isStopOnAttack = true;
        enemy.isSeekTargetInSight = true;
        enemy.AddBaseStats(stats);
        // The modifiers get a dictionary from a call of their own, apart from the base stats
        // filled above.
        enemy.AddStatModifiers(InitStats.EmptyStatDictionary());
        enemy.AddRequiredToolTypeId(config.RequiredToolTypeId);
        enemy.AddTeamTypeId(TeamTypeId.Enemy);
        enemy.AddCurrentHP(config.MaxHealth);
        enemy.AddMaxHP(config.MaxHealth);
        // The config's own list is passed, with no copy made here, so enemies of one type are
        // given the same list.
        enemy.AddLootDropStages(config.LootTable);
        enemy.AddScatterRadius(config.LootDropScatterRadius);
        enemy.isDropLootOnDeath = true;
        enemy.AddAttackRange(config.AttackRange);
        enemy.AddAttackAngle(config.AttackAngle);
        enemy.AddAttackDamage(stats[Stats.AttackDamage]);
        // An attack entry without a clip gives a duration of 0 instead of failing.
        enemy.AddAttackDuration(attackClip.Clip?.Length ?? 0f);
        enemy.AddAttackNormalizedImpacts(attackClip.GetNormalizedTimesForEvent(AttackImpactEvent));
        enemy.SetupVision(config.AggroRadius, config.TargetScanInterval, config.VisionLayer);
        enemy.AddAttackableTargets(new List<int>(AttackableTargetsCapacity));
        enemy.SetupPathfindingMovement(stats[Stats.MovementSpeed], position, Vector3.Zero);
        enemy.AddWanderRadius(config.WanderRadius);
        enemy.AddMinWanderDistance(config.MinWanderDistance);
        enemy.SetupSinkingOnDeath(SinkDelay, SinkDuration);
        // A real direction to begin with, because EnemyFacing leaves the look unchanged while the
        // enemy has nothing to face.
        enemy.AddLookDirection(Vector3.UnitZ);
        enemy.AddRotationSpeed(config.RotationSpeed);
        enemy.AddWorldRotation(Quaternion.Identity);
        if (config.EnemyAsset is { } asset)
            enemy.AddViewAssetReference(asset);
        return enemy;
    }
}
