using Marrowby.Platform.Ecs;

namespace Code.Gameplay.UnitStats;

/// <summary>
/// Base values of the unit's stats: from PlayerFactory and EnemyFactory; read by StatChangeSystem and by the systems
/// that derive attack damage, maximum health and movement speed from stats.
/// </summary>
[Game]
public sealed class BaseStats : IComponent
{
    public Dictionary<Stats, float> Value = null!;
}

[Game]
public sealed class StatChange : IComponent
{
    public Stats Value;
}

[Game]
public sealed class StatModifiers : IComponent
{
    public Dictionary<Stats, float> Value = null!;
}

[Game]
public sealed class StatsChangeSetups : IComponent
{
    public List<StatChangeSetup> Value = null!;
}

[Game]
public sealed class StatsChangeSetupsApplied : IComponent
{
}
