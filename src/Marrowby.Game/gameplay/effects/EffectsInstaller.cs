using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;

namespace Code.Gameplay.Effects;

/// <summary>Binds this area's services in the gameplay scene's container.</summary>
public sealed class EffectsInstaller : PlainAbstractInstaller
{
    public EffectsInstaller(InjectionContainer container) : base(container)
    {
    }

    public override void InstallBindings()
    {
    }
}
