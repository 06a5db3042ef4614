using Code.Gameplay.UnitStats.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.UnitStats;

/// <summary>Sums the temporary stat changes of every unit into the speed, damage and maximum health others read.</summary>
public sealed class StatsFeature : Feature
{
    public StatsFeature(ISystemFactory systems)
    {
        Add(systems.Create<ApplyStatChangeSetupsOnTargetSystem>());
        Add(systems.Create<StatChangeSystem>());
        Add(systems.Create<ApplyMovementSpeedFromStatsSystem>());
        Add(systems.Create<ApplyAttackDamageFromStatsSystem>());
        Add(systems.Create<ApplyMaxHpFromStatsSystem>());
    }
}
