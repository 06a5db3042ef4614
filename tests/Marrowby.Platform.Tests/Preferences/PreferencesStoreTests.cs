/*
 * Covers the preferences store's life cycle: saving, reopening, the backup, interrupted writes,
 * damaged files and copies kept aside. Most tests share one in-memory file system between several
 * stores, so a new store on the same files plays the part of the next start of the game. Faults
 * are set by counting the file system's steps, and damage is done by replacing a file's bytes
 * between two openings. The shared log shows what each opening reported, and a few tests use the
 * real disk instead.
 */
using System.Text;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Tests.Preferences;

public class PreferencesStoreTests
{
    private const string Dir = "/data";
    /// <summary>
    /// Fixed so that names of files kept aside can be foretold: this time gives the suffix
    /// 20250131-140327.
    /// </summary>
    private static readonly DateTime Now = new(2025, 1, 31, 14, 3, 27, DateTimeKind.Utc);

    private readonly MemoryPreferencesFileSystem fs = new();
    private readonly List<string> log = [];

    /// <summary>
    /// Each call loads the files afresh, as a restart would, while the file system and the log
    /// carry over from one store to the next.
    /// </summary>
    private PreferencesStore Open() => new(Dir, fs, log.Add, () => Now);

    private static string MainPath => Path.Combine(Dir, PreferencesStore.FileName);

    private static Dictionary<string, string> Snapshot(PreferencesStore store) => store.Keys.ToDictionary(k => k, k => store.GetString(k));

    /// <summary>
    /// Leaves a main file with the new a, b and c and a backup with the old a and b. Since c is
    /// only in the main file and the values differ, a test can tell which of the two was loaded.
    /// </summary>
    private PreferencesStore StoreWithTwoSaves()
    {
        var store = Open();
        store.SaveAll([new("a", "old a"), new("b", "old b")]);
        store.SaveAll([new("a", "new a"), new("b", "new b"), new("c", "new c")]);
        return store;
    }

