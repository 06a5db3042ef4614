/*
 * Tests when ProgressSaver writes, what it answers and what it logs, over a fixture whose disk can
 * be made to fail. A typical test marks the progress with a generation number, saves through
 * SaveSafely or SaveOnRequest, then compares the outcome, the log and the generation read back
 * after a restart. xUnit builds a new instance for each test case, so the fixture, health flag and
 * window start fresh. Two tests go past the saver, to the engine log and to the scheme migration.
 */
using Code.Infrastructure.Health;
using Code.Storage.Migration;
using Code.Storage.SaveFiles;
using Code.Storage.Services;
using Marrowby.Platform.Engine;

namespace Marrowby.Game.Tests.Storage;

public class SavingRulesTests
{
    private readonly StorageFixture fx = new();
    private readonly Health health = new();
    private readonly SavingWindow window = new();

    /// <summary>
    /// The saver shares the window and health objects with the test, which can therefore open,
    /// close or flip them after the saver is made.
    /// </summary>
    private ProgressSaver Saver() => new(fx.Service, health, window, fx.Log);

    private int StoredGeneration()
    {
        // Restarting and loading first makes the answer come from the store: a generation only
        // marked in memory is not counted.
        fx.Restart().LoadProgress();
        return fx.Generation().General;
    }

    [Fact]
    public void NothingIsWrittenOutsideTheSavingWindow()
    {
        var saver = Saver();
        fx.Mark(1);
        Assert.Equal(SaveOutcome.SkippedOutsideWindow, saver.SaveSafely());
        Assert.Equal(SaveOutcome.SkippedOutsideWindow, saver.SaveOnRequest());
        Assert.False(fx.Service.HasSavedProgress());

        window.Open();
        Assert.Equal(SaveOutcome.Saved, saver.SaveOnRequest());
        window.Close();
        fx.Mark(2);
        Assert.Equal(SaveOutcome.SkippedOutsideWindow, saver.SaveSafely());
        // Generation 2 was marked but its save was skipped, so the store still holds 1.
        Assert.Equal(1, StoredGeneration());
    }

    [Fact]
    public void AfterAFatalErrorNoTriggerSavesAgain()
    {
        var saver = Saver();
        window.Open();
        fx.Mark(1);
        saver.SaveSafely();
        health.HasCriticalErrors = true;
        fx.Mark(2);

        // The window is still open, so only the health flag can cause these skips.
        Assert.Equal(SaveOutcome.SkippedAfterCriticalError, saver.SaveOnRequest());
        Assert.Equal(SaveOutcome.SkippedAfterCriticalError, saver.SaveSafely());

        // The messages stand in call order: SaveOnRequest logs the autosave text, SaveSafely the
        // other.
        Assert.Equal([ProgressSaver.SkippingAutoSaveMessage, ProgressSaver.SkippingSaveMessage], fx.Log.Errors);
        Assert.Equal(1, StoredGeneration());
    }

    [Theory]
    [InlineData(PreferencesFault.DiskFull, true)]
    [InlineData(PreferencesFault.PermissionDenied, true)]
    [InlineData(PreferencesFault.DiskFull, false)]
    public void ARefusedWriteIsLoggedAndTheNextTriggerSaves(PreferencesFault fault, bool onRequest)
    {
        var saver = Saver();
        window.Open();
        fx.Mark(1);
        // The fault starts at the disk's current step and persists until ClearFault, so the save
        // below meets it.
        fx.Disk.Fail(fault, fx.Disk.StepCount, persists: true);

        Assert.Equal(SaveOutcome.Failed, onRequest ? saver.SaveOnRequest() : saver.SaveSafely());
        // The disk refused it: one line, no stack trace (docs/saving.md), since nothing in the code is at fault.
        Assert.StartsWith(ProgressSaver.SaveFailedPrefix, Assert.Single(fx.Log.ErrorLines), StringComparison.Ordinal);
        Assert.Empty(fx.Log.Errors);

        fx.Disk.ClearFault();
        Assert.Equal(SaveOutcome.Saved, onRequest ? saver.SaveOnRequest() : saver.SaveSafely());
        // Nothing is marked again after the refusal, so this 1 is the progress that failed to be
        // written, kept in memory for the next trigger.
        Assert.Equal(1, StoredGeneration());
    }

