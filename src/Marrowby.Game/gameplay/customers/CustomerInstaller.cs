using Code.Gameplay.Customers.Factory;
using Code.Gameplay.Customers.Queries;
using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;

namespace Code.Gameplay.Customers;

/// <summary>Binds the guest factory and the queue query in the gameplay scene's container.</summary>
public sealed class CustomerInstaller : PlainAbstractInstaller
{
    public CustomerInstaller(InjectionContainer container) : base(container)
    {
    }

    public override void InstallBindings()
    {
        Container.BindAllInterfaces<CustomerFactory>();
        Container.BindAllInterfaces<CustomerQueueQuery>();
    }
}
