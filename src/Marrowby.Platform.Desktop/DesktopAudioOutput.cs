using System.Runtime.InteropServices;
using Marrowby.Platform.Audio;
using Marrowby.Platform.Engine;
using Raylib_cs;

namespace Marrowby.Platform.Desktop;

/// <summary>
/// The sound device, when the machine has one: one raylib audio stream (48 kHz, stereo, float, two buffers of
/// <see cref="StreamBufferFrames"/>). A mixing thread of its own (<see cref="MixAheadBuffer"/>) refills every stream
/// buffer the device has finished with the engine's next mix, so a slow frame never starves the device (the frame
/// only hands its changes over, late in each frame), and the device's own thread runs no managed code: the two
/// buffers it has queued bridge a mixing thread held back by a busy machine or the collector.
/// Without a device the engine keeps its offline output, which consumes the mix at real time, silently.
/// </summary>
public sealed unsafe class DesktopAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>
    /// Frames per stream buffer (the stream keeps two): 64 ms at 48 kHz, so between 64 and 128 ms stay queued, enough
    /// to bridge a mixing thread held back by a pause of the collector on a busy machine.
    /// </summary>
    public const int StreamBufferFrames = 3072;

    private readonly float[] buffer = new float[StreamBufferFrames * AudioEngine.OutputChannels];
    private MixAheadBuffer? mixAhead;
    private AudioStream stream;
    private volatile bool streamOpen;
    private bool failureReported;
    private int ranDry;
    private bool threadRaised;
    private bool primed;

    private DesktopAudioOutput(bool isReady)
    {
        IsReady = isReady;
    }

    public bool IsReady { get; private set; }

    /// <summary>How often the mixing thread found both stream buffers played out: the device had nothing queued.</summary>
    public int StreamRanDry => Volatile.Read(ref ranDry);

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

        var threadsBefore = ThreadIds();
        Raylib.InitAudioDevice();
        // The threads the sound library just started feed the device: they too run ahead of the renderer's.
        foreach (var id in ThreadIds())
        {
            if (!threadsBefore.Contains(id)) RaiseThread(id);
        }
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

        var output = new DesktopAudioOutput(true) { stream = stream, streamOpen = true };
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
            RaiseThread(0);
        }
        // At most the two buffers the stream keeps.
        for (var i = 0; i < 2 && streamOpen && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            // Both buffers start out empty; later, both played out means the device had nothing left.
            if (i == 1 && primed) Interlocked.Increment(ref ranDry);
            while (mix.Buffered < StreamBufferFrames && mix.FillAhead()) { }
            mix.Drain(buffer);
            fixed (float* data = buffer)
                Raylib.UpdateAudioStream(stream, data, StreamBufferFrames);
        }
        primed = true;
    }

    /// <summary>
    /// On Linux, asks for a thread of the sound path (0: the calling one) to run before the game's other threads when
    /// the machine is busy, the software renderer's included (nice -10, as sound servers do for theirs); where that is
    /// not allowed it stays as it was.
    /// </summary>
    private static void RaiseThread(int threadId)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // On Linux, PRIO_PROCESS takes a thread id (0: the calling thread) and sets that thread's nice value.
            _ = setpriority(0, threadId, -10);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>The ids of the process's threads (Linux), or none.</summary>
    private static HashSet<int> ThreadIds()
    {
        var ids = new HashSet<int>();
        if (!OperatingSystem.IsLinux()) return ids;
        try
        {
            foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
            {
                if (int.TryParse(Path.GetFileName(task), out var id)) ids.Add(id);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return ids;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setpriority(int which, int who, int prio);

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
