/*
 * Registers the resource pile factory and query in the container under the interfaces they
 * implement, so that classes needing them can depend on those interfaces instead of the concrete
 * types.
 */
using Code.Gameplay.ResourcePile.Factory;
using Code.Gameplay.ResourcePile.Queries;
using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;

namespace Code.Gameplay.ResourcePile;

/// <summary>Binds this area's services in the gameplay scene's container.</summary>
public sealed class ResourcePileInstaller : PlainAbstractInstaller
{
    public ResourcePileInstaller(InjectionContainer container) : base(container)
    {
    }

    public override void InstallBindings()
    {
        Container.BindAllInterfaces<ResourcePileFactory>();
        Container.BindAllInterfaces<ResourcePileQuery>();
    }
}
