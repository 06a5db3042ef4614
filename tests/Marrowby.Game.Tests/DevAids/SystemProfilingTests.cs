/*
 * Checks that a feature's systems are timed per phase and that the figures reach a text report, a
 * CSV file and a log line. Some tests drive a TimedFeature through Run, while others feed the
 * recorder directly with Record and OnFrameComplete, which gives exact durations. The numbers rest
 * on 120 warm-up frames that are not measured and on an automatic report after every 600 measured
 * ones. The recorder gets its folder, clock and two log sinks from the fixture, so files and
 * messages can be compared with fixed text. Its Enabled switch is static and outlives a test, so
 * Dispose has to restore it.
 */
using System.Diagnostics;
using System.Globalization;
using Code.Infrastructure.Profiling;
using Marrowby.Platform.Ecs;

namespace Marrowby.Game.Tests.DevAids;

public sealed class SystemProfilingTests : IDisposable
{
    /// <summary>
    /// Fixed clock value, so that the "Generated:" line of the report can be compared as a whole.
    /// </summary>
    private static readonly DateTime Now = new(2025, 1, 31, 14, 3, 27);
    /// <summary>
    /// A new GUID for each fixture instance keeps one test's files out of another's. The folder is
    /// not created here, which lets a test take its absence as proof that nothing was written.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "marrowby-profiling-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> info = new();
    private readonly List<string> errors = new();
    private readonly SystemProfilingRecorder recorder;

    public SystemProfilingTests()
    {
        recorder = new SystemProfilingRecorder(() => dataDir, () => Now, info.Add, errors.Add);
    }

    private string TextPath => Path.Combine(dataDir, "Profiling", "system_profile.txt");

    private string CsvPath => Path.Combine(dataDir, "Profiling", "system_profile.csv");

