using Code.Infrastructure.StateManagement.States;
using Marrowby.Game.Tests.Publishing;
using Marrowby.Platform.Engine;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// A preferences file the game cannot read (here a pipe where the file belongs, which also stands for another user's
/// file or a failing disk) is not damage: the game plays on the previous save, writes nothing over either file, and
/// says once which file it could not read.
/// </summary>
public sealed class UnreadableSaveTests
{
    private const long MarkedLaunch = 2345678;

    [Fact]
    public async Task TheGamePlaysOnThePreviousSaveAndLeavesBothFilesAsTheyAre()
    {
        using var data = new DataFolder();
        await Task.Run(() =>
        {
            using var first = new GameSession(data.Path);
            first.RunUntil<GameplayState>();
            first.General.AppMetadata!.FirstLaunchUnixTime = MarkedLaunch;
            first.Seconds(12);
        });
        var backup = File.ReadAllBytes(data.Backup);
        Assert.Contains(MarkedLaunch.ToString(), File.ReadAllText(data.Backup));
        File.Delete(data.Preferences);
        OddDataFilesTests.MakeOdd(data.Preferences, "pipe");

        var log = await Task.Run(() =>
        {
            using var session = new GameSession(data.Path);
            session.RunUntil<GameplayState>();
            Assert.Equal(MarkedLaunch, session.General.AppMetadata!.FirstLaunchUnixTime);
            session.Seconds(12);
            Assert.IsType<GameplayState>(session.Current);
            return session.Log.Select(l => l.Text).ToList();
        }).WaitAsync(TimeSpan.FromMinutes(5));

        Assert.Single(log, l => l.StartsWith("Preferences: preferences.json could not be read (not a regular file", StringComparison.Ordinal)
            && l.Contains("nothing is saved to", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("progress cannot be saved to", StringComparison.Ordinal));
        Assert.DoesNotContain("New progress created", log);
        Assert.False(DataFiles.IsRegularFile(data.Preferences));
        Assert.Equal(backup, File.ReadAllBytes(data.Backup));
        Assert.Empty(Directory.GetFiles(data.Path, "*.damaged-*"));
    }
}
