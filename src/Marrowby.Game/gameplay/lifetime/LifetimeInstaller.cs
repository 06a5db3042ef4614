using Code.Gameplay.Lifetime.Queries;
using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;

namespace Code.Gameplay.Lifetime;

/// <summary>Binds the lifetime query in the gameplay scene's container.</summary>
public sealed class LifetimeInstaller : PlainAbstractInstaller
{
    public LifetimeInstaller(InjectionContainer container) : base(container)
    {
    }

    public override void InstallBindings() => Container.BindAllInterfaces<LifetimeQuery>();
}
