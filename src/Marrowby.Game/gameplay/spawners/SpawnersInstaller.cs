/*
 * Registers the spawner factory and the spawner query in the container under the interfaces they
 * implement, so that consumers ask for ISpawnerFactory or ISpawnerQuery and not for the classes.
 */
using Code.Gameplay.Spawners.Factory;
using Code.Gameplay.Spawners.Queries;
using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;

namespace Code.Gameplay.Spawners;

/// <summary>Binds this area's services in the gameplay scene's container.</summary>
public sealed class SpawnersInstaller : PlainAbstractInstaller
{
    public SpawnersInstaller(InjectionContainer container) : base(container)
    {
    }

    public override void InstallBindings()
    {
        Container.BindAllInterfaces<SpawnerFactory>();
        Container.BindAllInterfaces<SpawnerQuery>();
    }
}
