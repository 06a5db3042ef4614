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
    /// <summary>Finishing the frame: the driver draws what it was handed and shows it (and waits for the frame cap).</summary>
    Present = 4,
}

/// <summary>
/// Where the window's frame time goes, frame by frame: each frame's wall time (start to start) and the time of each
/// <see cref="FrameStage"/>, kept in arrays sized once so recording allocates nothing. <see cref="Restart"/> forgets the
/// frames so far and skips a few warm-up frames (a scene just loaded uploads its buffers).
/// </summary>
public sealed class FrameTimings
{
    private const int StageCount = (int)FrameStage.Present + 1;

    private readonly double[] frames;
    private readonly double[][] stages = new double[StageCount][];
    private readonly double[] current = new double[StageCount];
    private readonly Func<long> clock;
    private readonly double ticksToMs;
    private long frameStart = -1;
    private long stageStart;
    private int skip;
    private int count;

    /// <param name="capacity">Frames kept for the summary; later frames still count in the means.</param>
    /// <param name="clock">Timestamp source, <see cref="Stopwatch.GetTimestamp"/> unless a test steps its own.</param>
    /// <param name="ticksPerSecond">Units of <paramref name="clock"/> per second.</param>
    public FrameTimings(int capacity = 1 << 16, Func<long>? clock = null, long ticksPerSecond = 0)
    {
        frames = new double[Math.Max(1, capacity)];
        for (var i = 0; i < StageCount; i++) stages[i] = new double[frames.Length];
        this.clock = clock ?? Stopwatch.GetTimestamp;
        ticksToMs = 1000.0 / (ticksPerSecond > 0 ? ticksPerSecond : Stopwatch.Frequency);
    }

    /// <summary>Frames measured since the last <see cref="Restart"/> (warm-up frames excluded).</summary>
    public int Count => count;

    /// <summary>Forgets what was measured and leaves the next <paramref name="warmUpFrames"/> frames out.</summary>
    public void Restart(int warmUpFrames)
    {
        count = 0;
        skip = Math.Max(0, warmUpFrames);
    }

    /// <summary>A frame starts: the one before it ends here, and its wall time is known.</summary>
    public void BeginFrame()
    {
        var now = clock();
        if (frameStart >= 0) EndFrame(now);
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
        if (skip > 0)
        {
            skip--;
            return;
        }

        var slot = count % frames.Length;
        frames[slot] = (now - frameStart) * ticksToMs;
        for (var i = 0; i < StageCount; i++) stages[i][slot] = current[i];
        count++;
    }

    /// <summary>Frames per second over the measured frames: their number over their summed wall time.</summary>
    public double FramesPerSecond
    {
        get
        {
            var kept = Math.Min(count, frames.Length);
            var total = 0.0;
            for (var i = 0; i < kept; i++) total += frames[i];
            return total <= 0 ? 0 : kept * 1000.0 / total;
        }
    }

    /// <summary>The mean time of one stage per frame, in milliseconds.</summary>
    public double MeanMs(FrameStage stage) => Mean(stages[(int)stage]);

    /// <summary>The median wall time of a frame, in milliseconds.</summary>
    public double MedianFrameMs
    {
        get
        {
            var kept = Math.Min(count, frames.Length);
            if (kept == 0) return 0;
            var sorted = frames.AsSpan(0, kept).ToArray();
            Array.Sort(sorted);
            return kept % 2 == 1 ? sorted[kept / 2] : (sorted[kept / 2 - 1] + sorted[kept / 2]) / 2;
        }
    }

    /// <summary>One line for the log: frames, frames per second and where a frame's time went.</summary>
    public string Summary(string what)
    {
        var c = CultureInfo.InvariantCulture;
        if (count == 0) return $"Frame timing of {what}: no frame measured.";
        return string.Create(c,
            $"Frame timing of {what}: {Math.Min(count, frames.Length)} frames, {FramesPerSecond:0.0} fps (median frame {MedianFrameMs:0.00} ms); " +
            $"per frame: update {MeanMs(FrameStage.Update):0.00} ms, scene {MeanMs(FrameStage.Scene):0.00} ms, world {MeanMs(FrameStage.World):0.00} ms, " +
            $"interface {MeanMs(FrameStage.Interface):0.00} ms, present {MeanMs(FrameStage.Present):0.00} ms.");
    }

    private double Mean(double[] values)
    {
        var kept = Math.Min(count, frames.Length);
        if (kept == 0) return 0;
        var total = 0.0;
        for (var i = 0; i < kept; i++) total += values[i];
        return total / kept;
    }
}
