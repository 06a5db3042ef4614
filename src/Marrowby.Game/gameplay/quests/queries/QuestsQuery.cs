/*
 * Answers questions about quests by guid (title, progress, activity, completion, camera pan)
 * straight from entity groups, and keeps no quest state of its own. The constructor takes each
 * group once; a lookup then scans one with an ordinal guid comparison, or goes through the
 * LinkedQuestGuid index, and gives a neutral value (empty title, 0, false) when nothing matches.
 * ReactToChanges is the push side: it walks the groups of change flags and completion events and
 * raises the matching C# events, so it has to run while those flags and events are still on their
 * entities.
 */
using System.Numerics;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Events;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Quests.Queries;

/// <summary>
/// Answers from the live quest groups; once a frame reports completed quests, then activations, then progress of
/// quests and of handlers. Every answer about a quest, whether it is active or completed among them, comes from the
/// quests that have their target, which is the count of their handlers: a quest without handlers is neither active
/// nor completed here, whatever its entity holds.
/// </summary>
public sealed class QuestsQuery : IQuestsQuery, IReactiveQuery
{
    private readonly QuestContext _questContext;
    private readonly IGroup<QuestEntity> _quests;
    private readonly IGroup<QuestEntity> _questsWithCameraPan;
    private readonly IGroup<QuestEntity> _questsWithCameraPanOnComplete;
    private readonly IGroup<QuestEntity> _activeChanged;
    private readonly IGroup<GameEntity> _questCompletedEvents;
    private readonly IGroup<QuestEntity> _progressChanged;
    private readonly IGroup<QuestEntity> _questHandlersProgressChanged;
    private readonly IGroup<QuestEntity> _questHandlersWithProgress;
    private readonly IGroup<QuestEntity> _questHandlers;
    private readonly IGroup<QuestEntity> _startupQuestHintShown;
    /// <summary>
    /// Holds a copy of a group's members while events go out, so a subscriber that adds or removes
    /// components alters the group and not the list being walked. Raise fills it anew for each
    /// group.
    /// </summary>
    private readonly List<QuestEntity> _questBuffer = new(8);
    private readonly List<GameEntity> _eventBuffer = new(2);

    public QuestsQuery(QuestContext quests, GameContext game)
    {
        _questContext = quests;
        _quests = quests.GetGroup(QuestMatcher.AllOf(QuestMatcher.Quest, QuestMatcher.Guid, QuestMatcher.Title, QuestMatcher.CurrentProgress, QuestMatcher.TargetProgress));
        _questsWithCameraPan = quests.GetGroup(QuestMatcher.AllOf(QuestMatcher.QuestHandler, QuestMatcher.LinkedQuestGuid, QuestMatcher.ShouldCameraPanOnQuestStart));
        _questsWithCameraPanOnComplete = quests.GetGroup(QuestMatcher.AllOf(QuestMatcher.QuestHandler, QuestMatcher.LinkedQuestGuid, QuestMatcher.ShouldCameraPanOnQuestComplete));
        _activeChanged = quests.GetGroup(QuestMatcher.AllOf(QuestMatcher.Quest, QuestMatcher.Guid, QuestMatcher.Active, QuestMatcher.ActiveChanged));
        _questCompletedEvents = game.GetEvents(GameMatcher.QuestCompletedEvent);
        // Asks for neither title nor target, unlike _quests, so this event can name a quest for
        // which the lookups answer 0.
        _progressChanged = quests.GetGroup(QuestMatcher.AllOf(QuestMatcher.Quest, QuestMatcher.Guid, QuestMatcher.CurrentProgressChanged));
        _questHandlersProgressChanged = quests.GetGroup(QuestMatcher.AllOf(
            QuestMatcher.QuestHandler, QuestMatcher.LinkedQuestGuid, QuestMatcher.CurrentProgress, QuestMatcher.CurrentProgressChanged, QuestMatcher.TargetProgress));
        _questHandlersWithProgress = quests.GetGroup(QuestMatcher.AllOf(QuestMatcher.QuestHandler, QuestMatcher.LinkedQuestGuid, QuestMatcher.CurrentProgress, QuestMatcher.TargetProgress));
        // Only handlers with a pan position: one placed without a pan target never gets that
        // component and so stays out.
        _questHandlers = quests.GetGroup(QuestMatcher.AllOf(QuestMatcher.QuestHandler, QuestMatcher.CameraPanPosition, QuestMatcher.LinkedQuestGuid));
        _startupQuestHintShown = quests.GetGroup(QuestMatcher.StartupQuestHintShown);
    }

    public event Action<string>? OnQuestBecomeActive;

    public event Action<string>? OnQuestCompleted;

    public event Action<string>? OnQuestProgressChanged;

    public event Action<string>? OnQuestHandlerProgressChanged;

    public string GetQuestTitle(string questGuid) => QuestWithTarget(questGuid)?.Title ?? "";

    public int GetQuestCurrentProgress(string questGuid) => QuestWithTarget(questGuid)?.CurrentProgress ?? 0;

    public int GetQuestTargetProgress(string questGuid) => QuestWithTarget(questGuid)?.TargetProgress ?? 0;

    /// <summary>
    /// A property pattern does not match null, so an unknown guid gives false here and in
    /// IsQuestCompleted.
    /// </summary>
    public bool IsQuestActive(string questGuid) => QuestWithTarget(questGuid) is { isActive: true };

    /// <summary>
    /// Several quests may be active; the first in the group's enumeration order wins, and nothing
    /// here sorts it.
    /// </summary>
    public bool TryGetActiveQuestGuid(out string? questGuid)
    {
        foreach (var quest in _quests)
        {
            if (quest.isActive)
            {
                questGuid = quest.Guid;
                return true;
            }
        }
        questGuid = null;
        return false;
    }

