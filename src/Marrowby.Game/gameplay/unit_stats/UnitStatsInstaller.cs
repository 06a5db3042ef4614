using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;

namespace Code.Gameplay.UnitStats;

/// <summary>Binds this area's services in the gameplay scene's container.</summary>
public sealed class UnitStatsInstaller : PlainAbstractInstaller
{
    public UnitStatsInstaller(InjectionContainer container) : base(container)
    {
    }

    public override void InstallBindings()
    {
    }
}
