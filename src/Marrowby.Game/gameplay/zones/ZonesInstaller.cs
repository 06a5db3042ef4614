using Code.Gameplay.Zones.Services;
using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;

namespace Code.Gameplay.Zones;

/// <summary>Binds this area's services in the gameplay scene's container.</summary>
public sealed class ZonesInstaller : PlainAbstractInstaller
{
    public ZonesInstaller(InjectionContainer container) : base(container)
    {
    }

    public override void InstallBindings() => Container.BindAllInterfaces<ZoneQuery>();
}
