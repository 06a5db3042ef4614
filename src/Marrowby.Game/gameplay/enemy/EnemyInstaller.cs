using Code.Gameplay.Enemy.Factory;
using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;

namespace Code.Gameplay.Enemy;

/// <summary>Binds the enemy factory in the gameplay scene's container.</summary>
public sealed class EnemyInstaller : PlainAbstractInstaller
{
    public EnemyInstaller(InjectionContainer container) : base(container)
    {
    }

    public override void InstallBindings() => Container.BindAllInterfaces<EnemyFactory>();
}
