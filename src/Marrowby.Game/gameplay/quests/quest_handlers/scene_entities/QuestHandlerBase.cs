using Code.Infrastructure.EntityComponentSystem.SceneEntities;

namespace Code.Gameplay.Quests.QuestHandlers.SceneEntities;

/// <summary>The scene component of one quest step; its guid ties trees and scene objects to the step's quest.</summary>
public abstract class QuestHandlerBase : SceneEntity<QuestEntity>
{
    /// <summary>The guid of the quest config this step belongs to.</summary>
    public abstract string LinkedQuestGuid { get; }
}
