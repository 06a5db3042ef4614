/*
 * Registers the box factory, item-type index and stack query by their interfaces, so users depend
 * on IResourceBoxFactory or IResourceBoxQuery and not on the classes.
 */
using Code.Gameplay.ResourceBox.Factory;
using Code.Gameplay.ResourceBox.Indexing;
using Code.Gameplay.ResourceBox.Queries;
using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;

namespace Code.Gameplay.ResourceBox;

/// <summary>Binds this area's services in the gameplay scene's container.</summary>
public sealed class ResourceBoxInstaller : PlainAbstractInstaller
{
    public ResourceBoxInstaller(InjectionContainer container) : base(container)
    {
    }

    public override void InstallBindings()
    {
        Container.BindAllInterfaces<ResourceBoxFactory>();
        // Has only IInitializable and IDisposable, through which its index is added and removed.
        Container.BindAllInterfaces<ResourceBoxIndicies>();
        Container.BindAllInterfaces<ResourceBoxQuery>();
    }
}
