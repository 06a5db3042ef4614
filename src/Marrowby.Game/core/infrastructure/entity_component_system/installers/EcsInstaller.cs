/*
 * Registers the entity contexts and their services with the injection container. The contexts are
 * bound as ready-made instances, so consumers share the objects passed in, while the services are
 * bound by their interfaces and left for the container to construct.
 */
using Code.Infrastructure.EntityComponentSystem.Physics;
using Code.Infrastructure.EntityComponentSystem.Views;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;

namespace Code.Infrastructure.EntityComponentSystem.Installers;

/// <summary>Binds the one <see cref="Contexts"/> with its game and input contexts, and the entity infrastructure.</summary>
public sealed class EcsInstaller : PlainAbstractInstaller
{
    private readonly Contexts _contexts;
    /// <summary>
    /// Null when no project root was given; InstallBindings then chooses the plain view factory
    /// binding.
    /// </summary>
    private readonly Transform? _projectRootTransform;

    /// <param name="projectRootTransform">The project-wide root object; the entity views' parents live below it.</param>
    public EcsInstaller(InjectionContainer container, Contexts contexts, Transform? projectRootTransform = null) : base(container)
    {
        _contexts = contexts;
        _projectRootTransform = projectRootTransform;
    }

    public override void InstallBindings()
    {
        Container.BindAllInterfacesAndSelf<Contexts>().FromInstance(_contexts);
        // Taken from the same Contexts object as the binding above, so code injecting GameContext
        // and code going through Contexts work on the same entities.
        Container.BindAllInterfacesAndSelf<GameContext>().FromInstance(_contexts.game);
        Container.BindAllInterfacesAndSelf<InputContext>().FromInstance(_contexts.input);

        Container.BindAllInterfaces<EntityFactory>();
        Container.BindAllInterfaces<EntityCollidersRegistry>();
        Container.BindAllInterfaces<EntityPhysicsService>();
        // The root is passed as an explicit constructor argument of this one binding; with no
        // root, no argument is passed, rather than a null.
        if (_projectRootTransform is null)
            Container.BindAllInterfaces<EntityViewFactory>();
        else
            Container.BindAllInterfaces<EntityViewFactory>().WithArguments(_projectRootTransform);
        Container.BindAllInterfaces<IdentifierService>();
        Container.BindAllInterfaces<SystemFactory>();
    }
}
