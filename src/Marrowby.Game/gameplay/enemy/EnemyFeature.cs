/*
 * Registers the enemy systems in the order they have to run. The home and arrival flags are
 * refreshed first, the animator gets its thresholds before a clip or a speed reaches it, and
 * facing the path comes before facing the attack target, so that the later look direction stands.
 */
using Code.Gameplay.Enemy.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Enemy;

/// <summary>Keeps the flags the wolves' tree reads, faces the wolves, drives their animation and their run speed-up.</summary>
public sealed class EnemyFeature : Feature
{
    public EnemyFeature(ISystemFactory systems)
    {
        Add(systems.Create<MarkInHomeAreaSystem>());
        Add(systems.Create<ClearReturnHomeSystem>());
        Add(systems.Create<ClearWanderingSystem>());
        Add(systems.Create<SetupEnemyLocomotionThresholdsSystem>());
        Add(systems.Create<PlayEnemyAttackAnimationSystem>());
        Add(systems.Create<PlayEnemyLocomotionAnimationSystem>());
        Add(systems.Create<PlayEnemyDeathAnimationSystem>());
        Add(systems.Create<FaceEnemyToMovementDirectionSystem>());
        Add(systems.Create<FaceEnemyToAttackTargetSystem>());
        Add(systems.Create<ApplyWolfRunSpeedUpSystem>());
        Add(systems.Create<UnapplyWolfRunSpeedUpSystem>());
    }
}
