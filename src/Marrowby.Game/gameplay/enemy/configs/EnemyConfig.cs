/*
 * Holds the tuning from which EnemyFactory builds an enemy and which the animation and run systems
 * read again while it lives. The serialized fields are private and come out through read-only
 * properties. Create fills a config without an asset; it takes no walk speed, run speed-up, path
 * interval, minimum wander distance, wander pauses, tool or scatter radius, so these keep the
 * initial values below. Its default rotation speed is 540, while the field itself begins at 0.
 */
using Code.Common.Animation;
using Code.Gameplay.Loot.Data;
using Code.Gameplay.Tools;
using Marrowby.Platform.Assets;

namespace Code.Gameplay.Enemy.Configs;

/// <summary>One enemy type's tuning: its view, health, attack, speeds, senses, home area, tool, animations and loot.</summary>
public sealed class EnemyConfig
{
    /// <summary>
    /// The key under which EnemyConfigsService stores the config, so each loaded config needs its
    /// own value; two left at Unknown collide like any other pair.
    /// </summary>
    [Serialized] private EnemyTypeId enemyTypeId = EnemyTypeId.Unknown;
    /// <summary>
    /// May stay null; the factory then adds no view asset reference.
    /// </summary>
    [Serialized] private AssetReference? enemyAsset = null;
    [Serialized] private int maxHealth = 0;
    [Serialized] private int attackDamage = 0;
    [Serialized] private float walkSpeed = 2f;
    /// <summary>
    /// Added to the walk speed, not a replacement for it: with both at 2 the locomotion blend has
    /// its run threshold at 4.
    /// </summary>
    [Serialized] private float runSpeedUpValue = 2f;
    [Serialized] private float attackRange = 0f;
    [Serialized] private float attackAngle = 0f;
    [Serialized] private float rotationSpeed = 0f;
    [Serialized] private float aggroRadius = 0f;
    [Serialized] private float targetScanInterval = 1f;
    [Serialized] private float pathRebuildInterval = 0.3f;
    /// <summary>
    /// Serves twice: the factory hands it to the enemy as its wander radius, and
    /// MarkInHomeAreaSystem takes it as the distance from the spawner that still counts as home.
    /// </summary>
    [Serialized] private float wanderRadius = 3f;
    [Serialized] private float minWanderDistance = 0.5f;
    [Serialized] private float wanderPauseDurationMin = 0.5f;
    [Serialized] private float wanderPauseDurationMax = 4f;
    [Serialized] private int searchingForLayers = 0;
    [Serialized] private ToolTypeId requiredToolTypeId = ToolTypeId.Sword;
    [Serialized] private float lootDropScatterRadius = 3f;
    /// <summary>
    /// An enemy cannot be built without it: EnemyFactory throws when it is null.
    /// </summary>
    [Serialized] private AnimationsConfig? animationsConfig = null;
    [Serialized] private List<LootDropStage> lootTable = new();

    public EnemyTypeId EnemyTypeId => enemyTypeId;
    public AssetReference? EnemyAsset => enemyAsset;
    public int MaxHealth => maxHealth;
    public int AttackDamage => attackDamage;
    public float WalkSpeed => walkSpeed;
    public float RunSpeedUpValue => runSpeedUpValue;
    public float AttackRange => attackRange;
    public float AttackAngle => attackAngle;
    public float RotationSpeed => rotationSpeed;
    public float AggroRadius => aggroRadius;
    public float TargetScanInterval => targetScanInterval;
    public float PathRebuildInterval => pathRebuildInterval;
    public float WanderRadius => wanderRadius;
    public float MinWanderDistance => minWanderDistance;
    public float WanderPauseDurationMin => wanderPauseDurationMin;
    public float WanderPauseDurationMax => wanderPauseDurationMax;
    public int VisionLayer => searchingForLayers;
    public ToolTypeId RequiredToolTypeId => requiredToolTypeId;
    public float LootDropScatterRadius => lootDropScatterRadius;
    public AnimationsConfig? Animations => animationsConfig;
    public List<LootDropStage> LootTable => lootTable;

    /// <summary>A config built in code (tests, tools): every value the asset would hold.</summary>
    public static EnemyConfig Create(EnemyTypeId type, int maxHealth, int attackDamage, float attackRange, float attackAngle, float aggroRadius,
        AnimationsConfig? animations, int visionLayer = 0, float rotationSpeed = 540f, float wanderRadius = 3f, float targetScanInterval = 1f,
        AssetReference? asset = null, List<LootDropStage>? lootTable = null) => new()
    {
        enemyTypeId = type,
        maxHealth = maxHealth,
        attackDamage = attackDamage,
        attackRange = attackRange,
        attackAngle = attackAngle,
        aggroRadius = aggroRadius,
        animationsConfig = animations,
        searchingForLayers = visionLayer,
        rotationSpeed = rotationSpeed,
        wanderRadius = wanderRadius,
        targetScanInterval = targetScanInterval,
        enemyAsset = asset,
        lootTable = lootTable ?? new List<LootDropStage>(),
    };
}
