/*
 * Each test works in a data folder of its own, and the sessions it starts one after another share
 * state only through that folder. Tests that need odd progress go through StoreEdited, which plays
 * a first session, closes it and rewrites one stored document by key; a second session then starts
 * over the result. The checks read that session's ids, settings and log, and sometimes the stored
 * document once it has closed. The pause and reboot tests skip StoreEdited, because they are about
 * when the game writes and reloads its own progress. PlaysAndSaves is the shared second half of
 * the two tests about nulls in lists.
 */
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.Settings;
using Code.Infrastructure.Settings.Services;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Game.Tests.Boot;
using Marrowby.Platform.Engine;
using Newtonsoft.Json.Linq;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>Starts over stored progress that an older build, a hand edit or an earlier run left in the data folder.</summary>
public sealed class StoredProgressTests
{
    /// <summary>Plays a short first run, then lets <paramref name="edit"/> change the stored document under <paramref name="key"/>.</summary>
    private static void StoreEdited(DataFolder data, string key, Func<string, string> edit)
    {
        // The block closes the first session before the store below opens the same folder, so the
        // edit works on what the finished run left there.
        using (var first = new GameSession(data.Path))
        {
            first.RunUntil<GameplayState>();
            first.Seconds(1);
        }

        // The edit receives the document's raw text and returns the text to store, so it can also
        // store something that is not valid JSON. The other keys are left alone.
        var store = new PreferencesStore(data.Path);
        store.SetString(key, edit(store.GetString(key)));
        store.Save();
    }

    // The player's record and the items it carries (a new game starts with some) are restored with their ids.
    private static int LargestRestoredId(JObject save) =>
        Math.Max((int)save["Player"]!["Id"]!, save["InventoryItems"]!.Select(i => (int)i["Id"]!).DefaultIfEmpty(0).Max());

    /// <summary>
    /// Adapts a change made in place on a JObject to the text-to-text form StoreEdited takes.
    /// JObject.Parse throws unless the text is a JSON object, so tests that store broken or
    /// non-object text pass their own function instead.
    /// </summary>
    private static Func<string, string> EditJson(Action<JObject> edit) => text =>
    {
        var document = JObject.Parse(text);
        edit(document);
        return document.ToString();
    };

    /// <summary>Stores a progress whose saved last used id is <paramref name="lastUsedId"/>; the stored player's id and the largest id restored.</summary>
    private static (int PlayerId, int LargestRestoredId) StoreLastUsedId(DataFolder data, int lastUsedId)
    {
        // Both values are set inside the lambda. StoreEdited calls it before returning, so they
        // are filled in by the time the tuple is built.
        var playerId = 0;
        var largestRestoredId = 0;
        StoreEdited(data, "GeneralSaveFile", EditJson(d =>
        {
            d["AppMetadata"]!["LastUsedId"] = lastUsedId;
            playerId = (int)d["Player"]!["Id"]!;
            largestRestoredId = LargestRestoredId(d);
        }));
        return (playerId, largestRestoredId);
    }

    [Theory]
    [InlineData(57)]
    [InlineData(0)] // below the stored player's id: the restored id is not handed out again
    public void NewIdsContinueAfterTheStoredLastUsedIdAndTheRestoredPlayerKeepsItsOwn(int lastUsedId)
    {
        using var data = new DataFolder();
        var (playerId, largestRestoredId) = StoreLastUsedId(data, lastUsedId);
        // Ids start above zero here, so the case with a stored 0 really does lie below an id in
        // use.
        Assert.True(playerId > 0);

        using var session = new GameSession(data.Path);
        session.RunUntil<GameplayState>();
        session.Seconds(1);

        var ids = session.Resolve<Contexts>().game.GetEntities().Where(e => e.hasId).Select(e => e.Id).ToArray();
        Assert.Equal(ids.Length, ids.Distinct().Count());
        Assert.Contains(playerId, ids);
        // Leaving out the player's restored id should leave only ids issued in this session. A
        // restored inventory item's id turning up on an entity would also land here and fail the
        // last check.
        var fresh = ids.Where(id => id != playerId).Order().ToArray();
        Assert.NotEmpty(fresh);
        // The counter continues from the higher of the two numbers: if the largest restored id is
        // 9, a stored 57 gives 58 as the first new id and a stored 0 gives 10.
        Assert.Equal(Math.Max(lastUsedId, largestRestoredId) + 1, fresh[0]);
    }

