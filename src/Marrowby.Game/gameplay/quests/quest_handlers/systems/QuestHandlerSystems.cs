/*
 * Advances the progress of quest handlers on each Execute from what happened in the game.
 * QuestHandlerCountingSystem selects the handlers of one type that may count, and the concrete
 * systems decide what moves CurrentProgress: events through QuestHandlerEventSystem, change
 * markers through QuestHandlerTargetReachedSystem, or their own groups for areas and cinematics.
 * AutoCompleteCollectItemQuestSystem stands apart and raises progress to the stock already held.
 * Nothing here marks a handler completed; these systems write progress and no longer match a
 * handler once it carries Completed.
 */
using Code.Gameplay.Cinematic.Behaviours;
using Code.Gameplay.Customers;
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Loot;
using Code.Infrastructure.EntityComponentSystem.Events;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Quests.QuestHandlers.Systems;

/// <summary>
/// The shared form of a counting system: the handlers of one type whose quest is or was active and that are not
/// complete yet, plus any further components the type needs.
/// </summary>
public abstract class QuestHandlerCountingSystem : IExecuteSystem
{
    private readonly IGroup<QuestEntity> _handlers;
    /// <summary>
    /// Reused by every Handlers() call, so treat a returned list as good only until the next call,
    /// and do not call Handlers() or AddToAll inside a loop over it.
    /// </summary>
    private readonly List<QuestEntity> _handlersBuffer = new(4);

    protected QuestHandlerCountingSystem(QuestContext quests, IMatcher<QuestEntity> typeFlag, params IMatcher<QuestEntity>[] extra)
    {
        // A handler has to carry all of these at once, so a type that reads a further component
        // must name it in extra; the loops then read it without a has-check.
        _handlers = quests.GetGroup(QuestMatcher
            .AllOf([QuestMatcher.QuestHandler, typeFlag, QuestMatcher.LinkedQuestActive, QuestMatcher.CurrentProgress, .. extra])
            .NoneOf(QuestMatcher.Completed));
    }

    /// <summary>
    /// Walking the buffer instead of the group lets a loop replace components on the handlers while
    /// it runs.
    /// </summary>
    protected List<QuestEntity> Handlers() => _handlers.GetEntities(_handlersBuffer);

    /// <summary>
    /// One call moves every matching handler, so two open quests of the same type both advance. The
    /// sum is not capped at a target here.
    /// </summary>
    protected void AddToAll(int amount)
    {
        foreach (var handler in Handlers())
            handler.ReplaceCurrentProgress(handler.CurrentProgress + amount);
    }

    public abstract void Execute();
}

/// <summary>A counting system fed by one kind of event.</summary>
public abstract class QuestHandlerEventSystem : QuestHandlerCountingSystem
{
    private readonly IGroup<GameEntity> _events;
    private readonly List<GameEntity> _eventsBuffer = new(4);

    protected QuestHandlerEventSystem(GameContext game, IMatcher<GameEntity> eventMatcher, QuestContext quests, IMatcher<QuestEntity> typeFlag, params IMatcher<QuestEntity>[] extra)
        : base(quests, typeFlag, extra)
    {
        _events = game.GetEvents(eventMatcher);
    }

    /// <summary>
    /// Events are counted one by one and each Count fetches the handlers again, so two events in
    /// one pass take a progress of 3 to 5.
    /// </summary>
    public override void Execute()
    {
        foreach (var e in _events.GetEntities(_eventsBuffer))
            Count(e);
    }

    protected abstract void Count(GameEntity e);
}

public sealed class KillQuestHandlerSystem(GameContext game, QuestContext quests)
    : QuestHandlerEventSystem(game, GameMatcher.DeathEvent, quests, QuestMatcher.KillQuestHandler, QuestMatcher.TargetIdList)
{
    protected override void Count(GameEntity e)
    {
        var id = e.deathEvent.DeadEntityId;
        foreach (var handler in Handlers())
        {
            // The dead entity's own id has to be listed, so the kind of creature does not matter.
            // One death adds 1 to each handler that lists it.
            if (handler.TargetIdList.Contains(id))
                handler.ReplaceCurrentProgress(handler.CurrentProgress + 1);
        }
    }
}

