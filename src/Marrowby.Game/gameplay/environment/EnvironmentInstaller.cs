using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;

namespace Code.Gameplay.Environment;

/// <summary>Binds this area's services in the gameplay scene's container.</summary>
public sealed class EnvironmentInstaller : PlainAbstractInstaller
{
    public EnvironmentInstaller(InjectionContainer container) : base(container)
    {
    }

    public override void InstallBindings()
    {
    }
}