    /// <summary>
    /// The cases sit just past the upper limit, at the top of int and below zero. In contrast to
    /// the test above, the stored number must have no influence on the ids issued.
    /// </summary>
    [Theory]
    [InlineData(Code.Storage.Services.SavedRecordsRepair.MaxRestoredId + 1)]
    [InlineData(int.MaxValue - 1)] // a few ids from the top: the start would run out of ids at once
    [InlineData(int.MaxValue)]
    [InlineData(-5)]
    public void AStoredLastUsedIdOutsideTheRangeOfIdsIsRefusedAndNewIdsContinueAfterTheHighestInUse(int lastUsedId)
    {
        using var data = new DataFolder();
        var (playerId, largestRestoredId) = StoreLastUsedId(data, lastUsedId);

        using var session = new GameSession(data.Path);
        session.RunUntil<GameplayState>();
        session.Seconds(1);

        Assert.DoesNotContain(session.Log, l => l.Type is LogType.Exception);
        var line = Assert.Single(session.Problems, p => p.StartsWith($"The saved last used id {lastUsedId} is outside the range of ids", StringComparison.Ordinal));
        // A damaged save is the save's fault, not the code's: one line naming the file, no stack trace.
        Assert.Contains("(preferences.json)", line);
        Assert.DoesNotContain(line, session.ErrorsWithStackTrace);
        var ids = session.Resolve<Contexts>().game.GetEntities().Where(e => e.hasId).Select(e => e.Id).ToArray();
        Assert.Equal(ids.Length, ids.Distinct().Count());
        Assert.Contains(playerId, ids);
        // No Math.Max with the stored value here: with a largest restored id of 9, the first new
        // id is 10 whether -5 or int.MaxValue was stored.
        Assert.Equal(largestRestoredId + 1, ids.Where(id => id != playerId).Min());
        Assert.All(ids, id => Assert.InRange(id, 1, Code.Storage.Services.SavedRecordsRepair.MaxRestoredId));
    }

    [Fact]
    public void AProgressWithoutMetadataIsRepairedAndWrittenBackAtTheNextSaveWithoutReusingThePlayersId()
    {
        using var data = new DataFolder();
        var largestRestoredId = 0;
        StoreEdited(data, "GeneralSaveFile", EditJson(d =>
        {
            // Assigning null keeps the key and stores a JSON null, so the loader meets a member
            // that is present but empty.
            d["AppMetadata"] = null;
            largestRestoredId = LargestRestoredId(d);
        }));

        using (var session = new GameSession(data.Path))
        {
            session.RunUntil<GameplayState>();
            var playerId = session.General.Player!.Id;
            // The whole list is compared, so the order counts and no further problem may be
            // reported. The backfilled metadata has a last used id of 0, which is why the second
            // line follows from the first.
            Assert.Equal(
                ["Loaded save has no AppMetadata; backfilling defaults.",
                    $"[IdentifierService] Restored id {largestRestoredId} is above the last used id 0; the counter continues after {largestRestoredId} so new ids do not collide."],
                session.Problems);
            Assert.Equal(Application.version, session.General.AppMetadata!.LastUsedVersion);
            // Next() uses up an id, so this draws one from the running game's own counter.
            Assert.True(session.Resolve<IIdentifierService>().Next() > Math.Max(playerId, largestRestoredId));
            session.Seconds(1);
        }

        // Read only after the session has closed, so it shows what reached the disk and not what
        // was repaired in memory.
        var stored = ProgressAcrossRunsTests.StoredDocument(data, "GeneralSaveFile");
        Assert.Equal(JTokenType.Object, stored["AppMetadata"]!.Type);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(4, false)]
    [InlineData(999999, false)]
    [InlineData(0, true)]
    public void OnlyAnUnmigratedProgressIsMigrated(int storedVersion, bool migrated)
    {
        using var data = new DataFolder();
        StoreEdited(data, "GeneralSaveFile", EditJson(d => d["SchemeVersion"] = storedVersion));

        using var session = new GameSession(data.Path);
        session.RunUntil<GameplayState>();

        // Only 0 is raised to 1. A stored 4 stays 4 and adds one line to the problems, while a
        // stored 1 is neither migrated nor reported.
        Assert.Equal(migrated ? 1 : storedVersion, session.General.SchemeVersion);
        Assert.Equal(migrated, session.Log.Contains((LogType.Log, "SaveFile migrated to SchemeVersion 1")));
        // A version newer than the game's is a later build's: kept as it is, and said.
        var newer = $"[Progress] Saved scheme version {storedVersion} is newer than any this game knows (1); it is kept, and the progress is read as this game's.";
        Assert.Equal(storedVersion > 1 ? 1 : 0, session.Problems.Count(p => p == newer));
    }

