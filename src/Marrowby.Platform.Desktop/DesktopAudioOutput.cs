using System.Diagnostics;
using Marrowby.Platform.Audio;
using Marrowby.Platform.Engine;
using Raylib_cs;

namespace Marrowby.Platform.Desktop;

/// <summary>
/// The sound device, when the machine has one: one raylib audio stream (48 kHz, stereo, float, two buffers of
/// <see cref="StreamBufferFrames"/>). A mixing thread of its own (<see cref="MixAheadBuffer"/>) refills every stream
/// buffer the device has finished with the engine's next mix, so a slow frame never starves the device (the frame
/// only hands its changes over, late in each frame), and the device's own thread runs no managed code, so a pause of
/// the collector never holds it up. A sound server is asked to keep <see cref="ServerQueueMs"/> queued (its client's
/// default keeps under 20 ms): with the stream's two buffers that bridges a device thread, or a mixing thread, held
/// back by a busy machine.
/// Without a device the engine keeps its offline output, which consumes the mix at real time, silently.
/// </summary>
public sealed unsafe class DesktopAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>
    /// Frames per stream buffer (the stream keeps two): 64 ms at 48 kHz, so between 64 and 128 ms stay queued, enough
    /// to bridge a mixing thread held back by a pause of the collector on a busy machine.
    /// </summary>
    public const int StreamBufferFrames = 3072;

    /// <summary>
    /// What a PulseAudio or PipeWire server is asked to keep queued for the game, unless <c>PULSE_LATENCY_MSEC</c> is
    /// set already.
    /// </summary>
    public const int ServerQueueMs = 150;

    private readonly float[] buffer = new float[StreamBufferFrames * AudioEngine.OutputChannels];
    private MixAheadBuffer? mixAhead;
    private AudioStream stream;
    private volatile bool streamOpen;
    private bool failureReported;
    private int ranDry;
    private long dryTicks;
    private long lastQueuedSeen;
    private bool threadRaised;
    private bool primed;

    private DesktopAudioOutput(bool isReady)
    {
        IsReady = isReady;
    }

    public bool IsReady { get; private set; }

    /// <summary>How often the mixing thread found both stream buffers played out: the device was fed silence.</summary>
    public int StreamRanDry => Volatile.Read(ref ranDry);

    /// <summary>
    /// The most silence those times can have fed the device, in milliseconds: from the last look that still found
    /// sound queued to the refill.
    /// </summary>
    public double StreamDryMsAtMost => Interlocked.Read(ref dryTicks) * 1000.0 / Stopwatch.Frequency;

    /// <summary>The queue the sound server was asked for, in milliseconds, or null when none is known.</summary>
    public int? ServerQueueAskedMs { get; private set; }

    /// <summary>The mixing thread's ring, while the device plays.</summary>
    public MixAheadBuffer? MixAhead => mixAhead;

    /// <summary>Opens the device and, when it is ready, makes it the output of <paramref name="engine"/>.</summary>
    public static DesktopAudioOutput Open(AudioEngine? engine = null)
    {
        // With neither a sound card nor a sound server the audio library only prints pages of warnings; skip to silence.
        if (OperatingSystem.IsLinux() && SoundDeviceProbe.FindOnThisMachine() is null)
        {
            EngineLog.LogWarning("[Audio] No sound card and no sound server; the game runs silently.");
            return new DesktopAudioOutput(false);
        }

        var queueMs = SoundThreads.AskServerQueue(ServerQueueMs);
        var threadsBefore = SoundThreads.Ids();
        Raylib.InitAudioDevice();
        // The threads the sound library just started feed the device: they too run ahead of the renderer's.
        SoundThreads.RaiseNew(threadsBefore);
        if (!Raylib.IsAudioDeviceReady())
        {
            EngineLog.LogWarning("[Audio] No audio device; the game runs silently.");
            return new DesktopAudioOutput(false);
        }

        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        var stream = Raylib.LoadAudioStream(AudioEngine.OutputSampleRate, 32, AudioEngine.OutputChannels);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            EngineLog.LogWarning("[Audio] The audio device refused a stream; the game runs silently.");
            Raylib.CloseAudioDevice();
            return new DesktopAudioOutput(false);
        }

        var output = new DesktopAudioOutput(true) { stream = stream, streamOpen = true, ServerQueueAskedMs = queueMs };
        if (engine is not null)
        {
            output.mixAhead = new MixAheadBuffer(engine, StreamBufferFrames, output.RefillStream);
            // Both stream buffers are filled before the device starts on them.
            output.mixAhead.Start();
        }
        Raylib.PlayAudioStream(stream);
        engine?.SetOutput(output);
        return output;
    }

    /// <summary>Late in every frame: the frame's plays, moves and levels go to the mixer, its progress comes back.</summary>
    public void Pump(AudioEngine engine)
    {
        if (!streamOpen) return;
        engine.Synchronize();
        if (mixAhead?.Failure is { } failure && !failureReported)
        {
            failureReported = true;
            EngineLog.LogError($"[Audio] The mixer stopped ({failure.GetType().Name}: {failure.Message}); the game runs silently.");
        }
    }

    /// <summary>On the mixing thread: every stream buffer the device has finished is filled again from the ring.</summary>
    private void RefillStream()
    {
        var mix = mixAhead;
        if (mix is null) return;
        if (!threadRaised)
        {
            threadRaised = true;
            SoundThreads.Raise(0);
        }
        var now = Stopwatch.GetTimestamp();
        // At most the two buffers the stream keeps.
        for (var i = 0; i < 2 && streamOpen && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            // Both buffers start out empty; later, both played out means the device was fed silence since it finished
            // the last sound, some time after the last look that found sound queued.
            if (i == 1 && primed)
            {
                Interlocked.Increment(ref ranDry);
                Interlocked.Add(ref dryTicks, now - lastQueuedSeen);
            }
            while (mix.Buffered < StreamBufferFrames && mix.FillAhead()) { }
            mix.Drain(buffer);
            fixed (float* data = buffer)
                Raylib.UpdateAudioStream(stream, data, StreamBufferFrames);
        }
        primed = true;
        lastQueuedSeen = now;
    }

    /// <summary>
    /// The "Sound device:" line of a measured run, over the whole run: how often the device ran dry and the most
    /// silence that fed it, the queue asked of the server, and what held the sound path back; null without a device.
    /// </summary>
    public string? Summary()
    {
        if (mixAhead is not { } mix) return null;
        var server = ServerQueueAskedMs is { } queue ? $"the server asked to keep {queue} ms queued" : "no server queue asked";
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Sound device: the stream ran dry {StreamRanDry} times, at most {StreamDryMsAtMost:F0} ms of silence fed; {server}; " +
            $"the mixer's ring short {mix.Underruns} times; longest round of the mixing thread {mix.LongestRoundMs:F0} ms; " +
            $"the collector paused the process {GC.GetTotalPauseDuration().TotalMilliseconds:F0} ms in all.");
    }

    public void Dispose()
    {
        if (!IsReady) return;
        // The mixing thread stops first: it is the only other caller of the stream.
        mixAhead?.Dispose();
        if (streamOpen)
        {
            streamOpen = false;
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
        }
        Raylib.CloseAudioDevice();
        IsReady = false;
    }
}
