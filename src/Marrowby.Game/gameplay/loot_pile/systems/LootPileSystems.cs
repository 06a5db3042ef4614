/*
 * Runs a loot pile from deposit to collection. Requests raise a pile's pending spawns, the spawn
 * delay is ticked, and the spawn system turns one pending item at a time into an entity in a free
 * cell. Items refer to their pile through OwnerId and PileCellIndex, while the pile holds the set
 * of occupied cells. The top item of each column is marked ready to pull, and the one below a
 * flying item is held back by a delay. Cleanup order matters: the delay below a collected item is
 * removed while that item still has its cell index, and the cell is freed afterwards.
 */
using Code.Gameplay.LootPile.Factory;
using Code.Gameplay.LootPile.Utilities;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Systems;
using Code.Storage.SaveFiles;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;
using QuorrinKit.Essentials.TimeManagement;
using QuorrinKit.Storage;

namespace Code.Gameplay.LootPile.Systems;

/// <summary>Recreates a pile's saved items in their cells, and the items it still had to spawn, when its view arrives.</summary>
public sealed class RestoreLootPileItemsFromSnapshotSystem : IExecuteSystem
{
    private readonly ISaveLoadService _saveLoadService;
    private readonly ILootPileFactory _factory;
    private readonly IGroup<GameEntity> _piles;
    private readonly List<GameEntity> _buffer = new(8);

    public RestoreLootPileItemsFromSnapshotSystem(GameContext game, ISaveLoadService saveLoadService, ILootPileFactory factory)
    {
        _saveLoadService = saveLoadService;
        _factory = factory;
        _piles = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.LootPile, GameMatcher.SceneEntityGuid, GameMatcher.View, GameMatcher.ViewChanged)
            .NoneOf(GameMatcher.Restored));
    }

    public void Execute()
    {
        // Returns before the save file is asked for, as on most frames no pile has a new view.
        if (_piles.count == 0)
            return;
        _piles.GetEntities(_buffer);
        foreach (var snapshot in _saveLoadService.Get<GeneralSaveFile>().LootPiles)
        {
            if (snapshot is null || (snapshot.OccupiedCells is not { Count: > 0 } && snapshot.PendingSpawns <= 0))
                continue;
            // The buffer is not refreshed during the loop, so the isRestored test keeps a second
            // snapshot with the same guid from filling the pile twice.
            var pile = _buffer.Find(p => !p.isRestored && string.Equals(p.SceneEntityGuid, snapshot.SceneEntityGuid, StringComparison.Ordinal));
            if (pile is null)
                continue;
            foreach (var cell in snapshot.OccupiedCells ?? [])
            {
                // Add both marks the cell occupied, as CreateItemInCell requires, and returns
                // false for a duplicate; saved cells 2, 2, -1 therefore give one item.
                if (cell < 0 || !pile.PileOccupiedCells.Add(cell))
                    continue;
                _factory.CreateItemInCell(pile, cell, pile.PileOrigin + PileGridMath.IndexToLocalPosition(cell, pile.PileGridSize, pile.PileCellSize));
            }
            if (snapshot.PendingSpawns > 0)
                pile.ReplacePilePendingSpawns(pile.PilePendingSpawns + snapshot.PendingSpawns);
            pile.isRestored = true;
        }
    }
}

/// <summary>The item below a collected one may be pulled at once.</summary>
public sealed class RemovePullReadyDelayOnItemCollectedSystem : ICleanupSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _collected;
    private readonly List<GameEntity> _buffer = new(16);

    public RemovePullReadyDelayOnItemCollectedSystem(GameContext game)
    {
        _game = game;
        // Requires PileCellIndex, which RemoveCellOnLootCollectedSystem takes away; this system
        // must therefore run first, or it would find no item and the delay below would run its
        // full time.
        _collected = game.GetGroup(GameMatcher.AllOf(GameMatcher.LootPileItem, GameMatcher.Collected, GameMatcher.OwnerId, GameMatcher.PileCellIndex));
    }

    public void Cleanup()
    {
        foreach (var item in _collected.GetEntities(_buffer))
        {
            if (PileItems.Below(_game, item) is { } below)
                below.SafeRemovePullReadyDelay();
        }
    }
}

