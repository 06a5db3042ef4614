using Code.Gameplay.Items.Factory;
using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;

namespace Code.Gameplay.Items;

/// <summary>Binds this area's services in the gameplay scene's container.</summary>
public sealed class ItemsInstaller : PlainAbstractInstaller
{
    public ItemsInstaller(InjectionContainer container) : base(container)
    {
    }

    public override void InstallBindings() => Container.BindAllInterfaces<ItemFactory>();
}
