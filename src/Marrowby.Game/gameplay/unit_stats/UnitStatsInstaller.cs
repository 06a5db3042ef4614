using Code.Gameplay.UnitStats.Factory;
using Code.Gameplay.UnitStats.Indexing;
using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;

namespace Code.Gameplay.UnitStats;

/// <summary>Binds the stat-change index and the stats factory in the gameplay scene's container.</summary>
public sealed class UnitStatsInstaller : PlainAbstractInstaller
{
    public UnitStatsInstaller(InjectionContainer container) : base(container)
    {
    }

    public override void InstallBindings()
    {
        Container.BindAllInterfaces<StatIndicies>();
        Container.BindAllInterfaces<StatsFactory>();
    }
}
