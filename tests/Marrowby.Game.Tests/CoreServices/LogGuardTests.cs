/*
 * Exercises LogGuardService, a fixed-size ring of log entries with error and warning counters and
 * two events that fire once. Entries arrive either through Record or as lines written to the
 * engine loop's log, and the tests read them back with GetRecent, newest first. A loop from
 * TestLoop must exist before the guard is built, because the guard listens to that loop's log from
 * construction on. Disposing the guard ends the listening.
 */
using Code.Infrastructure.ErrorHandler;
using Marrowby.Platform.Engine;

namespace Marrowby.Game.Tests.CoreServices;

public class LogGuardTests
{
    private static readonly DateTime Noon = new(2024, 5, 1, 12, 30, 0, DateTimeKind.Utc);

    [Fact]
    public void RingKeepsTheNewestEntriesNewestFirst()
    {
        TestLoop.Create();
        using var guard = new LogGuardService(new FatalErrorPolicy(), 3);
        // Four entries go into a ring of three, so D takes the slot of A and only B, C and D can
        // be read back.
        foreach (var message in new[] { "A", "B", "C", "D" })
            guard.Record(LogSeverity.Info, message, null, "test");

        Assert.Equal(["D", "C", "B"], guard.GetRecent(10).Select(e => e.Message));
        Assert.Equal(["D"], guard.GetRecent(1).Select(e => e.Message));
        // A count of zero or below yields an empty list and does not throw.
        Assert.Empty(guard.GetRecent(0));
        Assert.Empty(guard.GetRecent(-5));
    }

    /// <summary>
    /// The smallest capacity taken as given is 1; zero and negative requests end up as 256.
    /// </summary>
    [Theory]
    [InlineData(0, 256)]
    [InlineData(-3, 256)]
    [InlineData(1, 1)]
    public void CapacityBelowOneFallsBackTo256(int requested, int expected)
    {
        TestLoop.Create();
        using var guard = new LogGuardService(new FatalErrorPolicy(), requested);
        Assert.Equal(expected, guard.Capacity);
    }

    [Fact]
    public void DefaultRingHolds1024AndOverwritesTheOldest()
    {
        TestLoop.Create();
        using var guard = new LogGuardService(new FatalErrorPolicy());
        for (var i = 0; i < 1500; i++)
            guard.Record(LogSeverity.Warning, i.ToString(), null, "test");

        var recent = guard.GetRecent(5000);
        Assert.Equal(1024, recent.Count);
        Assert.Equal("1499", recent[0].Message);
        // Messages run from 0 to 1499 and 1024 of them fit, so the oldest survivor is 1500 - 1024
        // = 476.
        Assert.Equal("476", recent[^1].Message);
        // The counter covers what was recorded, not what is still in the ring, so overwriting does
        // not lower it.
        Assert.Equal(1500, guard.WarningCount);
    }

    [Fact]
    public void ConcurrentWritersLoseNothingAndRaiseEachOnceOnlyEventOnce()
    {
        TestLoop.Create();
        const int threads = 8;
        const int perThread = 2000;
        // The ring has room for all 16000 entries, so a missing one can only be a lost write and
        // not an overwritten slot.
        using var guard = new LogGuardService(new FatalErrorPolicy(), threads * perThread);
        var firstErrors = 0;
        var firstExceptions = 0;
        // The handlers can run on any of the workers, so a plain increment could itself lose a
        // second call and hide the failure.
        guard.OnFirstErrorHappened += () => Interlocked.Increment(ref firstErrors);
        guard.OnFirstExceptionHappened += () => Interlocked.Increment(ref firstExceptions);

        // The barrier lets the eight threads go together, so that they compete for the first error
        // and the first exception.
        using var start = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (var i = 0; i < perThread; i++)
            {
                // The remainder spreads the severities evenly: each thread records 500 of each.
                // Exceptions and errors both count as errors, which gives 8000 errors and 4000
                // warnings over the eight threads.
                var severity = (i % 4) switch { 0 => LogSeverity.Exception, 1 => LogSeverity.Error, 2 => LogSeverity.Warning, _ => LogSeverity.Info };
                guard.Record(severity, $"{t}:{i}", null, "worker");
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());

        Assert.Equal(1, firstErrors);
        Assert.Equal(1, firstExceptions);
        Assert.Equal(threads * perThread / 2, guard.ErrorCount);
        Assert.Equal(threads * perThread / 4, guard.WarningCount);

        // Every entry is there, and each writer's entries keep that writer's order.
        var entries = guard.GetRecent(int.MaxValue);
        Assert.Equal(threads * perThread, entries.Count);
        // GetRecent is newest first, so reversing restores the order of writing. GroupBy keeps
        // that order inside a group, and each writer must therefore read 0 to 1999 without a gap.
        var byThread = entries.AsEnumerable().Reverse()
            .Select(e => e.Message.Split(':'))
            .GroupBy(p => p[0], p => int.Parse(p[1]));
        foreach (var writer in byThread)
            Assert.Equal(Enumerable.Range(0, perThread), writer);
    }

