using Code.Gameplay.Workers.Factory;
using Code.Gameplay.Workers.Queries;
using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;

namespace Code.Gameplay.Workers;

/// <summary>Binds the worker factory and the workers query (also a reactive query) in the gameplay scene's container.</summary>
public sealed class WorkerInstaller : PlainAbstractInstaller
{
    public WorkerInstaller(InjectionContainer container) : base(container)
    {
    }

    public override void InstallBindings()
    {
        Container.BindAllInterfaces<WorkerFactory>();
        Container.BindAllInterfaces<WorkersQuery>();
    }
}