/// <summary>Items of the handler's type added to any inventory count.</summary>
public abstract class ItemAddedQuestHandlerSystem(GameContext game, QuestContext quests, IMatcher<QuestEntity> typeFlag)
    : QuestHandlerEventSystem(game, GameMatcher.ItemAddedEvent, quests, typeFlag, QuestMatcher.ItemTypeId)
{
    protected override void Count(GameEntity e)
    {
        var added = e.itemAddedEvent;
        foreach (var handler in Handlers())
        {
            // Adds the amount and not 1: a handler at 2 goes to 5 when three items of its type
            // arrive in one event.
            if (handler.ItemTypeId == added.ItemTypeId)
                handler.ReplaceCurrentProgress(handler.CurrentProgress + added.Amount);
        }
    }
}

/// <summary>
/// Progress comes from two places: the additions counted here and the stock that
/// AutoCompleteCollectItemQuestSystem credits on activation.
/// </summary>
public sealed class CollectItemQuestHandlerSystem(GameContext game, QuestContext quests)
    : ItemAddedQuestHandlerSystem(game, quests, QuestMatcher.CollectItemQuestHandler);

/// <summary>
/// Counts like the collect-item system but under its own flag, so items held before the quest
/// became active are not credited.
/// </summary>
public sealed class GatherItemForZoneQuestHandlerSystem(GameContext game, QuestContext quests)
    : ItemAddedQuestHandlerSystem(game, quests, QuestMatcher.GatherItemForZoneQuestHandler);

/// <summary>
/// When a collect-item quest becomes active, what the player already holds counts toward it. The stock never lowers
/// progress restored from the save or counted earlier in the frame: a goal reached before a quit, whose items the
/// player has spent since, would otherwise be undone by the restart.
/// </summary>
public sealed class AutoCompleteCollectItemQuestSystem : IExecuteSystem
{
    private readonly IInventoryQuery _inventory;
    private readonly IGroup<QuestEntity> _handlers;
    private readonly List<QuestEntity> _buffer = new(2);

    public AutoCompleteCollectItemQuestSystem(QuestContext quests, IInventoryQuery inventory)
    {
        _inventory = inventory;
        // LinkedQuestActiveChanged confines this to handlers whose active state has just changed.
        // TargetProgress is required because it caps the credit; the counting systems do not ask
        // for it.
        _handlers = quests.GetGroup(QuestMatcher
            .AllOf(QuestMatcher.QuestHandler, QuestMatcher.CollectItemQuestHandler, QuestMatcher.LinkedQuestActiveChanged,
                QuestMatcher.ItemTypeId, QuestMatcher.CurrentProgress, QuestMatcher.TargetProgress)
            .NoneOf(QuestMatcher.Completed));
    }

    public void Execute()
    {
        foreach (var handler in _handlers.GetEntities(_buffer))
        {
            // Takes the larger of stock and progress, not their sum, so an item already counted is
            // not counted twice. With a target of 5, holding 12 lifts progress 2 to 5, while
            // holding 1 leaves it at 2.
            var held = Math.Min(_inventory.GetPlayerItemAmount(handler.ItemTypeId), handler.TargetProgress);
            if (held > handler.CurrentProgress)
                handler.ReplaceCurrentProgress(held);
        }
    }
}

/// <summary>
/// Each target reached counts once per handler: on the frame it becomes reached while the handler counts. Targets
/// already reached when the game starts (restored state, already in the saved progress) or before the handler's
/// quest became active do not count.
/// </summary>
public abstract class QuestHandlerTargetReachedSystem : QuestHandlerCountingSystem
{
    private readonly IGroup<GameEntity> _reached;
    private readonly List<GameEntity> _reachedBuffer = new(4);
    /// <summary>
    /// Pairs are kept for the life of the system and not removed, so a target whose marker is
    /// raised again adds nothing for the same handler. The set lives in memory only.
    /// </summary>
    private readonly HashSet<(int Handler, int Target)> _counted = new();
    /// <summary>
    /// Set by the first Execute whether or not any target was reached, so exactly one pass is
    /// skipped per system instance.
    /// </summary>
    private bool _started;

    protected QuestHandlerTargetReachedSystem(GameContext game, IMatcher<GameEntity> reachedThisFrame, QuestContext quests, IMatcher<QuestEntity> typeFlag)
        : base(quests, typeFlag, QuestMatcher.QuestHandlerTypeId, QuestMatcher.TargetIdList)
    {
        _reached = game.GetGroup(reachedThisFrame);
    }