    [Fact]
    public void AnUnreadableSettingsDocumentInASoundFileFallsBackToThePreviousSaveAndKeepsTheRest()
    {
        using var data = new DataFolder();
        using (var first = new GameSession(data.Path))
        {
            first.RunUntil<GameplayState>();
            // Music is on after an untouched first run, so finding it off later proves the value
            // came from the previous save and not from defaults.
            first.Resolve<ISettingsService>().Toggle(SettingTypeId.Music, false);
            first.Seconds(1);
        }

        // StoreEdited plays another full run before it breaks the text, so the music setting has
        // to survive that run too. The store writes the file normally; only the text under this
        // one key is cut short.
        StoreEdited(data, "SettingsSaveFile", _ => "{ \"MusicEnabled\": fals");

        using var session = new GameSession(data.Path);
        session.RunUntil<GameplayState>();

        Assert.DoesNotContain((LogType.Log, "New progress created"), session.Log);
        Assert.False(session.Settings.MusicEnabled);
        var line = Assert.Single(session.Problems);
        Assert.StartsWith("SettingsSaveFile could not be read", line);
        Assert.Contains("restored the previous save", line);
        // The unreadable text must be kept, unchanged, in exactly one file of its own.
        Assert.Equal("{ \"MusicEnabled\": fals", File.ReadAllText(Assert.Single(Directory.GetFiles(data.Path, "SettingsSaveFile.damaged-*"))));
    }

    [Fact]
    public void PausingOnTheLoadingScreenWritesNothingAndPausingInGameplaySaves()
    {
        using var data = new DataFolder();
        using (var first = new GameSession(data.Path))
        {
            first.RunUntil<GameplayState>();
            first.Seconds(1);
        }

        var before = File.ReadAllBytes(data.Preferences);
        using var session = new GameSession(data.Path);
        // Stays null if the load event never fires, and the comparison with the earlier bytes then
        // fails instead of passing unnoticed.
        byte[]? afterLoadingPause = null;
        session.SaveLoad.OnLoadFinished += () =>
        {
            // The progress is loaded but the gameplay entities do not exist yet.
            session.Resolve<ISettingsService>().Toggle(SettingTypeId.Effects, false);
            // The setting toggled just before gives this pause a change it could write, so
            // unchanged bytes mean the save was really held back.
            session.Loop.SetApplicationPaused(true);
            session.Loop.SetApplicationPaused(false);
            afterLoadingPause = File.ReadAllBytes(data.Preferences);
        };

        session.RunUntil<GameplayState>();
        Assert.Equal(0, session.Saves);
        Assert.Equal(before, afterLoadingPause);

        session.Resolve<ISettingsService>().Toggle(SettingTypeId.Vibration, false);
        session.Loop.SetApplicationPaused(true);
        // No game time passes between the pause and this check, so the save has to be complete
        // when the pause call returns.
        Assert.Equal(1, session.Saves);
        Assert.False((bool)ProgressAcrossRunsTests.StoredDocument(data, "SettingsSaveFile")["VibrationEnabled"]!);
    }

    [Fact]
    public void ARebootReloadsTheStoredProgressAndKeepsIssuingFreshIds()
    {
        using var data = new DataFolder();
        using var session = new GameSession(data.Path);
        session.RunUntil<GameplayState>();
        session.Resolve<ISettingsService>().Toggle(SettingTypeId.Music, false);
        session.Seconds(6); // autosaved

        session.StateMachine.RebootGame();
        // Lets the reboot get under way first; otherwise the session could still be in the old
        // GameplayState when the next line looks for that state.
        session.Seconds(0.1);
        session.RunUntil<GameplayState>();
        session.Seconds(1);

        Assert.False(session.Settings.MusicEnabled);
        // The log covers both starts, so the count of two shows that the reboot loaded the
        // progress again.
        Assert.Equal(2, session.Log.Count(l => l.Text == "Progress loaded"));
        var ids = session.Resolve<Contexts>().game.GetEntities().Where(e => e.hasId).Select(e => e.Id).ToArray();
        Assert.NotEmpty(ids);
        Assert.Equal(ids.Length, ids.Distinct().Count());
        // With distinct ids, this bounds them from below by the counter: for a last used id of 40
        // and 10 entities, each id must be above 30.
        Assert.All(ids, id => Assert.True(id > session.General.AppMetadata!.LastUsedId - ids.Length));
        Assert.Empty(session.Problems);
    }