    public void Dispose()
    {
        // Enabled is static, so a test that turned it off would otherwise silence the recorder in
        // the tests that run after it.
        SystemProfilingRecorder.Enabled = true;
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>
    /// The first report is due at execution 720: 120 warm-up frames plus 600 measured. After 719
    /// only 599 are measured, so no file may exist yet. The second report shows 1200 rather than
    /// 600, because the counts add up over the whole run and the file is rewritten.
    /// </summary>
    [Fact]
    public void ReportsAreWrittenEverySixHundredMeasuredFramesAfterTheWarmUp()
    {
        var feature = new TimedFeature(recorder).With(new EveryStepSystem());
        feature.Initialize();

        Run(feature, 719);
        Assert.False(File.Exists(TextPath));

        Run(feature, 1);
        Assert.Contains("Measured frames:  600 (first 120 warmup frames skipped)", File.ReadAllLines(TextPath));
        Assert.Equal($"[SystemProfiling] Report written over 600 measured frames -> {Path.GetFullPath(TextPath)}", Assert.Single(info));

        Run(feature, 600);
        Assert.Contains("Measured frames:  1200 (first 120 warmup frames skipped)", File.ReadAllLines(TextPath));
        Assert.Contains(",Execute,1200,", File.ReadAllText(CsvPath));
        Assert.Equal(2, info.Count);
    }

    /// <summary>
    /// With 100 executions the warm-up is still running, so teardown must leave no files and no log
    /// line. With 130, ten frames are measured, far short of the automatic report, so the files can
    /// only come from TearDown.
    /// </summary>
    [Theory]
    [InlineData(100, false)]
    [InlineData(130, true)]
    public void TearingDownWritesWhatWasMeasuredAndNothingBeforeTheWarmUpEnds(int executions, bool expectReport)
    {
        var feature = new TimedFeature(recorder).With(new EveryStepSystem());
        feature.Initialize();
        Run(feature, executions);

        feature.TearDown();

        Assert.Equal(expectReport, File.Exists(TextPath));
        Assert.Equal(expectReport, File.Exists(CsvPath));
        if (!expectReport)
        {
            Assert.Empty(info);
            return;
        }

        var csv = File.ReadAllLines(CsvPath);
        Assert.Contains("Measured frames:  10 (first 120 warmup frames skipped)", File.ReadAllLines(TextPath));
        Assert.Contains(csv, l => l.StartsWith("EveryStepSystem,Execute,10,", StringComparison.Ordinal));
        // the cleanup that follows the last warm-up execution already counts
        Assert.Contains(csv, l => l.StartsWith("EveryStepSystem,Cleanup,11,", StringComparison.Ordinal));
        Assert.Contains(csv, l => l.StartsWith("EveryStepSystem,TearDown,1,", StringComparison.Ordinal));
        // Initialize ran once before the warm-up was over, so it must not leave a row.
        Assert.DoesNotContain(csv, l => l.Contains(",Initialize,", StringComparison.Ordinal));
    }

    /// <summary>
    /// 125 executions less 120 for warm-up give the count of 5. The text report keeps 32 characters
    /// of the name and adds an ellipsis, while the CSV keeps the name whole so that rows can still
    /// be matched to types.
    /// </summary>
    [Fact]
    public void LongNamesAreCutInTheTextReportOnlyAndAnExecuteOnlySystemGivesOnlyExecuteRows()
    {
        var feature = new TimedFeature(recorder).With(new ProfilingReportsCutThisLongSystemNameOff());
        feature.Initialize();
        Run(feature, 125);
        feature.TearDown();

        // Drops the heading up to and including the dashed rule, so that only system rows are left
        // to count.
        var rows = File.ReadAllLines(TextPath).SkipWhile(l => !l.StartsWith("---", StringComparison.Ordinal)).Skip(1).ToList();
        var row = Assert.Single(rows);
        Assert.StartsWith("ProfilingReportsCutThisLongSyste… " + "Execute".PadRight(11) + "5".PadLeft(8), row);
        var csvRow = Assert.Single(File.ReadAllLines(CsvPath).Skip(1));
        Assert.StartsWith("ProfilingReportsCutThisLongSystemNameOff,Execute,5,", csvRow);
    }

    /// <summary>
    /// Each of the 10 measured frames holds 3 ms for Large and 1 ms for Small. That makes 30 and 10
    /// ms in total, 4 ms per frame, and shares of 30/40 = 75% and 10/40 = 25%. Small is recorded
    /// first, so its second place shows that rows are sorted by time.
    /// </summary>
    [Fact]
    public void RowsComeLargestFirstWithSharesInTheDeviceCultureAndTheCsvStaysInvariant()
    {
        // Record takes Stopwatch ticks, whose length depends on the machine, so milliseconds are
        // converted through Frequency.
        var ticksPerMs = Stopwatch.Frequency / 1000.0;
        var previous = CultureInfo.CurrentCulture;
        // A cloned invariant culture with a decimal comma gives the same result on every machine,
        // whatever cultures are installed. It has to be current while WriteReport formats the
        // numbers.
        var commaCulture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        commaCulture.NumberFormat.NumberDecimalSeparator = ",";
        CultureInfo.CurrentCulture = commaCulture;
        try
        {
            for (var i = 0; i < 130; i++)
            {
                recorder.Record("Small", ProfilePhase.Execute, (long)(1 * ticksPerMs));
                recorder.Record("Large", ProfilePhase.Execute, (long)(3 * ticksPerMs));
                recorder.OnFrameComplete();
            }

            recorder.WriteReport();
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }

        var text = File.ReadAllLines(TextPath);
        Assert.Equal("System Profiling Report", text[0]);
        Assert.Equal("Generated:        2025-01-31 14:03:27", text[1]);
        Assert.Equal("Total CPU/frame:  4,000 ms (sum of all measured systems)", text[3]);
        Assert.Equal("", text[4]);
        Assert.Equal("System                            Phase         Calls     Total ms    ms/frame      Avg ms     Max ms   Share", text[5]);
        Assert.Equal(new string('-', 109), text[6]);
        Assert.Equal("Large                             Execute          10        30,00       3,000      3,0000      3,000   75,0%", text[7]);
        Assert.Equal("Small                             Execute          10        10,00       1,000      1,0000      1,000   25,0%", text[8]);
        Assert.Equal(
            ["System,Phase,Calls,TotalMs,MsPerFrame,AvgMs,MaxMs", "Large,Execute,10,30.000,3.0000,3.0000,3.000", "Small,Execute,10,10.000,1.0000,1.0000,1.000"],
            File.ReadAllLines(CsvPath));
    }

    /// <summary>
    /// The switch is turned off after Initialize, so the feature is already built and must check it
    /// on each later call. 130 executions would be enough for a teardown report if frames were
    /// still counted.
    /// </summary>
    [Fact]
    public void WhenDisabledTheSystemsStillRunButNothingIsCountedOrRecorded()
    {
        var system = new EveryStepSystem();
        var feature = new TimedFeature(recorder).With(system);
        feature.Initialize();
        SystemProfilingRecorder.Enabled = false;

        Run(feature, 130);
        feature.TearDown();

        Assert.Equal(130, system.Executions);
        Assert.Equal(0, recorder.FrameCount);
        Assert.False(Directory.Exists(dataDir));
    }

    /// <summary>
    /// The feature has to pass these calls on to a system added directly and, through a nested
    /// feature, to that feature's own children. The lists also fix that each call arrives once and
    /// in the order made.
    /// </summary>
    [Fact]
    public void AWrappedReactiveSystemIsStillDeactivatedAndClearedWithItsFeature()
    {
        var reactive = new CountingReactiveSystem();
        var nested = new Feature();
        var nestedReactive = new CountingReactiveSystem();
        nested.Add(nestedReactive);
        var feature = new TimedFeature(recorder).With(reactive).With(nested);

        feature.DeactivateReactiveSystems();
        feature.ClearReactiveSystems();
        feature.ActivateReactiveSystems();

        Assert.Equal(["Deactivate", "Clear", "Activate"], reactive.Calls);
        Assert.Equal(["Deactivate", "Clear", "Activate"], nestedReactive.Calls);
    }

    /// <summary>
    /// A plain file named Profiling blocks the report folder, so writing must fail. The 121 frames
    /// leave one measured frame, without which there would be nothing to write. WriteReport must
    /// turn the failure into one error message and not throw.
    /// </summary>
    [Fact]
    public void AReportThatCannotBeWrittenIsLoggedAndTheGameGoesOn()
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "Profiling"), "a file where the folder should be");
        for (var i = 0; i < 121; i++)
        {
            recorder.Record("Any", ProfilePhase.Execute, 1);
            recorder.OnFrameComplete();
        }

        recorder.WriteReport();

        Assert.Single(errors);
        Assert.Empty(info);
    }

    /// <summary>
    /// One pass stands for one game frame. Cleanup must follow Execute, since the count of 11
    /// cleanups against 10 executions depends on that order.
    /// </summary>
    private static void Run(Systems feature, int executions)
    {
        for (var i = 0; i < executions; i++)
        {
            feature.Execute();
            feature.Cleanup();
        }
    }

    private sealed class TimedFeature(SystemProfilingRecorder recorder) : ProfilingFeature(recorder)
    {
        public TimedFeature With(ISystem system)
        {
            Add(system);
            return this;
        }
    }

    /// <summary>
    /// Takes part in all four phases, so a report can show which of them are recorded. Executions
    /// proves that the system itself still runs when profiling is off.
    /// </summary>
    private sealed class EveryStepSystem : IInitializeSystem, IExecuteSystem, ICleanupSystem, ITearDownSystem
    {
        public int Executions { get; private set; }

        public void Initialize()
        {
        }

        public void Execute() => Executions++;

        public void Cleanup()
        {
        }

        public void TearDown()
        {
        }
    }

    /// <summary>
    /// The type name is the test data: its 40 characters exceed the text column, and renaming it
    /// breaks the expected rows. It implements only IExecuteSystem, so one row is expected.
    /// </summary>
    private sealed class ProfilingReportsCutThisLongSystemNameOff : IExecuteSystem
    {
        public void Execute()
        {
        }
    }

    private sealed class CountingReactiveSystem : IReactiveSystem
    {
        public List<string> Calls { get; } = new();

        public void Execute()
        {
        }

        public void Activate() => Calls.Add("Activate");

        public void Deactivate() => Calls.Add("Deactivate");

        public void Clear() => Calls.Add("Clear");
    }
}
