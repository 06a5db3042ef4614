/*
 * Collects elapsed Stopwatch ticks per system and phase and turns them into reports.
 * ProfiledSystem calls Record after a step and ProfilingFeature calls OnFrameComplete after its
 * Execute; the frame count decides whether a timing is kept and when a report is due. Reset has to
 * come before a new run, or samples and frame count carry on from the last one. The shared
 * recorder and the on/off switch live in the state of the current engine loop.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Marrowby.Platform.Engine;

namespace Code.Infrastructure.Profiling;

/// <summary>
/// Sums the step timings of profiled systems once the warm-up frames are over and writes a text and a CSV report to
/// the "Profiling" folder of the data directory: every <see cref="FlushEveryFrames"/> measured frames and when a
/// profiling feature is torn down. One recorder serves each running game (each engine loop has its own).
/// </summary>
public sealed class SystemProfilingRecorder
{
    /// <summary>
    /// Frames are counted after they execute, so the count is 0 during the first frame and reaches
    /// 120 as the 120th completes; timings are kept from then on.
    /// </summary>
    public const int WarmupFrames = 120;
    /// <summary>
    /// Counted from the end of the warm-up, so reports fall due at frames 720, 1320, 1920 and so
    /// on.
    /// </summary>
    public const int FlushEveryFrames = 600;
    public const string ReportFolderName = "Profiling";
    public const string TextReportFileName = "system_profile.txt";
    public const string CsvReportFileName = "system_profile.csv";

    private readonly Dictionary<string, Sample> _samples = new(256);
    /// <summary>
    /// At a frequency of 10,000,000 ticks per second, one tick is 0.0001 ms.
    /// </summary>
    private readonly double _ticksToMilliseconds = 1000.0 / Stopwatch.Frequency;
    private readonly Func<string> _dataDirectory;
    private readonly Func<DateTime> _localNow;
    private readonly Action<string> _info;
    private readonly Action<string> _error;
    private int _frameCount;

    private SystemProfilingRecorder()
        : this(() => Application.persistentDataPath, () => DateTime.Now, message => EngineLog.Log(message), message => EngineLog.LogError(message))
    {
    }

    /// <summary>A recorder of its own, for tests: reports go under <paramref name="dataDirectory"/>.</summary>
    internal SystemProfilingRecorder(Func<string> dataDirectory, Func<DateTime> localNow, Action<string> info, Action<string> error)
    {
        _dataDirectory = dataDirectory;
        _localNow = localNow;
        _info = info;
        _error = error;
    }

    public static SystemProfilingRecorder Instance => EngineLoop.Current.State<PerGame>().Recorder;

    public static bool Enabled
    {
        get => EngineLoop.Current.State<PerGame>().Enabled;
        set => EngineLoop.Current.State<PerGame>().Enabled = value;
    }

    private sealed class PerGame
    {
        public readonly SystemProfilingRecorder Recorder = new();
        public bool Enabled = true;
    }

    /// <summary>
    /// The switch belongs to the current engine loop, so it also governs a recorder built with the
    /// internal constructor.
    /// </summary>
    public bool IsRecording => Enabled && _frameCount >= WarmupFrames;

    /// <summary>Frames completed since the last reset.</summary>
    public int FrameCount => _frameCount;

    public void Record(string systemName, ProfilePhase phase, long elapsedTicks)
    {
        if (!IsRecording)
            return;
        // Name and phase together form the key, for example MoveSystem#Execute, which keeps the
        // steps of one system apart.
        var key = string.Format(CultureInfo.InvariantCulture, "{0}#{1}", systemName, phase);
        if (!_samples.TryGetValue(key, out var sample))
        {
            sample = new Sample(systemName, phase);
            _samples.Add(key, sample);
        }

        sample.Add(elapsedTicks);
    }

    public void OnFrameComplete()
    {
        if (!Enabled)
            return;
        _frameCount++;
        // Zero at frame 120, where the remainder test alone would already pass; hence the extra
        // check for a positive value.
        var measured = _frameCount - WarmupFrames;
        if (measured > 0 && measured % FlushEveryFrames == 0)
            WriteReport();
    }

    /// <summary>
    /// ProfilingFeature calls this before initializing its systems, so their Initialize timings
    /// meet a frame count of 0 and are dropped.
    /// </summary>
    public void Reset()
    {
        _samples.Clear();
        _frameCount = 0;
    }

    /// <summary>
    /// Samples stay in place after writing, so each report covers everything since the last reset
    /// and overwrites the previous files.
    /// </summary>
    public void WriteReport()
    {
        if (_samples.Count == 0)
            return;
        // Samples can exist before a measured frame is complete, for instance when teardown
        // follows frame 120; a minimum of 1 keeps the per-frame divisions valid.
        var measured = Math.Max(1, _frameCount - WarmupFrames);
        var ordered = _samples.Values.OrderByDescending(s => s.TotalTicks).ToList();
        var folder = Path.Combine(_dataDirectory(), ReportFolderName);
        var textPath = Path.GetFullPath(Path.Combine(folder, TextReportFileName));
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(textPath, TextReport(ordered, measured));
            File.WriteAllText(Path.Combine(folder, CsvReportFileName), CsvReport(ordered, measured));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Only I/O and access errors end here, so a locked file costs the report but does not
            // stop the game; other exceptions reach the caller.
            _error($"[SystemProfiling] Report could not be written to {folder}: {exception.Message}");
            return;
        }

        _info(string.Format(CultureInfo.CurrentCulture, "[SystemProfiling] Report written over {0} measured frames -> {1}", measured, textPath));
    }

    private string TextReport(List<Sample> ordered, int measured)
    {
        var culture = CultureInfo.CurrentCulture;
        var totalMs = ordered.Sum(s => s.TotalTicks * _ticksToMilliseconds);
        var text = new StringBuilder();
        text.AppendLine("System Profiling Report");
        text.AppendLine(string.Format(culture, "Generated:        {0:yyyy-MM-dd HH:mm:ss}", _localNow()));
        text.AppendLine(string.Format(culture, "Measured frames:  {0} (first {1} warmup frames skipped)", measured, WarmupFrames));
        text.AppendLine(string.Format(culture, "Total CPU/frame:  {0:F3} ms (sum of all measured systems)", totalMs / measured));
        text.AppendLine();
        // The column widths add up to 109, the length of the dashed line. Rows give Share 7 places
        // plus the percent sign, which fills the same 8.
        text.AppendLine(string.Format(culture, "{0,-34}{1,-11}{2,8}{3,13}{4,12}{5,12}{6,11}{7,8}", "System", "Phase", "Calls", "Total ms", "ms/frame", "Avg ms", "Max ms", "Share"));
        text.AppendLine(new string('-', 109));
        foreach (var sample in ordered)
        {
            var sampleMs = sample.TotalTicks * _ticksToMilliseconds;
            // CallCount is at least 1, since Record adds a timing right after creating a sample. A
            // total of 60 ms over 600 frames and 1200 calls shows as 0.100 ms/frame and 0.0500 ms
            // on average.
            text.AppendLine(string.Format(
                culture,
                "{0,-34}{1,-11}{2,8}{3,13:F2}{4,12:F3}{5,12:F4}{6,11:F3}{7,7:F1}%",
                ShortName(sample.SystemName),
                sample.Phase,
                sample.CallCount,
                sampleMs,
                sampleMs / measured,
                sampleMs / sample.CallCount,
                sample.MaxTicks * _ticksToMilliseconds,
                totalMs == 0 ? 0 : sampleMs / totalMs * 100));
        }

        return text.ToString();
    }

    private string CsvReport(List<Sample> ordered, int measured)
    {
        // The invariant culture keeps the decimal separator a point; a decimal comma would split
        // one number into two columns.
        var culture = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.AppendLine("System,Phase,Calls,TotalMs,MsPerFrame,AvgMs,MaxMs");
        foreach (var sample in ordered)
        {
            var sampleMs = sample.TotalTicks * _ticksToMilliseconds;
            text.AppendLine(string.Format(
                culture,
                "{0},{1},{2},{3:F3},{4:F4},{5:F4},{6:F3}",
                sample.SystemName,
                sample.Phase,
                sample.CallCount,
                sampleMs,
                sampleMs / measured,
                sampleMs / sample.CallCount,
                sample.MaxTicks * _ticksToMilliseconds));
        }

        return text.ToString();
    }

    /// <summary>At most 33 characters: a longer name keeps its first 32 and an ellipsis.</summary>
    private static string ShortName(string name) => name.Length > 33 ? name[..32] + "…" : name;

    /// <summary>The summed timings of one system in one step.</summary>
    public sealed class Sample
    {
        public Sample(string systemName, ProfilePhase phase)
        {
            SystemName = systemName;
            Phase = phase;
        }

        public string SystemName { get; }

        public ProfilePhase Phase { get; }

        public long CallCount { get; private set; }

        public long TotalTicks { get; private set; }

        public long MaxTicks { get; private set; }

        /// <summary>
        /// Timings of 5, 9 and 3 ticks leave a count of 3, a total of 17 and a maximum of 9.
        /// </summary>
        public void Add(long elapsedTicks)
        {
            CallCount++;
            TotalTicks += elapsedTicks;
            if (elapsedTicks > MaxTicks)
                MaxTicks = elapsedTicks;
        }
    }
}
