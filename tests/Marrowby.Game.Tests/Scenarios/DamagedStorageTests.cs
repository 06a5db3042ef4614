/*
 * Plays the game to GameplayState in a data folder, leaves the folder damaged or the run in a
 * fatal error, then starts again on the same folder and checks settings, log and files.
 * PlayTwoRuns gives the damage tests a preferences file and a backup that differ in one setting,
 * so the two sound settings tell which set a later start loaded. Both off means the latest save,
 * music off with effects on means the backup, and music on means a new progress. The fatal error
 * test makes its own save and compares the file's bytes before and after the error.
 */
using Code.Infrastructure.ErrorHandler;
using Code.Infrastructure.Settings;
using Code.Infrastructure.Settings.Services;
using Code.Infrastructure.StateManagement.States;
using Code.UI.Windows;
using Marrowby.Game.Tests.Boot;
using Marrowby.Platform.Engine;
using QuorrinKit.UI.UiManagement.Services;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>Starts over a data folder that a crash, a full disk or a bad sector left damaged, and runs that end in a fatal error.</summary>
public sealed class DamagedStorageTests
{
    /// <summary>
    /// Deleted is the one case that leaves no file behind; the other three leave one that exists
    /// but cannot be used, and so expect a different log line and a copy set aside.
    /// </summary>
    public enum Damage
    {
        Truncated,
        BitFlipped,
        Empty,
        Deleted,
    }

    /// <summary>
    /// Two runs: the first turns the music off, the second the effects. The preferences file then holds both changes
    /// and its backup (the set before the latest save) only the first.
    /// </summary>
    private static void PlayTwoRuns(DataFolder data)
    {
        // The block ends the first run before the second opens the same folder. The second run
        // ends when the method returns, so callers can damage the files with no session open on
        // them.
        using (var first = new GameSession(data.Path))
        {
            first.RunUntil<GameplayState>();
            first.Resolve<ISettingsService>().Toggle(SettingTypeId.Music, false);
            first.Seconds(1);
        }

        using var second = new GameSession(data.Path);
        second.RunUntil<GameplayState>();
        second.Resolve<ISettingsService>().Toggle(SettingTypeId.Effects, false);
        second.Seconds(1);
    }

    [Theory]
    [InlineData(Damage.Truncated, "could not be read, restored the previous save")]
    [InlineData(Damage.BitFlipped, "could not be read, restored the previous save")]
    [InlineData(Damage.Empty, "could not be read, restored the previous save")]
    [InlineData(Damage.Deleted, "was missing, restored the previous save")]
    public void ADamagedPreferencesFileStartsTheGameFromThePreviousSaveWithOneClearLine(Damage damage, string expectedLine)
    {
        using var data = new DataFolder();
        PlayTwoRuns(data);
        Assert.True(File.Exists(data.Backup));
        var bytes = File.ReadAllBytes(data.Preferences);
        switch (damage)
        {
            case Damage.Truncated:
                // Integer division: a file of 901 bytes keeps its first 450. The length check
                // further down halves the same way.
                File.WriteAllBytes(data.Preferences, bytes[..(bytes.Length / 2)]);
                break;
            case Damage.BitFlipped:
                // Changes one bit two thirds of the way in, at index 600 of 901 bytes. The length
                // stays the same, so only the content can give the damage away.
                bytes[bytes.Length * 2 / 3] ^= 0x04;
                File.WriteAllBytes(data.Preferences, bytes);
                break;
            case Damage.Empty:
                File.WriteAllBytes(data.Preferences, []);
                break;
            case Damage.Deleted:
                File.Delete(data.Preferences);
                break;
        }

        using (var session = new GameSession(data.Path))
        {
            session.RunUntil<GameplayState>();
            Assert.DoesNotContain((LogType.Log, "New progress created"), session.Log);
            // Music off is in both saves, so this rules out default settings; effects still on
            // shows that the backup was loaded and not the latest save.
            Assert.False(session.Settings.MusicEnabled);
            Assert.True(session.Settings.EffectsEnabled); // only the latest save is lost
            // Single also fails on a second problem line, so the recovery must be reported once
            // and nothing else may go wrong.
            var line = Assert.Single(session.Problems);
            Assert.StartsWith("Preferences: preferences.json ", line);
            Assert.Contains(expectedLine, line);
            session.Seconds(1);
        }

        if (damage != Damage.Deleted)
        {
            // The damaged file is kept aside for whoever wants to look at it, byte for byte.
            var aside = Assert.Single(Directory.GetFiles(data.Path, "preferences.json.damaged-*"));
            // For a file of 901 bytes the expected length is 0 when emptied, 450 when truncated
            // and 901 with a bit flipped.
            Assert.Equal(damage == Damage.Empty ? 0 : bytes.Length / (damage == Damage.Truncated ? 2 : 1), new FileInfo(aside).Length);
        }

        // The session before this one has ended, so this start reads what it left in the folder.
        // No problem line may appear again, and music still off shows the restored settings
        // lasted.
        using var healed = new GameSession(data.Path);
        healed.RunUntil<GameplayState>();
        Assert.Empty(healed.Problems);
        Assert.False(healed.Settings.MusicEnabled);
    }

