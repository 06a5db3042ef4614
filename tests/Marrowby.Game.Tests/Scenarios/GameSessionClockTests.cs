using Code.Infrastructure.StateManagement.States;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// The game's wall clock in a test session: it moves with the test clock however slowly a busy machine steps the
/// frames, and the next session on the same folder goes on where the last one quit.
/// </summary>
public sealed class GameSessionClockTests
{
    [Fact]
    public void TheGameClockMovesWithTheTestClockAndTheNextStartGoesOnWhereTheLastQuit()
    {
        using var data = new DataFolder();
        DateTime quitAt;
        using (var first = new GameSession(data.Path))
        {
            first.RunUntil<GameplayState>();
            var before = first.UtcNow();
            first.Seconds(30);
            Assert.Equal(30.0, (first.UtcNow() - before).TotalSeconds, 0.05);
            Assert.InRange(before, GameSession.FirstWallClock, GameSession.FirstWallClock.AddMinutes(5));
            quitAt = first.UtcNow();
        }

        Assert.Equal(quitAt, GameSession.WallClockOf(data.Path));
        using var copy = data.Snapshot();
        using var second = new GameSession(copy.Path);
        Assert.InRange(second.UtcNow(), quitAt, quitAt.AddSeconds(1));
        second.RunUntil<GameplayState>();
        // What the first run stored of the clock (its first start) comes back from the test clock's morning.
        Assert.InRange(DateTimeOffset.FromUnixTimeSeconds(second.General.AppMetadata!.FirstLaunchUnixTime).UtcDateTime,
            GameSession.FirstWallClock.AddSeconds(-1), quitAt);
    }
}
