using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Marrowby.Platform.Audio;
using Marrowby.Platform.Engine;
using Raylib_cs;

namespace Marrowby.Platform.Desktop;

/// <summary>
/// The sound device, when the machine has one: one raylib audio stream (48 kHz, stereo, float) whose callback, on the
/// audio library's own thread, takes the engine's mix from a <see cref="MixAheadBuffer"/> that a mixing thread keeps
/// filled. The frame only hands its changes over (late in each frame), so a slow frame never starves the device.
/// Without a device the engine keeps its offline output, which consumes the mix at real time, silently.
/// </summary>
public sealed unsafe class DesktopAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Frames per stream buffer of the audio library.</summary>
    public const int StreamBufferFrames = 2048;

    // The one stream's feed, read by the audio library's thread.
    private static volatile MixAheadBuffer? feeding;

    private readonly MixAheadBuffer? mixAhead;
    private AudioStream stream;
    private bool streamOpen;
    private bool failureReported;

    private DesktopAudioOutput(bool isReady, MixAheadBuffer? mixAhead = null)
    {
        IsReady = isReady;
        this.mixAhead = mixAhead;
    }

    public bool IsReady { get; private set; }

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

        Raylib.InitAudioDevice();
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

        var mixAhead = engine is null ? null : new MixAheadBuffer(engine);
        var output = new DesktopAudioOutput(true, mixAhead) { stream = stream, streamOpen = true };
        mixAhead?.Start();
        feeding = mixAhead;
        Raylib.SetAudioStreamCallback(stream, &Feed);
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

    /// <summary>The audio library asks for the next frames, on its own thread, with its lock held: never wait here.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Feed(void* buffer, uint frames)
    {
        var into = new Span<float>(buffer, (int)Math.Min(frames, 1u << 20) * AudioEngine.OutputChannels);
        try
        {
            if (feeding is { } feed)
                feed.Drain(into);
            else
                into.Clear();
        }
        catch
        {
            // An exception must not cross into the audio library's thread.
            into.Clear();
        }
    }

    public void Dispose()
    {
        if (!IsReady) return;
        feeding = null;
        if (streamOpen)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            streamOpen = false;
        }
        mixAhead?.Dispose();
        Raylib.CloseAudioDevice();
        IsReady = false;
    }
}