/// <summary>A collected item frees its cell.</summary>
public sealed class RemoveCellOnLootCollectedSystem : ICleanupSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _collected;
    private readonly List<GameEntity> _buffer = new(16);

    public RemoveCellOnLootCollectedSystem(GameContext game)
    {
        _game = game;
        _collected = game.GetGroup(GameMatcher.AllOf(GameMatcher.LootPileItem, GameMatcher.Collected, GameMatcher.PileCellIndex, GameMatcher.OwnerId));
    }

    public void Cleanup()
    {
        foreach (var item in _collected.GetEntities(_buffer))
        {
            if (_game.GetEntityWithId(item.OwnerId) is not { isLootPile: true, hasPileOccupiedCells: true } pile)
                continue;
            pile.PileOccupiedCells.Remove(item.PileCellIndex);
            // Without its index the item leaves the group, so it cannot free the cell again after
            // a new item has taken it.
            item.RemovePileCellIndex();
        }
    }
}

/// <summary>When an item starts to fly, the one below it waits the stack delay before it may be pulled.</summary>
public sealed class AddPullReadyDelayToBelowItemSystem : ICleanupSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _started;
    private readonly List<GameEntity> _buffer = new(16);

    public AddPullReadyDelayToBelowItemSystem(GameContext game)
    {
        _game = game;
        // PullingChanged together with Pulling selects the start of a flight; an item that stops
        // flying has the marker but not the flag.
        _started = game.GetGroup(GameMatcher.AllOf(GameMatcher.LootPileItem, GameMatcher.PullingChanged, GameMatcher.Pulling, GameMatcher.OwnerId, GameMatcher.PileCellIndex));
    }

    public void Cleanup()
    {
        foreach (var item in _started.GetEntities(_buffer))
        {
            if (_game.GetEntityWithId(item.OwnerId) is not { isLootPile: true, hasPileStackPullDelay: true } pile || PileItems.Below(_game, item) is not { } below)
                continue;
            // Replace restarts the wait if the item below already had one.
            below.ReplacePullReadyDelay(pile.PileStackPullDelay);
            // MarkStackTopReadyToPullSystem skips items that have a delay, so a flag it set
            // earlier would otherwise stay on for the whole wait.
            below.isReadyToPull = false;
        }
    }
}

/// <summary>Counts down the stack delays with game time.</summary>
public sealed class TickPullReadyDelaySystem : IExecuteSystem
{
    private readonly ITimeService _time;
    private readonly IGroup<GameEntity> _waiting;
    private readonly List<GameEntity> _buffer = new(64);

    public TickPullReadyDelaySystem(GameContext game, ITimeService time)
    {
        _time = time;
        _waiting = game.GetGroup(GameMatcher.AllOf(GameMatcher.LootPileItem, GameMatcher.PullReadyDelay));
    }

    public void Execute()
    {
        foreach (var item in _waiting.GetEntities(_buffer))
        {
            var left = item.PullReadyDelay - _time.DeltaTime;
            // With 0.02 left and a frame of 0.03 the delay is removed, and the marking system,
            // which the feature runs next, can set the item ready in the same frame.
            if (left <= 0)
                item.RemovePullReadyDelay();
            else
                item.ReplacePullReadyDelay(left);
        }
    }
}

