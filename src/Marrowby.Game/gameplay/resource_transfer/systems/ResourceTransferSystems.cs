/*
 * Moves units from a source to a receiver as flying items, one small system per step, with the
 * progress kept in components on the receiver and on the item. Transfer points are refreshed, the
 * receiver's timers grow, and when its interval is over an item is launched and the source is
 * asked to give up the units. An item whose flight ends is flagged as landed and announced; one
 * that is not taken, or whose receiver is gone, gives its units back. Returning must run before
 * newly finished items are marked, otherwise they would be sent back before their receiver could
 * take them.
 */
using System.Numerics;
using Code.Gameplay.Droppable;
using Code.Gameplay.Inventory.Factory;
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.ResourceBox.Queries;
using Code.Gameplay.ResourceTransfer.Factory;
using Code.Gameplay.ResourceTransfer.Services;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Ecs;
using QuorrinKit.Essentials.TimeManagement;

namespace Code.Gameplay.ResourceTransfer.Systems;

/// <summary>A holder's transfer point follows it: its position plus its default offset, turned with it.</summary>
public sealed class UpdateResourceTransferCurrentPointFromDefaultSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _holders;

    public UpdateResourceTransferCurrentPointFromDefaultSystem(GameContext game)
    {
        _holders = game.GetGroup(GameMatcher.AllOf(GameMatcher.WorldPosition, GameMatcher.WorldRotation,
            GameMatcher.ResourceTransferDefaultPointOffset, GameMatcher.ResourceTransferCurrentPoint));
    }

    public void Execute()
    {
        // The offset is local, so it is rotated before being added: a holder at (5, 0, 0) turned
        // 90 degrees about Y with offset (0, 0, 1) gets the point (6, 0, 0).
        foreach (var holder in _holders)
            holder.ReplaceResourceTransferCurrentPoint(holder.WorldPosition + Vector3.Transform(holder.ResourceTransferDefaultPointOffset, holder.WorldRotation));
    }
}

/// <summary>A box carrier's transfer point is its top box (the box holder point when it carries none).</summary>
public sealed class UpdateResourceTransferCurrentPointFromTopBoxSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IResourceBoxQuery _boxQuery;
    private readonly IGroup<GameEntity> _holders;

    public UpdateResourceTransferCurrentPointFromTopBoxSystem(GameContext game, IResourceBoxQuery boxQuery)
    {
        _game = game;
        _boxQuery = boxQuery;
        _holders = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.WorldPosition, GameMatcher.WorldRotation,
            GameMatcher.ResourceBoxHolder, GameMatcher.ResourceBoxHolderOffset, GameMatcher.ResourceTransferCurrentPoint));
    }

    /// <summary>
    /// Writes the same component as the system that uses the default offset, so for a holder
    /// matched by both, the one that runs last decides the point.
    /// </summary>
    public void Execute()
    {
        foreach (var holder in _holders)
        {
            var topId = _boxQuery.GetTopResourceBoxId(holder.Id);
            // A negative id means the holder carries no box, so no lookup is made.
            var top = topId < 0 ? null : _game.GetEntityWithId(topId);
            // A top box that is not fully set up yet, for instance without a transform, falls back
            // to the holder point instead of being read.
            holder.ReplaceResourceTransferCurrentPoint(top is { hasId: true, isResourceBox: true, hasTransform: true, hasResourceBoxOffset: true, hasResourceBoxOrder: true }
                ? top.Transform.position
                : holder.ResourceBoxHolder.position);
        }
    }
}

/// <summary>Each flying item whose view has an item holder gets the view of the item it carries.</summary>
public sealed class AttachItemViewToResourceTransferSystem : IExecuteSystem
{
    private readonly IEntityFactory _entityFactory;
    private readonly IGroup<GameEntity> _items;

    public AttachItemViewToResourceTransferSystem(GameContext game, IEntityFactory entityFactory)
    {
        _entityFactory = entityFactory;
        // An item drops out once it has an attached view id; until then each pass makes another
        // request for it.
        _items = game.GetGroup(GameMatcher.AllOf(GameMatcher.ResourceTransferItem, GameMatcher.Id, GameMatcher.ResourceItemTypeId, GameMatcher.ItemVisualHolder)
            .NoneOf(GameMatcher.AttachedItemViewId));
    }

