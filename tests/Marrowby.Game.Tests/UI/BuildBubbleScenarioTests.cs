/*
 * Plays a full game session over its own data folder and follows one gate's build bubble from
 * start to claim. The test drives the game by creating request entities and then letting a second
 * of game time pass, so that the systems can act before it checks the animator and bubble.
 */
using Code.Gameplay.Structure.Behaviours;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.Scenarios;
using Xunit;

namespace Marrowby.Game.Tests.UI;

/// <summary>The build-timer bubble in the real game: shown over the structure while its timer runs, gone once it is claimed.</summary>
public sealed class BuildBubbleScenarioTests
{
    /// <summary>
    /// Must match exactly one structure in the scene, since Single throws otherwise.
    /// </summary>
    private const string WestGateGuid = "1b267e7a-655d-5d02-aadc-8fe6924a07ce";

    [Fact]
    public void AStartedBuildShowsItsBubbleWithTheTimeLeftUntilTheBuildIsClaimed()
    {
        // Declared before the session so that it is disposed after it, once the game no longer
        // uses the folder.
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.Seconds(1);
        var contexts = game.Resolve<Contexts>();
        var gate = contexts.game.GetEntitiesWithSceneEntityGuid(WestGateGuid).Single(e => e.isStructure);
        var animator = gate.View.SceneObject.GetComponent<StructureAnimator>()!;
        Assert.Null(animator.Bubble);

        game.Game.SceneContainer!.Resolve<IEntityFactory>().Request().AddStartBuildTimerRequest([gate.Id], -1);
        game.Seconds(1);

        var bubble = animator.Bubble ?? throw new Xunit.Sdk.XunitException("no bubble: " + string.Join(" | ", game.Problems));
        Assert.True(bubble.IsOpen);
        Assert.Equal(gate.Id, bubble.StructureId);
        Assert.False(string.IsNullOrEmpty(bubble.timeText!.text));
        // About one of the gate's 15 seconds has gone, roughly 0.07; the upper bound of 0.2 allows
        // up to 3 seconds.
        Assert.InRange(bubble.progressBar!.Value, 0f, 0.2f);

        // A skip puts the end of the gate's 15 s behind us; claiming it then closes the bubble.
        game.Game.SceneContainer!.Resolve<IEntityFactory>().Request().AddSkipBuildTimerRequest(gate.Id);
        game.Seconds(1);
        // Finishing the timer alone must leave the same bubble open, now full.
        Assert.Same(bubble, animator.Bubble);
        Assert.Equal(1f, bubble.progressBar.Value);
        game.Game.SceneContainer!.Resolve<IEntityFactory>().Request().AddClaimBuildRequest(gate.Id);
        game.Seconds(1);
        Assert.True(gate.isClaimed);
        Assert.Null(animator.Bubble);
        Assert.False(bubble.IsOpen);
        Assert.True(!game.Problems.Any(), string.Join("\n", game.Problems));
    }
}
