/*
 * Plays the game through a session of its own, runs the player across the yard and reads the
 * snow's per-element state to see the trail appear and later vanish. The test drives input and
 * game time, and CutLevelNear turns the snow batches into one number for a spot, read once just
 * after the run and once after a long rest.
 */
using System.Numerics;
using Code.Gameplay.Environment.SnowSystem.Behaviours;
using Code.Gameplay.Environment.SnowSystem.Services;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Game.Tests.Boot;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>The shipped snow cover in the real game: the running player cuts a trail that grows back.</summary>
public sealed class SnowTrailScenarioTests
{
    /// <summary>
    /// Returns the highest first state byte among elements within the radius, measured on X and Z
    /// only, so height is ignored. It also returns 0 when no element lies in range, so a 0 means
    /// regrown snow only after an earlier reading there was above 0.
    /// </summary>
    private static int CutLevelNear(ISnowService snow, Vector3 point, float radius)
    {
        var handler = snow.BatchHandler!;
        var deepest = 0;
        for (var i = 0; i < handler.BatchCount; i++)
        {
            var batch = handler.GetBatch(i);
            if (!batch.Initialised)
                continue;
            for (var k = 0; k < batch.Elements.Length; k++)
            {
                var m = batch.Elements[k];
                if (Vector2.Distance(new Vector2(m.M41, m.M43), new Vector2(point.X, point.Z)) <= radius)
                    deepest = Math.Max(deepest, SnowStatePacking.GetByte(batch.State[k], 0));
            }
        }
        return deepest;
    }

    [Fact]
    public void TheRunningPlayerCutsATrailInTheSnowThatGrowsBack()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.Seconds(1);
        var contexts = game.Resolve<Contexts>();
        var player = Assert.Single(contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.View)).GetEntities());
        var snow = game.Game.SceneContainer!.Resolve<ISnowService>();
        var cutouts = game.Game.SceneContainer!.Resolve<IDynamicSnowCutoutsRepository>();
        Assert.True(snow.BatchHandler!.HasBatches);
        Assert.Contains(cutouts.Cutouts, c => c.SceneObject == player.View.SceneObject);

        // Run into the open yard, away from the lodge's snow-free floor.
        game.Input.SetAxis("Horizontal", 1f);
        // The spot is taken halfway through the run, so the player has left it before it is
        // measured.
        game.Seconds(1.2);
        var behind = player.WorldPosition;
        game.Seconds(1.2);
        game.Input.ClearAxis("Horizontal");
        Assert.True(Vector3.Distance(behind, player.WorldPosition) > 3f);

        var fresh = CutLevelNear(snow, behind, 0.4f);
        Assert.True(fresh > 200, $"the trail behind the player is cut to {fresh}");

        game.Seconds(30);
        Assert.Equal(0, CutLevelNear(snow, behind, 0.4f));
        Assert.Empty(game.Problems);
    }
}