    public void Execute()
    {
        foreach (var item in _items)
            _entityFactory.Request().AddAttachItemViewRequest(item.Id, item.ResourceItemTypeId);
    }
}

/// <summary>
/// A flying item whose view never arrives would never land, and its units would hang in the air for good: after a
/// second of game time without a view it is set down at its target and lands like any other.
/// </summary>
public sealed class LandResourceTransferWithoutViewSystem : IExecuteSystem
{
    /// <summary>
    /// Game seconds, summed from DeltaTime, so the wait stands still while that is zero.
    /// </summary>
    public const float MaxSecondsWithoutView = 1f;

    private readonly GameContext _game;
    private readonly ITimeService _time;
    private readonly IEntityFactory _entityFactory;
    private readonly IGroup<GameEntity> _waiting;
    private readonly List<GameEntity> _buffer = new(16);
    /// <summary>
    /// Seconds waited so far by item id; an entry exists only for items still below the limit.
    /// </summary>
    private readonly Dictionary<int, float> _waited = new();
    private readonly List<int> _stale = new(8);

    public LandResourceTransferWithoutViewSystem(GameContext game, ITimeService time, IEntityFactory entityFactory)
    {
        _game = game;
        _time = time;
        _entityFactory = entityFactory;
        _waiting = game.GetGroup(GameMatcher.AllOf(GameMatcher.ResourceTransferItem, GameMatcher.Id, GameMatcher.Dropping, GameMatcher.DropTargetPosition)
            .NoneOf(GameMatcher.View, GameMatcher.Destructed));
    }

    public void Execute()
    {
        // Works on a buffered list because finishing a drop can take the item out of the group
        // while the loop runs.
        foreach (var item in _waiting.GetEntities(_buffer))
        {
            // With steps of 0.4 seconds the sum goes 0.4, 0.8, 1.2, and the item is set down on
            // the third pass.
            var waited = _waited.GetValueOrDefault(item.Id) + _time.DeltaTime;
            if (waited < MaxSecondsWithoutView)
            {
                _waited[item.Id] = waited;
                continue;
            }
            _waited.Remove(item.Id);
            var target = item.hasDropTargetEntityId ? _game.GetEntityWithId(item.DropTargetEntityId) : null;
            // The receiver's present point for this item type is preferred, as it may have moved
            // since launch; the position stored at launch is used when the receiver is gone or has
            // no point. It is set before the drop is finished because the landing event reports
            // the item's world position.
            item.ReplaceWorldPosition(target is { hasResourceTransferCurrentPoint: true }
                ? target.GetResourceTransferPoint(item.ResourceItemTypeId)
                : item.DropTargetPosition);
            item.FinishDrop(_entityFactory);
        }

        // Forgets items that were destroyed, stopped dropping or got their view in time. Their ids
        // are gathered first and removed afterwards, so the table is not changed while its keys
        // are walked.
        foreach (var id in _waited.Keys)
        {
            if (_game.GetEntityWithId(id) is not { isDropping: true, hasView: false })
                _stale.Add(id);
        }
        foreach (var id in _stale)
            _waited.Remove(id);
        _stale.Clear();
    }
}

/// <summary>
/// Items that landed earlier and were not taken by their receiver, and items whose receiver is gone, give their
/// units back to the holder they left.
/// </summary>
public sealed class ReturnUndeliveredResourceTransferSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IResourceTransferReturns _returns;
    private readonly IGroup<GameEntity> _untaken;
    private readonly IGroup<GameEntity> _flying;
    private readonly List<GameEntity> _buffer = new(16);

    public ReturnUndeliveredResourceTransferSystem(GameContext game, IResourceTransferReturns returns)
    {
        _game = game;
        _returns = returns;
        // Items still flagged as landed when this system runs: their receiver had its chance after
        // the landing was marked and did not take them.
        _untaken = game.GetGroup(GameMatcher.AllOf(GameMatcher.ResourceTransferItem, GameMatcher.ResourceTransferLanded).NoneOf(GameMatcher.Destructed));
        _flying = game.GetGroup(GameMatcher.AllOf(GameMatcher.ResourceTransferItem, GameMatcher.ResourceTransferTargetId)
            .NoneOf(GameMatcher.ResourceTransferLanded, GameMatcher.Destructed));
    }

    public void Execute()
    {
        // ReturnToSource marks the item as destructed, which takes it out of both groups, so its
        // units cannot be given back twice. If the holder is gone as well, the units are counted
        // as lost.
        foreach (var item in _untaken.GetEntities(_buffer))
            _returns.ReturnToSource(item);
        // The buffer is refilled here, which is fine only because the first loop has finished with
        // it.
        foreach (var item in _flying.GetEntities(_buffer))
        {
            if (_game.GetEntityWithId(item.ResourceTransferTargetId) is null)
                _returns.ReturnToSource(item);
        }
        // Comes last, since returning an item needs its recorded source; this clears records of
        // items whose entities no longer exist, including delivered ones.
        _returns.Prune();
    }
}

