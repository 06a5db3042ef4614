using Code.Gameplay.Quests.Services;
using Code.Infrastructure.EntityComponentSystem.Systems;
using Code.Storage.SaveFiles;
using Code.Storage.Services;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;
using QuorrinKit.Storage;

namespace Code.Gameplay.Quests.Systems;

/// <summary>
/// Once the quests have their targets: a saved progress outside 0 … target (an edit, a disk that kept the file's form)
/// is made sane with one line. It is never taken as done: a completed quest keeps its target, any other starts from 0
/// and is counted again from its handlers when it becomes active, so a value no play reaches completes nothing at load.
/// </summary>
public sealed class RepairSavedQuestProgressSystem : IInitializeSystem
{
    private readonly IGroup<QuestEntity> _quests;
    private readonly RepairedSetKeeper? _repairs;
    private readonly List<QuestEntity> _buffer = new(32);

    public RepairSavedQuestProgressSystem(QuestContext quests, RepairedSetKeeper? repairs = null)
    {
        _repairs = repairs;
        _quests = quests.GetGroup(QuestMatcher.AllOf(QuestMatcher.Quest, QuestMatcher.Guid, QuestMatcher.CurrentProgress, QuestMatcher.TargetProgress));
    }

    public void Initialize()
    {
        foreach (var quest in _quests.GetEntities(_buffer))
        {
            var saved = quest.CurrentProgress;
            if (saved >= 0 && saved <= quest.TargetProgress)
                continue;
            var restored = quest.isCompleted ? quest.TargetProgress : 0;
            EngineLog.LogWarning($"[Quests] Saved progress {saved} of the quest \"{quest.Title}\" ({quest.Guid}) is outside 0 … {quest.TargetProgress}; it is restored as {restored}.");
            quest.ReplaceCurrentProgress(restored);
            _repairs?.RecordRepaired();
        }
    }
}

/// <summary>
/// A progress without quest records whose lodge stands built (a hand edit, a damaged list read as empty) would start
/// the road again at its first quest, where a built goal is never counted again and the road stops. The road is
/// sequential (a quest's site opens only once the quest before is done), so every main quest up to the last one whose
/// structures all stand built is restored as completed, with one line; the quests after it are played again.
/// </summary>
public sealed class RestoreQuestRoadFromLodgeSystem : IInitializeSystem
{
    private readonly ISaveLoadService _saveLoad;
    private readonly IQuestConfigsService _configs;
    private readonly QuestContext _quests;
    private readonly GameContext _game;
    private readonly RepairedSetKeeper? _repairs;

    public RestoreQuestRoadFromLodgeSystem(ISaveLoadService saveLoad, IQuestConfigsService configs, QuestContext quests, GameContext game,
        RepairedSetKeeper? repairs = null)
    {
        _saveLoad = saveLoad;
        _configs = configs;
        _quests = quests;
        _game = game;
        _repairs = repairs;
    }

    public void Initialize()
    {
        if (_saveLoad.Get<GeneralSaveFile>().Quests.Count > 0 || _configs.MainQuestSequence?.Quests is not { } sequence)
            return;
        var reached = -1;
        for (var i = 0; i < sequence.Length; i++)
        {
            if (sequence[i] is { Guid: { Length: > 0 } guid } && StandsBuilt(guid))
                reached = i;
        }

        if (reached < 0)
            return;
        for (var i = 0; i <= reached; i++)
        {
            if (sequence[i] is not { Guid: { Length: > 0 } guid })
                continue;
            foreach (var quest in _quests.GetEntitiesWithGuid(guid).ToList())
            {
                if (!quest.isQuest)
                    continue;
                quest.isActive = false;
                quest.isCompleted = true;
                // Reached long ago: no level event is sent for it again.
                quest.isLevelStartReported = true;
                quest.isLevelCompleteReported = true;
                if (quest.hasTargetProgress)
                    quest.ReplaceCurrentProgress(quest.TargetProgress);
            }
        }

        var last = sequence[reached];
        EngineLog.LogWarning($"[Quests] The saved progress holds no quest records, yet the lodge stands built up to \"{last?.Title}\" (quest {reached + 1}); "
            + $"quests 1 … {reached + 1} are restored as completed and the road goes on after them.");
        _repairs?.RecordRepaired();
    }

    /// <summary>Whether the quest has a structure goal and every structure of its structure goals stands built.</summary>
    private bool StandsBuilt(string guid)
    {
        var any = false;
        foreach (var handler in _quests.GetEntitiesWithLinkedQuestGuid(guid))
        {
            if (handler is not { isQuestHandler: true, isCompleteStructureBuiltHandler: true, hasTargetIdList: true } || handler.TargetIdList.Count == 0)
                continue;
            foreach (var id in handler.TargetIdList)
            {
                if (_game.GetEntityWithId(id) is not { isStructure: true, isBuilt: true })
                    return false;
            }
            any = true;
        }
        return any;
    }
}
