using Code.Infrastructure.EntityComponentSystem.Physics;
using Code.Infrastructure.EntityComponentSystem.Views;
using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;

namespace Code.Infrastructure.EntityComponentSystem.Installers;

/// <summary>Binds the one <see cref="Contexts"/> with its game and input contexts, and the entity infrastructure.</summary>
public sealed class EcsInstaller : PlainAbstractInstaller
{
    private readonly Contexts _contexts;

    public EcsInstaller(InjectionContainer container, Contexts contexts) : base(container)
    {
        _contexts = contexts;
    }

    public override void InstallBindings()
    {
        Contexts.sharedInstance = _contexts;
        Container.BindAllInterfacesAndSelf<Contexts>().FromInstance(_contexts);
        Container.BindAllInterfacesAndSelf<GameContext>().FromInstance(_contexts.game);
        Container.BindAllInterfacesAndSelf<InputContext>().FromInstance(_contexts.input);

        Container.BindAllInterfaces<EntityFactory>();
        Container.BindAllInterfaces<EntityCollidersRegistry>();
        Container.BindAllInterfaces<EntityPhysicsService>();
        Container.BindAllInterfaces<EntityViewFactory>();
        Container.BindAllInterfaces<IdentifierService>();
        Container.BindAllInterfaces<SystemFactory>();
    }
}
