/*
 * Checks how a bookmark, a named group of save documents, is listed, loaded over the stored
 * progress and backed up, both on the service and through the debug panel. A typical test sets
 * live values, saves them, keeps the stored text, ships a bookmark and loads it, then compares
 * stored text, live objects, reboot count and log. The order matters: the stored text has to be
 * taken after the save and before the load, or the comparison proves nothing. Loads that fail must
 * leave all of these as they were, apart from one logged error.
 */
using Code.Storage.SaveFiles;
using QuorrinKit.Storage;
using QuorrinKit.Storage.Serialization;
using static Marrowby.Game.Tests.DevAids.BookmarksFixture;

namespace Marrowby.Game.Tests.DevAids;

public sealed class BookmarksServiceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every data row starts with
    /// its own storage, log and reboot count, and Dispose clears up after that row alone.
    /// </summary>
    private readonly BookmarksFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The rows fix the parsing rules. With two group segments the earlier one wins, so
    /// "a/bookmarks_folder/first/bookmarks_folder/second/..." gives "first". The match is
    /// case-sensitive, folders below the name are ignored, and a key that ends at the group segment
    /// gives null.
    /// </summary>
    [Theory]
    [InlineData("Assets/Debug/bookmarks_folder/01 Start/GeneralSaveFile.json", "01 Start")]
    [InlineData("bookmarks_folder/02 Kitchen/deeper/SettingsSaveFile.json", "02 Kitchen")]
    [InlineData("a/bookmarks_folder/first/bookmarks_folder/second/GeneralSaveFile.json", "first")]
    [InlineData("Assets/Debug/Bookmarks/01 Start/GeneralSaveFile.json", null)]
    [InlineData("Assets/Debug/bookmarks_folder", null)]
    [InlineData("Bookmarks_Folder/01 Start/GeneralSaveFile.json", null)]
    public void TheBookmarkNameIsTheSegmentAfterTheFirstGroupSegment(string key, string? expected) =>
        Assert.Equal(expected, BookmarksService.ExtractBookmarkName(key));

    [Fact]
    public void TheListHoldsEveryShippedBookmarkOnceInOrderThenTheBackups()
    {
        // There must be stored progress before the load further down, because the backup expected
        // in the list is made from it.
        f.Service.Get<GeneralSaveFile>().Player = new(77, 3);
        f.Service.SaveProgress();
        f.Ship(Key("01 Start", GeneralFile), new GeneralSaveFile());
        f.Ship(Key("02 Kitchen", GeneralFile), Progress(5, 1));
        // A second document of "01 Start" must not list that name twice; the loose key after it
        // has no group segment, so it adds no name at all.
        f.Ship(Key("01 Start", SettingsFile), new SettingsSaveFile());
        f.Ship("Assets/Debug/loose/GeneralSaveFile.json", new GeneralSaveFile());
        Assert.True(f.Bookmarks.LoadBookmark("02 Kitchen"));

        // The backup's name is a literal with a time in it, so this holds only while the fixture
        // supplies a constant time. Backups come after the shipped names.
        Assert.Equal(["01 Start", "02 Kitchen", "backup 2025-01-31 14-03-27"], f.Bookmarks.GetAvailableBookmarks());
    }

    [Fact]
    public void LoadingABookmarkAndRebootingStartsTheGameFromItsDocumentsAndKeepsTheLiveFilesItLacks()
    {
        // Neither change is saved here, and the bookmark holds only the general document. Finding
        // 120 and false after the reboot therefore shows that live values, not merely stored ones,
        // are carried over.
        f.Service.Get<SettingsSaveFile>().Framerate = 120;
        f.Service.Get<DebugSaveFile>().InterstitialsEnabled = false;
        f.Ship(Key("02 Kitchen", GeneralFile), Progress(42, 7));
        var loaded = 0;
        f.Bookmarks.OnBookmarkLoaded += () => loaded++;
        // Lines logged earlier are skipped by this count, so a "Progress saved" from the set-up
        // cannot fail the check.
        var linesBefore = f.Log.Lines.Count;

        Assert.True(f.Panel.LoadBookmarkAndReboot("02 Kitchen"));
        // The bookmark's write is no save of the progress: its line is the bookmark's own, never "Progress saved".
        Assert.DoesNotContain(f.Log.Lines.Skip(linesBefore), l => l.Contains("Progress saved", StringComparison.Ordinal));

        Assert.Equal(1, f.Reboots);
        Assert.Equal(1, loaded);
        Assert.Equal(42, f.Service.Get<GeneralSaveFile>().Player!.Id);
        // Comparing the whole text also catches fields other than the player that were lost or
        // mixed with the old progress.
        Assert.Equal(Progress(42, 7).ToJson(), f.Service.Get<GeneralSaveFile>().ToJson());
        Assert.Equal(120, f.Service.Get<SettingsSaveFile>().Framerate);
        Assert.False(f.Service.Get<DebugSaveFile>().InterstitialsEnabled);
        Assert.Contains("info: Bookmark '02 Kitchen' loaded", f.Log.Lines);
    }

    [Fact]
    public void TypeNamesInABookmarkAreNeitherHonouredNorWritten()
    {
        // Both patterns depend on the serializer's exact layout: two-space indents, "\n" line ends
        // and "SchemeVersion" as the first property. One type name goes on the root and names
        // another save file; the other goes on a nested object and names a system type.
        var text = Progress(9, 1).ToJson()
            .Replace("{\n  \"SchemeVersion\"", "{\n  \"$type\": \"Code.Storage.SaveFiles.SettingsSaveFile, Marrowby.Game\",\n  \"SchemeVersion\"", StringComparison.Ordinal)
            .Replace("\"AppMetadata\": {", "\"AppMetadata\": {\n    \"$type\": \"System.IO.FileInfo, System.IO.FileSystem\",", StringComparison.Ordinal);
        // Replace returns its input unchanged when the pattern is absent, so this proves that at
        // least one type name went in before the load is tried.
        Assert.Contains("$type", text);
        f.Shipped[Key("typed", GeneralFile)] = text;

        Assert.True(f.Bookmarks.LoadBookmark("typed"));

        // IsType demands the exact type, so an object built from the "$type" in the text would
        // fail here.
        var progress = Assert.IsType<GeneralSaveFile>(f.Service.Get<GeneralSaveFile>());
        Assert.Equal(9, progress.Player!.Id);
        Assert.Equal("1.0.3", progress.AppMetadata!.LastUsedVersion);
        Assert.DoesNotContain("$type", f.Stored<GeneralSaveFile>());
    }

    /// <summary>
    /// "02 kitchen" differs from the shipped name only in case, so it counts as missing. The empty
    /// name is refused too, with a message of its own.
    /// </summary>
    [Theory]
    [InlineData("02 kitchen")]
    [InlineData("03 Missing")]
    [InlineData("")]
    public void ABookmarkThatIsNotFoundIsLoggedAndTheGameStaysAsItIs(string name)
    {
        f.Ship(Key("02 Kitchen", GeneralFile), Progress(42, 7));
        f.Service.Get<GeneralSaveFile>().Player = new(1, 1);
        f.Service.SaveProgress();
        var stored = f.Stored<GeneralSaveFile>();
        var loaded = 0;
        f.Bookmarks.OnBookmarkLoaded += () => loaded++;

        Assert.False(f.Panel.LoadBookmarkAndReboot(name));

        Assert.Equal(0, f.Reboots);
        Assert.Equal(0, loaded);
        Assert.Equal(stored, f.Stored<GeneralSaveFile>());
        Assert.Equal(1, f.Service.Get<GeneralSaveFile>().Player!.Id);
        // The window must stay open after a refused load, since the game runs on and still has to
        // save.
        Assert.True(f.Window.IsOpen);
        Assert.Equal([name.Length == 0 ? "Bookmark name cannot be empty." : $"Bookmark '{name}' not found."], f.Log.Errors);
        // A refused load must not leave a backup behind either.
        Assert.DoesNotContain(f.Bookmarks.GetAvailableBookmarks(), n => n.StartsWith(BookmarksService.BackupNamePrefix, StringComparison.Ordinal));
    }

    [Fact]
    public void ABookmarkFileThatIsNotAValidDocumentLoadsNothingAndIsReported()
    {
        // The settings document is valid and only the general one is broken. Had documents been
        // applied one by one, the frame rate could have become 30; the 60 checked below shows that
        // one unreadable document holds back the whole bookmark.
        f.Ship(Key("broken", SettingsFile), new SettingsSaveFile { Framerate = 30 });
        f.Shipped[Key("broken", GeneralFile)] = "{ \"SchemeVersion\": \"not a number\" }";
        var stored = f.Stored<GeneralSaveFile>();

        Assert.False(f.Panel.LoadBookmarkAndReboot("broken"));

        Assert.Equal(0, f.Reboots);
        Assert.Equal(stored, f.Stored<GeneralSaveFile>());
        Assert.Equal(60, f.Service.Get<SettingsSaveFile>().Framerate);
        var error = Assert.Single(f.Log.Errors);
        Assert.StartsWith("Bookmark 'broken' could not be read, nothing was loaded: ", error);
        Assert.Contains("bookmarks_folder/broken/GeneralSaveFile.json", error);
    }

    [Theory]
    [InlineData("empty file", "the file is empty.")]
    [InlineData("blank file", "the file is empty.")]
    [InlineData("folder", "is a folder, not a file.")]
    public void AnEmptyBookmarkFileOrAFolderInItsPlaceIsReportedAsDamagedNotAsMissing(string what, string reason)
    {
        // Real files are written here because the fixture's shipped entries map a key to text and
        // cannot stand for a folder in a file's place.
        var folder = Path.Combine(f.DataFolder.RootFolder, "04 Odd");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, SettingsFile.Name + ".json"), new SettingsSaveFile { Framerate = 30 }.ToJson());
        var general = Path.Combine(folder, GeneralFile.Name + ".json");
        // Only "folder" and "blank file" are told apart by name; "empty file" falls through to the
        // empty string.
        if (what == "folder") Directory.CreateDirectory(general);
        else File.WriteAllText(general, what == "blank file" ? " \n\t\n" : "");
        f.Service.Get<GeneralSaveFile>().Player = new(1, 1);
        f.Service.SaveProgress();
        var stored = f.Stored<GeneralSaveFile>();

        Assert.False(f.Panel.LoadBookmarkAndReboot("04 Odd"));

        Assert.Equal(0, f.Reboots);
        Assert.Equal(stored, f.Stored<GeneralSaveFile>());
        Assert.Equal(60, f.Service.Get<SettingsSaveFile>().Framerate);
        var error = Assert.Single(f.Log.Errors);
        // The message gives the bookmark's key, starting at the group folder, and not the path on
        // disk.
        Assert.StartsWith("Bookmark '04 Odd' could not be read, nothing was loaded: bookmarks_folder/04 Odd/GeneralSaveFile.json: ", error);
        Assert.EndsWith(reason, error);
    }

    [Fact]
    public void LoadingKeepsTheStoredProgressAsABackupBookmarkThatBringsItBack()
    {
        f.Service.Get<GeneralSaveFile>().Player = new(77, 3);
        f.Service.Get<SettingsSaveFile>().Framerate = 30;
        f.Service.SaveProgress();
        // All three documents are kept, since the backup has to restore every one, including the
        // debug document that the bookmark does not hold.
        var before = (General: f.Stored<GeneralSaveFile>(), Settings: f.Stored<SettingsSaveFile>(), Debug: f.Stored<DebugSaveFile>());
        f.Ship(Key("02 Kitchen", GeneralFile), Progress(42, 7));
        f.Ship(Key("02 Kitchen", SettingsFile), new SettingsSaveFile { Framerate = 120 });

        Assert.True(f.Panel.LoadBookmarkAndReboot("02 Kitchen"));
        Assert.Equal(42, f.Service.Get<GeneralSaveFile>().Player!.Id);

        const string backup = "backup 2025-01-31 14-03-27";
        Assert.Equal(["02 Kitchen", backup], f.Bookmarks.GetAvailableBookmarks());
        // Loading a backup is a load like any other, so it first backs up the progress it
        // replaces. The fixture's time has not moved, the name is already taken, and the new one
        // gets " (2)".
        Assert.True(f.Panel.LoadBookmarkAndReboot(backup));
        Assert.Equal(before, (f.Stored<GeneralSaveFile>(), f.Stored<SettingsSaveFile>(), f.Stored<DebugSaveFile>()));
        Assert.Equal(77, f.Service.Get<GeneralSaveFile>().Player!.Id);
        Assert.Equal(["02 Kitchen", backup, backup + " (2)"], f.Bookmarks.GetAvailableBookmarks());
    }

    [Fact]
    public void NoSaveCanWriteTheLiveGameOverTheBookmarkBeforeTheReboot()
    {
        f.Service.Get<GeneralSaveFile>().Player = new(1, 1);
        f.Ship(Key("02 Kitchen", GeneralFile), Progress(42, 7));
        var refreshes = 0;
        // Stands in for the live world, which writes its state into the save file whenever a save
        // is requested. Were it to run after the load, player 1 would replace the bookmark's
        // player 42.
        f.Service.OnSaveRequested += () =>
        {
            refreshes++;
            f.Service.Get<GeneralSaveFile>().Player = new(1, 1); // what the refresh of the live world would copy in
        };

        // The service is called directly because the panel would reboot at once, and the test
        // needs the time between load and reboot.
        Assert.True(f.Bookmarks.LoadBookmark("02 Kitchen"));
        var autosave = f.Saver.SaveOnRequest();
        var pauseSave = f.Saver.SaveSafely();

        Assert.Equal(Code.Storage.Services.SaveOutcome.SkippedOutsideWindow, autosave);
        Assert.Equal(Code.Storage.Services.SaveOutcome.SkippedOutsideWindow, pauseSave);
        // Zero refreshes shows that the skipped saves stop before the event is raised, not merely
        // before the write.
        Assert.Equal(0, refreshes);
        Assert.Equal(Progress(42, 7).ToJson(), f.Stored<GeneralSaveFile>());
    }

    [Theory]
    [InlineData(Marrowby.Platform.Engine.PreferencesFault.DiskFull)]
    [InlineData(Marrowby.Platform.Engine.PreferencesFault.PermissionDenied)]
    public void ABookmarkTheDiskRefusesLeavesTheStoredAndLiveProgressAndKeepsSaving(Marrowby.Platform.Engine.PreferencesFault fault)
    {
        f.Service.Get<GeneralSaveFile>().Player = new(1, 1);
        f.Service.SaveProgress();
        var stored = f.Stored<GeneralSaveFile>();
        f.Ship(Key("02 Kitchen", GeneralFile), Progress(42, 7));
        // The fault is armed at the step count the disk has already reached, so the set-up's own
        // save has gone through and the load meets the failure. It persists, so a retry would not
        // get past it.
        f.Storage.Disk.Fail(fault, f.Storage.Disk.StepCount, persists: true);

        Assert.False(f.Panel.LoadBookmarkAndReboot("02 Kitchen"));

        // Cleared before the checks, because the last one restarts the storage and reads the
        // progress back.
        f.Storage.Disk.ClearFault();
        Assert.Equal(0, f.Reboots);
        Assert.Equal(1, f.Service.Get<GeneralSaveFile>().Player!.Id);
        Assert.True(f.Window.IsOpen);
        Assert.StartsWith("Bookmark '02 Kitchen' could not be written, the stored progress is unchanged: ", Assert.Single(f.Log.Errors));
        // The restart makes the comparison rest on what the disk holds. Without saved progress the
        // right side is null, which fails against the stored text.
        Assert.Equal(stored, f.Storage.Restart().HasSavedProgress() ? f.Stored<GeneralSaveFile>() : null);
    }

    /// <summary>
    /// A new name, one already taken, an empty one and one that climbs out of the folder all have
    /// to give the same result: nothing happens.
    /// </summary>
    [Theory]
    [InlineData("Before the wolves")]
    [InlineData("02 Kitchen")]
    [InlineData("")]
    [InlineData("../outside")]
    public void CreatingABookmarkChangesNothingAndRaisesNoEvent(string name)
    {
        f.Service.Get<GeneralSaveFile>().Player = new(31, 4);
        f.Service.SaveProgress();
        f.Ship(Key("02 Kitchen", GeneralFile), Progress(42, 7));
        var stored = (General: f.Stored<GeneralSaveFile>(), Settings: f.Stored<SettingsSaveFile>(), Debug: f.Stored<DebugSaveFile>());
        var live = f.Service.Get<GeneralSaveFile>().ToJson();
        var logged = f.Log.Lines.Count;
        var created = 0;
        f.Bookmarks.OnBookmarkCreated += () => created++;

        // Both ways in are called, so neither the panel nor the service may write, log or raise
        // the event.
        f.Panel.CreateBookmark(name);
        f.Bookmarks.CreateBookmark(name);

        Assert.Equal(0, created);
        Assert.Equal(logged, f.Log.Lines.Count);
        // The parent is checked, not the data folder itself: "../outside" would land beside that
        // folder, and creating it would bring the parent into being.
        Assert.False(Directory.Exists(Path.GetDirectoryName(f.DataFolder.RootFolder)));
        Assert.Equal(["02 Kitchen"], f.Bookmarks.GetAvailableBookmarks());
        Assert.Equal(stored, (f.Stored<GeneralSaveFile>(), f.Stored<SettingsSaveFile>(), f.Stored<DebugSaveFile>()));
        Assert.Equal(live, f.Service.Get<GeneralSaveFile>().ToJson());
        Assert.Equal(0, f.Reboots);
    }
}
