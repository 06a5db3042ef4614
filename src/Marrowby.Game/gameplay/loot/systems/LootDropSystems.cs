/*
 * Carries runtime loot from drop request to removal, each system passing work on through
 * components. A death becomes a DropLootSelfRequest, which the generator turns into flying pieces.
 * Once collectable, a piece gets an absolute expiry, is marked expired when that passes, shrinks
 * if it has animations, and is then destructed. RestoreLootDropsSystem recreates saved drops at
 * start. The shrink must start after the expiry mark and before DestroyExpiredLootSystem runs, or
 * the drop is destructed without it.
 */
using System.Numerics;
using Code.Gameplay.Droppable;
using Code.Gameplay.Loot.Data;
using Code.Gameplay.Loot.Factory;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Events;
using Code.Storage.SaveFiles;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;
using QuorrinKit.Essentials.TimeManagement;
using QuorrinKit.Storage;

namespace Code.Gameplay.Loot.Systems;

/// <summary>A holder that drops its loot on death does so once, with the entries of all its stages.</summary>
public sealed class LootDropOnDeathSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _deaths;
    private readonly IGroup<GameEntity> _holders;
    private readonly List<GameEntity> _buffer = new(8);

    public LootDropOnDeathSystem(GameContext game)
    {
        _game = game;
        _deaths = game.GetEvents(GameMatcher.DeathEvent);
        // LootDropped keeps a holder out for good once it has dropped, so a further death event
        // for it finds no match.
        _holders = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.WorldPosition, GameMatcher.DropLootOnDeath, GameMatcher.ScatterRadius,
            GameMatcher.LootDropStages).NoneOf(GameMatcher.LootDropped));
    }

    public void Execute()
    {
        foreach (var death in _deaths.GetEntities(_buffer))
        {
            var holder = _game.GetEntityWithId(death.deathEvent.DeadEntityId);
            if (holder is null || !_holders.ContainsEntity(holder))
                continue;
            // All stages go into one list because the holder carries a single request component,
            // and a second Replace would overwrite the first.
            var loot = new List<LootEntry>();
            foreach (var stage in holder.LootDropStages)
            {
                if (stage.LootToDrop is not null)
                    loot.AddRange(stage.LootToDrop);
            }
            // No permanence and a zero lifetime override: the pieces keep their own lifetime.
            holder.ReplaceDropLootSelfRequest(loot, false, 0);
            holder.isLootDropped = true;
        }
    }
}

/// <summary>
/// The one loot generator: turns a source's drop request into pieces that fly from the source to random points
/// around it. Permanent pieces (the player's death loot) are also saved until they are picked up.
/// </summary>
public sealed class DropLootBySelfRequestSystem : IExecuteSystem
{
    private readonly ILootFactory _lootFactory;
    private readonly IEntityFactory _entityFactory;
    private readonly IGroup<GameEntity> _holders;
    private readonly List<GameEntity> _buffer = new(16);

