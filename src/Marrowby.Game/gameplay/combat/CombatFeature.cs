using Code.Gameplay.Combat.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Combat;

/// <summary>
/// Automatic combat: targets in reach, the nearest one, the allow-then-forbid gate, out-of-combat healing, then
/// starting, ticking and ending attacks and dealing their impacts. The order is part of the behaviour.
/// </summary>
public sealed class CombatFeature : Feature
{
    public CombatFeature(ISystemFactory systems)
    {
        Add(systems.Create<RefreshAttackableTargetsSystem>());
        Add(systems.Create<SetNearestTargetSystem>());
        Add(systems.Create<RemoveLostTargetSystem>());
        Add(systems.Create<AllowAttackSystem>());
        Add(systems.Create<ForbidAttackWithoutTargetsSystem>());
        Add(systems.Create<ForbidAttackOutsideAttackAngleSystem>());
        Add(systems.Create<MarkInCombatSystem>());
        Add(systems.Create<RemoveInCombatOnDeathSystem>());
        Add(systems.Create<ResetSecondsSinceLastDamageSystem>());
        Add(systems.Create<UnapplyOutOfCombatHealingOnDamageSystem>());
        Add(systems.Create<TickSecondsSinceLastDamageSystem>());
        Add(systems.Create<ApplyOutOfCombatHealingSystem>());
        Add(systems.Create<SetAttackRequestByAutoAttackSystem>());
        Add(systems.Create<PrepareAttackSystem>());
        Add(systems.Create<TickAttackSystem>());
        Add(systems.Create<StopAttackSystem>());
        Add(systems.Create<ApplyAutoAttackDamageSystem>());
    }
}