    [Fact]
    public void ValuesSurviveAReopenOnTheRealDiskOnlyAfterSave()
    {
        var dir = Path.Combine(Path.GetTempPath(), "marrowby-prefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            var store = new PreferencesStore(dir, log: log.Add);
            Assert.False(store.HasKey("name"));
            Assert.Equal("fallback", store.GetString("name", "fallback"));
            // Quotes and a line break have to be escaped in the JSON file and come back unchanged.
            store.SetString("name", "Ada \"the\" trapper\nline two");
            store.SetInt("count", -42);
            store.SetFloat("volume", 0.1f);
            store.Save();
            store.SetString("unsaved", "x");

            var reopened = new PreferencesStore(dir, log: log.Add);
            Assert.Equal("Ada \"the\" trapper\nline two", reopened.GetString("name"));
            Assert.Equal(-42, reopened.GetInt("count"));
            Assert.Equal(0.1f, reopened.GetFloat("volume"));
            Assert.False(reopened.HasKey("unsaved"));
            // The stored text is not a number, so the caller's default is returned rather than an
            // error.
            Assert.Equal(7, reopened.GetInt("name", 7));
            Assert.False(File.Exists(Path.Combine(dir, PreferencesStore.FileName + ".tmp")));
            Assert.Empty(log);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void DeletesReachTheDiskAndTheBackupHoldsThePreviousSet()
    {
        var store = StoreWithTwoSaves();
        Assert.True(store.TryGetBackupString("a", out var backupA));
        Assert.Equal("old a", backupA);
        Assert.False(store.TryGetBackupString("c", out _));

        store.DeleteKey("b");
        store.Save();
        Assert.Equal(new Dictionary<string, string> { ["a"] = "new a", ["c"] = "new c" }, Snapshot(Open()));

        // The backup still holds a and c after this save. An empty set that was saved on purpose
        // must load as empty and not be taken for a loss to be restored.
        store.DeleteAll();
        store.Save();
        Assert.Empty(Open().Keys);
        Assert.Empty(log);
    }

    /// <summary>
    /// Makes 4 steps times 3 faults, 12 cases. The bound must follow the number of file system
    /// steps in a save: a step past the fourth would go untested, and a case beyond the last step
    /// would raise no error and fail the test.
    /// </summary>
    public static TheoryData<int, PreferencesFault> EveryStepOfASave()
    {
        var data = new TheoryData<int, PreferencesFault>();
        for (var step = 0; step < 4; step++)
        {
            data.Add(step, PreferencesFault.Crash);
            data.Add(step, PreferencesFault.DiskFull);
            data.Add(step, PreferencesFault.PermissionDenied);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(EveryStepOfASave))]
    public void AnInterruptedSaveLeavesTheOldSetAndTheNextStartLoadsIt(int step, PreferencesFault fault)
    {
        var store = StoreWithTwoSaves();
        var old = Snapshot(store);
        // The preparing saves have used up steps already, so the fault is counted from the current
        // total: with step 2 it strikes two steps after the first one of the save below.
        fs.Fail(fault, fs.StepCount + step);

        // A null value deletes its key, which is why b is missing from the set saved in the end.
        var error = Record.Exception(() => store.SaveAll([new("a", "newer a"), new("b", null), new("d", "newer d")]));
        Assert.NotNull(error);
        fs.ClearFault();

        var restarted = Open();
        Assert.Equal(old, Snapshot(restarted));
        // Checked after the reopening, which may itself clear away a temporary file the fault
        // left. The log may mention that, but must not call a file unreadable.
        Assert.All(fs.Paths, p => Assert.False(p.EndsWith(".tmp", StringComparison.Ordinal), p));
        Assert.DoesNotContain(log, l => l.Contains("could not be read", StringComparison.Ordinal));

        // A crash stands for the end of the process, so only the other two faults go on with the
        // same store.
        if (fault != PreferencesFault.Crash)
        {
            // the same store keeps the pending values and the next save gets them out
            Assert.True(store.HasUnsavedChanges);
            store.Save();
            Assert.Equal(new Dictionary<string, string> { ["a"] = "newer a", ["c"] = "new c", ["d"] = "newer d" }, Snapshot(Open()));
        }
    }

    [Fact]
    public void ACompletedSaveIsWhatTheNextStartLoads()
    {
        StoreWithTwoSaves();
        var steps = fs.StepCount;
        Assert.Equal(new Dictionary<string, string> { ["a"] = "new a", ["b"] = "new b", ["c"] = "new c" }, Snapshot(Open()));
        Assert.Equal(steps, fs.StepCount); // opening a sound store writes nothing
    }

    [Fact]
    public void ACrashDuringTheFirstSaveLeavesAnEmptyStore()
    {
        var store = Open();
        // The current step count means the very next step, the first of this save. There is
        // neither an older set nor a backup to fall back on.
        fs.Fail(PreferencesFault.Crash, fs.StepCount);
        Assert.Throws<SimulatedCrashException>(() => store.SaveAll([new("a", "1")]));
        fs.ClearFault();
        Assert.Empty(Open().Keys);
    }

    /// <summary>
    /// Each entry turns the sound bytes of the main file into a damaged version. The flip in "new
    /// b" gives "naw b", which is still valid JSON, so only the checksum can reveal it; the flip in
    /// "Entries" gives "Antries" and spoils the structure. In the UTF-8 case 0xC3 announces a
    /// second byte that 0x28 cannot be.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> DamagedFiles => new()
    {
        { "empty", _ => [] },
        { "truncated", b => b[..(b.Length * 2 / 3)] },
        { "bit flipped in a value", b => FlipInside(b, "new b") },
        { "bit flipped in the structure", b => FlipInside(b, "\"Entries\"") },
        { "not utf-8", b => [.. b[..10], 0xC3, 0x28, .. b[10..]] },
        { "a value of the wrong type", _ => Encoding.UTF8.GetBytes("{\"Format\":1,\"Checksum\":\"x\",\"Entries\":{\"a\":5}}") },
        { "trailing garbage", b => [.. b, .. "}{"u8.ToArray()] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsRestoredFromTheBackupAndKeptAside(string name, Func<byte[], byte[]> damage)
    {
        // Only labels the case in the test results.
        _ = name;
        StoreWithTwoSaves();
        var damaged = damage(fs.GetFile(MainPath)!);
        fs.SetFile(MainPath, damaged);

        var restored = Open();

        Assert.Equal(new Dictionary<string, string> { ["a"] = "old a", ["b"] = "old b" }, Snapshot(restored));
        var line = Assert.Single(log);
        Assert.Contains("could not be read, restored the previous save", line, StringComparison.Ordinal);
        var aside = MainPath + ".damaged-20250131-140327";
        Assert.Contains(Path.GetFileName(aside), line, StringComparison.Ordinal);
        // The copy must match the damaged bytes exactly, so that whatever can still be saved from
        // them is not lost.
        Assert.Equal(damaged, fs.GetFile(aside));

        // the restored set was written back, so the next start is quiet and loads the same
        Assert.Equal(Snapshot(restored), Snapshot(Open()));
        Assert.Single(log);
    }

    [Fact]
    public void AMissingFileIsRestoredFromTheBackup()
    {
        StoreWithTwoSaves();
        // Nothing is left to keep aside here, so the report speaks of a missing file and not of an
        // unreadable one.
        fs.RemoveFile(MainPath);
        Assert.Equal(new Dictionary<string, string> { ["a"] = "old a", ["b"] = "old b" }, Snapshot(Open()));
        Assert.Contains("was missing, restored the previous save", Assert.Single(log), StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutABackupAFileFailingOnlyItsChecksumIsStillLoaded()
    {
        var store = Open();
        // A single save leaves no backup. The flip below turns "value a" into "velue a": the set
        // can still be parsed, and a slightly wrong value is better than none, so it is loaded
        // while the file is also kept aside.
        store.SaveAll([new("a", "value a")]);
        var flipped = FlipInside(fs.GetFile(MainPath)!, "value a");
        fs.SetFile(MainPath, flipped);

        var opened = Open();

        Assert.Equal(["a"], opened.Keys);
        Assert.NotEqual("value a", opened.GetString("a"));
        Assert.Contains("failed its integrity check", Assert.Single(log), StringComparison.Ordinal);
        Assert.Equal(flipped, fs.GetFile(MainPath + ".damaged-20250131-140327"));
    }

    [Fact]
    public void WithNothingReadableTheStoreStartsEmptyButKeepsTheFile()
    {
        fs.SetFile(MainPath, "garbage"u8.ToArray());
        Assert.Empty(Open().Keys);
        Assert.Contains("starting empty", Assert.Single(log), StringComparison.Ordinal);
        Assert.Equal("garbage"u8.ToArray(), fs.GetFile(MainPath + ".damaged-20250131-140327"));
    }

    [Fact]
    public void ALeftoverTemporaryFileIsDiscardedAndTheCompleteSetLoads()
    {
        StoreWithTwoSaves();
        // Cut off in the middle of a name, as a write that stopped early would leave it. The main
        // file beside it is complete and must win.
        fs.SetFile(MainPath + ".tmp", "{\"Format\":1,\"Entr"u8.ToArray());
        Assert.Equal(new Dictionary<string, string> { ["a"] = "new a", ["b"] = "new b", ["c"] = "new c" }, Snapshot(Open()));
        Assert.Contains("discarded an unfinished write", Assert.Single(log), StringComparison.Ordinal);
        Assert.False(fs.FileExists(MainPath + ".tmp"));
    }

    [Fact]
    public void KeepAsideWritesTheValueToAFileOfItsOwn()
    {
        var store = Open();
        store.SetString("GeneralSaveFile", "{ broken");
        // The value is taken from memory, as no save has run. Both calls see the same fixed time,
        // so a name made from the time alone would let the second copy replace the first.
        var first = store.KeepAside("GeneralSaveFile");
        var second = store.KeepAside("GeneralSaveFile");
        Assert.NotEqual(first, second);
        Assert.Equal("{ broken"u8.ToArray(), fs.GetFile(first));
        Assert.Equal("{ broken"u8.ToArray(), fs.GetFile(second));
    }

    [Fact]
    public void OnAFullDiskADamagedFileIsLeftInPlaceAndNotCalledKeptUntilItsCopyIsWhole()
    {
        StoreWithTwoSaves();
        var damaged = fs.GetFile(MainPath)![..40];
        fs.SetFile(MainPath, damaged);
        var backup = fs.GetFile(MainPath + ".bak");
        // The fault stays on for later steps too, so neither the copy made at opening nor the one
        // tried again by the save can succeed.
        fs.Fail(PreferencesFault.DiskFull, fs.StepCount, persists: true);

        var store = Open();

        // Loading needs only reads, so the backup's values are available although the disk takes
        // no writes.
        Assert.Equal(new Dictionary<string, string> { ["a"] = "old a", ["b"] = "old b" }, Snapshot(store));
        Assert.DoesNotContain(fs.Paths, p => p.Contains(".damaged-", StringComparison.Ordinal));
        Assert.Equal(damaged, fs.GetFile(MainPath));
        Assert.Equal(backup, fs.GetFile(MainPath + ".bak"));
        Assert.DoesNotContain(log, l => l.Contains("kept as", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("could not be copied aside", StringComparison.Ordinal) && l.Contains("left in place", StringComparison.Ordinal));
        // The save would replace the only copy of the damaged file, so it fails as long as that
        // copy cannot be made.
        Assert.Throws<IOException>(() => store.SaveAll([new("a", "newer a")]));
        Assert.Equal(damaged, fs.GetFile(MainPath));

        fs.ClearFault();
        // With the disk free again, this one call first makes the overdue copy and then writes the
        // value still pending from the failed save.
        store.Save();
        Assert.Equal(damaged, fs.GetFile(MainPath + ".damaged-20250131-140327"));
        Assert.Contains(log, l => l.Contains("is now kept as preferences.json.damaged-20250131-140327", StringComparison.Ordinal));
        Assert.Equal(backup, fs.GetFile(MainPath + ".bak")); // the damaged file never becomes the backup
        Assert.Equal("newer a", Open().GetString("a"));
    }

    [Fact]
    public void ADamagedBackupIsKeptAsideBeforeTheNextSaveReplacesIt()
    {
        StoreWithTwoSaves();
        // The main file stays sound, so the values load as usual. The damaged backup matters only
        // because the next save would put the previous set in its place.
        fs.SetFile(MainPath + ".bak", "{ not a set"u8.ToArray());
        var store = Open();

        store.SaveAll([new("a", "newest a")]);

        Assert.Equal("{ not a set"u8.ToArray(), fs.GetFile(MainPath + ".bak.damaged-20250131-140327"));
        Assert.Contains("preferences.json.bak could not be read; it is kept as preferences.json.bak.damaged-20250131-140327", Assert.Single(log), StringComparison.Ordinal);
        Assert.True(store.TryGetBackupString("a", out var previous));
        // The set that was in the main file before the save is now the backup.
        Assert.Equal("new a", previous);
    }

    [Fact]
    public void AFailedFlushToTheDiskFailsTheSaveAndKeepsTheOldFile()
    {
        var dir = Path.Combine(Path.GetTempPath(), "marrowby-prefs-" + Guid.NewGuid().ToString("N"));
        var flushError = 0;
        // The function passed in supplies the result of each flush. It reads the local variable
        // when called, so the first save sees 0 and succeeds, and setting the variable later makes
        // the next flush fail.
        var disk = new DiskPreferencesFileSystem(_ => flushError);
        try
        {
            var store = new PreferencesStore(dir, disk, log.Add);
            store.SaveAll([new("a", "kept")]);
            var main = Path.Combine(dir, PreferencesStore.FileName);
            var before = File.ReadAllBytes(main);

            flushError = 5; // EIO: the data may never reach the disk
            var error = Assert.Throws<IOException>(() => store.SaveAll([new("a", "lost in the cache")]));

            Assert.Contains("Could not flush", error.Message, StringComparison.Ordinal);
            Assert.Equal(before, File.ReadAllBytes(main));
            // The flush comes before the new file takes the main name. Its failure therefore costs
            // only the temporary file, and the old bytes stay in place.
            Assert.False(File.Exists(main + ".tmp"));
            Assert.Equal("kept", new PreferencesStore(dir, log: log.Add).GetString("a"));
            Assert.True(store.HasUnsavedChanges);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void TheRealFlushSucceedsOnAWritableFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "marrowby-prefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            var store = new PreferencesStore(dir, new DiskPreferencesFileSystem(), log.Add);
            // Nothing has been set yet, so either answer will do; the call only has to return
            // without an error in a folder that does not exist yet.
            Assert.True(store.Save() || store.Keys.Count == 0);
            store.SaveAll([new("a", "1")]);
            Assert.Equal("1", new PreferencesStore(dir, log: log.Add).GetString("a"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Returns a copy with one bit changed in the second byte of the marker's first occurrence; the
    /// given array is left alone. The text index is converted to a byte offset because characters
    /// before it may take several bytes in UTF-8. A marker that is not found fails the test at
    /// once, so no case can pass on undamaged bytes.
    /// </summary>
    private static byte[] FlipInside(byte[] bytes, string marker)
    {
        var text = Encoding.UTF8.GetString(bytes);
        var at = text.IndexOf(marker, StringComparison.Ordinal);
        Assert.True(at >= 0, marker);
        var copy = (byte[])bytes.Clone();
        copy[Encoding.UTF8.GetByteCount(text[..at]) + 1] ^= 0x04;
        return copy;
    }
}
