using Code.Gameplay.Quests.QuestHandlers.SceneEntities;
using Code.Infrastructure.EntityComponentSystem.SceneEntities;

namespace Code.Gameplay.BehaviourTree.Scene;

/// <summary>
/// A tree that belongs to a quest step: its entity carries the step's quest guid, so the object-active rule never
/// starts it; the quest feature starts it when that quest is active.
/// </summary>
public class QuestLinkedBehaviourTree : SceneGameEntityView
{
    public QuestHandlerBase questHandler = null!;

    public override void ResolveReferences()
    {
    }

    protected override GameEntity BuildEntity() => Game.CreateEntity().AddLinkedQuestGuid(questHandler.LinkedQuestGuid);
}
