/*
 * Binds the pile factory and query under their interfaces, so one query type serves both
 * ILootPileQuery, which the item animator subscribes to, and IReactiveQuery, which exposes
 * ReactToChanges.
 */
using Code.Gameplay.LootPile.Factory;
using Code.Gameplay.LootPile.Queries;
using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;

namespace Code.Gameplay.LootPile;

/// <summary>Binds this area's services in the gameplay scene's container.</summary>
public sealed class LootPileInstaller : PlainAbstractInstaller
{
    public LootPileInstaller(InjectionContainer container) : base(container)
    {
    }

    public override void InstallBindings()
    {
        Container.BindAllInterfaces<LootPileFactory>();
        Container.BindAllInterfaces<LootPileQuery>();
    }
}
