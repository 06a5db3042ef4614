using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Quests.Queries;

/// <summary>Whether a quest of the quest context is the active one or done, found by its guid.</summary>
public sealed class QuestsQuery : IQuestsQuery
{
    private readonly QuestContext _quests;

    public QuestsQuery(QuestContext quests) => _quests = quests;

    public bool IsQuestActive(string questGuid) => First(questGuid) is { isActive: true, isCompleted: false };

    public bool IsQuestCompleted(string questGuid) => First(questGuid) is { isCompleted: true };

    private QuestEntity? First(string questGuid)
    {
        if (string.IsNullOrEmpty(questGuid))
            return null;
        foreach (var quest in _quests.GetEntitiesWithGuid(questGuid))
        {
            if (quest.isQuest)
                return quest;
        }
        return null;
    }
}
