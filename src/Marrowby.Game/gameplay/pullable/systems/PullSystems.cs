/*
 * Moves loot to collectors through five systems that pass state on as components of each entity.
 * One pass refreshes CanBePulled, ends pulls that no longer hold, gives free pieces a TargetId,
 * starts flights by setting Pulling with its elapsed time, duration and start position, then
 * advances the flights. That order, set in PullableFeature, lets a piece released in a pass find a
 * new collector and take off again in the same pass. A piece whose time is up keeps Pulling and
 * stays on the pull point until something else takes it or its pull is stopped.
 */
using System.Numerics;
using Code.Gameplay.Collectables;
using Code.Gameplay.Inventory;
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Loot.Factory;
using Marrowby.Platform.Ecs;
using QuorrinKit.Essentials.TimeManagement;

namespace Code.Gameplay.Pullable.Systems;

/// <summary>Whether each pullable may be pulled: not while it drops, a pile item not before it is ready, slot-taking loot not while a collector is full.</summary>
public sealed class RefreshCanBePulledSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _changed;
    private readonly IGroup<GameEntity> _fullCollectors;
    private readonly IGroup<GameEntity> _collectorChanges;
    private readonly IGroup<GameEntity> _slotTaking;
    private readonly List<GameEntity> _buffer = new(32);

    public RefreshCanBePulledSystem(GameContext game)
    {
        // Permission is recomputed only for pieces whose own flags changed, which keeps idle loot
        // on the ground out of the loop.
        _changed = game.GetGroup(GameMatcher.AllOf(GameMatcher.Pullable).AnyOf(GameMatcher.PullableChanged, GameMatcher.DroppingChanged, GameMatcher.ReadyToPullChanged));
        _fullCollectors = game.GetGroup(GameMatcher.AllOf(GameMatcher.Collector, GameMatcher.InventoryFull));
        _collectorChanges = game.GetGroup(GameMatcher.AllOf(GameMatcher.Collector, GameMatcher.InventoryFullChanged));
        _slotTaking = game.GetGroup(GameMatcher.AllOf(GameMatcher.Pullable, GameMatcher.TakesInventorySlot));
    }

    public void Execute()
    {
        var anyFull = _fullCollectors.count > 0;
        foreach (var entity in _changed.GetEntities(_buffer))
            entity.CanBePulled = Permission(entity, anyFull);
        if (_collectorChanges.count == 0)
            return;
        // A collector filling up or gaining room alters the answer for slot-taking loot whose own
        // flags did not change, so all of it is checked again. The buffer can be reused because
        // the first loop is done with it.
        foreach (var entity in _slotTaking.GetEntities(_buffer))
            entity.CanBePulled = Permission(entity, anyFull);
    }

    /// <summary>
    /// One full collector blocks slot-taking loot for all collectors, as the test does not ask
    /// which one is near. A piece already in flight is exempt, so it is not dropped in mid-air when
    /// the inventory fills.
    /// </summary>
    private static bool Permission(GameEntity entity, bool anyFull) =>
        !entity.isDropping
        && !(entity.isLootPileItem && !entity.isReadyToPull)
        && !(entity.isTakesInventorySlot && anyFull && !entity.isPulling);
}

/// <summary>
/// Ends the pulls that lost their permission, their collector or their range. The piece stays where it is, in the
/// air when it was high on its arc; a later pull takes it on from there.
/// </summary>
public sealed class StopPullingSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _pulling;
    private readonly IGroup<GameEntity> _collectors;
    private readonly List<GameEntity> _buffer = new(64);

    public StopPullingSystem(GameContext game)
    {
        _game = game;
        _pulling = game.GetGroup(GameMatcher.AllOf(GameMatcher.Pullable, GameMatcher.Pulling, GameMatcher.WorldPosition, GameMatcher.PullRange, GameMatcher.TargetId));
        _collectors = PullGroups.Collectors(game);
    }

    public void Execute()
    {
        foreach (var entity in _pulling.GetEntities(_buffer))
        {
            var collector = _game.GetEntityWithId(entity.TargetId);
            // The pull goes on only if all four conditions hold. The group test catches a
            // collector that still exists but is no longer alive, and a distance equal to the
            // range still counts as inside.
            if (entity.CanBePulled && collector is not null && _collectors.ContainsEntity(collector)
                && entity.GetHorizontalDistanceTo(collector.GetPullTargetPosition(entity)) <= entity.PullRange)
                continue;
            // Clearing Pulling makes the piece a candidate again, and the timing data goes with it
            // so that the next flight starts from fresh values. WorldPosition is left alone.
            entity.isPulling = false;
            entity.SafeRemoveTargetId();
            entity.SafeRemovePullElapsed();
            entity.SafeRemovePullDuration();
            entity.SafeRemovePullStartPosition();
        }
    }
}

