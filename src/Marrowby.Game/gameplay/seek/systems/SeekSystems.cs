/*
 * Keeps the target id of seekers current and turns path requests into destinations. The scan fills
 * SeekerTargetId where it is absent, and four rules built on one base class remove it when their
 * test is met. SeekFeature adds the scan before the rules, so a seeker that loses its target gets
 * a new one no earlier than the next run. Path building is added last and therefore works with a
 * target that has already been through the rules.
 */
using Code.Gameplay.Pathfinding.Extensions;
using Code.Gameplay.Vision;
using Code.Infrastructure.EntityComponentSystem.Systems;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Seek.Systems;

/// <summary>A seeker without a seek target takes the closest entity it sees.</summary>
public sealed class ScanForSeekTargetsSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _seekers;
    private readonly List<GameEntity> _buffer = new(8);

    public ScanForSeekTargetsSystem(GameContext game)
    {
        _game = game;
        // Seekers that hold a target are left out, so a closer entity coming into view does not
        // replace the one being chased.
        _seekers = game.GetGroup(GameMatcher.AllOf(GameMatcher.SeekTargetInSight, GameMatcher.TargetsInSight).NoneOf(GameMatcher.SeekerTargetId));
    }

    public void Execute()
    {
        // Works on a buffered list because setting SeekerTargetId takes the seeker out of this
        // group during the loop.
        foreach (var seeker in _seekers.GetEntities(_buffer))
        {
            if (_game.GetClosestTarget(seeker) is { hasId: true } target)
                seeker.ReplaceSeekerTargetId(target.Id);
        }
    }
}

/// <summary>Base of the rules that drop a seek target.</summary>
public abstract class RemoveSeekTargetSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _seekers;
    private readonly List<GameEntity> _buffer = new(8);

    /// <summary>
    /// The matcher passed in must require SeekerTargetId, because Execute reads it without a check.
    /// It should also require the seeker components that the subclass reads in ShouldRemove.
    /// </summary>
    protected RemoveSeekTargetSystem(GameContext game, IMatcher<GameEntity> seekers)
    {
        Game = game;
        _seekers = game.GetGroup(seekers);
    }

    protected GameContext Game { get; }

    public void Execute()
    {
        foreach (var seeker in _seekers.GetEntities(_buffer))
        {
            if (ShouldRemove(seeker, Game.GetEntityWithId(seeker.SeekerTargetId)))
                seeker.SafeRemoveSeekerTargetId();
        }
    }

    /// <summary>
    /// Returns true to drop the target. The target is null when no entity has the stored id, so an
    /// override has to decide what null means for its rule.
    /// </summary>
    protected abstract bool ShouldRemove(GameEntity seeker, GameEntity? target);
}

/// <summary>
/// A target that exists but has no WorldPosition counts as missing too, since neither the
/// reachability test nor path building can use it.
/// </summary>
public sealed class RemoveMissingSeekTargetSystem : RemoveSeekTargetSystem
{
    public RemoveMissingSeekTargetSystem(GameContext game) : base(game, GameMatcher.AllOf(GameMatcher.SeekTargetInSight, GameMatcher.SeekerTargetId))
    {
    }

    protected override bool ShouldRemove(GameEntity seeker, GameEntity? target) => target is not { hasId: true, hasWorldPosition: true };
}

/// <summary>
/// A null target fails the pattern as well, so this rule drops vanished targets along with dead
/// ones.
/// </summary>
public sealed class RemoveDeadSeekTargetSystem : RemoveSeekTargetSystem
{
    public RemoveDeadSeekTargetSystem(GameContext game) : base(game, GameMatcher.AllOf(GameMatcher.SeekTargetInSight, GameMatcher.SeekerTargetId))
    {
    }

    protected override bool ShouldRemove(GameEntity seeker, GameEntity? target) => target is not { hasId: true, isAlive: true };
}

