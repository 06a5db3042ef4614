/*
 * Checks how the preferences store behaves when reading fails. The theory with refused reads and
 * the next-start test use the inherited in-memory file system, where a refusal is set for one path
 * at a time. The pipe, device and deleted-folder tests work in real temporary folders that they
 * remove themselves. Each test prepares files through an earlier store or by hand, opens a new
 * store on them, then compares the values, the shared log and the bytes left behind.
 */
using System.Diagnostics;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Tests.Preferences;

/// <summary>
/// A file the store cannot read is not a damaged file: it may hold the only copy of the progress (another user's file,
/// a failing disk, a pipe where the file belongs). It is neither copied aside nor written over, and the store plays on
/// the best copy it could read without saving. A data folder deleted while the game runs is made again by the next save.
/// </summary>
public class PreferencesStoreReadFailureTests : MemoryStoreTests
{
    public static TheoryData<string, string, string> RefusedReads => new()
    {
        // refused file(s), the failure, the values played on ("" = none)
        { "main", "access", "old" },
        { "main", "io", "old" },
        { "backup", "access", "new" },
        { "backup", "io", "new" },
        { "both", "access", "" },
        { "both", "io", "" },
    };

    [Theory]
    [MemberData(nameof(RefusedReads))]
    public void AFileThatCannotBeReadIsLeftAsItIsAndNeverWrittenOver(string refused, string failure, string playedOn)
    {
        var first = Open();
        // Two saves give the two files different contents: the main file holds "new" and the
        // backup "old". The value played on therefore tells which copy was read: "old" with main
        // refused, "new" with the backup refused, nothing with both.
        first.SaveAll([new("a", "old")]);
        first.SaveAll([new("a", "new")]);
        var before = Files();
        // Builds a new exception at each call; the later call for the expected log line uses only
        // its message.
        Exception Failure() => failure == "access"
            ? new UnauthorizedAccessException("Access to the path is denied.")
            : new IOException("Input/output error");
        if (refused is "main" or "both")
            fs.RefuseReads(MainPath, Failure());
        if (refused is "backup" or "both")
            fs.RefuseReads(BackupPath, Failure());

        var store = Open();
        Assert.Equal(playedOn, store.GetString("a"));
        store.SetString("a", "played since");
        var refusal = Assert.Throws<IOException>(() => store.Save());
        // The second attempt shows that the refusal lasts: a failed save must not clear the state
        // that blocks writing.
        Assert.Throws<IOException>(() => store.Save());

        Assert.Equal(before, Files());
        Assert.DoesNotContain(fs.Paths, p => p.Contains(".damaged-", StringComparison.Ordinal));
        // With both files refused the report names the main file, so only the backup case expects
        // the .bak name.
        var name = refused == "backup" ? "preferences.json.bak" : "preferences.json";
        Assert.StartsWith(name + " could not be read (", refusal.Message, StringComparison.Ordinal);
        // One line for the opening and both refused saves together: a save that is refused again
        // adds nothing to the log.
        var line = Assert.Single(log);
        Assert.StartsWith($"Preferences: {name} could not be read ({Failure().Message})", line, StringComparison.Ordinal);
        Assert.Contains("nothing is saved to /data while the game runs", line, StringComparison.Ordinal);
    }

    [Fact]
    public void AFileReadableAgainAtTheNextStartLoadsAsUsual()
    {
        Open().SaveAll([new("a", "kept")]);
        fs.RefuseReads(MainPath, new UnauthorizedAccessException("denied"));
        // Opened only to meet the refusal once. Passing null then lifts it, and the log is cleared
        // so that the last check sees the final store's lines alone.
        Open();
        fs.RefuseReads(MainPath, null);
        log.Clear();

        var store = Open();

        Assert.Equal("kept", store.GetString("a"));
        store.SaveAll([new("a", "next")]);
        Assert.Empty(log);
    }

    public static TheoryData<string> OddFiles => new() { "pipe", "link to an endless device" };

    [Theory]
    [MemberData(nameof(OddFiles))]
    public async Task APipeOrADeviceWhereTheFileBelongsIsNeitherReadNorReplaced(string odd)
    {
        var dir = NewFolder();
        try
        {
            var main = Path.Combine(dir, PreferencesStore.FileName);
            if (odd == "pipe")
                MakePipe(main);
            else
                File.CreateSymbolicLink(main, "/dev/zero");

            // Opening a pipe without a writer can block, and reading /dev/zero never reaches an
            // end. The constructor therefore runs on another thread with a time limit, so a store
            // that does read fails the test instead of hanging the run.
            var store = await Task.Run(() => new PreferencesStore(dir, log: log.Add)).WaitAsync(TimeSpan.FromMinutes(1));

            Assert.Empty(store.Keys);
            Assert.Contains("preferences.json could not be read (not a regular file (a pipe, a device or a socket))", Assert.Single(log), StringComparison.Ordinal);
            store.SetString("a", "1");
            Assert.Throws<IOException>(() => store.Save());
            // A save that moved a finished file over this path would have turned it into a regular
            // file.
            Assert.False(DataFiles.IsRegularFile(main));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void TheNextSaveMakesADeletedDataFolderAgain()
    {
        var dir = NewFolder();
        try
        {
            var store = new PreferencesStore(dir, log: log.Add);
            store.SaveAll([new("a", "before")]);
            store.SaveAll([new("a", "played")]);
            // Takes the main file and the backup with it, so whatever the next save writes must
            // come from the store's memory.
            Directory.Delete(dir, recursive: true);

            store.SaveAll([new("a", "played since")]);

            Assert.Equal("played since", new PreferencesStore(dir, log: log.Add).GetString("a"));
            // The backup is "played", the last set saved before the folder went, although no file
            // held it any more when the save began.
            Assert.Equal("played", PreferencesStoreBackup(dir));
            Assert.Equal($"Preferences: the data folder {dir} was gone; it was made again and the set is written there.", Assert.Single(log));
        }
        finally
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Reads a backup as a store would: the .bak file is copied under the main name into a folder
    /// of its own, because opening the store in place would load the main file. Its log is dropped
    /// so that the caller's count of lines stays right.
    /// </summary>
    private static string PreferencesStoreBackup(string dir)
    {
        var copy = NewFolder();
        try
        {
            File.Copy(Path.Combine(dir, PreferencesStore.FileName + ".bak"), Path.Combine(copy, PreferencesStore.FileName));
            return new PreferencesStore(copy, log: _ => { }).GetString("a");
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    private static string NewFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "marrowby-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// Needs the mkfifo command on the machine. The exit code is read only after the wait has
    /// succeeded, since a process still running has none.
    /// </summary>
    internal static void MakePipe(string path)
    {
        using var process = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(1)), "mkfifo did not finish");
        Assert.Equal(0, process.ExitCode);
    }
}
