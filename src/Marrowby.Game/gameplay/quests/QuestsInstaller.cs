/*
 * Binds the quest factories and queries by their interfaces, so users depend on types such as
 * IQuestsQuery and not on the classes.
 */
using Code.Gameplay.Quests.Factory;
using Code.Gameplay.Quests.Queries;
using Code.Gameplay.Quests.QuestHandlers.Services;
using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;

namespace Code.Gameplay.Quests;

/// <summary>Binds this area's services in the gameplay scene's container.</summary>
public sealed class QuestsInstaller : PlainAbstractInstaller
{
    public QuestsInstaller(InjectionContainer container) : base(container)
    {
    }

    /// <summary>
    /// A new quest service needs a binding here before the container can supply it through its
    /// interface.
    /// </summary>
    public override void InstallBindings()
    {
        Container.BindAllInterfaces<QuestFactory>();
        Container.BindAllInterfaces<QuestsQuery>();
        Container.BindAllInterfaces<QuestRequirementsQuery>();
        Container.BindAllInterfaces<QuestTimerQuery>();
        Container.BindAllInterfaces<QuestHandlerFactory>();
    }
}
