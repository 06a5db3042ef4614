using Code.Gameplay.Quests.Factory;
using Code.Gameplay.Quests.Services;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Systems;
using Code.Storage.SaveFiles;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;
using QuorrinKit.Storage;

namespace Code.Gameplay.Quests.Systems;

/// <summary>Every quest config becomes a quest entity, restored from its save record or fresh.</summary>
public sealed class InitializeQuestsSystem : IInitializeSystem
{
    private readonly ISaveLoadService _saveLoad;
    private readonly IQuestConfigsService _configs;
    private readonly IQuestFactory _factory;

    public InitializeQuestsSystem(ISaveLoadService saveLoad, IQuestConfigsService configs, IQuestFactory factory)
    {
        _saveLoad = saveLoad;
        _configs = configs;
        _factory = factory;
    }

    public void Initialize()
    {
        var records = _saveLoad.Get<GeneralSaveFile>().Quests;
        foreach (var config in _configs.GetAllQuestConfigs())
        {
            var record = records.Find(r => r is not null && string.Equals(r.Guid, config.Guid, StringComparison.Ordinal));
            _factory.Create(record ?? _factory.CreateDefaultSnapshot(config.Guid));
        }
    }
}

/// <summary>A quest's target is the number of its handlers; a quest without handlers gets none.</summary>
public sealed class SetQuestTargetProgressSystem : IInitializeSystem
{
    private readonly QuestContext _quests;
    private readonly IGroup<QuestEntity> _questsWithoutTarget;
    private readonly List<QuestEntity> _buffer = new(32);

    public SetQuestTargetProgressSystem(QuestContext quests)
    {
        _quests = quests;
        _questsWithoutTarget = quests.GetGroup(QuestMatcher.AllOf(QuestMatcher.Quest, QuestMatcher.Guid).NoneOf(QuestMatcher.TargetProgress));
    }

    public void Initialize()
    {
        foreach (var quest in _questsWithoutTarget.GetEntities(_buffer))
        {
            var count = 0;
            foreach (var handler in _quests.GetEntitiesWithLinkedQuestGuid(quest.Guid))
            {
                if (handler.isQuestHandler)
                    count++;
            }
            if (count > 0)
                quest.AddTargetProgress(count);
        }
    }
}

/// <summary>
/// When no quest is active, the first main-sequence quest that is not completed becomes active. Two quests of one
/// guid are reported and activate nothing that frame; a guid with no quest fails; a quest without handlers, once
/// active, stays active.
/// </summary>
public sealed class SetActiveQuestSystem : IExecuteSystem
{
    private readonly QuestContext _quests;
    private readonly IQuestConfigsService _configs;
    private readonly IGroup<QuestEntity> _activeQuests;

    public SetActiveQuestSystem(QuestContext quests, IQuestConfigsService configs)
    {
        _quests = quests;
        _configs = configs;
        _activeQuests = quests.GetGroup(QuestMatcher.AllOf(QuestMatcher.Quest, QuestMatcher.Active));
    }

    public void Execute()
    {
        if (_activeQuests.count > 0)
            return;
        var sequence = _configs.MainQuestSequence?.Quests;
        if (sequence is null)
            return;
        foreach (var config in sequence)
        {
            if (config is null)
                continue;
            var found = _quests.GetEntitiesWithGuid(config.Guid);
            if (found.Count >= 2)
            {
                EngineLog.LogError("Multiple quests with guid " + config.Guid + " found. Check quest initialization logic.");
                return;
            }
            // Every quest of the main sequence has its entity: a missing one fails here, as a lookup of the single one does.
            var quest = found.Count == 1 ? found.First() : throw new InvalidOperationException(
                "Cannot get the single quest with guid " + config.Guid + ": none was created. Every quest of the main sequence must be among the quest configs.");
            if (quest.isCompleted)
                continue;
            quest.isActive = true;
            return;
        }
    }
}

/// <summary>The handlers of a quest that has just become active start counting.</summary>
public sealed class MarkIsLinkedQuestActiveSystem : IExecuteSystem
{
    private readonly QuestContext _quests;
    private readonly IGroup<QuestEntity> _changedQuests;
    private readonly List<QuestEntity> _buffer = new(2);

    public MarkIsLinkedQuestActiveSystem(QuestContext quests)
    {
        _quests = quests;
        _changedQuests = quests.GetGroup(QuestMatcher.AllOf(QuestMatcher.Quest, QuestMatcher.Active, QuestMatcher.ActiveChanged));
    }

    public void Execute()
    {
        foreach (var quest in _changedQuests.GetEntities(_buffer))
        {
            foreach (var handler in _quests.GetEntitiesWithLinkedQuestGuid(quest.Guid))
            {
                if (handler.isQuestHandler)
                    handler.isLinkedQuestActive = true;
            }
        }
    }
}

