/*
 * Answers questions about structures from entity groups and reports their changes as events. The
 * constructor takes the groups once, and the Has and Is methods then read their current members.
 * Build timer questions go through the index by structure id first, so that index must exist
 * before they are asked. ReactToChanges turns event entities and dirty marks into calls to
 * subscribers, with one buffer shared by its walks.
 */
using Code.Gameplay.Loot;
using Code.Gameplay.Player.Queries;
using Code.Gameplay.Structure.Indexing;
using Code.Gameplay.Structure.Services;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Events;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Structure.Queries;

/// <summary>What frost, customers, workers and the build bubbles ask of the structures, and their changes once a frame.</summary>
public interface IStructureQuery
{
    event Action<int, ItemTypeId>? OnTablePlateFoodAdded;
    event Action<int, ItemTypeId>? OnTablePlateFoodRemoved;
    event Action<int, ItemTypeId>? OnGrillItemProcessed;
    event Action<int, bool>? OnDirtyChanged;

    bool HasAnyFueledFireplace();
    bool HasAnyBuiltBed();
    bool HasAnyFreeRoom();
    bool HasAnyCleanableBedroom();
    bool IsBedroomCleanable(int bedroomId);
    bool IsBuildReadyToClaim(int structureId);
    long GetBuildStartUnixTime(int structureId);
    float GetBuildDuration(int structureId);
    bool IsPlayerNearStructure(int structureId);
}

public sealed class StructureQuery : IStructureQuery, IReactiveQuery
{
    private readonly GameContext _game;
    private readonly IPlayerQuery _player;
    private readonly IStructureConfigsService _configs;
    private readonly IGroup<GameEntity> _foodAddedEvents;
    private readonly IGroup<GameEntity> _foodRemovedEvents;
    private readonly IGroup<GameEntity> _grillItemProcessedEvents;
    private readonly IGroup<GameEntity> _dirtyChanged;
    private readonly IGroup<GameEntity> _fireplaces;
    private readonly IGroup<GameEntity> _builtBeds;
    private readonly IGroup<GameEntity> _cleanBedrooms;
    private readonly IGroup<GameEntity> _emptyBeds;
    private readonly IGroup<GameEntity> _cleanableBedrooms;
    private readonly IGroup<GameEntity> _startedBuildTimers;
    private readonly IGroup<GameEntity> _readyBuildTimers;
    private readonly IGroup<GameEntity> _bubbleHostStructures;
    /// <summary>
    /// Shared by the walks in ReactToChanges; its contents last until the next Walk.
    /// </summary>
    private readonly List<GameEntity> _buffer = new(8);