/// <summary>Only the top item of each column may be pulled.</summary>
public sealed class MarkStackTopReadyToPullSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _piles;
    private readonly List<GameEntity> _buffer = new(32);
    private readonly List<GameEntity> _items = new(64);
    /// <summary>
    /// Highest occupied floor per column, indexed by stack and rebuilt for each pile; -1 stands for
    /// a column without resting items.
    /// </summary>
    private readonly List<int> _topFloors = new(16);

    public MarkStackTopReadyToPullSystem(GameContext game)
    {
        _game = game;
        _piles = game.GetGroup(GameMatcher.AllOf(GameMatcher.LootPile, GameMatcher.Id, GameMatcher.PileGridSize));
    }

    /// <summary>
    /// Two passes are needed, because a column's top is known only after its items have all been
    /// seen. In a 3 by 3 grid, cells 4 and 13 share a column on floors 0 and 1, so 13 becomes ready
    /// and 4 does not. When 13 starts to fly it no longer counts, and 4 becomes the top.
    /// </summary>
    public void Execute()
    {
        foreach (var pile in _piles.GetEntities(_buffer))
        {
            var grid = pile.PileGridSize;
            var perFloor = grid.X * grid.Y;
            // A grid without cells has no columns to index, so the pile is left alone.
            if (perFloor < 1)
                continue;
            _topFloors.Clear();
            for (var i = 0; i < perFloor; i++)
                _topFloors.Add(-1);
            _items.Clear();
            foreach (var item in _game.GetEntitiesWithOwnerId(pile.Id))
            {
                // The owner index can return other entities than resting pile items; those without
                // a cell index, such as collected ones, have no place in a column.
                if (item is { isLootPileItem: true, hasPileCellIndex: true, isPulling: false })
                    _items.Add(item);
            }
            foreach (var item in _items)
            {
                var stack = PileGridMath.IndexToStack(item.PileCellIndex, grid);
                _topFloors[stack] = Math.Max(_topFloors[stack], PileGridMath.IndexToFloor(item.PileCellIndex, grid));
            }
            foreach (var item in _items)
            {
                // A delayed item still counts towards its column's top above, but its flag is not
                // touched until the delay is gone.
                if (!item.hasPullReadyDelay)
                    item.isReadyToPull = PileGridMath.IndexToFloor(item.PileCellIndex, grid) == _topFloors[PileGridMath.IndexToStack(item.PileCellIndex, grid)];
            }
        }
    }
}

/// <summary>Each pile item whose view has an item holder gets the view of its item.</summary>
public sealed class AttachItemViewToLootPileItemSystem : IExecuteSystem
{
    private readonly IEntityFactory _entityFactory;
    private readonly IGroup<GameEntity> _items;
    private readonly List<GameEntity> _buffer = new(64);

    public AttachItemViewToLootPileItemSystem(GameContext game, IEntityFactory entityFactory)
    {
        _entityFactory = entityFactory;
        // An item matches until AttachedItemViewId is present, so requests are created on each run
        // while it has a holder but no attached view.
        _items = game.GetGroup(GameMatcher.AllOf(GameMatcher.LootPileItem, GameMatcher.Id, GameMatcher.LootItemTypeId, GameMatcher.ItemVisualHolder)
            .NoneOf(GameMatcher.AttachedItemViewId));
    }

    public void Execute()
    {
        foreach (var item in _items.GetEntities(_buffer))
            _entityFactory.Request().AddAttachItemViewRequest(item.Id, item.LootItemTypeId);
    }
}

/// <summary>
/// A deposit adds that many items to be spawned on its pile. A deposit for an id that is no pile has already been
/// paid: it goes to a pile of the game instead, and is reported; it is lost (and said so) only when there is none.
/// </summary>
public sealed class AddLootToPileByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _piles;
    private readonly List<GameEntity> _buffer = new(8);

    public AddLootToPileByRequestSystem(GameContext game) : base(game.GetGroup(GameMatcher.AddLootToPileRequest))
    {
        _game = game;
        // Used both to check that a named entity is a pile able to take deposits and to find a
        // substitute.
        _piles = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.LootPile, GameMatcher.PilePendingSpawns));
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests.GetEntities(_buffer))
        {
            var deposit = request.addLootToPileRequest;
            if (deposit.Amount <= 0)
                continue;
            var pile = _game.GetEntityWithId(deposit.PileId);
            // The id may belong to no entity or to one of another kind, and both cases go to the
            // substitute pile.
            if (pile is null || !_piles.ContainsEntity(pile))
            {
                pile = FirstPile();
                if (pile is null)
                {
                    EngineLog.LogError($"[LootPile] A deposit of {deposit.Amount} for {deposit.PileId} found no pile at all; it is lost.");
                    continue;
                }
                EngineLog.LogWarning($"[LootPile] A deposit of {deposit.Amount} named {deposit.PileId}, which is no pile; it goes to pile {pile.Id}.");
            }
            // The count is read afresh for each request, so deposits of 3 and 4 for one pile in
            // the same run add 7.
            pile.ReplacePilePendingSpawns(pile.PilePendingSpawns + deposit.Amount);
        }
    }

    /// <summary>
    /// Takes whichever pile the group yields first, with no regard to distance or item type; null
    /// means the group is empty.
    /// </summary>
    private GameEntity? FirstPile()
    {
        foreach (var pile in _piles)
            return pile;
        return null;
    }
}