/// <summary>
/// Compares the stored id with the ids the seeker sees and ignores the looked-up entity. An empty
/// TargetsInSight drops the target, while a seeker without that component is not in the group and
/// is left alone by this rule.
/// </summary>
public sealed class RemoveInvisibleSeekTargetSystem : RemoveSeekTargetSystem
{
    public RemoveInvisibleSeekTargetSystem(GameContext game)
        : base(game, GameMatcher.AllOf(GameMatcher.SeekTargetInSight, GameMatcher.SeekerTargetId, GameMatcher.TargetsInSight))
    {
    }

    protected override bool ShouldRemove(GameEntity seeker, GameEntity? target) => !seeker.TargetsInSight.Contains(seeker.SeekerTargetId);
}

/// <summary>
/// Drops a target only when both positions are known and no route joins them. A missing target
/// gives false here and is left to RemoveMissingSeekTargetSystem.
/// </summary>
public sealed class RemoveUnreachableSeekTargetSystem : RemoveSeekTargetSystem
{
    public RemoveUnreachableSeekTargetSystem(GameContext game)
        : base(game, GameMatcher.AllOf(GameMatcher.SeekTargetInSight, GameMatcher.SeekerTargetId, GameMatcher.WorldPosition))
    {
    }

    protected override bool ShouldRemove(GameEntity seeker, GameEntity? target) =>
        target is { hasId: true, hasWorldPosition: true } && !target.WorldPosition.IsReachableFrom(seeker.WorldPosition);
}

/// <summary>Whether the seek target can be reached on the navigation grid (kept for inspection; nothing reads it).</summary>
public sealed class MarkSeekTargetReachableSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _seekers;
    private readonly List<GameEntity> _buffer = new(8);

    public MarkSeekTargetReachableSystem(GameContext game)
    {
        _game = game;
        _seekers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Seeker, GameMatcher.SeekerTargetId, GameMatcher.WorldPosition));
    }

    public void Execute()
    {
        foreach (var seeker in _seekers.GetEntities(_buffer))
        {
            // Assigns the result either way, so a target that becomes unreachable or disappears
            // turns the flag off while the seeker still holds its id.
            seeker.isSeekTargetReachable = _game.GetEntityWithId(seeker.SeekerTargetId) is { hasId: true, hasWorldPosition: true } target
                && target.WorldPosition.IsReachableFrom(seeker.WorldPosition);
        }
    }
}

/// <summary>Arriving ends the chase.</summary>
public sealed class ClearSeekingSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _seekers;
    private readonly List<GameEntity> _buffer = new(8);

    /// <summary>
    /// Ends only the movement: SeekerTargetId and the destination stay, so a later path request can
    /// start the chase again for the same target.
    /// </summary>
    public ClearSeekingSystem(GameContext game) => _seekers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Seeking, GameMatcher.SeekerDestinationReached));

    public void Execute()
    {
        foreach (var seeker in _seekers.GetEntities(_buffer))
            seeker.isSeeking = false;
    }
}

/// <summary>Sends a seeker to where its seek target stands now.</summary>
public sealed class BuildSeekerTargetPathByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;

    public BuildSeekerTargetPathByRequestSystem(GameContext game) : base(game.GetGroup(GameMatcher.BuildSeekTargetPathRequest)) => _game = game;

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        // The loop changes seekers and not the request entities, so the group is walked directly
        // without a buffer.
        foreach (var request in requests)
        {
            var seeker = _game.GetEntityWithId(request.buildSeekTargetPathRequest.SeekerId);
            // A request is passed over without effect if its seeker is gone, is not a seeker or
            // has no target at this moment.
            if (seeker is not { hasSeeker: true, hasSeekerTargetId: true })
                continue;
            if (_game.GetEntityWithId(seeker.SeekerTargetId) is not { hasId: true, hasWorldPosition: true } target)
                continue;
            // This system writes the destination only on a request, so following a target that
            // moves on takes further requests.
            seeker.ReplaceSeekerDestination(target.WorldPosition);
            seeker.isSeeking = true;
        }
    }
}
