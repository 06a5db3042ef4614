namespace Marrowby.Platform.Audio;

/// <summary>
/// Keeps a sound device fed whatever the frame rate: a thread of its own mixes the engine's sound
/// (<see cref="AudioEngine.MixAhead"/>) into a ring, staying <see cref="AheadFrames"/> ahead of the device, and the
/// device takes from the ring (<see cref="Drain"/>) without waiting for anything: from its own thread, or from the
/// mixing thread's <c>deviceStep</c> for a device that is handed buffers (which then needs no managed code on the
/// device's thread, where a pause of the collector would hold it up). The frame only hands
/// its changes over (<see cref="AudioEngine.Synchronize"/>), so a slow frame delays a change, never the sound. A
/// sound played meanwhile starts in what the ring holds already, just past the device's read position
/// (<see cref="StartNewSounds"/>), so the ring's depth bridges a busy machine without delaying it. The ring has one
/// writer (the mixing thread) and one reader (the device): their two counters are the only shared state.
/// Nothing is allocated once it runs.
/// </summary>
public sealed class MixAheadBuffer : IDisposable
{
    /// <summary>
    /// How far the mix runs ahead of the device: about 85 ms at 48 kHz, as much as the frame used to queue, so a busy
    /// machine that holds the mixing thread back a while (or a pause of the collector) is bridged.
    /// </summary>
    public const int DefaultAheadFrames = 4096;

    /// <summary>
    /// How far past the device's read position a new sound may start (2.7 ms at 48 kHz): what the device may take
    /// while the start is mixed.
    /// </summary>
    public const int StartMarginFrames = 128;

    private const int RingFrames = 16384;

    /// <summary>Requests of the device closer together than this are one burst (a server's request handed over in pieces).</summary>
    private static readonly long BurstGapTicks = System.Diagnostics.Stopwatch.Frequency / 500;

    /// <summary>The longest a start waits for the device's burst to end.</summary>
    private static readonly long SettleTicks = System.Diagnostics.Stopwatch.Frequency / 200;

    /// <summary>The furthest the mix may run ahead: the ring less one block.</summary>
    public const int MaxAheadFrames = RingFrames - AudioEngine.BlockFrames;
    private const int Channels = AudioEngine.OutputChannels;

    private readonly AudioEngine engine;
    private readonly float[] ring = new float[RingFrames * Channels];
    private readonly float[] block = new float[AudioEngine.BlockFrames * Channels];
    private readonly float[] starts = new float[RingFrames * Channels];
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
    private int startsAhead;
    private long startFramesLost;
    private long lastDrainTicks;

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

    /// <summary>How many sounds started ahead of the mix, in what the ring held already.</summary>
    public int StartsAhead => Volatile.Read(ref startsAhead);

    /// <summary>Frames of those starts the device had taken before they were added: the part of them not heard.</summary>
    public long StartFramesLost => Interlocked.Read(ref startFramesLost);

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
    /// One round of the mixing thread (tests drive it directly): the sounds played since the last round start in
    /// what the ring holds already (<see cref="StartNewSounds"/>), then the ring is filled up to
    /// <see cref="AheadFrames"/> ahead.
    /// </summary>
    public void MixRound()
    {
        StartNewSounds();
        while (!stopping && FillAhead()) { }
    }

    /// <summary>
    /// Adds the starts of the sounds played since the last round into the frames the ring holds ahead of the device,
    /// from <see cref="StartMarginFrames"/> past its read position, so a new sound is not held back by the ring's
    /// depth; each goes on in the mix from the ring's end, so nothing of it is heard twice or skipped. The ring is past
    /// the master limiter: the sums are bent under full scale as the limiter bends its overshoots. While the device
    /// takes a burst of requests the start waits for its end (at most 5 ms); what the device takes meanwhile all the
    /// same lacks that part of the start (<see cref="StartFramesLost"/>). Returns the frames a start was added to.
    /// </summary>
    public int StartNewSounds()
    {
        if (!engine.AnyStartAhead()) return 0;
        // A round woken by the device runs while the rest of its burst is taken: let the burst end (briefly), or it
        // takes the frames a start goes into before the start is there.
        var giveUp = System.Diagnostics.Stopwatch.GetTimestamp() + SettleTicks;
        while (!stopping && System.Diagnostics.Stopwatch.GetTimestamp() is var now && now < giveUp
               && now - Volatile.Read(ref lastDrainTicks) < BurstGapTicks)
            Thread.Sleep(0);
        var w = written;
        var from = Volatile.Read(ref read) + StartMarginFrames;
        var frames = (int)(w - from);
        if (frames <= 0) return 0;
        var added = starts.AsSpan(0, frames * Channels);
        if (!engine.MixStartsAhead(added)) return 0;
        var at = (int)(from % RingFrames) * Channels;
        for (var s = 0; s < added.Length; s++)
        {
            if (added[s] != 0f) ring[at] = MasterLimiter.Saturate(ring[at] + added[s]);
            if (++at == ring.Length) at = 0;
        }
        var lost = Volatile.Read(ref read) - from;
        if (lost > 0) Interlocked.Add(ref startFramesLost, Math.Min(lost, frames));
        Interlocked.Increment(ref startsAhead);
        return frames;
    }

    /// <summary>The frame has handed over its changes: the mixing thread's next round starts their sounds.</summary>
    public void Nudge()
    {
        if (!stopping) wake.Set();
    }

    /// <summary>
    /// Mixes one block into the ring when it is less than <see cref="AheadFrames"/> ahead; false when it was ahead
    /// enough.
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
        Volatile.Write(ref lastDrainTicks, System.Diagnostics.Stopwatch.GetTimestamp());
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
                    MixRound();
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