    public bool IsQuestCompleted(string questGuid) => QuestWithTarget(questGuid) is { isCompleted: true };

    /// <summary>
    /// Speaks for one handler, the first found, not for the whole quest. Binary display turns 3 of
    /// 5 into 0 and 5 of 5 into 1; otherwise the raw count is returned, so 7 of 5 stays 7.
    /// </summary>
    public int GetQuestHandlerCurrentProgress(string questGuid)
    {
        if (FirstHandlerWithProgress(questGuid) is not { } handler)
            return 0;
        if (handler.isShouldDisplayBinaryProgress)
            return handler.CurrentProgress >= handler.TargetProgress ? 1 : 0;
        return handler.CurrentProgress;
    }

    /// <summary>
    /// Picks its handler by the same scan as GetQuestHandlerCurrentProgress, so the two numbers
    /// belong together.
    /// </summary>
    public int GetQuestHandlerTargetProgress(string questGuid)
    {
        if (FirstHandlerWithProgress(questGuid) is not { } handler)
            return 0;
        return handler.isShouldDisplayBinaryProgress ? 1 : handler.TargetProgress;
    }

    /// <summary>
    /// Sums over the quest's handlers that have a target. Parts at 3 of 5, 7 of 4 and a binary one
    /// at 2 of 3 give 3 + 4 + 0 = 7 of 5 + 4 + 1 = 10.
    /// </summary>
    public (int Current, int Target) GetQuestCardProgress(string questGuid)
    {
        var current = 0;
        var target = 0;
        foreach (var handler in _questHandlersWithProgress)
        {
            if (!string.Equals(handler.LinkedQuestGuid, questGuid, StringComparison.Ordinal))
                continue;
            if (handler.isShouldDisplayBinaryProgress)
            {
                current += handler.CurrentProgress >= handler.TargetProgress ? 1 : 0;
                target += 1;
                continue;
            }
            // Capped per handler, so a surplus in one part cannot hide what another lacks. The
            // inner Max keeps the upper bound at 0 or more, since Math.Clamp throws when the
            // bounds are reversed.
            current += Math.Clamp(handler.CurrentProgress, 0, Math.Max(0, handler.TargetProgress));
            target += Math.Max(0, handler.TargetProgress);
        }
        return (current, target);
    }

    public bool IsStartupQuestHintShown() => _startupQuestHintShown.count > 0;

    /// <summary>
    /// Does not check that the quest is active. Callers must go by the returned bool, because the
    /// zero vector set on failure could also be a real position.
    /// </summary>
    public bool TryGetActiveQuestPanPosition(string questGuid, out Vector3 position)
    {
        if (!string.IsNullOrEmpty(questGuid))
        {
            foreach (var handler in _questContext.GetEntitiesWithLinkedQuestGuid(questGuid))
            {
                if (_questHandlers.ContainsEntity(handler))
                {
                    position = handler.CameraPanPosition;
                    return true;
                }
            }
        }
        position = Vector3.Zero;
        return false;
    }

    public bool IsCameraShouldPanOnQuestStart(string questGuid) => AnyHandlerIn(_questsWithCameraPan, questGuid);

    public bool IsCameraShouldPanOnQuestComplete(string questGuid) => AnyHandlerIn(_questsWithCameraPanOnComplete, questGuid);

    public void ReactToChanges()
    {
        if (OnQuestCompleted is not null)
        {
            // The event field is read again for each completion, so a subscriber that unsubscribes
            // during one is not called for the next. Raise instead keeps the delegate it was
            // handed.
            foreach (var e in _questCompletedEvents.GetEntities(_eventBuffer))
                OnQuestCompleted?.Invoke(e.questCompletedEvent.Guid);
        }
        // Each event field is read only when its own Raise is called, so a subscriber added by an
        // earlier event already hears the later ones in this pass.
        Raise(OnQuestBecomeActive, _activeChanged, q => q.Guid);
        Raise(OnQuestProgressChanged, _progressChanged, q => q.Guid);
        // Raised per handler: a quest with two handlers that moved has its guid reported twice.
        Raise(OnQuestHandlerProgressChanged, _questHandlersProgressChanged, h => h.LinkedQuestGuid);
    }

    /// <summary>
    /// Does no copying when nobody listens.
    /// </summary>
    private void Raise(Action<string>? handlers, IGroup<QuestEntity> group, Func<QuestEntity, string> guid)
    {
        if (handlers is null)
            return;
        foreach (var entity in group.GetEntities(_questBuffer))
            handlers(guid(entity));
    }

    private QuestEntity? QuestWithTarget(string questGuid)
    {
        foreach (var quest in _quests)
        {
            if (string.Equals(quest.Guid, questGuid, StringComparison.Ordinal))
                return quest;
        }
        return null;
    }

    private QuestEntity? FirstHandlerWithProgress(string questGuid)
    {
        foreach (var handler in _questHandlersWithProgress)
        {
            if (string.Equals(handler.LinkedQuestGuid, questGuid, StringComparison.Ordinal))
                return handler;
        }
        return null;
    }

    /// <summary>
    /// One flagged handler is enough to make the whole quest pan.
    /// </summary>
    private bool AnyHandlerIn(IGroup<QuestEntity> group, string questGuid)
    {
        foreach (var handler in group)
        {
            if (string.Equals(handler.LinkedQuestGuid, questGuid, StringComparison.Ordinal))
                return true;
        }
        return false;
    }
}