    // A null Quests, Zones, Structures or InventoryItems is damage, restored from the backup (DamagedSaveTests).
    [Theory]
    [InlineData("Harvestables")]
    [InlineData("SceneEntities")]
    [InlineData("Spawners")]
    public void AStoredProgressWithANullListPlaysAndSavesAsIfTheListWereEmpty(string member)
    {
        using var data = new DataFolder();
        StoreEdited(data, "GeneralSaveFile", EditJson(d => d[member] = null));
        PlaysAndSaves(data, member);
    }

    [Theory]
    [InlineData("Quests")]
    [InlineData("Zones")]
    [InlineData("InventoryItems")]
    [InlineData("LootDrops")]
    public void AStoredProgressWithANullRecordInAListPlaysAndSaves(string member)
    {
        using var data = new DataFolder();
        // The list holds a single JSON null, which is why the expected message speaks of record 0.
        StoreEdited(data, "GeneralSaveFile", EditJson(d => d[member] = new JArray(JValue.CreateNull())));
        // A null quest record is a quest's state lost: it is said and taken from the previous save.
        PlaysAndSaves(data, member, member == "Quests" ? "[Quests] Saved quest record 0 is null, which names no quest; it is restored as quest " : null);
    }

    /// <summary>
    /// In the first case the document is readable: music off is kept and only the frame rate of 45
    /// gives way to 60. In the others the whole document is dropped, so even a frame rate of 120 is
    /// not taken over.
    /// </summary>
    [Theory]
    [InlineData("{ \"MusicEnabled\": false, \"Framerate\": 45 }", 60, false)]
    [InlineData("{ \"MusicEnabled\": null, \"Framerate\": 120 }", 60, true)] // unreadable: the previous save holds
    [InlineData("{ \"MusicEnabled\": \"off\", \"Framerate\": -1 }", 60, true)]
    [InlineData("null", 60, true)]
    [InlineData("[1, 2]", 60, true)]
    public void OddStoredSettingsStartTheGameWithSaneValues(string document, int frameRate, bool music)
    {
        using var data = new DataFolder();
        // The text is stored as it is, without EditJson, since "null" and "[1, 2]" are not JSON
        // objects.
        StoreEdited(data, "SettingsSaveFile", _ => document);

        using var session = new GameSession(data.Path);
        session.RunUntil<GameplayState>();
        session.Seconds(1);

        Assert.IsType<GameplayState>(session.Current);
        Assert.Equal(frameRate, session.Loop.Application.targetFrameRate);
        Assert.Equal(music, session.Resolve<ISettingsService>().IsEnabled(SettingTypeId.Music));
    }

    /// <summary>
    /// Without a repaired prefix the session must report no problems at all. With one, exactly one
    /// problem must start with it, and the only other line allowed is the notice about the copy
    /// that was kept.
    /// </summary>
    private static void PlaysAndSaves(DataFolder data, string member, string? repaired = null)
    {
        using (var session = new GameSession(data.Path))
        {
            session.RunUntil<GameplayState>();
            // Long enough for an autosave, so the repaired progress is also written during play.
            session.Seconds(6);
            Assert.IsType<GameplayState>(session.Current);
            if (repaired is null)
            {
                Assert.Empty(session.Problems);
            }
            else
            {
                Assert.Single(session.Problems, p => p.StartsWith(repaired, StringComparison.Ordinal));
                Assert.All(session.Problems, p => Assert.True(p.StartsWith(repaired, StringComparison.Ordinal) || p.Contains("is kept as preferences.json.repaired-", StringComparison.Ordinal), p));
            }
        }

        // A stored null must have become an array again, which shows the game saved its own list
        // over the edited one.
        Assert.Equal(JTokenType.Array, ProgressAcrossRunsTests.StoredDocument(data, "GeneralSaveFile")[member]!.Type);
    }
}
