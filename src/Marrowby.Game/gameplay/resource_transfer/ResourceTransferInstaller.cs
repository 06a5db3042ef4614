/*
 * Registers the classes behind resource transfer under the interfaces they implement, so consumers
 * depend on an interface and not on the concrete class, and an interface added to one of these
 * classes is bound without a change here.
 */
using Code.Gameplay.ResourceTransfer.Factory;
using Code.Gameplay.ResourceTransfer.Queries;
using Code.Gameplay.ResourceTransfer.Services;
using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;

namespace Code.Gameplay.ResourceTransfer;

/// <summary>Binds this area's services in the gameplay scene's container.</summary>
public sealed class ResourceTransferInstaller : PlainAbstractInstaller
{
    public ResourceTransferInstaller(InjectionContainer container) : base(container)
    {
    }

    public override void InstallBindings()
    {
        Container.BindAllInterfaces<ResourcesTransferFactory>();
        Container.BindAllInterfaces<ResourceTransferQuery>();
        Container.BindAllInterfaces<ResourceTransferReturns>();
        Container.BindAllInterfaces<CarriedLoadsOnSave>();
    }
}