/// <summary>Each free pullable that shows follows the nearest living collector whose pull point is within its range.</summary>
public sealed class SetPullableTargetSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _candidates;
    private readonly IGroup<GameEntity> _collectors;
    private readonly List<GameEntity> _buffer = new(64);
    private readonly List<GameEntity> _collectorBuffer = new(8);

    public SetPullableTargetSystem(GameContext game)
    {
        _candidates = game.GetGroup(GameMatcher.AllOf(GameMatcher.Pullable, GameMatcher.CanBePulled, GameMatcher.Collectable, GameMatcher.PullRange, GameMatcher.View)
            .NoneOf(GameMatcher.Pulling, GameMatcher.Hidden));
        _collectors = game.GetGroup(GameMatcher.AllOf(GameMatcher.Collector, GameMatcher.Id, GameMatcher.Alive));
    }

    public void Execute()
    {
        // The collectors are read once per pass and shared by all candidates.
        _collectors.GetEntities(_collectorBuffer);
        foreach (var candidate in _candidates.GetEntities(_buffer))
        {
            var best = float.MaxValue;
            // Zero stands for no collector found, so collector ids must not be 0.
            var bestId = 0;
            foreach (var collector in _collectorBuffer)
            {
                if (!collector.hasWorldPosition)
                    continue;
                var distance = candidate.GetHorizontalDistanceTo(collector.GetPullTargetPosition(candidate));
                // The range is inclusive and the comparison strict, so the first of two equally
                // near collectors wins: with range 5 and distances 6, 4 and 4, the second
                // collector is chosen.
                if (distance > candidate.PullRange || !(distance < best))
                    continue;
                best = distance;
                bestId = collector.Id;
            }
            // The target is rewritten every pass until the flight starts, and removed when nobody
            // is in range, so a piece that is still waiting never keeps an outdated one.
            if (bestId != 0)
                candidate.ReplaceTargetId(bestId);
            else
                candidate.SafeRemoveTargetId();
        }
    }
}

/// <summary>Starts the flight of each targeted pullable; slot-taking loot flies only as much as fits.</summary>
public sealed class StartPullingMotionSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IInventoryQuery _inventoryQuery;
    private readonly ILootFactory _lootFactory;
    private readonly IGroup<GameEntity> _starters;
    private readonly IGroup<GameEntity> _collectors;
    private readonly List<GameEntity> _buffer = new(64);

    public StartPullingMotionSystem(GameContext game, IInventoryQuery inventoryQuery, ILootFactory lootFactory)
    {
        _game = game;
        _inventoryQuery = inventoryQuery;
        _lootFactory = lootFactory;
        _starters = game.GetGroup(GameMatcher.AllOf(GameMatcher.Pullable, GameMatcher.CanBePulled, GameMatcher.TargetId, GameMatcher.WorldPosition,
            GameMatcher.PullSpeed, GameMatcher.PullMinDuration).NoneOf(GameMatcher.Pulling));
        _collectors = PullGroups.Collectors(game);
    }

    public void Execute()
    {
        foreach (var entity in _starters.GetEntities(_buffer))
        {
            var collector = _game.GetEntityWithId(entity.TargetId);
            if (collector is null || !_collectors.ContainsEntity(collector))
                continue;
            var flying = entity;
            // Loot that takes no slot, or a collector without an inventory capacity, skips the
            // space check and flies whole.
            if (entity.isTakesInventorySlot && collector.hasInventoryCapacity)
            {
                var free = _inventoryQuery.GetFreeSlotsAmount(collector.Id);
                // With no free slot the piece stays put and keeps its target, so it is tried again
                // on later passes while it still matches.
                if (free < 1)
                    continue;
                // With 2 slots free and 5 required, Split is asked for 2 and the piece it returns
                // flies; the original is not started. The target is set on the returned piece
                // because the move system needs one.
                if (free < entity.GetRequiredInventorySlots())
                {
                    flying = _lootFactory.Split(entity, free);
                    flying.ReplaceTargetId(collector.Id);
                }
            }
            Start(flying, collector);
        }
    }

    /// <summary>
    /// Flight time is horizontal distance over speed, but at least the minimum. At speed 12 and
    /// minimum 0.25, a piece 6 away takes 0.5, while one 2 away would take 0.17 and gets 0.25. A
    /// speed of zero or less also gives the minimum, which avoids a division by zero.
    /// </summary>
    private static void Start(GameEntity entity, GameEntity collector)
    {
        var d = entity.GetHorizontalDistanceTo(collector.GetPullTargetPosition(entity));
        entity.isPulling = true;
        entity.ReplacePullElapsed(0);
        var duration = entity.PullMinDuration;
        if (entity.PullSpeed > 0 && d / entity.PullSpeed > duration)
            duration = d / entity.PullSpeed;
        // The duration is fixed at take-off, so a collector that moves away makes the piece fly
        // faster, not longer.
        entity.ReplacePullDuration(duration);
        entity.ReplacePullStartPosition(entity.WorldPosition);
    }
}

