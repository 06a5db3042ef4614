/*
 * Drives path requests and graph rescans through a PathfindingWorld, which runs the systems frame
 * by frame. The wander and return-home tests scan the graph first, post a request for a wolf, step
 * a frame and read the destination and state flags from the wolf. The rescan tests hand the world
 * a recording service instead, change entities and compare the list of rescans it was asked for.
 * The last test calls the real service with no active graph.
 */
using System.Numerics;
using Code.Gameplay.Pathfinding.Extensions;
using Marrowby.Platform.Pathfinding;

namespace Marrowby.Game.Tests.Pathfinding;

/// <summary>
/// xUnit makes a new instance for each test case, so every case gets its own world and disposes it
/// at the end.
/// </summary>
public sealed class WanderAndReturnHomeTests : IDisposable
{
    private readonly PathfindingWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Without a spawner the wolf carries the id 777, which the tests rely on matching no entity.
    /// </summary>
    private GameEntity Wolf(Vector3 at, GameEntity? spawner, float wanderRadius = 4f, float minWanderDistance = 1f)
    {
        var wolf = world.Unit(at);
        wolf.AddWanderRadius(wanderRadius).AddMinWanderDistance(minWanderDistance).AddSpawnedBySpawnerId(spawner?.Id ?? 777);
        return wolf;
    }

    /// <summary>
    /// One frame must be enough to use up the request, whether or not a destination was found, so
    /// callers can check the wolf straight away.
    /// </summary>
    private void Wander(GameEntity wolf)
    {
        world.Factory.Request().AddBuildWanderPathRequest(wolf.Id);
        world.Frames(1);
        Assert.Equal(0, world.Game.GetGroup(GameMatcher.BuildWanderPathRequest).count);
    }

    [Fact]
    public void Wander_picks_a_reachable_point_in_the_disc_around_the_spawner_far_enough_from_the_wolf()
    {
        world.Scan();
        var spawner = world.Spawner(new Vector3(3f, 0f, 0f));
        // Repeated with fresh wolves because one lucky pick could satisfy the checks. The wolf
        // stands on its spawner, so accepted points lie in a ring more than 1 and at most 4 units
        // out; the 0.01 allows for float rounding.
        for (var i = 0; i < 20; i++)
        {
            var wolf = Wolf(new Vector3(3f, 0f, 0f), spawner);
            Wander(wolf);
            Assert.True(wolf.hasSeekerDestination && wolf.isWandering);
            var destination = wolf.SeekerDestination;
            Assert.True(Vector3.Distance(destination, new Vector3(3f, 0f, 0f)) <= 4f + 0.01f);
            Assert.True(Vector3.Distance(destination, wolf.WorldPosition) > 1f);
            Assert.True(destination.IsReachableFrom(wolf.WorldPosition));
            wolf.Destroy();
        }
    }

    /// <summary>
    /// In the walled-off case home is about 14.1 units from the wolf, so even the nearest point of
    /// the 4-unit disc is about 10 units away, outside the pen. In the too-near case the farthest
    /// candidate is 2 units away while 6 are required.
    /// </summary>
    [Theory]
    [InlineData("walled off")]
    [InlineData("all too near")]
    [InlineData("no spawner")]
    public void Wander_with_every_candidate_unreachable_or_too_near_or_no_spawner_gives_no_destination(string setting)
    {
        var home = new Vector3(5f, 0f, 5f);
        // The wolf stands in a closed pen away from its home: no point of the home disc can be reached.
        if (setting == "walled off")
            PathfindingWorld.Pen(new Vector3(-5f, 0f, -5f), 2f);
        // Scanned after the pen is built, so that the graph includes its walls.
        world.Scan();
        var spawner = setting == "no spawner" ? null : world.Spawner(home);
        var wolf = setting switch
        {
            "walled off" => Wolf(new Vector3(-5f, 0f, -5f), spawner),
            "all too near" => Wolf(home, spawner, wanderRadius: 2f, minWanderDistance: 6f),
            _ => Wolf(home, spawner),
        };

        Wander(wolf);

        Assert.False(wolf.hasSeekerDestination);
        Assert.False(wolf.isWandering);
    }

