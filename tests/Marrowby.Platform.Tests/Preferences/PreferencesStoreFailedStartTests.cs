using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Tests.Preferences;

/// <summary>A set the game could not start on is moved aside whole, never deleted; a file the store could not read is never moved.</summary>
public class PreferencesStoreFailedStartTests : MemoryStoreTests
{
    public static TheoryData<string, string[], string> Cases => new()
    {
        // how the store opened, the files then moved aside, what the next start opens with
        { "on its own file", ["preferences.json"], "old" },
        { "on the backup", ["preferences.json", "preferences.json.bak"], "" },
        { "on an unreadable file", [], "new" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AFailedStartMovesTheSetItRanOnAside(string opened, string[] moved, string nextStart)
    {
        var first = Open();
        first.SaveAll([new("a", "old")]);
        first.SaveAll([new("a", "new")]);
        if (opened == "on the backup")
            fs.RemoveFile(MainPath);
        if (opened == "on an unreadable file")
            fs.RefuseReads(MainPath, new IOException("Input/output error"));
        var before = Files();
        var store = Open();
        var files = Files();
        log.Clear();

        var line = store.SetAsideFailedSet("Boom");

        foreach (var name in moved)
        {
            var path = Path.Combine(Dir, name);
            Assert.False(fs.FileExists(path));
            Assert.Equal(files[path], fs.GetFile(path + ".damaged-20250131-140327"));
            Assert.Contains($"{name} is kept as {name}.damaged-20250131-140327", line, StringComparison.Ordinal);
        }

        if (moved.Length == 0)
        {
            Assert.Null(line);
            Assert.Equal(before, Files());
        }
        else
        {
            Assert.StartsWith("Preferences: the start failed while restoring the stored progress (Boom); ", line, StringComparison.Ordinal);
            Assert.Equal(line + ".", Assert.Single(log));
        }

        store.SetString("a", "after the failure");
        Assert.False(store.Save()); // saves stopped
        fs.RefuseReads(MainPath, null);
        Assert.Equal(nextStart, Open().GetString("a"));
    }

    public static TheoryData<string> BackupsFailingTheirChecksum => new() { "beside a sound file", "beside a file failing its checksum too" };

    /// <summary>A backup that fails its checksum is no previous save: after a failed start it does not stay in place to be played next.</summary>
    [Theory]
    [MemberData(nameof(BackupsFailingTheirChecksum))]
    public void ABackupFailingItsChecksumGoesAsideWithTheFailedSet(string opened)
    {
        var first = Open();
        first.SaveAll([new("a", "old")]);
        first.SaveAll([new("a", "new")]);
        fs.SetFile(BackupPath, FlipInside(fs.GetFile(BackupPath)!, "old"));
        if (opened == "beside a file failing its checksum too")
            fs.SetFile(MainPath, FlipInside(fs.GetFile(MainPath)!, "new"));
        var store = Open();
        var backup = fs.GetFile(BackupPath)!;

        var line = store.SetAsideFailedSet("Boom");

        Assert.False(fs.FileExists(MainPath));
        Assert.False(fs.FileExists(BackupPath));
        Assert.Contains(fs.Paths, p => p.StartsWith(BackupPath + ".damaged-", StringComparison.Ordinal) && fs.GetFile(p)!.AsSpan().SequenceEqual(backup));
        Assert.Contains("the next start begins a new game", line, StringComparison.Ordinal);
        Assert.Empty(Open().Keys);
    }

    private PreferencesStore Open(string game) => new(Dir, fs, log.Add, () => Now, () => game);

    private static string RecordPath => Path.Combine(Dir, FailedStartRecord.FileName);

    /// <summary>A store on game "A" whose set failed one start ("on its own file") or two ("and on the backup").</summary>
    private void FailStarts(int starts)
    {
        var first = Open("A");
        first.SaveAll([new("a", "old")]);
        first.SaveAll([new("a", "new")]);
        for (var i = 0; i < starts; i++)
            Assert.NotNull(Open("A").SetAsideFailedSet("Boom"));
        Assert.True(fs.FileExists(RecordPath));
        log.Clear();
    }

    public static TheoryData<int, string, string, string> Judged => new()
    {
        // failed starts, the next start, the value it then plays on, the value the start after plays on
        { 1, "on a changed game", "new", "new" },
        { 2, "on a changed game", "new", "new" },
        { 1, "fails without a stored set", "old", "new" },
        { 2, "fails without a stored set", "", "new" },
        { 1, "plays on the same game", "old", "old" },
        { 2, "plays on the same game", "", "" },
    };

    /// <summary>
    /// The moves of a failed start wait to be judged: undone on a changed game or when a start fails without any
    /// stored set (the game is at fault), final once the same game plays a frame without them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Judged))]
    public void TheSetsAFailedStartMovedAsideComeBackUnlessTheSameGamePlaysWithoutThem(int failedStarts, string next, string playsOn, string after)
    {
        FailStarts(failedStarts);

        var store = Open(next == "on a changed game" ? "B" : "A");
        Assert.Equal(playsOn, store.GetString("a"));
        if (next == "fails without a stored set")
        {
            var line = store.PutBackMovedSets("Boom");
            Assert.StartsWith("Preferences: the start failed without any stored progress (Boom), so the game is at fault", line, StringComparison.Ordinal);
        }
        else if (next == "plays on the same game")
        {
            var told = store.SettleMovedSets();
            if (failedStarts == 2)
                Assert.Equal(["preferences.json.damaged-20250131-140327", "preferences.json.damaged-20250131-140327-1", "preferences.json.bak.damaged-20250131-140327"], told);
            else
                Assert.Null(told);
        }
        else
        {
            Assert.StartsWith("Preferences: the game has changed since the start that failed: preferences.json.damaged-20250131-140327 is preferences.json again", log[0], StringComparison.Ordinal);
        }

        Assert.False(fs.FileExists(RecordPath));
        Assert.Equal(after, Open("A").GetString("a"));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"Game\":\"B\",\"Moved\":[{\"File\":\"../elsewhere\",\"KeptAs\":\"preferences.json.damaged-20250131-140327\"}]}")]
    public void ARecordThatIsNotOneIsKeptAsideAndMovesNothing(string text)
    {
        FailStarts(1);
        fs.SetFile(RecordPath, System.Text.Encoding.UTF8.GetBytes(text));

        Assert.Equal("old", Open("B").GetString("a"));

        Assert.False(fs.FileExists(RecordPath));
        Assert.True(fs.FileExists(RecordPath + ".damaged-20250131-140327"));
        Assert.True(fs.FileExists(MainPath + ".damaged-20250131-140327"));
        Assert.StartsWith("Preferences: failed-start.json is not a record of a failed start", log[0], StringComparison.Ordinal);
    }

    [Fact]
    public void APutBackStoppedHalfwayIsFinishedWithoutACopyGoingOverTheFilePutBack()
    {
        FailStarts(2);
        // the stop came after the first file went back, before the record was cleared
        fs.Move(MainPath + ".damaged-20250131-140327", MainPath);

        Assert.Equal("new", Open("B").GetString("a"));

        Assert.Equal("old", Open("B").TryGetBackupString("a", out var backup) ? backup : null);
        Assert.True(fs.FileExists(MainPath + ".damaged-20250131-140327-1"));
        Assert.False(fs.FileExists(RecordPath));
    }

    /// <summary>
    /// A set with no previous save beside it (one save so far) fails a start: its one file is moved aside and the next
    /// start on the same game plays a new game, so the player is told where the progress is kept, one file or more.
    /// </summary>
    [Fact]
    public void ThePlayerIsToldWhereASingleMovedFileIsKeptWhenANewGameFollows()
    {
        Open("A").SaveAll([new("a", "only")]);
        Assert.False(fs.FileExists(BackupPath));
        Assert.NotNull(Open("A").SetAsideFailedSet("Boom"));

        var store = Open("A");

        Assert.Empty(store.Keys);
        Assert.Equal(["preferences.json.damaged-20250131-140327"], store.SettleMovedSets());
        Assert.Contains(log, l => l.StartsWith("Preferences: the game plays a new game, as the stored progress could not be started on; it is kept as preferences.json.damaged-20250131-140327", StringComparison.Ordinal));
    }

    /// <summary>
    /// A put back the disk refused in part keeps, for the next start, only what is still aside: a file already back in
    /// place is never named again, so no later start puts an older copy over it.
    /// </summary>
    [Theory]
    [InlineData(0, "old")] // the first set's move back: the copy of the backup the second start played goes back in its place
    [InlineData(1, "new")] // the backup's move back
    public void APartPutBackKeepsOnlyWhatIsStillAsideInTheRecord(int refusedMove, string playsOn)
    {
        // Aside: preferences.json.damaged-… (the set that failed first), …-1 (the copy of the backup the second start
        // played) and preferences.json.bak.damaged-… (the backup).
        FailStarts(2);
        fs.Fail(PreferencesFault.PermissionDenied, fs.StepCount + refusedMove);

        Assert.Equal(playsOn, Open("B").GetString("a"));

        var record = FailedStartRecord.Decode(fs.GetFile(RecordPath) ?? [], out _);
        Assert.All(record?.Moved ?? [], m =>
        {
            Assert.True(fs.FileExists(Path.Combine(Dir, m.KeptAs)), $"{m.KeptAs} is named but no longer aside");
            Assert.False(fs.FileExists(Path.Combine(Dir, m.File)), $"{m.File} is back in place yet still named for putting back");
        });
        var putBack = fs.GetFile(MainPath);
        fs.ClearFault();
        Assert.Equal(playsOn, Open("B").GetString("a"));
        Assert.Equal(putBack, fs.GetFile(MainPath));
        Assert.False(fs.FileExists(RecordPath));
    }
}
