using System.Diagnostics;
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
    /// <summary>How far the mixing thread runs ahead of the device: about 107 ms at 48 kHz.</summary>
    public const int AheadFrames = 5120;

    /// <summary>
    /// What a PulseAudio or PipeWire server is asked to keep queued for the game (unless <c>PULSE_LATENCY_MSEC</c> is
    /// set already): the client library's own default keeps under 20 ms, so the device's thread had to run that often.
    /// The server takes about two thirds of it (80 ms) and asks for nearly all of that at once, so the ring must stay
    /// further ahead than that: a deeper queue would cost a longer lag between a play and its sound.
    /// </summary>
    public const int ServerQueueMs = 120;

    /// <summary>The one open output the device's callback feeds (raylib's callback carries no state of its own).</summary>
    private static DesktopAudioOutput? playing;

    private MixAheadBuffer? mixAhead;
    private AudioStream stream;
    private volatile bool streamOpen;
    private bool failureReported;
    private long lastRequest;
    private long longestWaitTicks;
    private long lateTicks;
    private int lateWaits;
    private long serverQueueTicks = long.MaxValue;

    private DesktopAudioOutput(bool isReady)
    {
        IsReady = isReady;
    }

    public bool IsReady { get; private set; }

    /// <summary>The mixing thread's ring, while the device plays: its underruns are the silence the device was fed.</summary>
    public MixAheadBuffer? MixAhead => mixAhead;

    /// <summary>The longest time between two requests of the device, in milliseconds.</summary>
    public double LongestDeviceWaitMs => Interlocked.Read(ref longestWaitTicks) * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// How often the device left longer between two requests than the queue asked of the sound server lasts (where
    /// the server may have run dry), and how long beyond it in all, in milliseconds.
    /// </summary>
    public (int Count, double Ms) LateDevice => (Volatile.Read(ref lateWaits), Interlocked.Read(ref lateTicks) * 1000.0 / Stopwatch.Frequency);

    /// <summary>The queue the sound server was asked for, in milliseconds, or null when none was asked.</summary>
    public int? ServerQueueAskedMs { get; private set; }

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
        if (queueMs is { } ms) output.serverQueueTicks = ms * Stopwatch.Frequency / 1000;
        if (engine is not null)
        {
            output.mixAhead = new MixAheadBuffer(engine, AheadFrames);
            // The ring is full before the device asks for anything.
            threadsBefore = SoundThreads.Ids();
            output.mixAhead.Start();
            SoundThreads.RaiseNew(threadsBefore);
            Volatile.Write(ref playing, output);
            Raylib.SetAudioStreamCallback(stream, &FeedDevice);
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

    /// <summary>
    /// The device's call, on its own thread: the next <paramref name="frames"/> frames from the ring, silence for what
    /// it lacks. Nothing here waits or allocates, and nothing may escape into the sound library.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FeedDevice(void* buffer, uint frames)
    {
        var into = new Span<float>(buffer, (int)frames * AudioEngine.OutputChannels);
        try
        {
            var output = Volatile.Read(ref playing);
            if (output?.mixAhead is not { } mix)
            {
                into.Clear();
                return;
            }
            output.NoteRequest();
            mix.Drain(into);
        }
        catch (Exception)
        {
            into.Clear();
        }
    }

    /// <summary>How long the device left between two requests: longer than the server's queue lasts, and it may have run dry.</summary>
    private void NoteRequest()
    {
        var now = Stopwatch.GetTimestamp();
        var last = lastRequest;
        lastRequest = now;
        if (last == 0) return;
        var wait = now - last;
        if (wait > longestWaitTicks) Interlocked.Exchange(ref longestWaitTicks, wait);
        if (wait > serverQueueTicks)
        {
            Interlocked.Add(ref lateTicks, wait - serverQueueTicks);
            Interlocked.Increment(ref lateWaits);
        }
    }

    /// <summary>
    /// The "Sound device:" line of a measured run, over the whole run: the silence the device was fed (what it asked
    /// the ring for and did not get), how often it waited longer than the server's queue lasts, and what held the
    /// sound path back; null without a device.
    /// </summary>
    public string? Summary()
    {
        if (mixAhead is not { } mix) return null;
        var (late, lateMs) = LateDevice;
        var server = ServerQueueAskedMs is { } queue
            ? $"{late} waits between two requests longer than the {queue} ms queue asked of the server ({lateMs:F0} ms beyond it in all)"
            : "no server queue known";
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Sound device: {mix.Underruns} requests not met in full, {mix.UnderrunFrames * 1000.0 / AudioEngine.OutputSampleRate:F0} ms of silence fed; " +
            $"{server}; longest wait between two requests {LongestDeviceWaitMs:F0} ms; largest request {mix.LargestRequest} frames; " +
            $"longest round of the mixing thread {mix.LongestRoundMs:F0} ms; the collector paused the process {GC.GetTotalPauseDuration().TotalMilliseconds:F0} ms in all.");
    }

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
        mixAhead?.Dispose();
        Raylib.CloseAudioDevice();
        IsReady = false;
    }
}
