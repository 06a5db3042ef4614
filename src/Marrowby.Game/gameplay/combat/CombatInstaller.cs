using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;

namespace Code.Gameplay.Combat;

/// <summary>Binds this area's services in the gameplay scene's container.</summary>
public sealed class CombatInstaller : PlainAbstractInstaller
{
    public CombatInstaller(InjectionContainer container) : base(container)
    {
    }

    public override void InstallBindings()
    {
    }
}
