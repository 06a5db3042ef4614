using Code.Gameplay.Enemy.Behaviours;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Enemy;

/// <summary>
/// Request to send an enemy back home: made by BuildReturnHomePathRequestNode, handled by
/// BuildReturnHomePathByRequestSystem.
/// </summary>
[Game]
public sealed class BuildReturnHomePathRequest : IComponent
{
    public int SeekerId;
}

/// <summary>
/// Request to send an enemy toward its seek target: made by BuildPathToSeekTargetRequestNode, handled by
/// BuildSeekerTargetPathByRequestSystem.
/// </summary>
[Game]
public sealed class BuildSeekTargetPathRequest : IComponent
{
    public int SeekerId;
}

/// <summary>
/// Request to send an enemy on a wander path: made by BuildWanderPathRequestNode, handled by
/// BuildWanderPathByRequestSystem.
/// </summary>
[Game]
public sealed class BuildWanderPathRequest : IComponent
{
    public int SeekerId;
}

/// <summary>
/// Flag of enemy entities, set by EnemyFactory.CreateEnemy; selects the enemy animation, facing, home-area, run
/// speed-up and interstitial-on-death systems.
/// </summary>
[Game]
public sealed class Enemy : IComponent
{
}

/// <summary>
/// The enemy animator scene component; it adds itself on registration and removes itself on unregistration; read by
/// the enemy attack, death and locomotion animation systems.
/// </summary>
[Game]
public sealed class EnemyAnimatorComponent : IComponent
{
    public EnemyAnimator Value = null!;
}

/// <summary>Enemy kind (EnemyTypeId), added by EnemyFactory.CreateEnemy; read by the enemy animation and run speed-up systems.</summary>
[Game]
public sealed class EnemyTypeIdComponent : IComponent
{
    public EnemyTypeId Value;
}

/// <summary>No feature of the game sets or reads it.</summary>
[Game]
public sealed class Idling : IComponent
{
}

/// <summary>
/// Flag kept by MarkInHomeAreaSystem: the enemy lies within its WanderRadius of its spawner's transform (false
/// without a spawner); read by the IsInHomeAreaNode task.
/// </summary>
[Game]
public sealed class InHomeArea : IComponent
{
}

/// <summary>Enemy type an enemy spawner spawns, added by EnemySpawnerSceneEntity; read by SpawnEnemySystem.</summary>
[Game]
public sealed class LinkedEnemyTypeId : IComponent
{
    public EnemyTypeId Value;
}

/// <summary>Shortest wander distance of an enemy; added by EnemyFactory.CreateEnemy; read by BuildWanderPathByRequestSystem.</summary>
[Game]
public sealed class MinWanderDistance : IComponent
{
    public float Value;
}

/// <summary>
/// On an enemy: walking back to its spawner after its tree's return-home request; cleared when it reaches its
/// destination.
/// </summary>
[Game]
public sealed class ReturningHome : IComponent
{
}

[Game, Watched]
public sealed class Seeking : IComponent
{
}

[Game]
public sealed class ShouldReturnHome : IComponent
{
}

[Game]
public sealed class TargetLockDuration : IComponent
{
    public float Value;
}

[Game]
public sealed class TargetLockTimeLeft : IComponent
{
    public float Value;
}

[Game]
public sealed class Wandering : IComponent
{
}

[Game]
public sealed class WanderRadius : IComponent
{
    public float Value;
}
