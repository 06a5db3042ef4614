/*
 * Builds the status pipeline by creating each system through the factory and adding it in
 * life-cycle order. Statuses are applied before they are put in force, ticks come ahead of the
 * time limit and the end rules, and undoing follows those rules.
 */
using Code.Gameplay.Statuses.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Statuses;

/// <summary>Statuses from request to end: applying, putting in force, ticking, time limits, end rules, undoing and destruction.</summary>
public sealed class StatusesFeature : Feature
{
    public StatusesFeature(ISystemFactory systems)
    {
        Add(systems.Create<ApplyStatusByRequestSystem>());
        Add(systems.Create<AffectPoisonStatusSystem>());
        Add(systems.Create<AffectSpeedUpStatusSystem>());
        Add(systems.Create<AffectFreezingStatusSystem>());
        Add(systems.Create<AffectOutOfCombatHealingStatusSystem>());
        Add(systems.Create<PlayFreezingAffectedSystem>());
        Add(systems.Create<PoisonTickSystem>());
        Add(systems.Create<OutOfCombatHealingTickSystem>());
        Add(systems.Create<StatusDurationSystem>());
        Add(systems.Create<UnapplyStatusesOnTargetDeathSystem>());
        Add(systems.Create<UnapplyOutOfCombatHealingOnFullHpSystem>());
        Add(systems.Create<UnAffectPoisonStatusSystem>());
        Add(systems.Create<UnAffectSpeedUpStatusSystem>());
        Add(systems.Create<UnAffectFreezingStatusSystem>());
        Add(systems.Create<PlayFreezingUnaffectedSystem>());
        // Stays last, so that the UnAffect and presentation systems above still find an ended
        // status before it is cleaned up.
        Add(systems.Create<CleanupUnappliedStatusesSystem>());
    }
}
