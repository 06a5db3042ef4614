using System.Numerics;
using Code.Gameplay.Movement;
using Code.Gameplay.Pathfinding;
using Code.Gameplay.Pathfinding.Systems;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Game.Tests.BehaviourTrees;
using Marrowby.Game.Tests.Boot;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Pathfinding;
using TaskStatus = Marrowby.Platform.BehaviourTrees.TaskStatus;

namespace Marrowby.Game.Tests.Pathfinding;

[Collection(TreeCollection.Name)]
public sealed class BuildPathToPositionNodeTests : IDisposable
{
    private readonly TreeFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void The_node_sends_its_unit_to_the_position_with_the_rotation_of_its_angles_and_then_succeeds()
    {
        var tree = fixture.Spawn(fixture.Parse("""
            { "type": "BuildPathToPositionNode", "fields": { "position": [4, 0, -2], "rotation": [0, 90, 0] } }
            """));
        tree.Entity.AddSeeker(tree.Host.AddComponent<Seeker>());
        var handler = new BuildPathByRequestSystem(fixture.Game);

        fixture.Pass();
        Assert.Equal(TaskStatus.Running, tree.Tree.ExecutionStatus);
        var request = Assert.Single(fixture.Game.GetGroup(GameMatcher.BuildPathRequest).GetEntities()).buildPathRequest;
        Assert.Equal(tree.Entity.Id, request.SeekerId);
        handler.Execute();

        Assert.Equal(new Vector3(4f, 0f, -2f), tree.Entity.SeekerDestination);
        Assert.True(EngineMath.Angle(EngineMath.Euler(0f, 90f, 0f), tree.Entity.SeekerDestinationRotation) < 0.01f);
        fixture.Pass();
        Assert.Equal(TaskStatus.Success, tree.Tree.ExecutionStatus);
        Assert.Equal(0, fixture.Game.GetGroup(GameMatcher.BuildPathRequest).count);
    }
}

/// <summary>
/// The shipped scene's navigation grid in a real headless boot, walked by a test unit the test adds to a copy of the
/// content (the shipped yard has no such unit: a wolf standing at the lodge's door would puzzle the player). The
/// scene places a plain entity view with the pathfinding providers; the test sets up its walking.
/// </summary>
public sealed class PathfindingSceneTests
{
    private const string WalkerPart = """
        { "type": "scene_part", "objects": [ {
          "name": "Path Walker", "position": [6.0, 0, -4.5], "rotation": [0, -40, 0],
          "components": [
            { "type": "EntityView", "id": "walker_view" },
            { "type": "Seeker" },
            { "type": "AIPath", "fields": { "maxSpeed": 1.6, "radius": 0.4 } },
            { "type": "SeekerProvider" },
            { "type": "AIPathProvider" },
            { "type": "BehaviourTreeInjector" },
            { "type": "BehaviourTree", "fields": { "ExternalBehavior": "path_walker_tree", "StartWhenEnabled": false } },
            { "type": "BehaviourTreeRegistrar" },
            { "type": "DefaultSceneGameEntityView", "fields": { "entityView": { "ref": "walker_view" } } }
          ] } ] }
        """;

    private const string WalkerTree = """
        { "name": "PathWalker", "root": { "type": "Sequence", "name": "Walk past the log stack", "children": [
          { "type": "BuildPathToPositionNode", "fields": { "position": [1.6, 0, 1.2], "rotation": [0, 180, 0] } } ] } }
        """;

    private const string WalkerCatalogue = """
        { "assets": [ { "key": "path_walker_tree", "guid": "5d0f3a8e-6b1c-4f2a-9e47-2c8b1d7a9f30", "type": "tree",
          "path": "trees/path_walker.json", "labels": [ "trees" ] } ] }
        """;

    private static readonly Vector3 WalkerDestination = new(1.6f, 0f, 1.2f);
    // The middle of the log stack in the yard, which stands between the walker and its destination, and the half
    // width of its box (the nearest its sides come to the middle).
    private static readonly Vector3 LogStackCenter = new(3.5f, 0f, -1.5f);
    private const float LogStackReach = 0.72f;

    [Fact]
    public void The_walker_in_the_yard_goes_around_the_log_stack_to_its_destination_on_the_scanned_grid()
    {
        using var content = new ContentCopy();
        File.WriteAllText(Path.Combine(content.Root, "scenes", "gameplay_scene", "zz_path_walker.json"), WalkerPart);
        File.WriteAllText(Path.Combine(content.Root, "trees", "path_walker.json"), WalkerTree);
        File.WriteAllText(Path.Combine(content.Root, "catalogue.path_walker.json"), WalkerCatalogue);
        using var boot = new BootFixture(content.Root);
        boot.RunUntil<GameplayState>();
        var game = boot.Game.ProjectContainer.Resolve<Contexts>().game;
        var graphs = GraphSet.Active;
        Assert.NotNull(graphs);

        GameEntity? walker = null;
        var closest = float.MaxValue;
        for (var frame = 0; frame < 600 && walker is not { isSeekerDestinationReached: true }; frame++)
        {
            boot.Frames(1);
            if (walker is null)
            {
                // The scene gives the walker its entity and view; the test makes it a walking unit, as the features
                // do for the units they spawn.
                walker = game.GetGroup(GameMatcher.AllOf(GameMatcher.Seeker, GameMatcher.AIPath, GameMatcher.View, GameMatcher.Name)).GetEntities().SingleOrDefault(e => e.Name == "Path Walker");
                if (walker is null)
                    continue;
                var at = walker.View.transform;
                walker.isAlive = true;
                walker.AddWorldRotation(at.rotation).AddLookDirection(Vector3.Transform(Vector3.UnitZ, at.rotation)).AddRotationSpeed(10f);
                walker.SetupPathfindingMovement(1.6f, at.position, Vector3.Zero);
            }
            closest = MathF.Min(closest, GridGraph.HorizontalDistance(walker.WorldPosition, LogStackCenter));
            // Its position is the agent's as of this frame's pathfinding step: nothing later in the frame moved it.
            Assert.True(GridGraph.HorizontalDistance(walker.WorldPosition, walker.View.transform.position) < 0.1f);
        }

        Assert.NotNull(walker);
        Assert.True(graphs!.graphs[0].IsScanned);
        Assert.True(walker!.isSeekerDestinationReached, $"still at {walker.WorldPosition}");
        Assert.True(GridGraph.HorizontalDistance(walker.WorldPosition, WalkerDestination) <= 0.25f);
        Assert.True(closest > LogStackReach, $"came within {closest} of the log stack's middle");
        // The log stack's middle is blocked: the nearest walkable point lies outside it.
        Assert.True(GridGraph.HorizontalDistance(graphs.GetNearest(LogStackCenter).Position, LogStackCenter) > LogStackReach);
    }
}

/// <summary>A copy of the shipped content in the temp directory, deleted at the end of the test.</summary>
internal sealed class ContentCopy : IDisposable
{
    public ContentCopy()
    {
        Root = Path.Combine(Path.GetTempPath(), "marrowby-content-" + Guid.NewGuid().ToString("N"));
        var from = Marrowby.Platform.Assets.ContentDatabase.DefaultRoot;
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(Root, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    public string Root { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
