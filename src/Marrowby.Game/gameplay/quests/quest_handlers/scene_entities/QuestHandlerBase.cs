using Code.Gameplay.Quests.Configs;
using Code.Gameplay.Quests.SceneEntities;
using Code.Gameplay.Quests.Snapshots;
using Code.Infrastructure.EntityComponentSystem.SceneEntities;
using Code.Storage.SaveFiles;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;
using QuorrinKit.Storage;

namespace Code.Gameplay.Quests.QuestHandlers.SceneEntities;

/// <summary>
/// One countable goal of a quest, placed in the scene. It builds a handler entity that the handler systems advance;
/// the quest completes when all its handlers have.
/// </summary>
public abstract class QuestHandlerBase : SceneQuestEntity
{
    [Serialized] protected QuestConfig questConfig = null!;
    [Serialized] protected bool shouldCameraPanOnStart = true;
    [Serialized] protected Transform? cameraPanTarget;
    [Serialized] protected SceneGameEntityView? highlightTarget;
    [Serialized] protected bool shouldCameraPanOnQuestComplete = true;
    [Serialized] protected bool shouldDisplayBinaryProgress;

    private ISaveLoadService _saveLoad = null!;
    private QuestContext _quests = null!;

    public void Construct(ISaveLoadService saveLoad, QuestContext quests)
    {
        _saveLoad = saveLoad;
        _quests = quests;
    }

    /// <summary>The guid of the quest this handler belongs to.</summary>
    public string LinkedQuestGuid => questConfig?.Guid ?? "";

    public abstract QuestRequirementTypeId RequirementTypeId { get; }

    /// <summary>Which handler of its quest this is, in scene order; it picks the handler's own save record.</summary>
    public int OrdinalInQuest { get; private set; }

    protected override void OnInitialized(QuestEntity entity)
    {
        base.OnInitialized(entity);
        OrdinalInQuest = CountEarlierHandlersOfQuest(entity);
        entity.AddLinkedQuestGuid(LinkedQuestGuid);
        entity.AddQuestRequirementTypeId(RequirementTypeId);
        entity.ReplaceCurrentProgress(LoadSnapshot().CurrentProgress);
        // Without a pan target the handler has no pan point at all, rather than the world's origin.
        if (!IsNullOrDestroyed(cameraPanTarget))
            entity.ReplaceCameraPanPosition(cameraPanTarget.position);
        entity.isShouldCameraPanOnQuestStart = shouldCameraPanOnStart;
        entity.isShouldCameraPanOnQuestComplete = shouldCameraPanOnQuestComplete;
        entity.isShouldDisplayBinaryProgress = shouldDisplayBinaryProgress;
    }

    public override void ResolveReferences()
    {
        if (!IsNullOrDestroyed(highlightTarget) && Entity is { } entity)
            entity.ReplaceHighlightTargetId(highlightTarget.Id());
    }

    /// <summary>
    /// This handler's save record: records are written one per handler in scene order, so the handler that is the
    /// n-th of its quest takes the n-th record with its quest's guid. None gives a fresh record at progress 0.
    /// </summary>
    public QuestHandlerSnapshot LoadSnapshot()
    {
        var seen = 0;
        foreach (var record in _saveLoad.Get<GeneralSaveFile>().QuestHandlers)
        {
            if (record is null || !string.Equals(record.LinkedQuestGuid, LinkedQuestGuid, StringComparison.Ordinal))
                continue;
            if (seen++ == OrdinalInQuest)
                return record;
        }
        return new QuestHandlerSnapshot(LinkedQuestGuid, 0);
    }

    /// <summary>Lists of scene entities become lists of their ids, in order, duplicates kept.</summary>
    protected static List<int> IdsOf<T>(IEnumerable<T?>? targets) where T : SceneEntity
    {
        var ids = new List<int>();
        if (targets is null)
            return ids;
        foreach (var target in targets)
        {
            if (!IsNullOrDestroyed(target))
                ids.Add(target.Id());
        }
        return ids;
    }

    private int CountEarlierHandlersOfQuest(QuestEntity entity)
    {
        var count = 0;
        foreach (var other in _quests.GetEntitiesWithLinkedQuestGuid(LinkedQuestGuid))
        {
            if (other != entity && other.isQuestHandler)
                count++;
        }
        return count;
    }
}
