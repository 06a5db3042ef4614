/*
 * Damages or blocks the preferences files on disk, starts the game over them and checks that the
 * progress survives and the log names the file concerned. PlayMarkedRun first leaves a file and a
 * backup that differ in the music setting, so a test can tell which of them was loaded.
 * EditSoundly changes the contents under a valid checksum, while other tests alter raw bytes or
 * put a folder in a file's place. AssertMarked then tells kept progress from a new game. The last
 * test works without a marked run and blocks saving while the game is already running.
 */
using System.Text;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.ErrorHandler;
using Code.Infrastructure.Settings;
using Code.Infrastructure.Settings.Services;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Game.Tests.Boot;
using Marrowby.Platform.Engine;
using Newtonsoft.Json.Linq;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// The store's files damaged or refused the ways a player's disk, an editor or a stray folder do it, and the game
/// started over them: the progress is kept every time, and the log says what happened to which file.
/// </summary>
public sealed class SaveStoreFaultTests
{
    // A first launch time no fresh progress can have: where it survives, the progress survived.
    private const long MarkedLaunch = 1234567;

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum DocumentDamage
    {
        /// <summary>
        /// The key is deleted from the store, while in the next case it stays and holds an empty
        /// text; both must be reported as missing.
        /// </summary>
        GeneralMissing,
        GeneralEmpty,
        AllDocumentsGone,
    }

    /// <summary>
    /// One run that marks the progress and autosaves twice: the file holds the mark and the music off, its backup
    /// the mark alone.
    /// </summary>
    private static void PlayMarkedRun(DataFolder data)
    {
        using var session = new GameSession(data.Path);
        session.RunUntil<GameplayState>();
        session.General.AppMetadata!.FirstLaunchUnixTime = MarkedLaunch;
        // One autosave falls in this wait and one in the next. The mark goes into the first, the
        // music change only into the second, which leaves the first as the backup.
        session.Seconds(6);
        session.Resolve<ISettingsService>().Toggle(SettingTypeId.Music, false);
        session.Seconds(6);
        Assert.Contains(MarkedLaunch.ToString(), File.ReadAllText(data.Backup));
    }

    /// <summary>Rewrites the preferences file through a store of its own, so the result is a sound file (valid checksum) with the change.</summary>
    private static void EditSoundly(DataFolder data, Action<PreferencesStore> edit)
    {
        // The store runs on an in-memory disk holding only the preferences file, so the real
        // backup keeps its contents. The edit has to come before Save, which writes the checksum
        // for the changed text.
        var disk = new MemoryPreferencesFileSystem();
        var path = Path.Combine("/edit", PreferencesStore.FileName);
        disk.SetFile(path, File.ReadAllBytes(data.Preferences));
        var store = new PreferencesStore("/edit", disk, _ => { });
        edit(store);
        store.Save();
        File.WriteAllBytes(data.Preferences, disk.GetFile(path)!);
    }

    private static void AssertMarked(GameSession session)
    {
        // The log entry is matched whole, type and text. Together with the launch time it rules
        // out both a new game and progress loaded without the mark.
        Assert.DoesNotContain((LogType.Log, "New progress created"), session.Log);
        Assert.Equal(MarkedLaunch, session.General.AppMetadata!.FirstLaunchUnixTime);
    }

    [Theory]
    [InlineData(DocumentDamage.GeneralMissing)]
    [InlineData(DocumentDamage.GeneralEmpty)]
    [InlineData(DocumentDamage.AllDocumentsGone)]
    public void ADocumentMissingFromASoundFileIsRestoredAndTheSavesAfterItNeverReplaceTheGoodBackup(DocumentDamage damage)
    {
        using var data = new DataFolder();
        PlayMarkedRun(data);
        EditSoundly(data, store =>
        {
            switch (damage)
            {
                case DocumentDamage.GeneralMissing:
                    store.DeleteKey("GeneralSaveFile");
                    break;
                case DocumentDamage.GeneralEmpty:
                    store.SetString("GeneralSaveFile", "");
                    break;
                // Takes AllDocumentsGone; a new kind of damage needs a case of its own or it would
                // be tested as this one.
                default:
                    store.DeleteAll();
                    break;
            }
        });

        using (var session = new GameSession(data.Path))
        {
            session.RunUntil<GameplayState>();
            AssertMarked(session);
            // One message serves the three kinds of damage, since the general document is unusable
            // in each.
            Assert.Contains(session.Problems, p => p.Contains("GeneralSaveFile was missing from the saved set, restored the previous save", StringComparison.Ordinal));
            session.Seconds(12); // two autosaves and the quit
        }

        // Whichever file the next start reads, the progress is there.
        Assert.Contains(MarkedLaunch.ToString(), File.ReadAllText(data.Preferences));
        Assert.Contains(MarkedLaunch.ToString(), File.ReadAllText(data.Backup));
        // With the main file gone the next start has only the backup to read, which proves that
        // the saves made after the repair left the mark there too.
        File.Delete(data.Preferences);
        using var next = new GameSession(data.Path);
        next.RunUntil<GameplayState>();
        AssertMarked(next);
    }