/// <summary>Counts down a pile's spawn delay while it has items to spawn.</summary>
public sealed class TickPileSpawnDelaySystem : IExecuteSystem
{
    private readonly ITimeService _time;
    private readonly IGroup<GameEntity> _piles;

    public TickPileSpawnDelaySystem(GameContext game, ITimeService time)
    {
        _time = time;
        _piles = game.GetGroup(GameMatcher.AllOf(GameMatcher.LootPile, GameMatcher.PilePendingSpawns, GameMatcher.PileSpawnDelay));
    }

    public void Execute()
    {
        foreach (var pile in _piles)
        {
            // An idle pile keeps its delay unchanged; otherwise it would sink far below zero and
            // the next deposit would spawn an item every frame until it caught up.
            if (pile.PilePendingSpawns > 0)
                pile.ReplacePileSpawnDelay(pile.PileSpawnDelay - _time.DeltaTime);
        }
    }
}

/// <summary>Spawns at most one item per pile and frame into its lowest free cell.</summary>
public sealed class SpawnNextLootPileItemSystem : IExecuteSystem
{
    private readonly ILootPileFactory _factory;
    private readonly IEntityFactory _entityFactory;
    private readonly IGroup<GameEntity> _piles;
    private readonly List<GameEntity> _buffer = new(8);

    public SpawnNextLootPileItemSystem(GameContext game, ILootPileFactory factory, IEntityFactory entityFactory)
    {
        _factory = factory;
        _entityFactory = entityFactory;
        _piles = game.GetGroup(GameMatcher.AllOf(GameMatcher.LootPile, GameMatcher.PilePendingSpawns, GameMatcher.PileSpawnInterval, GameMatcher.PileSpawnDelay));
    }

    public void Execute()
    {
        foreach (var pile in _piles.GetEntities(_buffer))
        {
            // Runs after the tick in the feature, so a deposit to a pile with no delay left can
            // produce its first item in the same frame.
            if (pile.PilePendingSpawns < 1 || pile.PileSpawnDelay > 0)
                continue;
            // Allocation comes before creation because the factory expects a cell that is already
            // marked occupied.
            PileGridMath.AllocateNextCell(pile, out var cell, out var position);
            _factory.CreateItemInCell(pile, cell, position);
            _entityFactory.Event().AddLootPileItemSpawnedEvent(pile.Id, pile.PileItemTypeId, position);
            pile.ReplacePilePendingSpawns(pile.PilePendingSpawns - 1);
            // The interval is added to the overshoot instead of replacing it, which keeps the
            // average rate: -0.01 + 0.05 leaves 0.04. After a frame of 0.1 the sum can stay below
            // zero, and the pile then spawns again on the next frame.
            pile.ReplacePileSpawnDelay(pile.PileSpawnDelay + pile.PileSpawnInterval);
        }
    }
}

/// <summary>
/// Neighbour lookup shared by the two systems that add and remove pull delays; it needs the item's
/// OwnerId and PileCellIndex, which their groups guarantee.
/// </summary>
internal static class PileItems
{
    /// <summary>The pile item in the cell directly below the item's cell; none on the ground floor.</summary>
    public static GameEntity? Below(GameContext game, GameEntity item)
    {
        if (game.GetEntityWithId(item.OwnerId) is not { hasPileGridSize: true } pile)
            return null;
        // In a 3 by 3 grid the cell below 13 is 4, while cell 4 lies on the ground floor and gives
        // a negative index.
        var below = PileGridMath.CellIndexBelow(item.PileCellIndex, pile.PileGridSize);
        if (below < 0)
            return null;
        foreach (var other in game.GetEntitiesWithOwnerId(pile.Id))
        {
            if (other.BelongsToPileCell(pile.Id, below))
                return other;
        }
        // The cell below can be empty even above the ground floor, so callers must handle null
        // here too.
        return null;
    }
}
