namespace Marrowby.Platform.Audio;

/// <summary>
/// Keeps a sound device fed whatever the frame rate: a thread of its own mixes the engine's sound
/// (<see cref="AudioEngine.MixAhead"/>) into a ring, staying <see cref="AheadFrames"/> ahead of the device, and the
/// device takes from the ring (<see cref="Drain"/>) without waiting for anything: from its own thread, or from the
/// mixing thread's <c>deviceStep</c> for a device that is handed buffers (which then needs no managed code on the
/// device's thread, where a pause of the collector would hold it up). The frame only hands
/// its changes over (<see cref="AudioEngine.Synchronize"/>), so a slow frame delays a change, never the sound. The
/// ring has one writer (the mixing thread) and one reader (the device): their two counters are the only shared state.
/// Nothing is allocated once it runs.
/// </summary>
public sealed class MixAheadBuffer : IDisposable
{
    /// <summary>
    /// How far the mix runs ahead of the device: about 85 ms at 48 kHz, as much as the frame used to queue, so a busy
    /// machine that holds the mixing thread back a while (or a pause of the collector) is bridged.
    /// </summary>
    public const int DefaultAheadFrames = 4096;

    private const int RingFrames = 16384;

    /// <summary>The furthest the mix may run ahead: the ring less one block.</summary>
    public const int MaxAheadFrames = RingFrames - AudioEngine.BlockFrames;
    private const int Channels = AudioEngine.OutputChannels;

    private readonly AudioEngine engine;
    private readonly float[] ring = new float[RingFrames * Channels];
    private readonly float[] block = new float[AudioEngine.BlockFrames * Channels];
    private readonly AutoResetEvent wake = new(false);
    private readonly Action? deviceStep;
    private Thread? thread;
    private volatile bool stopping;
    private volatile Exception? failure;
    private long written;
    private long read;
    private long underrunFrames;
    private int underruns;
    private int largestRequest;
    private long longestRoundTicks;

    /// <param name="deviceStep">Run by the mixing thread after each fill: hands the device what it has room for.</param>
    public MixAheadBuffer(AudioEngine engine, int aheadFrames = DefaultAheadFrames, Action? deviceStep = null)
    {
        this.deviceStep = deviceStep;
        ArgumentNullException.ThrowIfNull(engine);
        if (aheadFrames < AudioEngine.BlockFrames || aheadFrames > MaxAheadFrames)
            throw new ArgumentOutOfRangeException(nameof(aheadFrames), aheadFrames, $"Mix between {AudioEngine.BlockFrames} and {MaxAheadFrames} frames ahead.");
        this.engine = engine;
        AheadFrames = aheadFrames;
    }

    public int AheadFrames { get; }

    /// <summary>Frames mixed and not yet taken by the device.</summary>
    public int Buffered => (int)(Volatile.Read(ref written) - Volatile.Read(ref read));

    /// <summary>Frames the device asked for and got silence instead, since the start.</summary>
    public long UnderrunFrames => Interlocked.Read(ref underrunFrames);

    /// <summary>How many of the device's requests could not be met in full.</summary>
    public int Underruns => Volatile.Read(ref underruns);

    /// <summary>The most frames the device asked for at once.</summary>
    public int LargestRequest => Volatile.Read(ref largestRequest);

    /// <summary>The longest time between two rounds of the mixing thread, in milliseconds: how long a busy machine held it back.</summary>
    public double LongestRoundMs => Interlocked.Read(ref longestRoundTicks) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    /// <summary>What stopped the mixing thread, or null while it mixes.</summary>
    public Exception? Failure => failure;

    public bool IsRunning => thread is { IsAlive: true };

    /// <summary>Fills the ring and starts the mixing thread.</summary>
    public void Start()
    {
        if (thread is not null) return;
        while (FillAhead()) { }
        thread = new Thread(Run)
        {
            Name = "Marrowby audio mixer",
            IsBackground = true,
            Priority = ThreadPriority.AboveNormal,
        };
        thread.Start();
    }

    /// <summary>
    /// Mixes one block into the ring when it is less than <see cref="AheadFrames"/> ahead; false when it was ahead
    /// enough. The mixing thread's step (tests drive it directly).
    /// </summary>
    public bool FillAhead()
    {
        var w = written;
        if (w - Volatile.Read(ref read) >= AheadFrames) return false;
        engine.MixAhead(block);
        var start = (int)(w % RingFrames);
        var first = Math.Min(AudioEngine.BlockFrames, RingFrames - start);
        block.AsSpan(0, first * Channels).CopyTo(ring.AsSpan(start * Channels));
        if (first < AudioEngine.BlockFrames)
            block.AsSpan(first * Channels).CopyTo(ring.AsSpan(0));
        Volatile.Write(ref written, w + AudioEngine.BlockFrames);
        return true;
    }

    /// <summary>
    /// The device's call: copies the next mixed frames into <paramref name="into"/> (interleaved stereo) and, when the
    /// ring runs short, silence for the rest. Never waits. Returns the frames that were mixed sound.
    /// </summary>
    public int Drain(Span<float> into)
    {
        var frames = into.Length / Channels;
        if (frames > largestRequest) Volatile.Write(ref largestRequest, frames);
        var r = read;
        var available = (int)Math.Min(Volatile.Read(ref written) - r, frames);
        var start = (int)(r % RingFrames);
        var first = Math.Min(available, RingFrames - start);
        ring.AsSpan(start * Channels, first * Channels).CopyTo(into);
        if (first < available)
            ring.AsSpan(0, (available - first) * Channels).CopyTo(into.Slice(first * Channels));
        if (available < frames)
        {
            into.Slice(available * Channels, (frames - available) * Channels).Clear();
            Interlocked.Add(ref underrunFrames, frames - available);
            Interlocked.Increment(ref underruns);
        }
        Volatile.Write(ref read, r + available);
        if (!stopping) wake.Set();
        return available;
    }

    private void Run()
    {
        var last = System.Diagnostics.Stopwatch.GetTimestamp();
        while (!stopping)
        {
            var now = System.Diagnostics.Stopwatch.GetTimestamp();
            if (now - last > longestRoundTicks) Interlocked.Exchange(ref longestRoundTicks, now - last);
            last = now;
            try
            {
                // A device handed buffers is fed on demand: what it has queued is the lead, the ring only passes it on.
                if (deviceStep is null)
                    while (!stopping && FillAhead()) { }
                else
                    deviceStep();
            }
            catch (Exception e)
            {
                // The device goes on with silence; the frame reports it.
                failure = e;
                return;
            }
            wake.WaitOne(deviceStep is null ? 5 : 2);
        }
    }

    public void Dispose()
    {
        stopping = true;
        wake.Set();
        if (thread is not null && thread != Thread.CurrentThread)
            thread.Join(TimeSpan.FromSeconds(2));
        thread = null;
        // The wake event stays open: a late call of the device may still signal it.
    }
}