/// <summary>The debug request: the active quest's progress jumps to its target.</summary>
public sealed class CompleteCurrentQuestByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly IGroup<QuestEntity> _activeQuests;
    private readonly List<QuestEntity> _buffer = new(1);

    public CompleteCurrentQuestByRequestSystem(GameContext game, QuestContext quests)
        : base(game.GetGroup(GameMatcher.CompleteCurrentQuestRequest))
    {
        _activeQuests = quests.GetGroup(QuestMatcher
            .AllOf(QuestMatcher.Quest, QuestMatcher.Active, QuestMatcher.CurrentProgress, QuestMatcher.TargetProgress)
            .NoneOf(QuestMatcher.Completed));
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        _activeQuests.GetEntities(_buffer);
        if (_buffer.Count > 0)
            _buffer[0].ReplaceCurrentProgress(_buffer[0].TargetProgress);
    }
}

/// <summary>
/// A quest's progress is the number of its completed handlers, recounted when one of them completes and when the
/// quest becomes active; a handler restored as complete therefore counts once, however often its completion is seen
/// again, and a quest whose handlers were all done before it became active still completes.
/// </summary>
public sealed class UpdateQuestProgressFromHandlersSystem : IExecuteSystem
{
    private readonly QuestContext _quests;
    private readonly IGroup<QuestEntity> _completedHandlers;
    private readonly IGroup<QuestEntity> _activatedQuests;
    private readonly List<QuestEntity> _buffer = new(4);
    private readonly HashSet<string> _guids = new(StringComparer.Ordinal);

    public UpdateQuestProgressFromHandlersSystem(QuestContext quests)
    {
        _quests = quests;
        _completedHandlers = quests.GetGroup(QuestMatcher.AllOf(
            QuestMatcher.QuestHandler, QuestMatcher.LinkedQuestGuid, QuestMatcher.Completed, QuestMatcher.CompletedChanged));
        _activatedQuests = quests.GetGroup(QuestMatcher.AllOf(QuestMatcher.Quest, QuestMatcher.Guid, QuestMatcher.Active, QuestMatcher.ActiveChanged));
    }

    public void Execute()
    {
        _guids.Clear();
        foreach (var handler in _completedHandlers.GetEntities(_buffer))
            _guids.Add(handler.LinkedQuestGuid);
        foreach (var quest in _activatedQuests.GetEntities(_buffer))
            _guids.Add(quest.Guid);
        foreach (var guid in _guids)
        {
            foreach (var quest in _quests.GetEntitiesWithGuid(guid))
            {
                if (quest is not { isQuest: true, isActive: true, hasCurrentProgress: true, hasTargetProgress: true })
                    continue;
                // A debug completion earlier in the frame stands.
                if (quest.CurrentProgress < quest.TargetProgress)
                    quest.ReplaceCurrentProgress(CompletedHandlersOf(guid));
            }
        }
    }

    private int CompletedHandlersOf(string guid)
    {
        var count = 0;
        foreach (var handler in _quests.GetEntitiesWithLinkedQuestGuid(guid))
        {
            if (handler is { isQuestHandler: true, isCompleted: true })
                count++;
        }
        return count;
    }
}

/// <summary>An active quest whose progress reaches its target completes, stops being active and raises its event.</summary>
public sealed class CompleteQuestSystem : IExecuteSystem
{
    private readonly IEntityFactory _entities;
    private readonly IGroup<QuestEntity> _quests;
    private readonly List<QuestEntity> _buffer = new(16);

    public CompleteQuestSystem(IEntityFactory entities, QuestContext quests)
    {
        _entities = entities;
        _quests = quests.GetGroup(QuestMatcher
            .AllOf(QuestMatcher.Id, QuestMatcher.Quest, QuestMatcher.Active, QuestMatcher.CurrentProgress, QuestMatcher.CurrentProgressChanged, QuestMatcher.TargetProgress)
            .NoneOf(QuestMatcher.Completed));
    }

    public void Execute()
    {
        foreach (var quest in _quests.GetEntities(_buffer))
        {
            if (quest.CurrentProgress < quest.TargetProgress)
                continue;
            quest.isCompleted = true;
            quest.isActive = false;
            _entities.Event().AddQuestCompletedEvent(quest.Id, quest.Guid);
        }
    }
}

/// <summary>A handler whose progress reaches its target is complete.</summary>
public sealed class CompleteQuestHandlerSystem : IExecuteSystem
{
    private readonly IGroup<QuestEntity> _handlers;
    private readonly List<QuestEntity> _buffer = new(8);

    public CompleteQuestHandlerSystem(QuestContext quests)
    {
        _handlers = quests.GetGroup(QuestMatcher
            .AllOf(QuestMatcher.QuestHandler, QuestMatcher.CurrentProgress, QuestMatcher.CurrentProgressChanged, QuestMatcher.TargetProgress)
            .NoneOf(QuestMatcher.Completed));
    }

    public void Execute()
    {
        foreach (var handler in _handlers.GetEntities(_buffer))
        {
            if (handler.CurrentProgress >= handler.TargetProgress)
                handler.isCompleted = true;
        }
    }
}