/// <summary>An item whose flight is over is flagged landed and announced; its receiver takes it later in the frame.</summary>
public sealed class MarkResourceTransferLandedSystem : IExecuteSystem
{
    private readonly IEntityFactory _entityFactory;
    private readonly IGroup<GameEntity> _items;
    private readonly List<GameEntity> _buffer = new(16);

    public MarkResourceTransferLandedSystem(GameContext game, IEntityFactory entityFactory)
    {
        _entityFactory = entityFactory;
        // Droppable without Dropping means that the flight is over. The landed flag is excluded,
        // so an item is announced once.
        _items = game.GetGroup(GameMatcher.AllOf(GameMatcher.ResourceTransferItem, GameMatcher.ResourceItemTypeId, GameMatcher.ResourceTransferTargetId,
            GameMatcher.WorldPosition, GameMatcher.Droppable).NoneOf(GameMatcher.Dropping, GameMatcher.ResourceTransferLanded, GameMatcher.Destructed));
    }

    public void Execute()
    {
        // Setting the flag removes the item from the group, hence the buffered list.
        foreach (var item in _items.GetEntities(_buffer))
        {
            item.isResourceTransferLanded = true;
            _entityFactory.Event().AddResourceTransferLandedEvent(item.ResourceTransferTargetId, item.ResourceItemTypeId, item.WorldPosition);
        }
    }
}

/// <summary>Counts a receiver's first delay while it has a source.</summary>
public sealed class TickResourceTransferDelaySystem : IExecuteSystem
{
    private readonly ITimeService _time;
    private readonly IGroup<GameEntity> _receivers;

    public TickResourceTransferDelaySystem(GameContext game, ITimeService time)
    {
        _time = time;
        // Without a source the count pauses at its present value; nothing in this system sets it
        // back.
        _receivers = game.GetGroup(GameMatcher.AllOf(GameMatcher.ResourceTransferSourceId, GameMatcher.ResourceTransferDelay)
            .NoneOf(GameMatcher.ResourceTransferDelayCompleted));
    }

    public void Execute()
    {
        foreach (var receiver in _receivers)
        {
            var elapsed = receiver.hasResourceTransferDelayElapsed ? receiver.ResourceTransferDelayElapsed : 0f;
            // Capped at the delay: 0.45 elapsed plus a 0.1 step with a delay of 0.5 gives 0.5,
            // which is enough for the completion check.
            receiver.ReplaceResourceTransferDelayElapsed(Math.Min(elapsed + _time.DeltaTime, receiver.ResourceTransferDelay));
        }
    }
}

/// <summary>Marks the first delay done once it has been counted in full.</summary>
public sealed class MarkResourceTransferDelayCompletedSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _receivers;
    private readonly List<GameEntity> _buffer = new(8);

    public MarkResourceTransferDelayCompletedSystem(GameContext game)
    {
        _receivers = game.GetGroup(GameMatcher.AllOf(GameMatcher.ResourceTransferDelay, GameMatcher.ResourceTransferDelayElapsed)
            .NoneOf(GameMatcher.ResourceTransferDelayCompleted));
    }

    public void Execute()
    {
        foreach (var receiver in _receivers.GetEntities(_buffer))
        {
            // A delay of 0 passes at the first check, because the elapsed time is then 0 and not
            // below it.
            if (receiver.ResourceTransferDelayElapsed < receiver.ResourceTransferDelay)
                continue;
            // The flag takes the receiver out of both delay systems. The elapsed time is removed
            // with it, so a count started after the flag is cleared begins at 0.
            receiver.isResourceTransferDelayCompleted = true;
            receiver.RemoveResourceTransferDelayElapsed();
        }
    }
}

