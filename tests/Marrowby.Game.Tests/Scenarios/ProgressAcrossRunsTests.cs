using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.Settings;
using Code.Infrastructure.Settings.Services;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Game.Tests.Boot;
using Marrowby.Platform.Engine;
using Newtonsoft.Json.Linq;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>What a player finds when they start the game again: the progress and settings of the previous run.</summary>
public sealed class ProgressAcrossRunsTests
{
    private static readonly string[] SaveKeys = ["GeneralSaveFile", "SettingsSaveFile", "DebugSaveFile"];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFirstStartSaysItsSaveThenThatTheProgressIsCreatedThenThatItIsLoaded(bool offTheFrame)
    {
        using var data = new DataFolder();
        using var first = new GameSession(data.Path);
        first.Resolve<PreferencesStore>().WritesInBackground = offTheFrame;
        try
        {
            first.RunUntil<GameplayState>();
        }
        finally
        {
            first.Resolve<PreferencesStore>().WritesInBackground = false;
        }

        var lines = first.Log.Select(l => l.Text).ToList();
        var saved = lines.FindIndex(l => l.StartsWith("Progress saved (", StringComparison.Ordinal));
        var created = lines.IndexOf("New progress created");
        var loaded = lines.IndexOf("Progress loaded");
        Assert.True(saved >= 0 && saved < created && created < loaded,
            $"saved at {saved}, created at {created}, loaded at {loaded}: {string.Join(" | ", lines.Take(Math.Max(loaded, 0) + 1))}");
    }

    [Fact]
    public void TheFirstStartCreatesAndSavesTheProgressAndTheNextStartLoadsItAndContinuesTheIds()
    {
        using var data = new DataFolder();
        long firstLaunch;
        int lastIdOfFirstRun;
        using (var first = new GameSession(data.Path))
        {
            first.RunUntil<GameplayState>();
            Assert.Contains((LogType.Log, "New progress created"), first.Log);
            // The brand-new progress is on the disk before the gameplay starts.
            Assert.Equal(SaveKeys, StoredKeys(data));
            first.Seconds(2);
            firstLaunch = first.General.AppMetadata!.FirstLaunchUnixTime;
            Assert.Equal(Application.version, first.General.AppMetadata.LastUsedVersion);
            Assert.Equal(1, first.General.SchemeVersion);
            first.Quit();
            lastIdOfFirstRun = first.Resolve<IIdentifierService>().GetLastUsedId();
            Assert.True(lastIdOfFirstRun > 0, "the first run issued no entity ids");
            Assert.Empty(first.Problems);
        }

        var stored = StoredDocument(data, "GeneralSaveFile");
        Assert.Equal(1, (int)stored["SchemeVersion"]!); // the migration reached the disk with the quit save
        Assert.Equal(lastIdOfFirstRun, (int)stored["AppMetadata"]!["LastUsedId"]!);
        Assert.Equal(firstLaunch, (long)stored["AppMetadata"]!["FirstLaunchUnixTime"]!);

        using var second = new GameSession(data.Path);
        second.RunUntil<GameplayState>();
        second.Seconds(1);

        Assert.DoesNotContain((LogType.Log, "New progress created"), second.Log);
        Assert.Contains((LogType.Log, "Progress loaded"), second.Log);
        Assert.DoesNotContain(second.Log, l => l.Text.StartsWith("SaveFile migrated", StringComparison.Ordinal));
        Assert.Equal(firstLaunch, second.General.AppMetadata!.FirstLaunchUnixTime);
        // The player comes back with its saved id; every entity made in this run gets a new one.
        var playerId = (int)stored["Player"]!["Id"]!;
        Assert.Equal(playerId, second.General.Player!.Id);
        var ids = second.Resolve<Contexts>().game.GetEntities().Where(e => e.hasId).Select(e => e.Id).ToArray();
        Assert.Contains(playerId, ids);
        var fresh = ids.Where(id => id != playerId).ToArray();
        Assert.NotEmpty(fresh);
        Assert.All(fresh, id => Assert.True(id > lastIdOfFirstRun, $"id {id} of the second run was already used by the first (up to {lastIdOfFirstRun})"));
        Assert.Empty(second.Problems);
    }

    [Fact]
    public void SettingsChangedInOneRunAreAppliedInTheNext()
    {
        using var data = new DataFolder();
        using (var first = new GameSession(data.Path))
        {
            first.RunUntil<GameplayState>();
            var settings = first.Resolve<ISettingsService>();
            settings.Toggle(SettingTypeId.Music, false);
            settings.Toggle(SettingTypeId.Vibration, false);
            settings.SetTargetFramerate(FramerateTypeId.Low);
            first.Seconds(0.5);
        }

        var stored = StoredDocument(data, "SettingsSaveFile");
        Assert.False((bool)stored["MusicEnabled"]!);
        Assert.Equal(30, (int)stored["Framerate"]!);

        using var second = new GameSession(data.Path);
        Assert.NotEqual(30, second.Loop.Application.targetFrameRate);
        second.RunUntil<GameplayState>();
        var restored = second.Resolve<ISettingsService>();
        Assert.False(restored.IsEnabled(SettingTypeId.Music));
        Assert.False(restored.IsEnabled(SettingTypeId.Vibration));
        Assert.True(restored.IsEnabled(SettingTypeId.Effects));
        Assert.True(restored.IsEnabled(SettingTypeId.Quality));
        Assert.Equal(FramerateTypeId.Low, restored.Framerate);
        Assert.Equal(30, second.Loop.Application.targetFrameRate);
    }

