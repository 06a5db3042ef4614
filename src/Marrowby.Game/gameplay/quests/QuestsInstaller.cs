using Code.Gameplay.Quests.Queries;
using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;

namespace Code.Gameplay.Quests;

/// <summary>Binds this area's services in the gameplay scene's container.</summary>
public sealed class QuestsInstaller : PlainAbstractInstaller
{
    public QuestsInstaller(InjectionContainer container) : base(container)
    {
    }

    public override void InstallBindings() => Container.BindAllInterfaces<QuestsQuery>();
}
