/*
 * Checks that a `PreferencesStore` writing on a worker leaves the same files as one writing at
 * once, and how it reports a failed write. Stores opened within a test share one in-memory disk,
 * so a second `Open` shows what has really reached it, as a new start would. A test calls `Flush`
 * before it reads the disk that way, since a save returns before its write is done. Values, by
 * contrast, can be read from the store itself straight after a save.
 */
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Tests.Preferences;

/// <summary>Saves whose disk part runs on a worker: the same sets on the disk, in order, failures reported later.</summary>
public class PreferencesStoreBackgroundTests
{
    private const string Dir = "/data";
    private static readonly DateTime Now = new(2025, 1, 31, 14, 3, 27, DateTimeKind.Utc);

    private readonly MemoryPreferencesFileSystem fs = new();
    /// <summary>
    /// Keeps the thread each line was logged on, which lets a test tell the caller's thread from
    /// the worker's.
    /// </summary>
    private readonly List<(int Thread, string Line)> log = [];

    private PreferencesStore Open(bool background = false) =>
        new(Dir, fs, line => log.Add((Environment.CurrentManagedThreadId, line)), () => Now) { WritesInBackground = background };

    private static Dictionary<string, string> Snapshot(PreferencesStore store) => store.Keys.ToDictionary(k => k, k => store.GetString(k));

    [Fact]
    public void SavesReachTheDiskInTheOrderTheyWereMadeAndTheBackupHoldsTheSetBefore()
    {
        var store = Open(background: true);
        store.SaveAll([new("a", "first a"), new("b", "first b")]);
        store.SaveAll([new("a", "second a"), new("c", "second c")]);
        // Read before any flush: the store answers from its own values, and b survives the second
        // save because that save does not name it.
        Assert.Equal(new Dictionary<string, string> { ["a"] = "second a", ["b"] = "first b", ["c"] = "second c" }, Snapshot(store));
        // A null value removes the key.
        store.SaveAll([new("b", null)]);
        store.Flush();

        var reopened = Open();
        Assert.Equal(new Dictionary<string, string> { ["a"] = "second a", ["c"] = "second c" }, Snapshot(reopened));
        // The backup is the set before the last save, so it still has the b that save removed.
        Assert.True(reopened.TryGetBackupString("b", out var previousB));
        Assert.Equal("first b", previousB);
        Assert.False(store.HasUnsavedChanges);
        Assert.All(fs.Paths, p => Assert.False(p.EndsWith(".tmp", StringComparison.Ordinal), p));
        Assert.Empty(log);
    }

    public static TheoryData<int, PreferencesFault, bool> EveryStepOfASave()
    {
        // Four steps, three faults and two ways of reporting make 24 cases.
        var data = new TheoryData<int, PreferencesFault, bool>();
        for (var step = 0; step < 4; step++)
        {
            foreach (var fault in new[] { PreferencesFault.Crash, PreferencesFault.DiskFull, PreferencesFault.PermissionDenied })
            {
                data.Add(step, fault, false);
                data.Add(step, fault, true);
            }
        }

        return data;
    }

    /// <param name="reportedBySave">The failure comes out of the next save (which writes again) rather than out of a flush.</param>
    [Theory]
    [MemberData(nameof(EveryStepOfASave))]
    public void AWriteThatFailsLeavesTheOldSetAndIsReportedByTheNextCall(int step, PreferencesFault fault, bool reportedBySave)
    {
        var store = Open(background: true);
        store.SaveAll([new("a", "old a"), new("b", "old b")]);
        store.SaveAll([new("a", "new a"), new("b", "new b")]);
        // The earlier writes must be finished before `StepCount` is read below, or the fault would
        // land on one of them and not on the save under test.
        store.Flush();
        var old = Snapshot(Open());
        fs.Fail(fault, fs.StepCount + step);

        store.SaveAll([new("a", "newer a"), new("b", null)]); // returns at once; the write fails on the worker
        if (!reportedBySave)
        {
            // `Flush` waits for the worker and throws its failure on the calling thread.
            Assert.NotNull(Record.Exception(store.Flush));
            fs.ClearFault();
            Assert.Equal(old, Snapshot(Open()));
            Assert.All(fs.Paths, p => Assert.False(p.EndsWith(".tmp", StringComparison.Ordinal), p));
            // A crash stands for the end of the run, so the old set on the disk is all there is to
            // check; after the other faults the store lives on and must save again.
            if (fault == PreferencesFault.Crash)
                return;
            Assert.True(store.HasUnsavedChanges);
            store.Save();
        }
        else
        {
            Assert.True(store.HasUnsavedChanges); // while the write is in flight, and after it failed
            // The exception belongs to the save before. This save's values are still written, as
            // the reopened store shows at the end.
            Assert.NotNull(Record.Exception(() => store.Save())); // the failure, while this save writes the values again
            fs.ClearFault();
        }

        // Must not throw: the failure was already reported once, and the repeated write has
        // succeeded.
        store.Flush();
        Assert.Equal(new Dictionary<string, string> { ["a"] = "newer a" }, Snapshot(Open()));
    }

    [Fact]
    public void ValuesChangedWhileAWriteIsInFlightStayUnsavedUntilTheNextSave()
    {
        var store = Open(background: true);
        store.SaveAll([new("a", "first")]);
        store.SetString("a", "second"); // does not wait for the write, which holds its own copy of the values
        store.Flush();
        // The finished write carried "first", so it must not mark the later "second" as saved.
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal("first", Open().GetString("a"));

        store.Save();
        store.Flush();
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal("second", Open().GetString("a"));
    }

    [Fact]
    public void WhatTheWorkerLogsIsLoggedOnTheCallersThread()
    {
        var store = Open();
        store.SaveAll([new("a", "unreadable")]);
        fs.Fail(PreferencesFault.DiskFull, fs.StepCount);
        // The full disk refuses the copy, which leaves it waiting for the next save to make.
        Assert.ThrowsAny<IOException>(() => store.KeepAside("a"));
        fs.ClearFault();

        store.WritesInBackground = true;
        store.SaveAll([new("a", "readable")]); // the copy still waiting is kept first, on the worker
        store.Flush();

        // Shows that the waiting copy was made and logged; without a line in the log, the thread
        // check below would pass on an empty list.
        Assert.Contains(log, l => l.Line.Contains("is now kept as", StringComparison.Ordinal));
        Assert.All(log, l => Assert.Equal(Environment.CurrentManagedThreadId, l.Thread));
    }
}
