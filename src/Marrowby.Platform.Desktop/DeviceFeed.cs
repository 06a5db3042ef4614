using System.Diagnostics;
using Marrowby.Platform.Audio;

namespace Marrowby.Platform.Desktop;

/// <summary>
/// What the sound device's callback does, without the sound library: fills the buffer the device hands over with
/// the next mixed frames from the ring, silence for what the ring lacks (or for all of it while nothing plays), and
/// notes how the device asked. Nothing here waits or allocates, and nothing escapes to the caller.
/// </summary>
internal sealed class DeviceFeed
{
    /// <summary>Requests closer together than this belong to one burst (the sound library splits a server's request).</summary>
    private static readonly long BurstTicks = Stopwatch.Frequency / 500;

    private readonly long serverQueueTicks;
    private long lastRequest;
    private long longestWaitTicks;
    private long lateTicks;
    private int lateWaits;
    private int burst;
    private int largestBurst;

    /// <param name="mix">The ring the device takes from.</param>
    /// <param name="serverQueueMs">The queue asked of the sound server, or null when none is known.</param>
    public DeviceFeed(MixAheadBuffer mix, int? serverQueueMs)
    {
        Mix = mix;
        serverQueueTicks = serverQueueMs is { } ms ? ms * Stopwatch.Frequency / 1000 : long.MaxValue;
    }

    public MixAheadBuffer Mix { get; }

    /// <summary>The longest time between two requests of the device, in milliseconds.</summary>
    public double LongestWaitMs => Interlocked.Read(ref longestWaitTicks) * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// How often the device left longer between two requests than the queue asked of the sound server lasts (where
    /// the server may have run dry), and how long beyond it in all, in milliseconds.
    /// </summary>
    public (int Count, double Ms) Late => (Volatile.Read(ref lateWaits), Interlocked.Read(ref lateTicks) * 1000.0 / Stopwatch.Frequency);

    /// <summary>The most frames the device took in one burst of requests: what the ring must hold at least.</summary>
    public int LargestBurst => Volatile.Read(ref largestBurst);

    /// <summary>
    /// The device's call: <paramref name="frames"/> interleaved stereo float frames at <paramref name="buffer"/>, every
    /// one of them written, from <paramref name="feed"/>'s ring or as silence.
    /// </summary>
    public static unsafe void Fill(DeviceFeed? feed, nint buffer, uint frames)
    {
        var into = new Span<float>((void*)buffer, checked((int)frames * AudioEngine.OutputChannels));
        try
        {
            if (feed is null)
            {
                into.Clear();
                return;
            }
            feed.NoteRequest((int)frames);
            feed.Mix.Drain(into);
        }
        catch (Exception)
        {
            into.Clear();
        }
    }

    /// <summary>How long the device left between two requests: longer than the server's queue lasts, and it may have run dry.</summary>
    private void NoteRequest(int frames)
    {
        var now = Stopwatch.GetTimestamp();
        var last = lastRequest;
        lastRequest = now;
        var wait = last == 0 ? long.MaxValue : now - last;
        burst = wait < BurstTicks ? burst + frames : frames;
        if (burst > largestBurst) Volatile.Write(ref largestBurst, burst);
        if (last == 0) return;
        if (wait > longestWaitTicks) Interlocked.Exchange(ref longestWaitTicks, wait);
        if (wait > serverQueueTicks)
        {
            Interlocked.Add(ref lateTicks, wait - serverQueueTicks);
            Interlocked.Increment(ref lateWaits);
        }
    }
}