/// <summary>Flies each pulled entity on its arc to the collector's pull point, following the collector as it moves.</summary>
public sealed class MovePullableToTargetSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly ITimeService _time;
    private readonly IGroup<GameEntity> _flying;
    private readonly IGroup<GameEntity> _collectors;
    private readonly List<GameEntity> _buffer = new(64);

    public MovePullableToTargetSystem(GameContext game, ITimeService time)
    {
        _game = game;
        _time = time;
        _flying = game.GetGroup(GameMatcher.AllOf(GameMatcher.Pullable, GameMatcher.Pulling, GameMatcher.WorldPosition, GameMatcher.TargetId,
            GameMatcher.PullArcHeight, GameMatcher.PullElapsed, GameMatcher.PullDuration, GameMatcher.PullStartPosition));
        _collectors = PullGroups.Collectors(game);
    }

    public void Execute()
    {
        var dt = _time.DeltaTime;
        foreach (var entity in _flying.GetEntities(_buffer))
        {
            var collector = _game.GetEntityWithId(entity.TargetId);
            if (collector is null || !_collectors.ContainsEntity(collector))
                continue;
            var e = entity.PullElapsed + dt;
            // A duration of zero or less counts as arrived, which avoids dividing by zero; the
            // clamp keeps a late frame from overshooting the target.
            var t = entity.PullDuration <= 0 ? 1f : Math.Clamp(e / entity.PullDuration, 0f, 1f);
            var target = collector.GetPullTargetPosition(entity);
            var start = entity.PullStartPosition;
            entity.ReplacePullElapsed(e);
            // A straight line from the start to the target's present position, plus a parabola
            // that is 0 at both ends and peaks at PullArcHeight halfway. With height 3.5 the lift
            // is 2.625 at t = 0.25 and 3.5 at t = 0.5.
            entity.ReplaceWorldPosition(start + (target - start) * t + new Vector3(0, 4 * entity.PullArcHeight * t * (1 - t), 0));
            if (entity.hasPullEndScale)
            {
                // Scale runs evenly from 1 to the end scale: with an end scale of 0.4 it is 0.7
                // halfway.
                var s = 1 + (entity.PullEndScale - 1) * t;
                entity.ReplaceLossyScale(new Vector3(s, s, s));
            }
        }
    }
}

/// <summary>
/// Defines once who counts as a valid collector for stopping, starting and moving, so that those
/// three systems agree. WorldPosition is required because the pull point can fall back to it.
/// </summary>
internal static class PullGroups
{
    public static IGroup<GameEntity> Collectors(GameContext game) =>
        game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.WorldPosition, GameMatcher.Collector, GameMatcher.Alive));
}