    [Fact]
    public void RepeatedRefusalsLogOneLineEachWithTheirCountAndNoStackTrace()
    {
        var saver = Saver();
        window.Open();
        fx.Mark(1);
        fx.Disk.Fail(PreferencesFault.DiskFull, fx.Disk.StepCount, persists: true);

        for (var i = 0; i < 4; i++)
            Assert.Equal(SaveOutcome.Failed, saver.SaveOnRequest());

        Assert.Empty(fx.Log.Errors);
        var first = Assert.Single(fx.Log.ErrorLines);
        // Four refusals give one plain line and three repeats, counted 2, 3 and 4.
        Assert.Equal([$"{first} (failed 2 times in a row)", $"{first} (failed 3 times in a row)", $"{first} (failed 4 times in a row)"], fx.Log.Repeats);
        fx.Disk.ClearFault();
        Assert.Equal(SaveOutcome.Saved, saver.SaveOnRequest());
        Assert.Contains("info: Progress saved again after 4 failed save(s).", fx.Log.Lines);
        Assert.Equal(1, StoredGeneration());
    }

    [Fact]
    public void TheEngineLogCarriesWhereAnErrorCameFromOnlyOnItsFirstLine()
    {
        var loop = new EngineLoop(new TestClock());
        loop.Log.ConsoleOutput = false;
        var traces = new List<string>();
        loop.Log.logMessageReceived += (_, trace, _) => traces.Add(trace);

        QuorrinKit.Storage.EngineStorageLog.Instance.Error("Save failed: disk full");
        QuorrinKit.Storage.EngineStorageLog.Instance.ErrorAgain("Save failed: disk full (failed 2 times in a row)");

        Assert.Equal(2, traces.Count);
        Assert.NotEmpty(traces[0]);
        Assert.Empty(traces[1]);
    }

    [Fact]
    public void AFaultInTheRefreshReachesTheCallerOnlyOnTheRequestPath()
    {
        var saver = Saver();
        window.Open();
        // The handler runs as part of a save and throws an error that is not the disk's.
        fx.Service.OnSaveRequested += () => throw new InvalidOperationException("no such entity");

        Assert.Throws<InvalidOperationException>(() => saver.SaveOnRequest());
        Assert.Equal(SaveOutcome.Failed, saver.SaveSafely());
        // SaveSafely catches the fault and logs it among Errors, not ErrorLines. The single entry
        // also shows that SaveOnRequest threw without logging there.
        Assert.Equal("Save failed: no such entity", Assert.Single(fx.Log.Errors));
    }

    /// <summary>
    /// Only 0 is raised, to 1. A stored 7 stays 7, so a newer scheme is not lowered, and neither 1
    /// nor 7 logs a line.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(1, 1, false)]
    [InlineData(7, 7, false)]
    public void MigrationRaisesAnUnmigratedProgressToTheCurrentScheme(int stored, int expected, bool logged)
    {
        fx.Service.Get<GeneralSaveFile>().SchemeVersion = stored;
        new Migrate0ExampleSystem(fx.Service, fx.Log).Execute();

        Assert.Equal(expected, fx.Service.Get<GeneralSaveFile>().SchemeVersion);
        Assert.Equal(logged ? ["info: SaveFile migrated to SchemeVersion 1"] : [], fx.Log.Lines);
        Assert.False(fx.Service.HasSavedProgress()); // the migration itself writes nothing
    }

    private sealed class Health : IApplicationHealthService
    {
        public bool HasCriticalErrors { get; set; }
    }
}