    public DropLootBySelfRequestSystem(GameContext game, ILootFactory lootFactory, IEntityFactory entityFactory)
    {
        _lootFactory = lootFactory;
        _entityFactory = entityFactory;
        _holders = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.WorldPosition, GameMatcher.ScatterRadius, GameMatcher.DropLootSelfRequest));
    }

    public void Execute()
    {
        foreach (var holder in _holders.GetEntities(_buffer))
        {
            var request = holder.dropLootSelfRequest;
            var position = holder.WorldPosition;
            var radius = holder.ScatterRadius;
            // A request without loot yields no pieces but is still removed below.
            foreach (var entry in request.Loot ?? [])
            {
                // The upper bound is exclusive, hence the + 1. A maximum below the minimum counts
                // as the minimum: 3 and 1 give Range(3, 4), which is 3.
                var amount = EngineRandom.Range(entry.MinAmount, Math.Max(entry.MinAmount, entry.MaxAmount) + 1);
                if (amount < 1)
                    continue;
                // MaxDropCount caps the number of pieces, not the amount; zero or less means no
                // cap, so one piece per unit.
                var pieces = entry.MaxDropCount > 0 && amount > entry.MaxDropCount ? entry.MaxDropCount : amount;
                var size = amount / pieces;
                // The remainder goes to the first pieces, one unit each, so nothing is lost: 7
                // units in 3 pieces give size 2 and rest 1, dropped as 3, 2, 2.
                var rest = amount % pieces;
                for (var i = 0; i < pieces; i++)
                {
                    var u = EngineRandom.InsideUnitCircle;
                    var drop = _lootFactory.CreateRuntimeLoot(entry.ItemTypeId, i < rest ? size + 1 : size, position);
                    // The LootDrop provider sets its own lifetime only where none is present, so
                    // an override already on the entity survives its registration.
                    if (request.LifetimeSecondsOverride > 0)
                        drop.ReplaceLootLifetime(request.LifetimeSecondsOverride);
                    var yaw = EngineRandom.Range(0f, 360f);
                    drop.ReplaceWorldRotation(EngineMath.Euler(0, yaw, 0));
                    drop.isPermanent = request.IsPermanent;
                    if (request.IsPermanent)
                    {
                        // Death loot is kept with the progress: the cleared inventory is saved, so the loot must be too.
                        drop.isPersistent = true;
                        // Having an expiry already also keeps the piece out of
                        // StartLootLifetimeTimerSystem, which would give it a finite one.
                        drop.ReplaceLootExpiresAtUnixTime(LootFactory.NeverExpires);
                    }
                    // The landing point lies within the scatter radius at the source's height:
                    // radius 2 and u = (0.5, -0.5) shift it by +1 in X and -1 in Z.
                    drop.SetupDroppable(false, position, new Vector3(position.X + radius * u.X, position.Y, position.Z + radius * u.Y), 0, 0, 0);
                    _entityFactory.Event().AddLootDropSpawnedEvent(drop.Id, holder.Id);
                }
            }
            // Removed once handled, otherwise the same loot would drop again on the next run.
            holder.RemoveDropLootSelfRequest();
        }
    }
}

/// <summary>An expired drop with its animations starts shrinking.</summary>
public sealed class StartLootDropDestroyAnimationSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _expired;
    private readonly List<GameEntity> _buffer = new(64);

    /// <summary>
    /// LootDestroying keeps a shrinking drop from being started again, which would reset its
    /// countdown. Drops without LootDropAnimations never match and go straight to
    /// DestroyExpiredLootSystem.
    /// </summary>
    public StartLootDropDestroyAnimationSystem(GameContext game) =>
        _expired = game.GetGroup(GameMatcher.AllOf(GameMatcher.Loot, GameMatcher.Droppable, GameMatcher.LootLifetimeExpired, GameMatcher.LootDropAnimations)
            .NoneOf(GameMatcher.LootDestroying));

    public void Execute()
    {
        foreach (var drop in _expired.GetEntities(_buffer))
        {
            var duration = drop.LootDropAnimations.DestroyDuration;
            drop.LootDropAnimations.PlayDestroyAnimation();
            drop.isLootDestroying = true;
            drop.ReplaceLootDestroyTimeLeft(duration);
        }
    }
}

/// <summary>Counts down a shrinking drop with game time.</summary>
public sealed class LootDestroyAnimationSystem : IExecuteSystem
{
    private readonly ITimeService _time;
    private readonly IGroup<GameEntity> _destroying;
    private readonly List<GameEntity> _buffer = new(64);

    public LootDestroyAnimationSystem(GameContext game, ITimeService time)
    {
        _time = time;
        _destroying = game.GetGroup(GameMatcher.AllOf(GameMatcher.Loot, GameMatcher.LootDestroying, GameMatcher.LootDestroyTimeLeft));
    }

    public void Execute()
    {
        foreach (var drop in _destroying.GetEntities(_buffer))
        {
            // Counts from the run in which the shrink starts, since LootDropFeature adds this
            // system after the starting one; a duration of zero ends in that same run.
            var left = drop.LootDestroyTimeLeft - _time.DeltaTime;
            if (left > 0)
            {
                drop.ReplaceLootDestroyTimeLeft(left);
                continue;
            }
            drop.RemoveLootDestroyTimeLeft();
            // The drop is still marked expired, so clearing this flag is what lets
            // DestroyExpiredLootSystem take it.
            drop.isLootDestroying = false;
        }
    }
}

/// <summary>A collectable drop with a lifetime gets its expiry, in unix seconds with their fraction.</summary>
public sealed class StartLootLifetimeTimerSystem : IExecuteSystem
{
    private readonly ITimeService _time;
    private readonly IGroup<GameEntity> _starting;
    private readonly List<GameEntity> _buffer = new(64);

