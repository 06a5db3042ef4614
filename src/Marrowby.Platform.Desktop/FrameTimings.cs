using System.Diagnostics;
using System.Globalization;

namespace Marrowby.Platform.Desktop;

/// <summary>The stages of one windowed frame that <see cref="FrameTimings"/> keeps apart.</summary>
public enum FrameStage
{
    /// <summary>The game's own frame: input, fixed steps, updates, late updates, deferred work.</summary>
    Update = 0,
    /// <summary>Gathering the scenes' renderers into the frame's draw list.</summary>
    Scene = 1,
    /// <summary>Handing the 3D pass to the graphics driver.</summary>
    World = 2,
    /// <summary>Handing the interface to the graphics driver.</summary>
    Interface = 3,
    /// <summary>Finishing the frame: the driver draws what it was handed and shows it (and waits for vertical sync).</summary>
    Present = 4,
    /// <summary>Waiting to hold the frame rate the game asks for.</summary>
    Wait = 5,
}

/// <summary>
/// Where the window's frame time goes, frame by frame: each frame's wall time (start to start) and the time of each
/// <see cref="FrameStage"/>, kept in arrays sized once so recording allocates nothing; and the CPU time the process
/// and a software rasterizer's threads used over the measured frames (<see cref="ThreadCpuTimes"/>).
/// <see cref="Restart"/> forgets the frames so far and leaves out the first seconds after it.
/// </summary>
public sealed class FrameTimings
{
    private const int StageCount = (int)FrameStage.Wait + 1;

    private readonly double[] frames;
    private readonly double[][] stages = new double[StageCount][];
    private readonly double[] current = new double[StageCount];
    private readonly Func<long> clock;
    private readonly Func<(double AllMs, double RasterizerMs)> cpu;
    private readonly double ticksToMs;
    private long frameStart = -1;
    private long stageStart;
    private long measureFrom = long.MaxValue;
    private (double AllMs, double RasterizerMs) cpuAtStart;
    private int count;

    /// <param name="capacity">Frames kept; the summary covers the last ones when more are measured.</param>
    /// <param name="clock">Timestamp source, <see cref="Stopwatch.GetTimestamp"/> unless a test steps its own.</param>
    /// <param name="ticksPerSecond">Units of <paramref name="clock"/> per second.</param>
    /// <param name="cpu">CPU time used so far, <see cref="ThreadCpuTimes.Sample"/> unless a test gives its own.</param>
    public FrameTimings(int capacity = 1 << 16, Func<long>? clock = null, long ticksPerSecond = 0, Func<(double AllMs, double RasterizerMs)>? cpu = null)
    {
        frames = new double[Math.Max(1, capacity)];
        for (var i = 0; i < StageCount; i++) stages[i] = new double[frames.Length];
        this.clock = clock ?? Stopwatch.GetTimestamp;
        this.cpu = cpu ?? ThreadCpuTimes.Sample;
        TicksPerSecond = ticksPerSecond > 0 ? ticksPerSecond : Stopwatch.Frequency;
        ticksToMs = 1000.0 / TicksPerSecond;
    }

    private long TicksPerSecond { get; }

    /// <summary>Frames measured since the last <see cref="Restart"/>.</summary>
    public int Count => count;

    /// <summary>Forgets what was measured; frames starting in the next <paramref name="warmUpSeconds"/> are left out.</summary>
    public void Restart(double warmUpSeconds)
    {
        count = 0;
        measureFrom = double.IsPositiveInfinity(warmUpSeconds)
            ? long.MaxValue
            : clock() + (long)(Math.Max(0, warmUpSeconds) * TicksPerSecond);
    }

    /// <summary>Stops measuring until the next <see cref="Restart"/>.</summary>
    public void Pause() => Restart(double.PositiveInfinity);

    /// <summary>A frame starts: the one before it ends here, and its wall time is known.</summary>
    public void BeginFrame()
    {
        var now = clock();
        if (frameStart >= measureFrom) EndFrame(now);
        else if (now >= measureFrom) cpuAtStart = cpu();
        frameStart = now;
        stageStart = now;
        current.AsSpan().Clear();
    }

    /// <summary>The stage running since the last mark (or the frame's start) ends now.</summary>
    public void Mark(FrameStage stage)
    {
        var now = clock();
        current[(int)stage] += (now - stageStart) * ticksToMs;
        stageStart = now;
    }

    private void EndFrame(long now)
    {
        var slot = count % frames.Length;
        frames[slot] = (now - frameStart) * ticksToMs;
        for (var i = 0; i < StageCount; i++) stages[i][slot] = current[i];
        count++;
    }

    private int Kept => Math.Min(count, frames.Length);

    /// <summary>Frames per second over the measured frames: their number over their summed wall time.</summary>
    public double FramesPerSecond
    {
        get
        {
            var total = Sum(frames);
            return total <= 0 ? 0 : Kept * 1000.0 / total;
        }
    }

    /// <summary>The mean time of one stage per frame, in milliseconds.</summary>
    public double MeanMs(FrameStage stage) => Kept == 0 ? 0 : Sum(stages[(int)stage]) / Kept;

    /// <summary>The median wall time of a frame, in milliseconds.</summary>
    public double MedianFrameMs
    {
        get
        {
            var kept = Kept;
            if (kept == 0) return 0;
            var sorted = frames.AsSpan(0, kept).ToArray();
            Array.Sort(sorted);
            return kept % 2 == 1 ? sorted[kept / 2] : (sorted[kept / 2 - 1] + sorted[kept / 2]) / 2;
        }
    }

    /// <summary>
    /// One line for the log: frames, frames per second, where a frame's wall time went, and the CPU time per frame of
    /// the whole process and of the rasterizer's threads (counted up to now, over the measured frames and the one
    /// running).
    /// </summary>
    public string Summary(string what)
    {
        if (count == 0) return $"Frame timing of {what}: no frame measured.";
        var line = string.Create(CultureInfo.InvariantCulture,
            $"Frame timing of {what}: {Kept} frames, {FramesPerSecond:0.0} fps (median frame {MedianFrameMs:0.00} ms); " +
            $"per frame: update {MeanMs(FrameStage.Update):0.00} ms, scene {MeanMs(FrameStage.Scene):0.00} ms, world {MeanMs(FrameStage.World):0.00} ms, " +
            $"interface {MeanMs(FrameStage.Interface):0.00} ms, present {MeanMs(FrameStage.Present):0.00} ms, wait {MeanMs(FrameStage.Wait):0.00} ms");
        var (all, raster) = cpu();
        if (all <= 0 || count > frames.Length) return line + ".";
        var perFrame = 1.0 / (count + 1);
        return line + string.Create(CultureInfo.InvariantCulture,
            $"; CPU per frame: {(all - cpuAtStart.AllMs) * perFrame:0.0} ms, of it {(raster - cpuAtStart.RasterizerMs) * perFrame:0.0} ms in the software rasterizer's threads.");
    }

    private double Sum(double[] values)
    {
        var total = 0.0;
        for (var i = 0; i < Kept; i++) total += values[i];
        return total;
    }
}
