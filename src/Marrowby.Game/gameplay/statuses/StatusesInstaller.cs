using Code.Gameplay.Statuses.Factory;
using Code.Gameplay.Statuses.Indexing;
using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;

namespace Code.Gameplay.Statuses;

/// <summary>Binds the status factory and the statuses index in the gameplay scene's container.</summary>
public sealed class StatusesInstaller : PlainAbstractInstaller
{
    public StatusesInstaller(InjectionContainer container) : base(container)
    {
    }

    public override void InstallBindings()
    {
        Container.BindAllInterfaces<StatusFactory>();
        Container.BindAllInterfaces<StatusIndicies>();
    }
}
