using Marrowby.Platform.Animation;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Combat;

/// <summary>Set on harvestables by HarvestablesFactory; no system reads it.</summary>
[Game]
public sealed class Attackable : IComponent
{
}

/// <summary>
/// Ids of the targets within attack reach: the list is created by PlayerFactory and EnemyFactory and refilled in
/// place by RefreshAttackableTargetsSystem; read by SetNearestTargetSystem, ForbidAttackWithoutTargetsSystem,
/// ApplyAutoAttackDamageSystem, MarkInCombatSystem and RemoveLostTargetSystem.
/// </summary>
[Game]
public sealed class AttackableTargets : IComponent
{
    public List<int> Value = null!;
}

/// <summary>
/// Full width of the attack cone in degrees (a target counts when it lies within half of it on either side of the
/// facing): from PlayerFactory and EnemyFactory; read by ForbidAttackOutsideAttackAngleSystem,
/// ApplyAutoAttackDamageSystem and RefreshAttackableTargetsSystem.
/// </summary>
[Game]
public sealed class AttackAngle : IComponent
{
    public float Value;
}

/// <summary>Attack clip of the equipped tool: set by SetAttackDataFromToolSystem; played by PlayPlayerAttackAnimationSystem.</summary>
[Game]
public sealed class AttackAnimationClip : IComponent
{
    public AnimationClip Value = null!;
}

/// <summary>
/// Damage of one hit: from PlayerFactory and EnemyFactory, recomputed by ApplyAttackDamageFromStatsSystem; used by
/// ApplyAutoAttackDamageSystem.
/// </summary>
[Game]
public sealed class AttackDamage : IComponent
{
    public float Value;
}

/// <summary>
/// Length of one attack: from EnemyFactory and SetAttackDataFromToolSystem; read by TickAttackSystem and
/// StopAttackSystem.
/// </summary>
[Game]
public sealed class AttackDuration : IComponent
{
    public float Value;
}

/// <summary>
/// Time since the current attack began: set by PrepareAttackSystem, advanced by TickAttackSystem, removed by
/// StopAttackSystem and StartNextPickupCeremonySystem.
/// </summary>
[Game]
public sealed class AttackElapsed : IComponent
{
    public float Value;
}

/// <summary>
/// Hits dealt so far in the current attack: advanced by TickAttackSystem, consumed by ApplyAutoAttackDamageSystem,
/// removed when the attack stops or a pickup ceremony starts.
/// </summary>
[Game]
public sealed class AttackImpactCount : IComponent
{
    public int Value;
}

/// <summary>
/// An attack is in progress: set by PrepareAttackSystem, cleared by StopAttackSystem and
/// StartNextPickupCeremonySystem; read by the attack tick, movement, animation and pickup systems and AttackNode.
/// </summary>
[Game]
public sealed class Attacking : IComponent
{
}

/// <summary>
/// Moments of the hits within an attack as fractions of its duration: from EnemyFactory and
/// SetAttackDataFromToolSystem; read by TickAttackSystem.
/// </summary>
[Game]
public sealed class AttackNormalizedImpacts : IComponent
{
    public float[] Value = null!;
}

/// <summary>
/// Reach of attacks: from PlayerFactory and EnemyFactory; read by RefreshAttackableTargetsSystem,
/// ApplyAutoAttackDamageSystem and CombatExtensions.
/// </summary>
[Game]
public sealed class AttackRange : IComponent
{
    public float Value;
}

/// <summary>
/// The unit asks to start an attack: set by SetAttackRequestByAutoAttackSystem and AttackNode, cleared by
/// PrepareAttackSystem when it starts the attack.
/// </summary>
[Game]
public sealed class AttackSelfRequest : IComponent
{
}

/// <summary>
/// Event that an attack began: made by PrepareAttackSystem; read by PlayPlayerAttackAnimationSystem and
/// PlayEnemyAttackAnimationSystem.
/// </summary>
[Game]
public sealed class AttackStartedEvent : IComponent
{
    public int AttackerId;
}

/// <summary>
/// Id of the current attack target: set and removed by SetNearestTargetSystem, removed by RemoveLostTargetSystem;
/// read by the facing, attack-angle, tool-equip and combat-state systems and tree tasks.
/// </summary>
[Game, Watched]
public sealed class AttackTargetId : IComponent
{
    public int Value;
}

/// <summary>
/// The unit attacks by itself: set by PlayerFactory and EnemyFactory; required by the auto-attack systems
/// (SetNearestTargetSystem, AllowAttackSystem, PrepareAttackSystem and others).
/// </summary>
[Game]
public sealed class AutoAttack : IComponent
{
}

/// <summary>
/// Permission to attack this frame: set by AllowAttackSystem, cleared by ForbidAttackOutsideAttackAngleSystem and
/// ForbidAttackWithoutTargetsSystem; read by PrepareAttackSystem, SetAttackRequestByAutoAttackSystem,
/// MarkInCombatSystem and CanAttackNode.
/// </summary>
[Game]
public sealed class CanAttack : IComponent
{
}

/// <summary>
/// The unit may heal out of combat: set by TickSecondsSinceLastDamageSystem, cleared by
/// ResetSecondsSinceLastDamageSystem and ApplyOutOfCombatHealingSystem; required by ApplyOutOfCombatHealingSystem.
/// </summary>
[Game, Watched]
public sealed class CanHealOutOfCombat : IComponent
{
}

/// <summary>
/// No feature of the game sets it; RemoveLostTargetSystem clears it when an attacker loses its target; no system
/// reads it.
/// </summary>
[Game]
public sealed class InAttackRange : IComponent
{
}

/// <summary>
/// Flag kept by MarkInCombatSystem and cleared by RemoveInCombatOnDeathSystem; read by the IsInCombatNode task and
/// used in the groups of the tool equip, unequip and look-direction systems.
/// </summary>
[Game, Watched]
public sealed class InCombat : IComponent
{
}

/// <summary>
/// The entity takes no damage; set on the player while a pickup ceremony plays and cleared when it ends; the damage
/// systems leave out entities that carry it.
/// </summary>
[Game]
public sealed class Invulnerable : IComponent
{
}

/// <summary>
/// Seconds between out-of-combat heals of the player; added by PlayerFactory.CreatePlayer; read by
/// ApplyOutOfCombatHealingSystem.
/// </summary>
[Game]
public sealed class OutOfCombatHealingPeriod : IComponent
{
    public float Value;
}

/// <summary>
/// Seconds without damage before out-of-combat healing starts; added by PlayerFactory.CreatePlayer; read by
/// TickSecondsSinceLastDamageSystem.
/// </summary>
[Game]
public sealed class OutOfCombatHealingStartDelay : IComponent
{
    public float Value;
}

/// <summary>
/// Health restored per out-of-combat heal; added by PlayerFactory.CreatePlayer; read by
/// ApplyOutOfCombatHealingSystem.
/// </summary>
[Game]
public sealed class OutOfCombatHealingValue : IComponent
{
    public float Value;
}

[Game]
public sealed class SecondsSinceLastDamage : IComponent
{
    public float Value;
}

[Game]
public sealed class TeamTypeIdComponent : IComponent
{
    public TeamTypeId Value;
}
