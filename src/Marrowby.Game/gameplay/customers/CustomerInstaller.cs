using Code.Gameplay.Customers.Factory;
using Code.Gameplay.Customers.Queries;
using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;

namespace Code.Gameplay.Customers;

/// <summary>Binds the guest factory, the queue query and the saving of guests' bills in the gameplay scene's container.</summary>
public sealed class CustomerInstaller : PlainAbstractInstaller
{
    public CustomerInstaller(InjectionContainer container) : base(container)
    {
    }

    public override void InstallBindings()
    {
        Container.BindAllInterfaces<CustomerFactory>();
        Container.BindAllInterfaces<CustomerQueueQuery>();
        Container.BindAllInterfaces<Services.GuestBillsOnSave>();
    }
}