    public StructureQuery(GameContext game, IPlayerQuery playerQuery, IStructureConfigsService configs)
    {
        _game = game;
        _player = playerQuery;
        _configs = configs;
        _foodAddedEvents = game.GetEvents(GameMatcher.TablePlateFoodAddedEvent);
        _foodRemovedEvents = game.GetEvents(GameMatcher.TablePlateFoodRemovedEvent);
        _grillItemProcessedEvents = game.GetEvents(GameMatcher.GrillItemProcessedEvent);
        _dirtyChanged = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Structure, GameMatcher.DirtyChanged));
        _fireplaces = game.GetGroup(GameMatcher.AllOf(GameMatcher.Fireplace, GameMatcher.FuelAmount));
        _builtBeds = game.GetGroup(GameMatcher.AllOf(GameMatcher.Bed, GameMatcher.Built));
        // Holds bedrooms that are not dirty; whether one has a free bed is checked in
        // HasAnyFreeRoom.
        _cleanBedrooms = game.GetGroup(GameMatcher.AllOf(GameMatcher.Bedroom, GameMatcher.LinkedStructureIds).NoneOf(GameMatcher.Dirty));
        // A bed leaves this group as soon as it is occupied, and one without an approach point is
        // not in it.
        _emptyBeds = game.GetGroup(GameMatcher.AllOf(GameMatcher.Bed, GameMatcher.BedApproachPoint, GameMatcher.Built).NoneOf(GameMatcher.BedOccupied));
        // A dirty bedroom still serving a customer is kept out, so it becomes cleanable when
        // ServingCustomerId is gone.
        _cleanableBedrooms = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Bedroom, GameMatcher.Dirty, GameMatcher.Built)
            .NoneOf(GameMatcher.ServingCustomerId));
        // Requires both start time and duration, so the two getters that use this group fall back
        // to 0 together.
        _startedBuildTimers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Timer, GameMatcher.LinkedStructureIds, GameMatcher.StartUnixTime, GameMatcher.Duration));
        _readyBuildTimers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Timer, GameMatcher.LinkedStructureIds, GameMatcher.TimeIsUp));
        _bubbleHostStructures = game.GetGroup(GameMatcher.AllOf(GameMatcher.Structure, GameMatcher.BubbleAnchorPoint, GameMatcher.StructureGuid));
    }

    public event Action<int, ItemTypeId>? OnTablePlateFoodAdded;
    public event Action<int, ItemTypeId>? OnTablePlateFoodRemoved;
    public event Action<int, ItemTypeId>? OnGrillItemProcessed;
    public event Action<int, bool>? OnDirtyChanged;

    public bool HasAnyFueledFireplace()
    {
        foreach (var fireplace in _fireplaces)
        {
            // Fuel below 1 counts as none: a fireplace still in the group with 0 does not make the
            // answer true.
            if (fireplace.FuelAmount >= 1)
                return true;
        }
        return false;
    }

    public bool HasAnyBuiltBed() => _builtBeds.count > 0;

    /// <summary>
    /// A room is free when it is not dirty and at least one linked structure is an empty built bed.
    /// With links 12 (a chest) and 13 (an empty bed), 12 is passed over and 13 gives true.
    /// </summary>
    public bool HasAnyFreeRoom()
    {
        foreach (var bedroom in _cleanBedrooms)
        {
            foreach (var id in bedroom.LinkedStructureIds)
            {
                // Group membership tests bed, approach point, built and unoccupied in one step, so
                // linked chests and tables drop out without a type check.
                if (_emptyBeds.ContainsEntity(_game.GetEntityWithId(id)))
                    return true;
            }
        }
        return false;
    }

    public bool HasAnyCleanableBedroom() => _cleanableBedrooms.count > 0;

    public bool IsBedroomCleanable(int bedroomId) => _cleanableBedrooms.ContainsEntity(_game.GetEntityWithId(bedroomId));

    /// <summary>
    /// Ready means that the structure's timer carries TimeIsUp; the clock is not read here.
    /// </summary>
    public bool IsBuildReadyToClaim(int structureId) => _readyBuildTimers.ContainsEntity(_game.BuildTimerOfStructure(structureId));

    /// <summary>
    /// Membership is checked before StartUnixTime is read, because a timer can be in the index
    /// without having that component.
    /// </summary>
    public long GetBuildStartUnixTime(int structureId) =>
        _game.BuildTimerOfStructure(structureId) is { } timer && _startedBuildTimers.ContainsEntity(timer) ? timer.StartUnixTime : 0;

    public float GetBuildDuration(int structureId) =>
        _game.BuildTimerOfStructure(structureId) is { } timer && _startedBuildTimers.ContainsEntity(timer) ? timer.Duration : 0f;

    /// <summary>
    /// False for an unknown id, and for a structure lacking a bubble anchor or a config guid, both
    /// of which are read below.
    /// </summary>
    public bool IsPlayerNearStructure(int structureId)
    {
        if (_game.GetEntityWithId(structureId) is not { } structure || !_bubbleHostStructures.ContainsEntity(structure))
            return false;
        // A structure whose config is not found gets radius 0, which leaves it near only when the
        // player is exactly on the anchor.
        var radius = _configs.GetStructureConfig(structure.StructureGuid)?.BubbleVisibilityRadius ?? 0f;
        var offset = structure.BubbleAnchorPoint.position - _player.GetPlayerPosition();
        // Compares squares to avoid a square root, with the edge included. For radius 6 the limit
        // is 36: an offset of 3 and 5 along two axes gives 34 and is near, 4 and 5 gives 41 and is
        // not.
        return offset.LengthSquared() <= radius * radius;
    }

    /// <summary>
    /// Reports in a fixed order: food added, food removed, grill, dirt. A kind without subscribers
    /// is not walked, and its changes are not kept for later subscribers. The delegate is read
    /// before its walk, so a handler that subscribes or unsubscribes during the walk takes effect
    /// from the next call.
    /// </summary>
    public void ReactToChanges()
    {
        if (OnTablePlateFoodAdded is { } added)
            foreach (var e in Walk(_foodAddedEvents))
                added(e.tablePlateFoodAddedEvent.TableId, e.tablePlateFoodAddedEvent.ItemTypeId);
        if (OnTablePlateFoodRemoved is { } removed)
            foreach (var e in Walk(_foodRemovedEvents))
                removed(e.tablePlateFoodRemovedEvent.TableId, e.tablePlateFoodRemovedEvent.ItemTypeId);
        if (OnGrillItemProcessed is { } processed)
            foreach (var e in Walk(_grillItemProcessedEvents))
                processed(e.grillItemProcessedEvent.GrillId, e.grillItemProcessedEvent.ItemTypeId);
        // Passes the state as it is now, not as it was at the change: a structure dirtied and then
        // cleaned before this call is reported as clean.
        if (OnDirtyChanged is { } dirty)
            foreach (var structure in Walk(_dirtyChanged))
                dirty(structure.Id, structure.isDirty);
    }

    /// <summary>
    /// Copies the group into the buffer, so handlers may change entities and thereby the group
    /// without upsetting the loop. The caller must finish with the list before the next Walk, which
    /// clears it.
    /// </summary>
    private List<GameEntity> Walk(IGroup<GameEntity> group)
    {
        _buffer.Clear();
        if (group.count > 0)
            group.GetEntities(_buffer);
        return _buffer;
    }
}