/// <summary>Grows the time since the last item of every receiver with a source (not capped).</summary>
public sealed class TickResourceTransferSpawnIntervalSystem : IExecuteSystem
{
    private readonly ITimeService _time;
    private readonly IGroup<GameEntity> _receivers;

    public TickResourceTransferSpawnIntervalSystem(GameContext game, ITimeService time)
    {
        _time = time;
        _receivers = game.GetGroup(GameMatcher.AllOf(GameMatcher.ResourceTransferSourceId, GameMatcher.ResourceTransferSpawnInterval));
    }

    public void Execute()
    {
        foreach (var receiver in _receivers)
        {
            // A receiver that has not been counted before starts from 0, so its first item waits a
            // full interval.
            var elapsed = receiver.hasResourceTransferSpawnIntervalElapsed ? receiver.ResourceTransferSpawnIntervalElapsed : 0f;
            receiver.ReplaceResourceTransferSpawnIntervalElapsed(elapsed + _time.DeltaTime);
        }
    }
}

/// <summary>Asks for the source's highest box of the wanted type to be raised to the top, so items leave from it.</summary>
public sealed class RequestSourceMatchingBoxToTopForUnloadSystem : IExecuteSystem
{
    private readonly IEntityFactory _entityFactory;
    private readonly IGroup<GameEntity> _receivers;
    private readonly IGroup<GameEntity> _boxes;

    public RequestSourceMatchingBoxToTopForUnloadSystem(GameContext game, IEntityFactory entityFactory)
    {
        _entityFactory = entityFactory;
        _receivers = game.GetGroup(GameMatcher.AllOf(GameMatcher.OccupantCanGive, GameMatcher.CurrentResourceToTransfer, GameMatcher.ResourceTransferSourceId));
        _boxes = game.GetGroup(GameMatcher.AllOf(GameMatcher.ResourceBox, GameMatcher.Id, GameMatcher.OwnerId, GameMatcher.LinkedItemTypeId, GameMatcher.ResourceBoxOrder)
            .NoneOf(GameMatcher.Destructed));
    }

    /// <summary>
    /// Only looks at receivers that are being given something; the boxes are searched again for
    /// each of them, as each may have another source and type.
    /// </summary>
    public void Execute()
    {
        foreach (var receiver in _receivers)
        {
            GameEntity? top = null;
            GameEntity? match = null;
            foreach (var box in _boxes)
            {
                if (box.OwnerId != receiver.ResourceTransferSourceId)
                    continue;
                // Tracks two boxes of the source in one walk: the highest of whatever type and the
                // highest of the wanted type. With the wanted type at orders 0 and 1 and another
                // type at 2, the match is the box at 1.
                if (top is null || box.ResourceBoxOrder > top.ResourceBoxOrder)
                    top = box;
                if (box.LinkedItemTypeId == receiver.CurrentResourceToTransfer && (match is null || box.ResourceBoxOrder > match.ResourceBoxOrder))
                    match = box;
            }
            // No request when the source has no box of the type or when the matching box is on top
            // already.
            if (match is not null && match != top)
                _entityFactory.Request().AddMoveResourceBoxToTopRequest(match.Id);
        }
    }
}