    public StartLootLifetimeTimerSystem(GameContext game, ITimeService time)
    {
        _time = time;
        // A drop that has an expiry no longer matches, so the timer is set once and not pushed
        // back on each run.
        _starting = game.GetGroup(GameMatcher.AllOf(GameMatcher.Loot, GameMatcher.Collectable, GameMatcher.LootLifetime)
            .NoneOf(GameMatcher.Destructed, GameMatcher.LootExpiresAtUnixTime, GameMatcher.LootLifetimeExpired, GameMatcher.LootDestroying));
    }

    public void Execute()
    {
        var now = LootTime.UnixSeconds(_time);
        foreach (var drop in _starting.GetEntities(_buffer))
        {
            // A lifetime of zero or less gets no expiry here. Otherwise 1000.25 plus a lifetime of
            // 8 expires at 1008.25.
            if (drop.LootLifetime > 0)
                drop.AddLootExpiresAtUnixTime(now + drop.LootLifetime);
        }
    }
}

/// <summary>Marks the drops whose time is up, unless a collector is drawing them in.</summary>
public sealed class TickLootLifetimeTimerSystem : IExecuteSystem
{
    private readonly ITimeService _time;
    private readonly IGroup<GameEntity> _ticking;
    private readonly List<GameEntity> _buffer = new(64);

    public TickLootLifetimeTimerSystem(GameContext game, ITimeService time)
    {
        _time = time;
        // A drop with a target or being pulled is only passed over, its expiry stays as it was: if
        // it is let go after that time, it expires on the next run.
        _ticking = game.GetGroup(GameMatcher.AllOf(GameMatcher.Loot, GameMatcher.Collectable, GameMatcher.LootExpiresAtUnixTime)
            .NoneOf(GameMatcher.Destructed, GameMatcher.TargetId, GameMatcher.Pulling, GameMatcher.LootLifetimeExpired, GameMatcher.LootDestroying));
    }

    public void Execute()
    {
        var now = LootTime.UnixSeconds(_time);
        foreach (var drop in _ticking.GetEntities(_buffer))
        {
            if (now >= drop.LootExpiresAtUnixTime)
                drop.isLootLifetimeExpired = true;
        }
    }
}

/// <summary>Expired loot that is not shrinking is destructed.</summary>
public sealed class DestroyExpiredLootSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _expired;
    private readonly List<GameEntity> _buffer = new(64);

    public DestroyExpiredLootSystem(GameContext game) =>
        _expired = game.GetGroup(GameMatcher.AllOf(GameMatcher.Loot, GameMatcher.LootLifetimeExpired).NoneOf(GameMatcher.LootDestroying, GameMatcher.Destructed));

    public void Execute()
    {
        // Only sets the mark, which also takes the drop out of this group.
        foreach (var drop in _expired.GetEntities(_buffer))
            drop.isDestructed = true;
    }
}

/// <summary>Brings back the saved drops that have not expired yet.</summary>
public sealed class RestoreLootDropsSystem : IInitializeSystem
{
    private readonly ISaveLoadService _saveLoadService;
    private readonly ILootFactory _lootFactory;
    private readonly ITimeService _time;

    public RestoreLootDropsSystem(ISaveLoadService saveLoadService, ILootFactory lootFactory, ITimeService time)
    {
        _saveLoadService = saveLoadService;
        _lootFactory = lootFactory;
        _time = time;
    }

    public void Initialize()
    {
        // Expiries are wall-clock times, so a drop also ages while the game is closed.
        var now = LootTime.UnixSeconds(_time);
        foreach (var snapshot in _saveLoadService.Get<GeneralSaveFile>().LootDrops)
        {
            // Null and empty entries are skipped. A drop expiring exactly now is left out too, in
            // line with the >= of TickLootLifetimeTimerSystem.
            if (snapshot is not null && snapshot.Amount > 0 && now < snapshot.ExpiresAtUnixTime)
                _lootFactory.CreatePersistentLootDrop(snapshot);
        }
    }
}

/// <summary>
/// The one clock for setting, checking and restoring expiries, so that they compare on the same
/// scale; it follows UtcNow, not the game's DeltaTime.
/// </summary>
public static class LootTime
{
    /// <summary>Wall-clock unix time in seconds, with its fraction (a half-second lifetime is half a second).</summary>
    public static double UnixSeconds(ITimeService time) => (time.UtcNow - DateTime.UnixEpoch).TotalSeconds;
}
