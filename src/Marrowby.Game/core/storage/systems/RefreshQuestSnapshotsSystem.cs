using Code.Gameplay.Quests.Snapshots;
using Code.Storage.SaveFiles;
using Marrowby.Platform.Ecs;
using QuorrinKit.Storage;

namespace Code.Storage.Systems;

public sealed class RefreshQuestSnapshotsSystem : IExecuteSystem
{
    private readonly ISaveLoadService _saveLoadService;
    private readonly IGroup<QuestEntity> _quests;
    private readonly List<QuestEntity> _buffer = new(16);

    public RefreshQuestSnapshotsSystem(ISaveLoadService saveLoadService, QuestContext quest)
    {
        _saveLoadService = saveLoadService;
        _quests = quest.GetGroup(QuestMatcher.Quest);
    }

    public void Execute()
    {
        var records = _saveLoadService.Get<GeneralSaveFile>().Quests;
        records.Clear();
        foreach (var quest in _quests.GetEntities(_buffer))
        {
            records.Add(new QuestSnapshot(
                quest.Id,
                quest.Guid,
                quest.CurrentProgress,
                quest.isActive,
                quest.isCompleted,
                quest.isLevelStartReported,
                quest.isLevelCompleteReported));
        }
    }
}