/// <summary>
/// Sends one flying item per receiver whose interval has elapsed, from the source's transfer point; the units leave
/// the source's inventory at launch.
/// </summary>
public sealed class SpawnResourceTransferOnIntervalElapsedSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IInventoryQuery _inventoryQuery;
    private readonly IInventoryFactory _inventoryFactory;
    private readonly IResourcesTransferFactory _transferFactory;
    private readonly IResourceTransferReturns _returns;
    private readonly IEntityFactory _entityFactory;
    private readonly ResourceAvailability _availability;
    private readonly IGroup<GameEntity> _receivers;
    private readonly IGroup<GameEntity> _sources;
    private readonly List<GameEntity> _buffer = new(8);

    public SpawnResourceTransferOnIntervalElapsedSystem(GameContext game, IInventoryQuery inventoryQuery, IInventoryFactory inventoryFactory,
        IResourcesTransferFactory transferFactory, IResourceTransferReturns returns, IEntityFactory entityFactory)
    {
        _game = game;
        _inventoryQuery = inventoryQuery;
        _inventoryFactory = inventoryFactory;
        _transferFactory = transferFactory;
        _returns = returns;
        _entityFactory = entityFactory;
        _availability = new ResourceAvailability(game, inventoryQuery);
        // The receiver needs a transfer point of its own, as the item flies to it.
        _receivers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.OccupantCanGive, GameMatcher.CurrentResourceToTransfer,
            GameMatcher.ResourceTransferSourceId, GameMatcher.ResourceTransferSpawnInterval, GameMatcher.ResourceTransferSpawnIntervalElapsed,
            GameMatcher.ResourceTransferCurrentPoint));
        _sources = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.ResourceTransferCurrentPoint));
    }

    public void Execute()
    {
        foreach (var receiver in _receivers.GetEntities(_buffer))
        {
            // At most one item leaves per receiver and pass, however far the interval was overrun.
            if (receiver.ResourceTransferSpawnIntervalElapsed < receiver.ResourceTransferSpawnInterval)
                continue;
            var source = _game.GetEntityWithId(receiver.ResourceTransferSourceId);
            // The elapsed time is kept on this and the following skips, so an item leaves as soon
            // as the source can give again.
            if (source is null || !_sources.ContainsEntity(source))
                continue;
            var type = receiver.CurrentResourceToTransfer;
            // What the source still has once the removals already asked for (by another receiver this frame) are
            // taken: two receivers must not both send the same units.
            var have = _availability.GetAvailableAmount(type, source.Id);
            if (have < 1)
                continue;
            // Receivers without a computed amount send single units.
            var perItem = 1;
            if (receiver.hasResourceTransferAmountPerSpawn)
            {
                perItem = receiver.ResourceTransferAmountPerSpawn;
                // Zero means that the acceleration found nothing due for this receiver.
                if (perItem < 1)
                    continue;
            }
            // The computed amount may be out of date by now: with 10 planned and 12 in stock, an
            // earlier receiver that took 8 leaves 4, and 4 are sent.
            var amount = Math.Min(perItem, have);
            var from = source.GetResourceTransferPoint(type);
            var item = _transferFactory.CreateResourceTransferItem(type, receiver.Id, amount, from, receiver.ResourceTransferCurrentPoint);
            // Must be recorded for each launch; without it, units that cannot be delivered would
            // be counted as lost even though their holder still exists.
            _returns.RecordSource(item.Id, source.Id);
            _entityFactory.Event().AddResourceTransferSpawnedEvent(source.Id, type, from);
            // A negative change is a removal. It is only requested here, and ResourceAvailability
            // subtracts it until it is applied, so the next receiver in this loop sees the smaller
            // stock.
            _inventoryFactory.CreateChangeItemRequest(type, -amount, source.Id);
            // Starts from 0 instead of carrying the overrun: with an interval of 0.1 and 0.25
            // elapsed, one item is sent and the other 0.15 is dropped.
            receiver.ReplaceResourceTransferSpawnIntervalElapsed(0);
        }
    }
}

/// <summary>
/// An owner's amount of a type less the removals asked for but not yet applied: two spawns in one frame would otherwise
/// both send the same units, and the removal that cannot be applied would leave units made from nothing.
/// </summary>
public sealed class ResourceAvailability
{
    private readonly IInventoryQuery _inventoryQuery;
    private readonly IGroup<GameEntity> _pendingChanges;

    public ResourceAvailability(GameContext game, IInventoryQuery inventoryQuery)
    {
        _inventoryQuery = inventoryQuery;
        _pendingChanges = game.GetGroup(GameMatcher.ChangeItemRequest);
    }

    /// <summary>
    /// Used for sizing items as well as for launching them, so both steps see the same stock as
    /// long as no request is made between them.
    /// </summary>
    public int GetAvailableAmount(Loot.ItemTypeId type, int ownerId)
    {
        var have = _inventoryQuery.GetItemCount(type, ownerId);
        foreach (var request in _pendingChanges)
        {
            var change = request.changeItemRequest;
            // Only removals count: units still to be added are not in the stock yet and cannot be
            // sent. A stock of 10 with pending changes of -4 and +3 gives 6.
            if (change.OwnerId == ownerId && change.ItemTypeId == type && change.Amount < 0)
                have += change.Amount;
        }
        // Pending removals can exceed the stock, for example 3 in stock and -5 pending, which
        // reads as 0.
        return Math.Max(0, have);
    }
}
