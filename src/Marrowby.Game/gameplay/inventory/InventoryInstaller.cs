/*
 * Registers the inventory's index, factory and query under the interfaces each implements:
 * constructors ask for IInventoryFactory or IInventoryQuery, while InventoryIndices is exposed
 * through IInitializable and IDisposable, which add and remove its index.
 */
using Code.Gameplay.Inventory.Factory;
using Code.Gameplay.Inventory.Indexing;
using Code.Gameplay.Inventory.Queries;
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
        Container.BindAllInterfaces<InventoryIndices>();
        Container.BindAllInterfaces<InventoryFactory>();
        Container.BindAllInterfaces<InventoryQuery>();
    }
}