    public override void Execute()
    {
        var first = !_started;
        _started = true;
        // The first pass of a run counts nothing: the markers it sees were raised by restoring the save (a structure
        // loaded as built, a zone loaded as completed), not by a build or a completion in this frame; counting them
        // would take restored state for a build made now and credit an open quest with it.
        if (first)
            return;
        foreach (var target in _reached.GetEntities(_reachedBuffer))
        {
            foreach (var handler in Handlers())
            {
                // The order of the two tests matters: Add records the pair, so it may run only for
                // a target the handler lists. For handler 7 listing targets 20 and 21, each adds 1
                // the first time; a second marker on 20 makes Add return false.
                if (handler.TargetIdList.Contains(target.Id) && _counted.Add((handler.Id, target.Id)))
                    handler.ReplaceCurrentProgress(handler.CurrentProgress + 1);
            }
        }
    }
}

/// <summary>
/// The completed state and its change marker are both required, so neither a zone that stays
/// completed without a new change nor a change away from completed matches.
/// </summary>
public sealed class CompleteResourceZoneQuestHandlerSystem(GameContext game, QuestContext quests)
    : QuestHandlerTargetReachedSystem(game,
        GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Zone, GameMatcher.ResourceRequirementZone, GameMatcher.ZoneProgressCompleted, GameMatcher.ZoneProgressCompletedChanged),
        quests, QuestMatcher.CompleteResourceZoneHandler);

public sealed class CompleteTimedZoneQuestHandlerSystem(GameContext game, QuestContext quests)
    : QuestHandlerTargetReachedSystem(game,
        GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Zone, GameMatcher.TimedZone, GameMatcher.ZoneProgressCompleted, GameMatcher.ZoneProgressCompletedChanged),
        quests, QuestMatcher.CompleteTimedZoneHandler);

/// <summary>
/// Id is part of the matcher because the base reads target.Id to look it up in the handlers' target
/// lists.
/// </summary>
public sealed class CompleteStructureBuiltQuestHandlerSystem(GameContext game, QuestContext quests)
    : QuestHandlerTargetReachedSystem(game,
        GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Structure, GameMatcher.Built, GameMatcher.BuiltChanged),
        quests, QuestMatcher.CompleteStructureBuiltHandler);

/// <summary>The player entering a handler's quest area counts.</summary>
public sealed class GoToAreaQuestHandlerSystem : QuestHandlerCountingSystem
{
    private readonly IGroup<GameEntity> _collisions;
    private readonly IGroup<GameEntity> _players;
    private readonly List<GameEntity> _buffer = new(8);

    public GoToAreaQuestHandlerSystem(GameContext game, QuestContext quests)
        : base(quests, QuestMatcher.GoToAreaQuestHandler, QuestMatcher.TargetIdList)
    {
        // ColliderOwnerId is checked against the handlers' targets, so it is the area; CollidedId
        // is checked against the players, so it is the one who entered.
        _collisions = game.GetGroup(GameMatcher.AllOf(GameMatcher.Collision, GameMatcher.TriggerEnter, GameMatcher.ColliderOwnerId, GameMatcher.CollidedId));
        _players = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Player));
    }

    /// <summary>
    /// No entry is remembered, unlike in the target-reached systems, so entering the same area
    /// again counts again for as long as the handler is not completed.
    /// </summary>
    public override void Execute()
    {
        foreach (var collision in _collisions.GetEntities(_buffer))
        {
            if (!IsPlayer(collision.CollidedId))
                continue;
            foreach (var handler in Handlers())
            {
                if (handler.TargetIdList.Contains(collision.ColliderOwnerId))
                    handler.ReplaceCurrentProgress(handler.CurrentProgress + 1);
            }
        }
    }

    /// <summary>
    /// Gives false when there is no player entity, so such collisions are skipped.
    /// </summary>
    private bool IsPlayer(int id)
    {
        foreach (var player in _players)
        {
            if (player.Id == id)
                return true;
        }
        return false;
    }
}

/// <summary>
/// Which customer was served is not read: each event adds 1 to every active handler of this type.
/// </summary>
public sealed class ServeAtReceptionQuestHandlerSystem(GameContext game, QuestContext quests)
    : QuestHandlerEventSystem(game, GameMatcher.CustomerServedAtReceptionEvent, quests, QuestMatcher.ServeAtReceptionQuestHandler)
{
    protected override void Count(GameEntity e) => AddToAll(1);
}

/// <summary>A cinematic of the handler's type playing to within a few seconds of its end completes the handler.</summary>
public sealed class WatchCinematicQuestHandlerSystem : QuestHandlerCountingSystem
{
    public const double CompletionTimeBeforeEndSeconds = 3.0;

    private readonly IGroup<GameEntity> _cinematics;

