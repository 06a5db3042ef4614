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
        _quests.GetEntities(_buffer);
        // A record of a quest this build does not know (a later build's, or one taken out for now) is kept as it was,
        // as items without their config are: it is the player's progress, and dropping it here would erase it from the
        // file at the first save, for good, though the build that knows the quest would play it on.
        records.RemoveAll(r => r is null || _buffer.Exists(q => string.Equals(q.Guid, r.Guid, StringComparison.Ordinal)));
        foreach (var quest in _buffer)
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
