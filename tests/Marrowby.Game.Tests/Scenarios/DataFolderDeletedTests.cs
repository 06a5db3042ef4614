/*
 * Deletes the data folder under a running session, changes a value held in memory, and checks that
 * the autosave writes it to a folder made again and that the next start loads it.
 */
using Code.Infrastructure.StateManagement.States;
using Marrowby.Platform.Engine;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>The data folder deleted while the game runs: the next autosave makes it again, so no play since is lost.</summary>
public sealed class DataFolderDeletedTests
{
    /// <summary>
    /// A marker that a newly created progress would not carry, so finding it proves the old one was
    /// loaded.
    /// </summary>
    private const long MarkedLaunch = 3456789;

    [Fact]
    public void TheNextAutosaveMakesTheFolderAgainAndTheNextStartLoadsThePlaySince()
    {
        using var data = new DataFolder();
        using (var session = new GameSession(data.Path))
        {
            session.RunUntil<GameplayState>();
            session.Seconds(6);
            Directory.Delete(data.Path, recursive: true);

            // Set only after the deletion, so no earlier save can hold it.
            session.General.AppMetadata!.FirstLaunchUnixTime = MarkedLaunch;
            session.Seconds(6);

            // Checked while the session is still open, so the file comes from a save during play
            // and not from closing.
            Assert.True(File.Exists(data.Preferences));
            Assert.Contains(session.Log, l => l.Text == $"Preferences: the data folder {data.Path} was gone; it was made again and the set is written there.");
            Assert.DoesNotContain(session.Log, l => l.Text.Contains("progress cannot be saved", StringComparison.Ordinal));
        }

        using var next = new GameSession(data.Path);
        next.RunUntil<GameplayState>();
        Assert.Equal(MarkedLaunch, next.General.AppMetadata!.FirstLaunchUnixTime);
        Assert.DoesNotContain((LogType.Log, "New progress created"), next.Log);
    }
}
