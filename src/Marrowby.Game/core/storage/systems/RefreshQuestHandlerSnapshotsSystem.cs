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
        _handlers.GetEntities(_buffer);
        // One record per handler, in scene order, so each handler finds its own again; records of a quest whose
        // handlers this build does not place are kept as they were (the counted goals of a quest a later build knows
        // would otherwise be lost at the first save, as its quest record would be).
        records.RemoveAll(r => r is null || _buffer.Exists(h => string.Equals(h.LinkedQuestGuid, r.LinkedQuestGuid, StringComparison.Ordinal)));
        foreach (var handler in _buffer)
            records.Add(new QuestHandlerSnapshot(handler.LinkedQuestGuid, handler.CurrentProgress));
    }
}
