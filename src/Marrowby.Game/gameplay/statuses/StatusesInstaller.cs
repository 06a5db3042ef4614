using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;

namespace Code.Gameplay.Statuses;

/// <summary>Binds this area's services in the gameplay scene's container.</summary>
public sealed class StatusesInstaller : PlainAbstractInstaller
{
    public StatusesInstaller(InjectionContainer container) : base(container)
    {
    }

    public override void InstallBindings()
    {
    }
}