    public WatchCinematicQuestHandlerSystem(GameContext game, QuestContext quests)
        : base(quests, QuestMatcher.WatchCinematicQuestHandler, QuestMatcher.CinematicTypeId)
    {
        _cinematics = game.GetGroup(GameMatcher.AllOf(GameMatcher.Cinematic, GameMatcher.CinematicTypeId, GameMatcher.PlayingCinematic, GameMatcher.CinematicDirector));
    }

    public override void Execute()
    {
        foreach (var handler in Handlers())
        {
            foreach (var cinematic in _cinematics)
            {
                // Sets progress to 1 instead of adding, because the condition stays true on each
                // pass through the closing seconds and would otherwise keep counting.
                if (handler.CinematicTypeId == cinematic.CinematicTypeId && ShouldCompleteQuest(cinematic.CinematicDirector))
                    handler.ReplaceCurrentProgress(1);
            }
        }
    }

    /// <summary>
    /// A 60 second cinematic passes from second 57 on. One of 3 seconds or less passes from its
    /// first moment, since the threshold is then zero or below. A duration of 0 never passes.
    /// </summary>
    public static bool ShouldCompleteQuest(CinematicDirector director)
    {
        var duration = director.GetDuration();
        return duration > 0 && director.GetElapsedTime() >= duration - CompletionTimeBeforeEndSeconds;
    }
}

public sealed class CookMeatOnGrillQuestHandlerSystem(GameContext game, QuestContext quests)
    : QuestHandlerEventSystem(game, GameMatcher.GrillItemProcessedEvent, quests, QuestMatcher.CookMeatOnGrillQuestHandler)
{
    protected override void Count(GameEntity e)
    {
        // Other grilled items are ignored, and each matching event counts as 1.
        if (e.grillItemProcessedEvent.ItemTypeId == ItemTypeId.GrilledMeat)
            AddToAll(1);
    }
}

public sealed class DeliverOrderQuestHandlerSystem(GameContext game, QuestContext quests)
    : QuestHandlerEventSystem(game, GameMatcher.CustomerServedEvent, quests, QuestMatcher.DeliverOrderQuestHandler)
{
    protected override void Count(GameEntity e) => AddToAll(1);
}

public sealed class CleanTableQuestHandlerSystem(GameContext game, QuestContext quests)
    : QuestHandlerEventSystem(game, GameMatcher.CleanedEvent, quests, QuestMatcher.CleanTableQuestHandler)
{
    private readonly GameContext _game = game;

    protected override void Count(GameEntity e)
    {
        // The pattern also fails on null, so a cleaned target that can no longer be found adds
        // nothing.
        if (_game.GetEntityWithId(e.cleanedEvent.TargetId) is { hasId: true, isTable: true })
            AddToAll(1);
    }
}

/// <summary>
/// Listens to the same CleanedEvent as the table system, but accepts a target by its link to a
/// bedroom and not by a flag on the target itself.
/// </summary>
public sealed class CleanBedroomQuestHandlerSystem : QuestHandlerEventSystem
{
    private readonly IGroup<GameEntity> _bedrooms;

    public CleanBedroomQuestHandlerSystem(GameContext game, QuestContext quests)
        : base(game, GameMatcher.CleanedEvent, quests, QuestMatcher.CleanBedroomQuestHandler)
    {
        _bedrooms = game.GetGroup(GameMatcher.AllOf(GameMatcher.Bedroom, GameMatcher.LinkedStructureIds));
    }

    protected override void Count(GameEntity e)
    {
        if (IsLinkedToAnyBedroom(e.cleanedEvent.TargetId))
            AddToAll(1);
    }

    /// <summary>
    /// Stops at the first match, so a structure linked to two bedrooms still counts once per
    /// cleaning.
    /// </summary>
    private bool IsLinkedToAnyBedroom(int structureId)
    {
        foreach (var bedroom in _bedrooms)
        {
            if (bedroom.LinkedStructureIds.Contains(structureId))
                return true;
        }
        return false;
    }
}

public sealed class HelpTiredCustomerQuestHandlerSystem(GameContext game, QuestContext quests)
    : QuestHandlerEventSystem(game, GameMatcher.CustomerWokeUpEvent, quests, QuestMatcher.HelpTiredCustomerQuestHandler)
{
    private readonly GameContext _game = game;

    protected override void Count(GameEntity e)
    {
        // CustomerTypeId is read only after the pattern has confirmed that the customer exists and
        // has one; a missing customer or one of another type adds nothing.
        if (_game.GetEntityWithId(e.customerWokeUpEvent.CustomerId) is { hasId: true, isCustomer: true, hasCustomerTypeId: true } customer
            && customer.CustomerTypeId == CustomerTypeId.Tired)
            AddToAll(1);
    }
}
