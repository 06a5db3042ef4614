using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;

namespace Code.Gameplay.Inventory;

/// <summary>Binds this area's services in the gameplay scene's container.</summary>
public sealed class InventoryInstaller : PlainAbstractInstaller
{
    public InventoryInstaller(InjectionContainer container) : base(container)
    {
    }

    public override void InstallBindings()
    {
    }
}
