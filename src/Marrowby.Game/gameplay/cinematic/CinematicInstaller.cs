/*
 * Registers the cinematic factory and query in the container passed to the constructor, once
 * InstallBindings is called.
 */
using Code.Gameplay.Cinematic.Factory;
using Code.Gameplay.Cinematic.Queries;
using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;

namespace Code.Gameplay.Cinematic;

/// <summary>Binds the cinematic factory and query in the gameplay scene's container.</summary>
public sealed class CinematicInstaller : PlainAbstractInstaller
{
    public CinematicInstaller(InjectionContainer container) : base(container)
    {
    }

    public override void InstallBindings()
    {
        // No interface is named here, so one added to either class is bound without changing this
        // method.
        Container.BindAllInterfaces<CinematicFactory>();
        Container.BindAllInterfaces<CinematicQuery>();
    }
}
