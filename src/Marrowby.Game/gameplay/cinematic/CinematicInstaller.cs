using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;

namespace Code.Gameplay.Cinematic;

/// <summary>Binds this area's services in the gameplay scene's container.</summary>
public sealed class CinematicInstaller : PlainAbstractInstaller
{
    public CinematicInstaller(InjectionContainer container) : base(container)
    {
    }

    public override void InstallBindings()
    {
    }
}
