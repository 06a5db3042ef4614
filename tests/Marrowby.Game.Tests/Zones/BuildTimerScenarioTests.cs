/*
 * Plays one save through two game sessions that share a data folder. The first starts the gate's
 * timer and notes its start time; the second loads the save, moves that start back to imitate time
 * away, and then claims and builds the gate. Entities do not carry over between sessions, so the
 * gate is looked up again by name in each.
 */
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.StateManagement.States;
using Code.Gameplay.Structure.Indexing;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.Scenarios;
using Xunit;

namespace Marrowby.Game.Tests.Zones;

/// <summary>The west gate's build timer on the real scene, across a quit and a restart with time away.</summary>
public sealed class BuildTimerScenarioTests
{
    [Fact]
    public void ATimerStartedBeforeQuittingIsUpAfterTheTimeAwayAndTheClaimedGateOpens()
    {
        using var data = new DataFolder();
        long started;
        // The block closes the first session before the second opens the same folder.
        using (var first = new GameSession(data.Path))
        {
            first.RunUntil<GameplayState>();
            first.Seconds(0.2);
            var game = first.Resolve<Contexts>().game;
            var gate = Gate(game);
            first.Game.SceneContainer!.Resolve<IEntityFactory>().Request().AddStartBuildTimerRequest(new List<int> { gate.Id }, -1);
            first.Seconds(0.1);
            var timer = game.BuildTimerOfStructure(gate.Id)!;
            Assert.False(timer.isTimeIsUp);
            // The duration matters further down: the 20 seconds taken off the start time exceed
            // these 15, so the timer must be up after loading.
            Assert.Equal(15f, timer.Duration);
            started = timer.StartUnixTime;
        }

        using var second = new GameSession(data.Path);
        // Twenty seconds went by while the game was closed.
        second.SaveLoad.OnLoadFinished += () =>
        {
            // The handler is attached before RunUntil, during which the save is loaded. It first
            // checks that the saved start equals the noted one, then changes it before the timer
            // is checked.
            var record = Assert.Single(second.General.BuildTimers);
            Assert.Equal(started, record.StartUnixTime);
            record.StartUnixTime -= 20;
        };
        second.RunUntil<GameplayState>();
        second.Seconds(0.2);
        var again = second.Resolve<Contexts>().game;
        var restored = Gate(again);
        Assert.True(again.BuildTimerOfStructure(restored.Id)!.isTimeIsUp);

        var requests = second.Game.SceneContainer!.Resolve<IEntityFactory>();
        // Claiming and building are separate requests. Each gets time to be processed and is
        // checked before the next step.
        requests.Request().AddClaimBuildRequest(restored.Id);
        second.Seconds(0.1);
        Assert.True(restored.isClaimed);
        requests.Request().AddBuildStructureRequest(restored.Id);
        second.Seconds(0.1);
        Assert.True(restored.isBuilt);
        Assert.False(restored.View.Transform.Find("Gate Logs")!.SceneObject.activeSelf);
    }

    /// <summary>
    /// Single throws when no structure or more than one has this name, so a changed scene fails
    /// here and not in a later check.
    /// </summary>
    private static GameEntity Gate(GameContext game) =>
        game.GetGroup(GameMatcher.AllOf(GameMatcher.Structure, GameMatcher.Name)).GetEntities().Single(s => s.Name == "Gate West");
}
