/*
 * Decides which items may be collected, gives them to collectors and disposes of the collected
 * ones. In the order CollectablesFeature runs them, permission is refreshed first, then items in
 * reach are marked with Collected and the collector's id, then drop delays are counted down, and
 * cleanup marks collected runtime items destructed. Because the delay system runs after the other
 * two, an item whose wait ends becomes collectable for their next run.
 */
using Code.Gameplay.Inventory;
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Loot.Factory;
using Code.Gameplay.Pullable;
using Marrowby.Platform.Ecs;
using QuorrinKit.Essentials.TimeManagement;

namespace Code.Gameplay.Collectables.Systems;

/// <summary>Whether each collectable may be collected now: not collected, not hidden, and room for slot-taking items.</summary>
public sealed class RefreshCanBeCollectedSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _collectables;
    private readonly IGroup<GameEntity> _fullCollectors;
    private readonly List<GameEntity> _buffer = new(64);

    public RefreshCanBeCollectedSystem(GameContext game)
    {
        _collectables = game.GetGroup(GameMatcher.Collectable);
        _fullCollectors = game.GetGroup(GameMatcher.AllOf(GameMatcher.Collector, GameMatcher.InventoryFull));
    }

    public void Execute()
    {
        // One full collector is enough to withhold slot-taking items from all collectors; items
        // that take no slot are unaffected.
        var anyFull = _fullCollectors.count > 0;
        foreach (var entity in _collectables.GetEntities(_buffer))
            entity.CanBeCollected = !entity.isCollected && !entity.isHidden && !(entity.isTakesInventorySlot && anyFull);
    }
}

/// <summary>Hands each permitted collectable within a collector's reach to the nearest such collector.</summary>
public sealed class CollectCollectablesInRangeSystem : IExecuteSystem
{
    private readonly IInventoryQuery _inventoryQuery;
    private readonly ILootFactory _lootFactory;
    private readonly IGroup<GameEntity> _collectables;
    private readonly IGroup<GameEntity> _collectors;
    private readonly List<GameEntity> _buffer = new(64);
    private readonly List<GameEntity> _collectorBuffer = new(8);

    public CollectCollectablesInRangeSystem(GameContext game, IInventoryQuery inventoryQuery, ILootFactory lootFactory)
    {
        _inventoryQuery = inventoryQuery;
        _lootFactory = lootFactory;
        _collectables = game.GetGroup(GameMatcher.AllOf(GameMatcher.Collectable, GameMatcher.CanBeCollected, GameMatcher.WorldPosition).NoneOf(GameMatcher.Collected));
        _collectors = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.WorldPosition, GameMatcher.Collector, GameMatcher.CollectDistance, GameMatcher.Alive));
    }

    public void Execute()
    {
        // The collectors are copied once per run, and that list is scanned again for each
        // collectable.
        _collectors.GetEntities(_collectorBuffer);
        foreach (var entity in _collectables.GetEntities(_buffer))
        {
            GameEntity? best = null;
            var bestDistance = float.MaxValue;
            foreach (var collector in _collectorBuffer)
            {
                // Reach is measured to the collector's pull target position for this item, with
                // height ignored. A distance equal to the reach still counts, and the strict
                // comparison with the best so far lets the first of two equally near collectors
                // win: with reach 3 and distances 2.5, 1.5 and 1.5, the second is chosen.
                var distance = entity.GetHorizontalDistanceTo(collector.GetPullTargetPosition(entity));
                if (distance <= collector.CollectDistance && distance < bestDistance)
                {
                    best = collector;
                    bestDistance = distance;
                }
            }
            if (best is null)
                continue;

            var collected = entity;
            // The room check applies only to slot-taking items that are not already being pulled,
            // and only when the collector has an inventory capacity; other items are collected
            // whole.
            if (entity.isTakesInventorySlot && !entity.isPulling && best.hasInventoryCapacity)
            {
                var free = _inventoryQuery.GetFreeSlotsAmount(best.Id);
                // With no free slot the item stays unmarked and can be tried again on a later run.
                if (free < 1)
                    continue;
                // When only part fits, the entity returned by Split gets the marks: with 2 free
                // slots and 3 required, Split is called with 2 and its result is collected.
                if (free < entity.GetRequiredInventorySlots())
                    collected = _lootFactory.Split(entity, free);
            }
            collected.isCollected = true;
            collected.ReplaceCollectedById(best.Id);
        }
    }
}

/// <summary>Counts down the short wait of a landed drop before it can be collected.</summary>
public sealed class CollectDelaySystem : IExecuteSystem
{
    private readonly ITimeService _time;
    private readonly IGroup<GameEntity> _waiting;
    private readonly List<GameEntity> _buffer = new(64);

    public CollectDelaySystem(GameContext game, ITimeService time)
    {
        _time = time;
        _waiting = game.GetGroup(GameMatcher.AllOf(GameMatcher.CollectDelayLeft).NoneOf(GameMatcher.Collectable));
    }

    public void Execute()
    {
        foreach (var entity in _waiting.GetEntities(_buffer))
        {
            // With 0.5 seconds left and frames of 0.2, the value goes to 0.3, then 0.1, then below
            // zero, which ends the wait; reaching exactly zero ends it too. Adding Collectable
            // also takes the entity out of this group.
            var left = entity.CollectDelayLeft - _time.DeltaTime;
            if (left > 0)
            {
                entity.ReplaceCollectDelayLeft(left);
                continue;
            }
            entity.RemoveCollectDelayLeft();
            entity.isCollectable = true;
        }
    }
}

/// <summary>Collected runtime pieces go at the end of the frame; scene-placed loot stays, saved as collected.</summary>
public sealed class MarkDestructedCollectedEntitiesSystem : ICleanupSystem
{
    private readonly IGroup<GameEntity> _collected;
    private readonly List<GameEntity> _buffer = new(64);

    public MarkDestructedCollectedEntitiesSystem(GameContext game)
    {
        // Excluding Destructed keeps an item from being marked again while it awaits removal.
        _collected = game.GetGroup(GameMatcher.AllOf(GameMatcher.Collected).NoneOf(GameMatcher.SceneEntityGuid, GameMatcher.Destructed));
    }

    public void Cleanup()
    {
        foreach (var entity in _collected.GetEntities(_buffer))
            entity.isDestructed = true;
    }
}
