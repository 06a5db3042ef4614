using Code.Gameplay.Haptics.Services;
using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;

namespace Code.Gameplay.Haptics;

/// <summary>Binds this area's services in the gameplay scene's container.</summary>
public sealed class HapticsInstaller : PlainAbstractInstaller
{
    public HapticsInstaller(InjectionContainer container) : base(container)
    {
    }

    public override void InstallBindings() => Container.BindAllInterfaces<HapticsService>();
}
