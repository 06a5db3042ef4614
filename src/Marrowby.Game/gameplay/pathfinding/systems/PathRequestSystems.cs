/*
 * Handles three kinds of path request by writing a destination onto the seeker that the request
 * names by id. The first kind passes on a given position and rotation, the second sends the seeker
 * to its spawner, and the third picks a random reachable point around that spawner. The last two
 * share one spawner lookup and also flag the seeker as returning home or wandering. Nothing here
 * moves anything: the destination component is handed to the path agent by a separate system on
 * its own run.
 */
using System.Numerics;
using Code.Gameplay.Pathfinding.Extensions;
using Code.Infrastructure.EntityComponentSystem.Systems;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Pathfinding;

namespace Code.Gameplay.Pathfinding.Systems;

/// <summary>A path request gives the named seeker its destination and final rotation; other requests are dropped.</summary>
public sealed class BuildPathByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;

    public BuildPathByRequestSystem(GameContext game) : base(game.GetGroup(GameMatcher.BuildPathRequest))
    {
        _game = game;
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests)
        {
            var payload = request.buildPathRequest;
            var seeker = _game.GetEntityWithId(payload.SeekerId);
            if (seeker is { hasSeeker: true })
                seeker.SetSeekerDestination(payload.Position, payload.Rotation);
        }
    }
}

/// <summary>A wolf told to go home walks to its spawner.</summary>
public sealed class BuildReturnHomePathByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;

    public BuildReturnHomePathByRequestSystem(GameContext game) : base(game.GetGroup(GameMatcher.BuildReturnHomePathRequest))
    {
        _game = game;
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests)
        {
            var seeker = _game.GetEntityWithId(request.buildReturnHomePathRequest.SeekerId);
            // A null lookup result fails this pattern too, so a missing seeker is skipped just
            // like one that lacks a component.
            if (seeker is not { hasId: true, hasSeeker: true, hasWorldPosition: true, hasWanderRadius: true, hasSpawnedBySpawnerId: true })
                continue;
            var spawner = SpawnerOf(_game, seeker);
            if (spawner is null)
                continue;
            seeker.ReplaceSeekerDestination(spawner.Transform.position);
            seeker.isReturningHome = true;
        }
    }

    /// <summary>
    /// Reads SpawnedBySpawnerId unguarded, so callers must first check hasSpawnedBySpawnerId. The
    /// null result covers both an id that finds nothing and an entity that is no spawner or has no
    /// transform.
    /// </summary>
    internal static GameEntity? SpawnerOf(GameContext game, GameEntity seeker) =>
        game.GetEntityWithId(seeker.SpawnedBySpawnerId) is { isSpawner: true, hasTransform: true } spawner ? spawner : null;
}

/// <summary>A wolf told to wander picks a reachable point around its spawner, far enough from where it stands.</summary>
public sealed class BuildWanderPathByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private const int Tries = 5;

    private readonly GameContext _game;

    public BuildWanderPathByRequestSystem(GameContext game) : base(game.GetGroup(GameMatcher.BuildWanderPathRequest))
    {
        _game = game;
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests)
        {
            var seeker = _game.GetEntityWithId(request.buildWanderPathRequest.SeekerId);
            if (seeker is not { hasSeeker: true, hasWanderRadius: true, hasMinWanderDistance: true, hasWorldPosition: true, hasSpawnedBySpawnerId: true })
                continue;
            var spawner = BuildReturnHomePathByRequestSystem.SpawnerOf(_game, seeker);
            if (spawner is null)
                continue;
            // When all tries fail, the seeker keeps whatever destination it had and is not flagged
            // as wandering.
            if (!TryGetRandomDestination(seeker, spawner.Transform.position, seeker.WorldPosition, out var destination))
                continue;
            seeker.ReplaceSeekerDestination(destination);
            seeker.isWandering = true;
        }
    }

    /// <summary>Up to five random points in the wander disc around <paramref name="origin"/>; the first reachable one far enough from <paramref name="current"/> wins.</summary>
    public static bool TryGetRandomDestination(GameEntity seeker, Vector3 origin, Vector3 current, out Vector3 destination)
    {
        var mask = seeker.Seeker.GraphMask;
        var radius = seeker.WanderRadius;
        for (var i = 0; i < Tries; i++)
        {
            var offset = EngineRandom.InsideUnitCircle;
            // The offset lies within a circle of radius 1, so scaling keeps it inside the wander
            // disc at the origin's height. With radius 10, an offset of (0.5, -0.2) gives origin +
            // (5, 0, -2).
            var candidate = origin + new Vector3(offset.X * radius, 0f, offset.Y * radius);
            // The distance is measured to the returned point, not to the candidate, so the
            // reachability query has to come first. The comparison is strict: with a minimum of 4,
            // a point exactly 4 away is rejected.
            if (PathfindingExtensions.TryGetReachablePoint(candidate, current, mask, out var point)
                && Vector3.Distance(current, point) > seeker.MinWanderDistance)
            {
                destination = point;
                return true;
            }
        }
        // Zero only satisfies the out parameter; callers must go by the return value.
        destination = Vector3.Zero;
        return false;
    }
}
