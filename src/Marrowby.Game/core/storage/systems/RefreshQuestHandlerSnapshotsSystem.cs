using Code.Gameplay.Quests.Snapshots;
using Code.Storage.SaveFiles;
using Marrowby.Platform.Ecs;
using QuorrinKit.Storage;

namespace Code.Storage.Systems;

public sealed class RefreshQuestHandlerSnapshotsSystem : IExecuteSystem
{
    private readonly ISaveLoadService _saveLoadService;
    private readonly IGroup<QuestEntity> _handlers;
    private readonly List<QuestEntity> _buffer = new(16);

    public RefreshQuestHandlerSnapshotsSystem(ISaveLoadService saveLoadService, QuestContext quest)
    {
        _saveLoadService = saveLoadService;
        _handlers = quest.GetGroup(QuestMatcher.AllOf(QuestMatcher.QuestHandler, QuestMatcher.LinkedQuestGuid, QuestMatcher.CurrentProgress));
    }

    public void Execute()
    {
        var records = _saveLoadService.Get<GeneralSaveFile>().QuestHandlers;
        records.Clear();
        foreach (var handler in _handlers.GetEntities(_buffer))
            records.Add(new QuestHandlerSnapshot(handler.LinkedQuestGuid, handler.CurrentProgress));
    }
}