    [Fact]
    public void Return_home_sends_the_wolf_to_its_spawner_and_does_nothing_without_one()
    {
        world.Scan();
        var spawner = world.Spawner(new Vector3(4f, 0f, -3f));
        var wolf = Wolf(new Vector3(-4f, 0f, 4f), spawner);
        var stray = Wolf(Vector3.Zero, null);
        world.Factory.Request().AddBuildReturnHomePathRequest(wolf.Id);
        world.Factory.Request().AddBuildReturnHomePathRequest(stray.Id);

        world.Frames(1);

        Assert.Equal(new Vector3(4f, 0f, -3f), wolf.SeekerDestination);
        Assert.True(wolf.isReturningHome);
        Assert.False(stray.hasSeekerDestination || stray.isReturningHome);
        // The stray's request is removed too, although it had no effect.
        Assert.Equal(0, world.Game.GetGroup(GameMatcher.BuildReturnHomePathRequest).count);
        Assert.True(world.FramesUntil(() => wolf.isSeekerDestinationReached));
    }
}

/// <summary>
/// The recording service is a field initialised before the constructor body runs, which is why the
/// world that takes it is created there.
/// </summary>
public sealed class RescanSystemsTests : IDisposable
{
    private static readonly Vector3 Box = new(5f, 5f, 5f);

    private readonly RecordingPathfindingService service = new();
    private readonly PathfindingWorld world;

    public RescanSystemsTests() => world = new PathfindingWorld(service);

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData("harvestable", true)]
    [InlineData("structure", true)]
    [InlineData("plain", false)]
    public void A_structure_or_harvestable_shown_or_hidden_rescans_around_itself_once_each_time(string kind, bool rescans)
    {
        var thing = world.Game.CreateEntity().AddWorldPosition(new Vector3(2f, 0f, 3f));
        thing.isHarvestable = kind == "harvestable";
        thing.isStructure = kind == "structure";
        world.Frames(2);
        // Creating the entity may itself cause rescans; clearing the list leaves those from hiding
        // and showing.
        service.LocalRescans.Clear();

        thing.isHidden = true;
        // Frames run between the two changes so that each is seen by itself; the expected list has
        // one rescan for hiding and one for showing.
        world.Frames(2);
        thing.isHidden = false;
        world.Frames(2);

        var expected = rescans ? new[] { (new Vector3(2f, 0f, 3f), Box), (new Vector3(2f, 0f, 3f), Box) } : [];
        Assert.Equal(expected, service.LocalRescans);
    }

    [Fact]
    public void A_destructed_harvestable_or_structure_rescans_once_and_a_rescan_request_rescans_its_position()
    {
        var tree = world.Game.CreateEntity().AddWorldPosition(new Vector3(1f, 0f, 1f));
        tree.isHarvestable = true;
        var loot = world.Game.CreateEntity().AddWorldPosition(new Vector3(9f, 0f, 9f));
        world.Frames(1);
        service.LocalRescans.Clear();

        tree.isDestructed = true;
        // The loot is neither harvestable nor a structure, so its destruction must add no rescan
        // at (9, 0, 9).
        loot.isDestructed = true;
        world.Factory.Request().AddRescanInPositionRequest(new Vector3(-2f, 0f, 4f));
        world.Frames(1);

        // The list is compared in order: the destroyed tree comes first, then the explicit
        // request, both within one frame.
        Assert.Equal([(new Vector3(1f, 0f, 1f), Box), (new Vector3(-2f, 0f, 4f), Box)], service.LocalRescans);
        Assert.Equal(0, world.Game.GetGroup(GameMatcher.RescanInPositionRequest).count);
    }

    [Fact]
    public void A_local_rescan_without_a_graph_set_is_skipped_with_a_warning()
    {
        using var real = new PathfindingWorld();
        // Disabling the graphs leaves no active set, which the last assertion confirms. The log
        // capture has to start before the call, or the warning would be missed.
        real.Graphs.enabled = false;
        var lines = Marrowby.Game.Tests.CoreServices.TestLoop.Capture(real.Loop);

        new Code.Gameplay.Pathfinding.Services.PathfindingService().LocalRescan(Vector3.One, Box);

        var line = Assert.Single(lines);
        Assert.Equal(Marrowby.Platform.Engine.LogType.Warning, line.Type);
        Assert.Contains("[PathfindingService] No active graph set", line.Condition);
        Assert.Null(GraphSet.Active);
    }
}
