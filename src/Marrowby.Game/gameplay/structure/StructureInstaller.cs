/*
 * Binds the structure factory, the structure query and the build timer index in the container by
 * the interfaces they implement.
 */
using Code.Gameplay.Structure.Indexing;
using Code.Gameplay.Structure.Queries;
using Code.Gameplay.Structure.Services;
using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;

namespace Code.Gameplay.Structure;

/// <summary>Binds this area's services in the gameplay scene's container.</summary>
public sealed class StructureInstaller : PlainAbstractInstaller
{
    public StructureInstaller(InjectionContainer container) : base(container)
    {
    }

    public override void InstallBindings()
    {
        Container.BindAllInterfaces<StructureFactory>();
        Container.BindAllInterfaces<StructureQuery>();
        // This class implements just IInitializable and IDisposable, so it is bound for its
        // lifecycle calls; its index is reached through GameContext.
        Container.BindAllInterfaces<BuildTimerIndicies>();
    }
}
