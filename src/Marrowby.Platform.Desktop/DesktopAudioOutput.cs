using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Marrowby.Platform.Audio;
using Marrowby.Platform.Engine;
using Raylib_cs;

namespace Marrowby.Platform.Desktop;

/// <summary>
/// The sound device, when the machine has one: one raylib audio stream (48 kHz, stereo, float) whose callback, on the
/// device's own thread, takes the next mixed frames from the ring a mixing thread of its own keeps
/// <see cref="AheadFrames"/> ahead (<see cref="MixAheadBuffer"/>). The callback never waits: what the ring lacks is
/// silence, and counted. The frame only hands its changes over, late in each frame, so a slow frame never starves the
/// device. A sound server is asked to keep <see cref="ServerQueueMs"/> queued, so a device thread (or the whole
/// process, in a pause of the collector) held back that long by a busy machine is bridged.
/// Without a device the engine keeps its offline output, which consumes the mix at real time, silently.
/// </summary>
public sealed unsafe class DesktopAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>
    /// How far the mixing thread runs ahead of the device with the queue the game asks for: about 107 ms at 48 kHz.
    /// The server asks for nearly all it keeps at once (3,840 frames of the 120 ms asked), so the ring holds such a
    /// burst and more, bridging a mixing thread held back by a busy machine. A new sound does not wait for it: it
    /// starts in what the ring holds already, just past the device's read position.
    /// </summary>
    public const int AheadFrames = 5120;

    /// <summary>
    /// What a PulseAudio or PipeWire server is asked to keep queued for the game (unless <c>PULSE_LATENCY_MSEC</c> is
    /// set already): the client library's own default keeps under 20 ms, so the device's thread had to run that often.
    /// The server keeps about two thirds of it (80 ms), the lag of every sound; a shorter queue answers sooner but
    /// lets a device thread held back by a busy machine run dry (70 ms did, once a minute, under six busy loops).
    /// </summary>
    public const int ServerQueueMs = 120;

    /// <summary>The one open output the device's callback feeds (raylib's callback carries no state of its own).</summary>
    private static DesktopAudioOutput? playing;

    private DeviceFeed? feed;
    private AudioStream stream;
    private volatile bool streamOpen;
    private bool failureReported;

    private DesktopAudioOutput(bool isReady)
    {
        IsReady = isReady;
    }

    public bool IsReady { get; private set; }

    /// <summary>The mixing thread's ring, while the device plays: its underruns are the silence the device was fed.</summary>
    public MixAheadBuffer? MixAhead => feed?.Mix;

    /// <summary>The queue the sound server was asked for, in milliseconds, or null when none was asked.</summary>
    public int? ServerQueueAskedMs { get; private set; }

    /// <summary>Opens the device and, when it is ready, makes it the output of <paramref name="engine"/>.</summary>
    public static DesktopAudioOutput Open(AudioEngine? engine = null)
    {
        // With neither a sound card nor a sound server the audio library only prints pages of warnings; skip to silence.
        if (OperatingSystem.IsLinux() && SoundDeviceProbe.FindOnThisMachine(out var silentServer) is null)
        {
            EngineLog.LogWarning("[Audio] " + SoundDeviceProbe.SilenceLine(silentServer));
            return new DesktopAudioOutput(false);
        }

        var queueMs = SoundThreads.AskServerQueue(ServerQueueMs);
        var threadsBefore = SoundThreads.Ids();
        Raylib.InitAudioDevice();
        // The threads the sound library just started feed the device: they run ahead of the renderer's.
        SoundThreads.RaiseNew(threadsBefore);
        if (!Raylib.IsAudioDeviceReady())
        {
            EngineLog.LogWarning("[Audio] No audio device; the game runs silently.");
            return new DesktopAudioOutput(false);
        }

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
            output.feed = new DeviceFeed(new MixAheadBuffer(engine, AheadFor(queueMs)), queueMs);
            // The ring is full before the device asks for anything.
            threadsBefore = SoundThreads.Ids();
            output.feed.Mix.Start();
            SoundThreads.RaiseNew(threadsBefore);
            Volatile.Write(ref playing, output);
            Raylib.SetAudioStreamCallback(stream, &FeedDevice);
        }
        Raylib.PlayAudioStream(stream);
        engine?.SetOutput(output);
        return output;
    }

    /// <summary>
    /// The ring's lead for the server queue in force: <see cref="AheadFrames"/> for the game's own, more in proportion
    /// for a deeper one of the user's (whose bursts are larger), within what the ring can hold.
    /// </summary>
    internal static int AheadFor(int? queueMs)
    {
        var scaled = (long)AheadFrames * (queueMs ?? ServerQueueMs) / ServerQueueMs;
        var blocks = (scaled + AudioEngine.BlockFrames - 1) / AudioEngine.BlockFrames;
        return (int)Math.Clamp(blocks * AudioEngine.BlockFrames, AheadFrames, MixAheadBuffer.MaxAheadFrames);
    }

    /// <summary>Late in every frame: the frame's plays, moves and levels go to the mixer, its progress comes back.</summary>
    public void Pump(AudioEngine engine)
    {
        if (!streamOpen) return;
        engine.Synchronize();
        feed?.Mix.Nudge();
        if (feed?.Mix.Failure is { } failure && !failureReported)
        {
            failureReported = true;
            EngineLog.LogError($"[Audio] The mixer stopped ({failure.GetType().Name}: {failure.Message}); the game runs silently.");
        }
    }

    /// <summary>The device's call, on its own thread: the next <paramref name="frames"/> frames, from the ring or silence.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FeedDevice(void* buffer, uint frames) => DeviceFeed.Fill(Volatile.Read(ref playing)?.feed, (nint)buffer, frames);

    /// <summary>
    /// The "Sound device:" line of a measured run, over the whole run: the silence the device was fed (what it asked
    /// the ring for and did not get), how often it waited longer than the server's queue lasts, and what held the
    /// sound path back; without a device, that the game ran silently.
    /// </summary>
    public string Summary()
    {
        if (feed is not { Mix: var mix }) return SilentSummary;
        var (late, lateMs) = feed.Late;
        var server = ServerQueueAskedMs is { } queue
            ? $"{late} waits between two requests longer than the {queue} ms queue asked of the server ({lateMs:F0} ms beyond it in all)"
            : "no server queue known";
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Sound device: {mix.Underruns} requests not met in full, {mix.UnderrunFrames * 1000.0 / AudioEngine.OutputSampleRate:F0} ms of silence fed; " +
            $"{server}; longest wait between two requests {feed.LongestWaitMs:F0} ms; largest request {mix.LargestRequest} frames, largest burst {feed.LargestBurst}; " +
            $"{mix.StartsAhead} sounds started ahead in the ring ({mix.StartFramesLost * 1000.0 / AudioEngine.OutputSampleRate:F0} ms of their starts taken by the device first); " +
            $"longest round of the mixing thread {mix.LongestRoundMs:F0} ms; the collector paused the process {GC.GetTotalPauseDuration().TotalMilliseconds:F0} ms in all.");
    }

    /// <summary>The "Sound device:" line of a measured run that had no device to play through.</summary>
    public const string SilentSummary = "Sound device: none; the game ran silently, so nothing was asked of a device and no silence was fed.";

    public void Dispose()
    {
        if (!IsReady) return;
        if (streamOpen)
        {
            streamOpen = false;
            // The device stops asking before the ring goes.
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
        }
        Interlocked.CompareExchange(ref playing, null, this);
        feed?.Mix.Dispose();
        Raylib.CloseAudioDevice();
        IsReady = false;
    }
}
