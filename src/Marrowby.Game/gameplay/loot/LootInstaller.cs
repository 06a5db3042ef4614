/*
 * Registers the loot factory and the loot query under the interfaces they implement, so other code
 * asks the container for an interface such as ILootFactory, not for the class.
 */
using Code.Gameplay.Loot.Factory;
using Code.Gameplay.Loot.Queries;
using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;

namespace Code.Gameplay.Loot;

/// <summary>Binds this area's services in the gameplay scene's container.</summary>
public sealed class LootInstaller : PlainAbstractInstaller
{
    public LootInstaller(InjectionContainer container) : base(container)
    {
    }

    public override void InstallBindings()
    {
        Container.BindAllInterfaces<LootFactory>();
        Container.BindAllInterfaces<LootQuery>();
    }
}