    [Fact]
    public void ALeftoverTemporaryFileIsIgnoredAndTheLatestSaveIsUsed()
    {
        using var data = new DataFolder();
        PlayTwoRuns(data);
        var temp = data.Preferences + ".tmp";
        // The text breaks off inside an escaped string, so it is not valid JSON. It stands beside
        // intact preferences, which must win.
        File.WriteAllText(temp, "{\"Format\": 1, \"Entries\": {\"SettingsSaveFile\": \"{\\\"MusicEn");

        using var session = new GameSession(data.Path);
        session.RunUntil<GameplayState>();

        Assert.False(session.Settings.MusicEnabled);
        Assert.False(session.Settings.EffectsEnabled);
        Assert.Contains("discarded an unfinished write", Assert.Single(session.Problems));
        Assert.False(File.Exists(temp));
    }

    [Fact]
    public void WhenTheFileAndItsBackupAreBothUnreadableTheGameStartsANewProgressAndKeepsTheDamagedFileAside()
    {
        using var data = new DataFolder();
        PlayTwoRuns(data);
        File.WriteAllText(data.Preferences, "{\"Format\": 1, \"Entr");
        File.WriteAllBytes(data.Backup, []);

        using var session = new GameSession(data.Path);
        session.RunUntil<GameplayState>();

        Assert.Contains((LogType.Log, "New progress created"), session.Log);
        // Both runs had saved music off, so music on can only come from a new progress.
        Assert.True(session.Settings.MusicEnabled);
        Assert.Contains("no previous save could be read", Assert.Single(session.Problems));
        Assert.Equal("{\"Format\": 1, \"Entr", File.ReadAllText(Assert.Single(Directory.GetFiles(data.Path, "preferences.json.damaged-*"))));
    }

    [Fact]
    public void AFatalErrorShowsTheErrorWindowWritesNothingMoreAndTheNextStartHasTheLastGoodProgress()
    {
        using var data = new DataFolder();
        byte[] atError;
        using (var session = new GameSession(data.Path))
        {
            session.RunUntil<GameplayState>();
            var settings = session.Resolve<ISettingsService>();
            settings.Toggle(SettingTypeId.Music, false);
            session.Seconds(6); // autosaved
            // Taken after the autosave and before the error, these bytes and the save count are
            // what everything later is compared with.
            atError = File.ReadAllBytes(data.Preferences);
            var savesAtError = session.Saves;

            // Nothing is thrown here: logging the exception is what takes the session to
            // ErrorHappenedState.
            EngineLog.LogException(new InvalidOperationException("the stove's chimney has no flue"));
            session.RunUntil<ErrorHappenedState>();
            session.Seconds(1);
            Assert.True(session.Resolve<IUiService>().IsWindowOpen<ErrorWindow>());

            // Leaves a change that is not on disk, so a save made after the error would show in
            // the file. Running on, pausing and quitting then each give the game an occasion to
            // write it.
            settings.Toggle(SettingTypeId.Effects, false);
            session.Seconds(12); // two autosave intervals
            session.Loop.SetApplicationPaused(true);
            session.Quit();

            Assert.Equal(savesAtError, session.Saves);
            Assert.Contains((LogType.Error, "Skipping save due to critical errors during session."), session.Log);
        }

        // Compared once the session is disposed, so a write made while closing would be caught
        // too.
        Assert.Equal(atError, File.ReadAllBytes(data.Preferences));

        using var next = new GameSession(data.Path);
        next.RunUntil<GameplayState>();
        Assert.DoesNotContain((LogType.Log, "New progress created"), next.Log);
        Assert.False(next.Settings.MusicEnabled);
        // Effects on shows that the change made after the error never reached the disk, while
        // music off shows that the one before it did.
        Assert.True(next.Settings.EffectsEnabled);
        Assert.Empty(next.Problems);
    }
}
