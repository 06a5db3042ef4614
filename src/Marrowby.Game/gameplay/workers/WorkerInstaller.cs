using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;

namespace Code.Gameplay.Workers;

/// <summary>Binds this area's services in the gameplay scene's container.</summary>
public sealed class WorkerInstaller : PlainAbstractInstaller
{
    public WorkerInstaller(InjectionContainer container) : base(container)
    {
    }

    public override void InstallBindings()
    {
    }
}
