using System.Numerics;
using Code.Gameplay.Camera.Behaviours;
using Code.Gameplay.Camera.Systems;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.DevAids;
using Marrowby.Platform.Engine;
using Xunit;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// The shipped game, headless: a tree between the follow camera and the player is drawn faint while it is in the way,
/// whole again once the player has walked out from behind it, and its trunk is solid all the while. Every crown in the
/// way fades, the far ones as well as the near one, none behind the player or off to the side does, and the fade takes
/// its time.
/// </summary>
public sealed class TreeFadeScenarioTests
{
    /// <summary>Plays a new game into the clearing; its player and its camera.</summary>
    private static (GameEntity Player, GameEntity Camera) InPlay(GameSession game)
    {
        game.RunUntil<GameplayState>();
        game.Seconds(6);
        var contexts = game.Resolve<Contexts>().game;
        return (contexts.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.View)).GetSingleEntity()!,
            contexts.GetGroup(GameMatcher.AllOf(GameMatcher.Camera, GameMatcher.Transform)).GetSingleEntity()!);
    }

    [Fact]
    public void ATreeBetweenTheCameraAndThePlayerFadesAndIsWholeAgainOnceThePlayerIsClear()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        var (player, camera) = InPlay(game);
        var trees = SceneManager.FindObjectsByType<FadeInCameraWay>().Where(t => t.IsActiveAndEnabled).ToList();
        Assert.NotEmpty(trees);
        Assert.All(trees, t => Assert.Equal(1f, t.Fade.Alpha));

        // The camera looks from the south: a step north of a tree the player is behind its crown.
        var toCamera = camera.Transform.position - player.WorldPosition;
        var back = Vector3.Normalize(new Vector3(toCamera.X, 0f, toCamera.Z));
        var tree = trees.OrderBy(t => Vector3.Distance(t.Transform.position, player.WorldPosition)).First();
        var behind = tree.Transform.position - back * 1.2f;
        behind.Y = 0f;
        Put(player, behind);
        game.Seconds(2);
        Assert.True(tree.Fade.Alpha <= FadeInCameraWaySystem.FadedAlpha + 0.01f,
            $"the tree at {tree.Transform.position} is drawn at {tree.Fade.Alpha} with the player behind it at {player.WorldPosition}, the camera at {camera.Transform.position}");
        Assert.True(tree.GetComponent<Marrowby.Platform.Physics.Collider>()!.enabled, "the faded tree's trunk stopped being solid");

        // Off to the side, in the open: the tree is drawn whole again.
        Put(player, behind + Vector3.Cross(back, Vector3.UnitY) * 6f);
        game.Seconds(2);
        Assert.Equal(1f, tree.Fade.Alpha);
    }

    // Pines round the player, by how far each stands toward the camera (seen from above) and to its side, and whether
    // its crown (a cone 1.6 m wide at 1.1 m, to a point at 5.7 m) hides part of the player from the follow camera
    // (11.4 m up, 7.1 m back: the line of sight climbs 1.6 m a metre, so crowns up to about 3 m toward the camera are
    // crossed, the nearer ones low, the farther ones high). A trunk half a metre behind the player holds its crown round
    // the player's head; one two metres behind keeps its crown behind the player. One 1.52 m aside misses the lines to the
    // player's middle but hides its side.
    private static readonly (float Toward, float Aside, bool InTheWay)[] Pines =
    [
        (1.2f, 0f, true),
        (1.2f, 1.52f, true),
        (2.2f, 0.5f, true),
        (3f, 0f, true),
        (-0.5f, 0f, true),
        (-2f, 0f, false),
        (1.5f, 3f, false),
        (7f, 0f, false),
    ];

    [Fact]
    public void EveryCrownInTheWayFadesInItsOwnTimeAndNoneBehindOrAsideDoes()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        var (player, camera) = InPlay(game);
        var spot = new Vector3(2f, 0f, -8f);
        Put(player, spot);
        game.Seconds(3);
        Assert.True(Vector3.Distance(player.WorldPosition, spot) < 0.05f, $"the player put at {spot} moved to {player.WorldPosition}");

        var toCamera = camera.Transform.position - player.WorldPosition;
        var back = Vector3.Normalize(new Vector3(toCamera.X, 0f, toCamera.Z));
        var side = Vector3.Cross(back, Vector3.UnitY);
        var scene = player.View.SceneObject.Scene;
        var pines = Pines.Select(p =>
        {
            var pine = new SceneObject($"Test pine {p.Toward} {p.Aside}", scene);
            pine.Transform.position = spot + back * p.Toward + side * p.Aside;
            return (Pine: pine.AddComponent<FadeInCameraWay>(), p.InTheWay);
        }).ToList();

        // The fade runs over a quarter of a second: a frame in, each crown in the way has only begun to fade.
        game.Seconds(BootFixture.FrameSeconds);
        Assert.All(pines, p => Assert.True(p.Pine.Fade.Alpha > 0.9f, $"{p.Pine.SceneObject.Name} is at {p.Pine.Fade.Alpha} a frame in"));
        Assert.Contains(pines, p => p.Pine.Fade.Alpha < 1f);
        game.Seconds(FadeInCameraWaySystem.FadeSeconds / 2f);
        Assert.All(pines.Where(p => p.InTheWay), p => Assert.True(p.Pine.Fade.Alpha > FadeInCameraWaySystem.FadedAlpha + 0.2f && p.Pine.Fade.Alpha < 0.9f,
            $"{p.Pine.SceneObject.Name} is at {p.Pine.Fade.Alpha} half-way through its fade"));

        game.Seconds(1);
        foreach (var (pine, inTheWay) in pines)
        {
            var expected = inTheWay ? FadeInCameraWaySystem.FadedAlpha : 1f;
            Assert.True(MathF.Abs(pine.Fade.Alpha - expected) < 0.01f,
                $"{pine.SceneObject.Name} at {pine.Transform.position} is drawn at {pine.Fade.Alpha}, not {expected}, with the player at {player.WorldPosition} and the camera at {camera.Transform.position}");
        }
    }

    private static void Put(GameEntity player, Vector3 position)
    {
        player.ReplaceWorldPosition(position);
        player.View.transform.position = position;
    }
}
