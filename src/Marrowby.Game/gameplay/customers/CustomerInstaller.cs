using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;

namespace Code.Gameplay.Customers;

/// <summary>Binds this area's services in the gameplay scene's container.</summary>
public sealed class CustomerInstaller : PlainAbstractInstaller
{
    public CustomerInstaller(InjectionContainer container) : base(container)
    {
    }

    public override void InstallBindings()
    {
    }
}
