using System.Numerics;
using Code.Gameplay.Camera.Behaviours;
using Code.Gameplay.Camera.Systems;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Game.Tests.DevAids;
using Marrowby.Platform.Engine;
using Xunit;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// The shipped game, headless: a tree between the follow camera and the player is drawn faint while it is in the way,
/// whole again once the player has walked out from behind it, and its trunk is solid all the while.
/// </summary>
public sealed class TreeFadeScenarioTests
{
    [Fact]
    public void ATreeBetweenTheCameraAndThePlayerFadesAndIsWholeAgainOnceThePlayerIsClear()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.Seconds(6);
        var contexts = game.Resolve<Contexts>().game;
        var player = contexts.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.View)).GetSingleEntity()!;
        var camera = contexts.GetGroup(GameMatcher.AllOf(GameMatcher.Camera, GameMatcher.Transform)).GetSingleEntity()!;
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

    private static void Put(GameEntity player, Vector3 position)
    {
        player.ReplaceWorldPosition(position);
        player.View.transform.position = position;
    }
}