    [Fact]
    public void AKillLosesAtMostTheLastAutosaveInterval()
    {
        using var data = new DataFolder();
        DataFolder killedEarly, killedLater;
        using (var first = new GameSession(data.Path))
        {
            first.RunUntil<GameplayState>();
            var settings = first.Resolve<ISettingsService>();
            settings.Toggle(SettingTypeId.Music, false);
            first.Seconds(6); // one autosave has passed
            Assert.True(first.Saves >= 2, "no autosave in six seconds of gameplay");
            settings.Toggle(SettingTypeId.Effects, false);
            first.Seconds(1); // the next autosave is still ahead
            // The process dies here: the disk holds only what the last autosave wrote.
            killedEarly = data.Snapshot();
            first.Seconds(5); // running on, the next autosave picks up the later change too
            killedLater = data.Snapshot();
        }

        using (killedEarly)
        using (var next = new GameSession(killedEarly.Path))
        {
            next.RunUntil<GameplayState>();
            Assert.DoesNotContain((LogType.Log, "New progress created"), next.Log);
            Assert.False(next.Settings.MusicEnabled);
            Assert.True(next.Settings.EffectsEnabled); // changed after the last autosave: lost
            Assert.Empty(next.Problems);
        }

        using (killedLater)
        using (var after = new GameSession(killedLater.Path))
        {
            after.RunUntil<GameplayState>();
            Assert.False(after.Settings.MusicEnabled);
            Assert.False(after.Settings.EffectsEnabled);
        }
    }

    [Fact]
    public void QuittingDuringGameplayWritesTheLatestProgress()
    {
        using var data = new DataFolder();
        int lastId;
        using (var first = new GameSession(data.Path))
        {
            first.RunUntil<GameplayState>();
            first.Seconds(1);
            first.Resolve<ISettingsService>().Toggle(SettingTypeId.Quality, false);
            var id = first.Resolve<IIdentifierService>();
            for (var i = 0; i < 40; i++)
                id.Next();
            first.Seconds(1); // well before the next autosave
            var savesBeforeQuit = first.Saves;
            first.Quit();
            Assert.Equal(savesBeforeQuit + 1, first.Saves);
            lastId = id.GetLastUsedId();
        }

        using var second = new GameSession(data.Path);
        second.RunUntil<GameplayState>();
        Assert.False(second.Settings.HighQuality);
        Assert.Equal(lastId, second.General.AppMetadata!.LastUsedId);
        Assert.True(second.Resolve<IIdentifierService>().Next() > lastId);
    }

    /// <summary>
    /// With the saves written off the frame (as the game's window runs them), each "Progress saved" comes on a frame
    /// after the write is done: then the file already holds the saved progress, and the line never waits for the next
    /// save to be made.
    /// </summary>
    [Fact]
    public void ProgressSavedOffTheFrameIsLoggedOnTheFramesAfterTheWriteAndTheFileHoldsIt()
    {
        using var data = new DataFolder();
        using var session = new GameSession(data.Path);
        session.RunUntil<GameplayState>();
        var store = session.Resolve<PreferencesStore>();
        store.WritesInBackground = true;
        try
        {
            var saved = 0;
            var marked = false;
            for (var frame = 0; frame < 60 * 40 && saved < 3; frame++)
            {
                var saves = session.Saves;
                var lines = SavedLines(session);
                session.Seconds(BootFixture.FrameSeconds);
                if (session.Saves == saves)
                    continue;
                var mark = session.Saves;
                session.General.AppMetadata!.FirstLaunchUnixTime = 1000 + mark; // only the next save writes this
                // The first save seen carries no mark of its own yet; every later one has a new mark.
                if (!marked)
                {
                    marked = true;
                    continue;
                }
                // On the frames after the worker's write the line comes, before any further save: the frames run
                // while it writes take no game time, so however long a busy machine holds the worker (up to a
                // minute), no further save falls due meanwhile.
                for (var wait = 0; wait < 30_000 && SavedLines(session) == lines; wait++)
                {
                    Thread.Sleep(2);
                    session.Loop.Step(0f);
                }
                Assert.Equal(mark, session.Saves);
                Assert.Equal(lines + 1, SavedLines(session));
                // When the line comes, the file on the disk (whole: it is only ever renamed into place) holds this save.
                Assert.Contains($"FirstLaunchUnixTime\\\": {1000 + mark - 1}", File.ReadAllText(data.Preferences));
                saved++;
            }
            Assert.True(saved == 3, $"{saved} saves checked of {session.Saves}: {string.Join(" | ", session.Log.Select(l => l.Text).Where(t => !t.StartsWith("[", StringComparison.Ordinal)).TakeLast(15))}");
        }
        finally
        {
            store.WritesInBackground = false;
        }
    }

    private static int SavedLines(GameSession session) => session.Log.Count(l => l.Text.StartsWith("Progress saved (", StringComparison.Ordinal));

    /// <summary>The keys of the stored set less those of the publishing layer, which keeps its own values in the same store.</summary>
    internal static string[] StoredKeys(DataFolder data) => OpenStore(data).Keys.Where(k => !IsPublishingKey(k)).ToArray();

    internal static bool IsPublishingKey(string key) =>
        key.StartsWith("corvantis_", StringComparison.Ordinal) || key.StartsWith("desktop_", StringComparison.Ordinal);

    internal static JObject StoredDocument(DataFolder data, string key) => JObject.Parse(OpenStore(data).GetString(key));

    private static PreferencesStore OpenStore(DataFolder data) =>
        new(data.Path, log: line => throw new Xunit.Sdk.XunitException("the stored preferences needed a repair: " + line));
}
