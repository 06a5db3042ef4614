using Code.Gameplay.Quests.Services;
using Code.Gameplay.Quests.Snapshots;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Quests.Factory;

public interface IQuestFactory
{
    /// <summary>A quest entity from its save record; the record's guid has a quest config.</summary>
    QuestEntity Create(QuestSnapshot snapshot);

    /// <summary>A record for a quest that has none: a fresh id, no progress, no flags; not added to the save.</summary>
    QuestSnapshot CreateDefaultSnapshot(string guid);
}

public sealed class QuestFactory : IQuestFactory
{
    private readonly QuestContext _quests;
    private readonly IIdentifierService _identifiers;
    private readonly IQuestConfigsService _configs;

    public QuestFactory(QuestContext quests, IIdentifierService identifiers, IQuestConfigsService configs)
    {
        _quests = quests;
        _identifiers = identifiers;
        _configs = configs;
    }

    public QuestEntity Create(QuestSnapshot snapshot)
    {
        var config = _configs.GetQuestConfig(snapshot.Guid);
        var quest = _quests.CreateEntity();
        quest.AddId(snapshot.Id);
        quest.isQuest = true;
        quest.AddGuid(snapshot.Guid);
        quest.AddTitle(config?.Title ?? "");
        quest.AddCurrentProgress(snapshot.CurrentProgress);
        quest.isActive = snapshot.IsActive && !snapshot.IsCompleted;
        quest.isCompleted = snapshot.IsCompleted;
        quest.isLevelStartReported = snapshot.LevelStartReported;
        quest.isLevelCompleteReported = snapshot.LevelCompleteReported;
        return quest;
    }

    public QuestSnapshot CreateDefaultSnapshot(string guid) => new(_identifiers.Next(), guid, 0, false, false, false, false);
}
