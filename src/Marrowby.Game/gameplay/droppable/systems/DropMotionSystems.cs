/*
 * Carries a drop from take-off to landing in four systems, which DroppableFeature runs in the
 * order they are declared here. The first advances DropElapsed and writes WorldPosition; the
 * second compares DropElapsed with DropDuration and calls FinishDrop, which clears the Dropping
 * flag and raises a DropCompletedEvent naming the drop by id. The last two read that event: one
 * makes the drop collectable or starts its collect delay, the other marks it destructed. All state
 * passes between them through entity components and the event.
 */
using Code.Gameplay.ResourceTransfer;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Events;
using Marrowby.Platform.Ecs;
using QuorrinKit.Essentials.TimeManagement;

namespace Code.Gameplay.Droppable.Systems;

/// <summary>Flies each dropping entity with a view along its arc; a tracked target's receiving point is followed.</summary>
public sealed class DropMotionSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly ITimeService _time;
    private readonly IGroup<GameEntity> _drops;
    private readonly List<GameEntity> _buffer = new(64);

    public DropMotionSystem(GameContext game, ITimeService time)
    {
        _game = game;
        _time = time;
        _drops = game.GetGroup(GameMatcher.AllOf(GameMatcher.Dropping, GameMatcher.Transform, GameMatcher.View, GameMatcher.WorldPosition,
            GameMatcher.DropStartPosition, GameMatcher.DropTargetPosition, GameMatcher.DropDuration, GameMatcher.DropArcHeight));
    }

    public void Execute()
    {
        var dt = _time.DeltaTime;
        foreach (var drop in _drops.GetEntities(_buffer))
        {
            // SetupDroppable removes DropElapsed, so a drop without it is on a new flight and its
            // clock starts at 0.
            if (!drop.hasDropElapsed)
                drop.AddDropElapsed(0);
            // The target is looked up again on each run, so the end point moves with it. If it is
            // gone or has no current transfer point, the last stored DropTargetPosition stays and
            // the flight goes on to there.
            if (drop.hasDropTargetEntityId && _game.GetEntityWithId(drop.DropTargetEntityId) is { hasResourceTransferCurrentPoint: true } target)
            {
                drop.ReplaceDropTargetPosition(drop.hasResourceItemTypeId
                    ? target.GetResourceTransferPoint(drop.ResourceItemTypeId)
                    : target.ResourceTransferCurrentPoint);
            }
            var elapsed = drop.DropElapsed + dt;
            var duration = drop.DropDuration;
            // A duration of zero or less counts as a finished flight, which also avoids the
            // division. Otherwise 0.3 of 1.2 seconds gives p = 0.25, and with an arc height of 2
            // ArcPoint lifts the drop 4 * 2 * 0.25 * 0.75 = 1.5 above the straight line. The clamp
            // keeps a long frame from carrying it past the target.
            var p = duration <= 0 ? 1f : Math.Clamp(elapsed / duration, 0f, 1f);
            drop.ReplaceDropElapsed(elapsed);
            drop.ReplaceWorldPosition(DroppableExtensions.ArcPoint(drop.DropStartPosition, drop.DropTargetPosition, drop.DropArcHeight, p));
        }
    }
}

/// <summary>Ends the flights whose time is up and announces each.</summary>
public sealed class FinishDropMotionSystem : IExecuteSystem
{
    private readonly IEntityFactory _entityFactory;
    private readonly IGroup<GameEntity> _drops;
    private readonly List<GameEntity> _buffer = new(64);

    public FinishDropMotionSystem(GameContext game, IEntityFactory entityFactory)
    {
        _entityFactory = entityFactory;
        _drops = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Droppable, GameMatcher.Dropping, GameMatcher.DropElapsed, GameMatcher.DropDuration));
    }

    public void Execute()
    {
        foreach (var drop in _drops.GetEntities(_buffer))
        {
            // DropMotionSystem has already placed the drop for this elapsed time, so at equality
            // it stands at p = 1 when the flight ends.
            if (drop.DropElapsed < drop.DropDuration)
                continue;
            drop.FinishDrop(_entityFactory);
        }
    }
}

/// <summary>A landed drop becomes collectable, at once or after its collect delay.</summary>
public sealed class MakeLootCollectableAfterDropSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _events;
    private readonly List<GameEntity> _buffer = new(32);

    public MakeLootCollectableAfterDropSystem(GameContext game)
    {
        _game = game;
        _events = game.GetEvents(GameMatcher.DropCompletedEvent);
    }

    public void Execute()
    {
        foreach (var e in _events.GetEntities(_buffer))
        {
            var drop = _game.GetEntityWithId(e.dropCompletedEvent.DropEntityId);
            // The pattern also fails on null, so an event whose drop no longer exists is skipped.
            if (drop is not { hasCollectDelay: true, isDroppable: true })
                continue;
            // A delay of 0.5 is copied to CollectDelayLeft and the drop stays uncollectable, as
            // SetupDroppable left it; zero or less makes it collectable in this pass.
            if (drop.CollectDelay > 0)
                drop.ReplaceCollectDelayLeft(drop.CollectDelay);
            else
                drop.isCollectable = true;
        }
    }
}

/// <summary>Drops meant to vanish on landing are destructed.</summary>
public sealed class DestroyAfterDropSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _events;
    private readonly List<GameEntity> _buffer = new(32);

    public DestroyAfterDropSystem(GameContext game)
    {
        _game = game;
        _events = game.GetEvents(GameMatcher.DropCompletedEvent);
    }

    public void Execute()
    {
        foreach (var e in _events.GetEntities(_buffer))
        {
            if (_game.GetEntityWithId(e.dropCompletedEvent.DropEntityId) is { isDroppable: true, ShouldDestroyAfterDrop: true } drop)
                drop.isDestructed = true;
        }
    }
}
