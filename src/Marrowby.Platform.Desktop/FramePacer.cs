using System.Diagnostics;

namespace Marrowby.Platform.Desktop;

/// <summary>
/// Holds the window to a frame rate by deadlines: each frame ends no earlier than one period after the last deadline,
/// and a frame that ran late is made up by the next ones not waiting, so the rate holds on average while the machine
/// can keep up. (Waiting a fixed time after every frame, as the window library does, turns every late frame and every
/// oversleep into a lower rate.) More than a frame behind, it starts counting afresh rather than rushing.
/// </summary>
public sealed class FramePacer
{
    private readonly Func<long> clock;
    private readonly Action<TimeSpan> sleep;
    private readonly long ticksPerSecond;
    private long deadline = -1;
    private int rate;

    /// <param name="clock">Timestamp source, <see cref="Stopwatch.GetTimestamp"/> unless a test steps its own.</param>
    /// <param name="ticksPerSecond">Units of <paramref name="clock"/> per second.</param>
    /// <param name="sleep">Waits about the given time; a test advances its clock instead.</param>
    public FramePacer(Func<long>? clock = null, long ticksPerSecond = 0, Action<TimeSpan>? sleep = null)
    {
        this.clock = clock ?? Stopwatch.GetTimestamp;
        this.ticksPerSecond = ticksPerSecond > 0 ? ticksPerSecond : Stopwatch.Frequency;
        this.sleep = sleep ?? SleepThenSpin;
    }

    /// <summary>Ends the frame: waits until its deadline at <paramref name="framesPerSecond"/> (0 or less: not at all).</summary>
    public void EndFrame(int framesPerSecond)
    {
        var now = clock();
        if (framesPerSecond <= 0)
        {
            deadline = -1;
            return;
        }

        if (deadline < 0 || framesPerSecond != rate)
        {
            // The first frame at a rate sets the clock going.
            rate = framesPerSecond;
            deadline = now;
            return;
        }

        deadline += ticksPerSecond / framesPerSecond;
        if (now - deadline > ticksPerSecond / framesPerSecond)
        {
            deadline = now;
            return;
        }

        Wait(now);
    }

    private void Wait(long now)
    {
        if (deadline > now) sleep(TimeSpan.FromSeconds((double)(deadline - now) / ticksPerSecond));
    }

    /// <summary>Sleeps all but the last millisecond (sleeps overshoot), then spins to the deadline.</summary>
    private static void SleepThenSpin(TimeSpan wait)
    {
        var until = Stopwatch.GetTimestamp() + (long)(wait.TotalSeconds * Stopwatch.Frequency);
        var coarse = wait - TimeSpan.FromMilliseconds(1);
        if (coarse > TimeSpan.Zero) Thread.Sleep(coarse);
        var spinner = new SpinWait();
        while (Stopwatch.GetTimestamp() < until) spinner.SpinOnce(sleep1Threshold: -1);
    }
}