    [Fact]
    public void OnceOnlyEventsFollowSeverityAndPolicy()
    {
        TestLoop.Create();
        using var guard = new LogGuardService(new FatalErrorPolicy(), 16);
        var events = new List<string>();
        guard.OnFirstErrorHappened += () => events.Add("error");
        guard.OnFirstExceptionHappened += () => events.Add("exception");

        guard.Record(LogSeverity.Warning, "w", null, "t");
        Assert.Empty(events);
        // An assert counts as an error and raises the first-error event, but not the exception
        // event.
        guard.Record(LogSeverity.Assert, "a", null, "t");
        Assert.Equal(["error"], events);
        // The policy exempts these two by the pathfinding names in their stack traces. They still
        // add to ErrorCount, yet leave HasException false and the exception event unspent for the
        // later "boom".
        guard.Record(LogSeverity.Exception, "exempt", "at Marrowby.Platform.Pathfinding.Grid.Find()", "t");
        guard.Record(LogSeverity.Exception, "exempt too", "at Code.Gameplay.Pathfinding.BuildPathSystem.Execute()", "t");
        Assert.Equal(["error"], events);
        Assert.False(guard.HasException);
        guard.Record(LogSeverity.Exception, "boom", "at Code.Gameplay.Movement.MoveSystem.Execute()", "t");
        guard.Record(LogSeverity.Exception, "boom again", null, "t");
        Assert.Equal(["error", "exception"], events);
        Assert.True(guard.HasError);
        Assert.True(guard.HasException);
        // The five are the assert and four exceptions, the two exempt ones included; the warning
        // has its own counter.
        Assert.Equal(5, guard.ErrorCount);

        guard.ResetErrors(clearEntries: true);
        Assert.Equal(0, guard.ErrorCount);
        Assert.Equal(0, guard.WarningCount);
        Assert.Empty(guard.GetRecent(10));
        // A reset clears counters and entries but does not rearm the events, so this exception
        // adds nothing to the list.
        guard.Record(LogSeverity.Exception, "after reset", null, "t");
        Assert.Equal(["error", "exception"], events);
    }

    /// <summary>
    /// The last case is a value outside the enum's named ones, which must be kept as Info and not
    /// dropped or thrown on.
    /// </summary>
    [Theory]
    [InlineData(LogType.Error, LogSeverity.Error)]
    [InlineData(LogType.Assert, LogSeverity.Assert)]
    [InlineData(LogType.Warning, LogSeverity.Warning)]
    [InlineData(LogType.Log, LogSeverity.Info)]
    [InlineData(LogType.Exception, LogSeverity.Exception)]
    [InlineData((LogType)42, LogSeverity.Info)]
    public void EngineLinesAreRecordedWithTheirSeverity(LogType type, LogSeverity expected)
    {
        var loop = TestLoop.Create();
        using var guard = new LogGuardService(new FatalErrorPolicy(), 16);
        loop.Log.Write(type, "line", "at Somewhere()");

        var entry = Assert.Single(guard.GetRecent(10));
        Assert.Equal(expected, entry.Severity);
        Assert.Equal("line", entry.Message);
        Assert.Equal("Engine", entry.Source);
    }

    [Fact]
    public void EngineLinesFromOtherThreadsAreHeardAtOnceAndConsoleLinesNotAtAll()
    {
        var loop = TestLoop.Create();
        using var guard = new LogGuardService(new FatalErrorPolicy(), 16);
        // The loop is not stepped before the entry is read, so the guard has to record on the
        // writing thread itself.
        var worker = new Thread(() => loop.Log.Write(LogType.Error, "off the main thread", string.Empty));
        worker.Start();
        worker.Join();
        Assert.Equal("off the main thread", Assert.Single(guard.GetRecent(10)).Message);

        // A line whose trace comes from the debug console is dropped whole: it adds no entry, no
        // error count and no exception flag, although its type is Exception.
        loop.Log.Write(LogType.Exception, "console noise", "at Marrowby.Platform.DebugConsole.Window.Draw()");
        Assert.Single(guard.GetRecent(10));
        Assert.Equal(1, guard.ErrorCount);
        Assert.False(guard.HasException);
    }

    [Fact]
    public void DisposeStopsListeningAndAttachingTwiceListensOnce()
    {
        var loop = TestLoop.Create();
        var guard = new LogGuardService(new FatalErrorPolicy(), 16);
        // The constructor has already attached the guard. A second subscription would store "once"
        // twice and break the Single check.
        guard.AttachToEngineLogs();
        loop.Log.Log("once");
        Assert.Single(guard.GetRecent(10));
        guard.Dispose();
        loop.Log.Log("not heard");
        // The entry from before Dispose can still be read; only new lines are ignored.
        Assert.Single(guard.GetRecent(10));
    }

    [Fact]
    public void EntriesFormatWithIsoTimeSeverityAndSource()
    {
        TestLoop.Create();
        // The fixed clock makes the time text exact.
        using var guard = new LogGuardService(new FatalErrorPolicy(), 4, () => Noon);
        guard.Record(LogSeverity.Error, "first", "trace 1", "Engine");
        // Null message, trace and source are written as empty text, which leaves the space before
        // the colon and the one after it.
        guard.Record(LogSeverity.Warning, null, null, null);

        Assert.Equal("[2024-05-01T12:30:00.0000000Z] Warning : \n", guard.GetRecent(1)[0].ToString());
        // The newest entry comes first. Of the two line breaks in the middle, one ends the
        // warning's empty message and the other separates the entries.
        Assert.Equal(
            "[2024-05-01T12:30:00.0000000Z] Warning : \n\n[2024-05-01T12:30:00.0000000Z] Error Engine: first\ntrace 1",
            guard.GetRecentAsString(10));
    }
}
