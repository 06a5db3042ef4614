using System.Numerics;
using Code.Infrastructure.StateManagement;
using Code.Infrastructure.StateManagement.States;
using Code.Storage.Services;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.DevAids;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Input;
using QuorrinKit.Storage;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// Getting around the finished lodge with the movement axes alone, as a player with the keys does: the design's routes
/// arrive, solid furniture and narrow gaps stop the player where they stand, a doorway met a little off its centre or a
/// corner post met near its edge slides the player past instead of holding it, and walls between the camera and the
/// player are cut away.
/// </summary>
public sealed class LodgeRoutesScenarioTests
{
    private static GameSession FinishedLodge(DataFolder data)
    {
        var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.PlayBookmark(ShippedBookmarksTests.FinishedLodgeName);
        game.Seconds(1);
        return game;
    }

    private static GameEntity Player(GameSession game) =>
        game.Resolve<Contexts>().game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.View)).GetSingleEntity()!;

    private static void Hold(GameSession game, float x, float z, double seconds)
    {
        game.Input.SetAxis("Horizontal", x);
        game.Input.SetAxis("Vertical", z);
        game.Seconds(seconds);
        game.Input.ClearAxis("Horizontal");
        game.Input.ClearAxis("Vertical");
    }

    [Fact]
    public void EveryLegOfTheDesignsRoutesArrivesByTheMovementAxesAlone()
    {
        using var data = new DataFolder();
        using var game = FinishedLodge(data);
        var player = Player(game);

        foreach (var (leg, route) in LodgeWalks.LodgeRoutes)
        {
            LodgeWalks.Walk(game.Loop, game.Input, () => player.WorldPosition, route, BootFixture.FrameSeconds);
            var left = route[^1] - player.WorldPosition;
            left.Y = 0;
            Assert.True(left.Length() < 0.3f, $"{leg}: the player stopped at {player.WorldPosition}, {left.Length():0.00} m short of {route[^1]}");
        }
        Assert.DoesNotContain(game.Problems, p => !p.StartsWith("[Corvantis]", StringComparison.Ordinal));
    }

    // Walking straight at something solid from a step away (reached from the hearth spawn along the approach): the
    // player stops in front of it, never inside it or past it.
    public static TheoryData<string, Vector3[], Vector3, float> Blocked => new()
    {
        // The desk (z 5.8..6.6) from the waiting guest's side: the player stops 0.3 short of its front.
        { "the reception desk", [new(-3.6f, 0, 4.6f)], new Vector3(0, 0, 1), 5.8f - 0.28f },
        // Table 1 (x -6.8..-5.6) from the restaurant's aisle.
        { "table 1", [new(-2.2f, 0, 5f), new(-2.2f, 0, 7.4f), new(-4f, 0, 8.6f), new(-4.6f, 0, 9.8f)], new Vector3(-1, 0, 0), -5.6f + 0.28f },
        // The narrow gaps between the bedroom wing and the reception and restaurant, from the yard and from the north.
        { "the gap by bedroom 2", [new(-4.6f, 0, 3f), new(-4.6f, 0, 0.5f), new(-8.5f, 0, -1.2f)], new Vector3(0, 0, 1), 0.1f },
        { "the gap by bedroom 1", [new(-4.6f, 0, 3f), new(-4.6f, 0, 0.5f), new(-6f, 0, -1.2f), new(-15f, 0, -1.2f), new(-15f, 0, 11.2f), new(-8.5f, 0, 11.2f)], new Vector3(0, 0, -1), 10.1f },
    };

    [Theory]
    [MemberData(nameof(Blocked))]
    public void SolidFurnitureAndNarrowGapsStopThePlayerInFrontOfThem(string what, Vector3[] approach, Vector3 way, float limit)
    {
        using var data = new DataFolder();
        using var game = FinishedLodge(data);
        var player = Player(game);
        LodgeWalks.Walk(game.Loop, game.Input, () => player.WorldPosition, approach, BootFixture.FrameSeconds);
        Assert.True(Vector3.Distance(player.WorldPosition, approach[^1]) < 0.3f, $"{what}: the approach stopped at {player.WorldPosition}");

        Hold(game, way.X, way.Z, 2);

        var along = Vector3.Dot(player.WorldPosition, way);
        Assert.True(along <= Vector3.Dot(way, new Vector3(limit, 0, limit)), $"{what}: the player walked on to {player.WorldPosition}");
    }

    // Held keys from a standing start (up runs north, away from the camera): the player gets past the wall line (z 2)
    // to the far side, and the slide round the frame keeps its speed: it ends at least the given distance beyond the
    // line, about nine tenths of what a run at full speed on that way covers (a slide at half speed falls a metre or more
    // short). The reception's south door spans x -5..-3; the wall east of it ends in a corner post at x 0; the desk stops
    // a run into the hall at z 5.5.
    public static TheoryData<string, Vector3, (float X, float Z, double Seconds)[], float> DoorwaysAndCorners => new()
    {
        { "into the hall, the door met left of its centre", new(-5.3f, 0, 0.4f), [(0, 1, 1.3)], 3.3f },
        { "into the hall, the door met right of its centre", new(-2.7f, 0, 0.4f), [(0, 1, 1.3)], 3.3f },
        { "out to the yard, the door met left of its centre", new(-5.3f, 0, 3.2f), [(0, -1, 1.3)], 4.1f },
        { "out to the yard, the door met right of its centre", new(-2.7f, 0, 3.2f), [(0, -1, 1.3)], 4.1f },
        { "out to the yard, straight down from the hearth spawn", new(-2.6f, 0, 3.2f), [(0, -1, 1.5)], 4.9f },
        { "past the south-east corner post, met near its edge", new(0f, 0, 0.4f), [(0, 1, 1.3)], 3.9f },
        { "from the log pile: left, then up at the wall right of the door", new(4.39f, 0, -3.4f), [(-1, 0, 0.9), (0, 1, 1.3), (0, 1, 1.3)], 6.2f },
        { "the middle of the wall right of the door still stops the player", new(-1.5f, 0, 0.4f), [(0, 1, 1.3)], 0f },
    };

    [Theory]
    [MemberData(nameof(DoorwaysAndCorners))]
    public void ADoorwayOffItsCentreOrACornerNearItsEdgeSlidesThePlayerPastAtFullSpeed(string what, Vector3 start, (float X, float Z, double Seconds)[] holds, float reach)
    {
        using var data = new DataFolder();
        using var game = FinishedLodge(data);
        var player = Player(game);
        player.ReplaceWorldPosition(start);
        player.View.transform.position = start;
        game.Seconds(0.2);
        var side = MathF.Sign(2f - start.Z);

        foreach (var (x, z, seconds) in holds)
            Hold(game, x, z, seconds);

        var beyond = (player.WorldPosition.Z - 2f) * side;
        if (reach > 0f)
            Assert.True(beyond >= reach, $"{what}: from {start} the player ended at {player.WorldPosition}, {beyond:0.00} m beyond the wall line, short of {reach} m");
        else
            Assert.True(beyond < 0.5f, $"{what}: from {start} the player got through to {player.WorldPosition}");
    }

    [Fact]
    public void AWallBetweenTheCameraAndThePlayerIsCutAwayWhileItIsInTheWayAndDrawnAgainAfter()
    {
        using var data = new DataFolder();
        using var game = FinishedLodge(data);
        var player = Player(game);
        var southWallEast = SceneManager.FindObjectsByType<MeshRenderer>().Single(r => r.SceneObject.Name == "South Wall East" && r.Transform.position.Z < 3f);
        // The hearth spawn is a step behind the wall: the wall is cut away from the start.
        Assert.False(southWallEast.enabled);

        // The first step shows the last quest's goal; the camera is back on the player after the pan.
        Hold(game, 0.5f, 0f, 0.05);
        game.Seconds(4);

        // Right behind the reception's south wall the wall would hide the whole player from the camera in the south.
        LodgeWalks.Walk(game.Loop, game.Input, () => player.WorldPosition, [new Vector3(-2f, 0, 2.6f)], BootFixture.FrameSeconds);
        game.Seconds(1.5);
        Assert.False(southWallEast.enabled, $"the wall stays drawn with the player at {player.WorldPosition}");

        // In the middle of the hall nothing is in the way: every wall is drawn.
        LodgeWalks.Walk(game.Loop, game.Input, () => player.WorldPosition, [new Vector3(-2f, 0, 5f)], BootFixture.FrameSeconds);
        game.Seconds(1.5);
        Assert.True(southWallEast.enabled);
        Assert.All(SceneManager.FindObjectsByType<MeshRenderer>().Where(r => r.SceneObject.Name.Contains("Wall", StringComparison.Ordinal)),
            r => Assert.True(r.enabled, $"{r.SceneObject.Name} is still cut away"));
    }
}
