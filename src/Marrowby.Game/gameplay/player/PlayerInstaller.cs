/*
 * Registers the player factory and the player query under the interfaces they implement, so
 * consumers ask for IPlayerFactory or IPlayerQuery, and the query is bound as IReactiveQuery too.
 */
using Code.Gameplay.Player.Factory;
using Code.Gameplay.Player.Queries;
using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;

namespace Code.Gameplay.Player;

/// <summary>Binds this area's services in the gameplay scene's container.</summary>
public sealed class PlayerInstaller : PlainAbstractInstaller
{
    public PlayerInstaller(InjectionContainer container) : base(container)
    {
    }

    public override void InstallBindings()
    {
        Container.BindAllInterfaces<PlayerFactory>();
        Container.BindAllInterfaces<PlayerQuery>();
    }
}