    [Fact]
    public void ADamagedBackupThatIsTheOnlyCopyIsLoadedKeptAsideAndNamedInTheLog()
    {
        using var data = new DataFolder();
        PlayMarkedRun(data);
        File.Delete(data.Preferences);
        var text = File.ReadAllText(data.Backup);
        // The searched text, from its first quote to the one that opens the value, is 13
        // characters long, so this is the position of the checksum's first character. It relies on
        // the single space after the colon.
        var checksumAt = text.IndexOf("\"Checksum\": \"", StringComparison.Ordinal) + 13;
        // Swaps one character for a different one: a checksum starting "0" now starts "1", and any
        // other start becomes "0". The progress text stays whole, so only the checksum no longer
        // fits.
        var damaged = Encoding.UTF8.GetBytes(text[..checksumAt] + (text[checksumAt] == '0' ? '1' : '0') + text[(checksumAt + 1)..]);
        File.WriteAllBytes(data.Backup, damaged);

        using (var session = new GameSession(data.Path))
        {
            session.RunUntil<GameplayState>();
            AssertMarked(session);
            // The missing file and the damaged backup must be told in one line, not two.
            var line = Assert.Single(session.Problems);
            Assert.StartsWith("Preferences: preferences.json was missing", line);
            Assert.Contains("the damaged backup is kept as preferences.json.bak.damaged-", line);
            Assert.DoesNotContain("could not be read", line);
            // Gives the following autosaves a change to write, so the kept copy is checked after
            // new saves have gone through.
            session.Resolve<ISettingsService>().Toggle(SettingTypeId.Effects, false);
            session.Seconds(12);
        }

        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(Directory.GetFiles(data.Path, "preferences.json.bak.damaged-*"))));
        using var next = new GameSession(data.Path);
        next.RunUntil<GameplayState>();
        AssertMarked(next);
        // The saves of the session before left a sound set, so this start has nothing to report.
        Assert.Empty(next.Problems);
    }

    /// <summary>
    /// These names are also the keys of the switch in the test. One without its own arm falls to
    /// UTF-8 with a mark, so a new encoding needs an arm as well.
    /// </summary>
    public static TheoryData<string> Encodings => new() { "utf-8 with a byte-order mark", "utf-16 little-endian", "utf-16 big-endian" };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void AFileReEncodedByAnEditorIsReadAsTheLatestSave(string encoding)
    {
        using var data = new DataFolder();
        PlayMarkedRun(data);
        var text = File.ReadAllText(data.Preferences);
        Encoding target = encoding switch
        {
            "utf-16 little-endian" => new UnicodeEncoding(bigEndian: false, byteOrderMark: true),
            "utf-16 big-endian" => new UnicodeEncoding(bigEndian: true, byteOrderMark: true),
            _ => new UTF8Encoding(encoderShouldEmitUTF8Identifier: true),
        };
        // GetBytes leaves out the byte-order mark, so the preamble is put in front by hand, as an
        // editor would write it.
        File.WriteAllBytes(data.Preferences, [.. target.GetPreamble(), .. target.GetBytes(text)]);

        using var session = new GameSession(data.Path);
        session.RunUntil<GameplayState>();

        AssertMarked(session);
        Assert.False(session.Settings.MusicEnabled); // only the latest save has the music off
        Assert.Empty(session.Problems);
        // A file that is merely re-encoded counts as sound, so it must not be moved aside.
        Assert.Empty(Directory.GetFiles(data.Path, "*.damaged-*"));
    }

    [Fact]
    public void ALastUsedIdAtTheTopOfItsRangeIsRefusedAndNewIdsStayAboveTheIdsInUse()
    {
        using var data = new DataFolder();
        PlayMarkedRun(data);
        EditSoundly(data, store =>
        {
            var general = JObject.Parse(store.GetString("GeneralSaveFile"));
            // The next id after int.MaxValue would not fit an int. The edit keeps the checksum
            // valid, so the value itself has to be refused.
            general["AppMetadata"]!["LastUsedId"] = int.MaxValue;
            store.SetString("GeneralSaveFile", general.ToString());
        });

        using var session = new GameSession(data.Path);
        session.RunUntil<GameplayState>();

        Assert.Contains(session.Log, l => l.Type == LogType.Error && l.Text.Contains($"last used id {int.MaxValue} is outside the range of ids; it is refused", StringComparison.Ordinal));
        var ids = session.Resolve<IIdentifierService>();
        var next = ids.Next();
        // A small id shows that counting did not go on from the stored value. It must also be
        // above the player's id; with no player the bound is 0.
        Assert.InRange(next, 1, 1000);
        Assert.True(next > (session.General.Player?.Id ?? 0));
        AssertMarked(session);
    }

    [Fact]
    public void AFolderNamedLikeTheTemporaryFileIsMovedAsideAndSavesGoThrough()
    {
        using var data = new DataFolder();
        PlayMarkedRun(data);
        // The path saves use for their temporary file. The file put inside makes the folder
        // non-empty and later shows that its contents were moved whole.
        var blocking = data.Preferences + ".tmp";
        Directory.CreateDirectory(blocking);
        File.WriteAllText(Path.Combine(blocking, "someone's.txt"), "kept");
        var before = File.ReadAllBytes(data.Preferences);

        using var session = new GameSession(data.Path);
        session.RunUntil<GameplayState>();
        Assert.Contains("was in the way of every save; it was moved aside as preferences.json.tmp.blocked-", Assert.Single(session.Problems));
        session.Resolve<ISettingsService>().Toggle(SettingTypeId.Effects, false);
        session.Seconds(6);

        // The effects setting was changed after these bytes were read, so a difference means a
        // save reached the file.
        Assert.NotEqual(before, File.ReadAllBytes(data.Preferences));
        Assert.DoesNotContain(session.Log, l => l.Type == LogType.Error);
        var aside = Assert.Single(Directory.GetDirectories(data.Path, "preferences.json.tmp.blocked-*"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "someone's.txt")));
    }

    [Fact]
    public void AFolderNamedLikeTheFileIsMovedAsideAtStartAndTheProgressIsSavedAgain()
    {
        using var data = new DataFolder();
        PlayMarkedRun(data);
        // Something put a folder where the file belongs; the backup still holds the marked progress.
        File.Delete(data.Preferences);
        Directory.CreateDirectory(data.Preferences);
        File.WriteAllText(Path.Combine(data.Preferences, "someone's.txt"), "kept");

        using var session = new GameSession(data.Path);
        session.RunUntil<GameplayState>();
        AssertMarked(session);
        session.Resolve<ISettingsService>().Toggle(SettingTypeId.Effects, false);
        session.Seconds(6);

        Assert.Contains(session.Problems, p => p.Contains("a folder named preferences.json was in the way of every save; it was moved aside as preferences.json.blocked-", StringComparison.Ordinal));
        Assert.DoesNotContain(session.Log, l => l.Type == LogType.Error);
        // File.Exists is false for a folder, so this shows that a real file has taken the place
        // back.
        Assert.True(File.Exists(data.Preferences));
        Assert.Contains(MarkedLaunch.ToString(), File.ReadAllText(data.Preferences));
        var aside = Assert.Single(Directory.GetDirectories(data.Path, "preferences.json.blocked-*"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "someone's.txt")));
    }

    [Fact]
    public void AFolderThatCannotBeSavedToStillPlaysWithOneClearLineAndTheNextSaveTriesAgain()
    {
        using var data = new DataFolder();
        using var session = new GameSession(data.Path);
        session.RunUntil<GameplayState>();
        // A folder that appears where the temporary file belongs during the run refuses every save until it goes.
        var blocking = data.Preferences + PreferencesFileWriterTempSuffix;
        // Made only after the start, unlike in the tests above, so no start can move it aside and
        // the autosaves meet it.
        Directory.CreateDirectory(blocking);
        Assert.IsNotType<ErrorHappenedState>(session.Current);
        session.Seconds(16); // three autosaves refused

        var errors = session.Log.Where(l => l.Type == LogType.Error).Select(l => l.Text).ToList();
        // Each refused save logs one error naming the data folder, and the last carries the
        // running count. The full log is the failure message if the number is not 3.
        Assert.All(errors, e => Assert.Contains($"progress cannot be saved to {data.Path}", e));
        Assert.True(errors.Count == 3, string.Join("\n", session.Log.Select(l => l.Type + " " + l.Text)));
        Assert.EndsWith("(failed 3 times in a row)", errors[^1]);
        Assert.DoesNotContain(session.Log, l => l.Type == LogType.Exception);
        // The refused saves must leave nothing inside. The delete below also needs this, because
        // without the recursive option it throws on a folder that is not empty.
        Assert.Empty(Directory.GetFileSystemEntries(blocking));

        Directory.Delete(blocking);
        // Long enough for another autosave, which succeeds now that the path is free and reports
        // the three failures before it.
        session.Seconds(6);
        Assert.Contains(session.Log, l => l.Text.StartsWith("Progress saved again after 3 failed save(s)", StringComparison.Ordinal));
    }

    /// <summary>
    /// Must match the ending the game gives its temporary file, or the folder would block nothing.
    /// </summary>
    private const string PreferencesFileWriterTempSuffix = ".tmp";
}
