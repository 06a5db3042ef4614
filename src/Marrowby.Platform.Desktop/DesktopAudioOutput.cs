using Marrowby.Platform.Audio;
using Marrowby.Platform.Engine;
using Raylib_cs;

namespace Marrowby.Platform.Desktop;

/// <summary>
/// The sound device, when the machine has one: the engine's mix is fed to one raylib audio stream (48 kHz, stereo,
/// float). Each frame, late in the frame, every stream buffer the device has finished is refilled from the mixer.
/// Without a device the engine keeps its offline output, which consumes the mix at real time, silently.
/// </summary>
public sealed unsafe class DesktopAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Frames per stream buffer (raylib double-buffers): about 43 ms at 48 kHz.</summary>
    public const int StreamBufferFrames = 2048;

    private readonly float[] buffer = new float[StreamBufferFrames * AudioEngine.OutputChannels];
    private AudioStream stream;
    private bool streamOpen;

    private DesktopAudioOutput(bool isReady)
    {
        IsReady = isReady;
    }

    public bool IsReady { get; private set; }

    /// <summary>Opens the device and, when it is ready, makes it the output of <paramref name="engine"/>.</summary>
    public static DesktopAudioOutput Open(AudioEngine? engine = null)
    {
        // Without any sound card the audio library only prints pages of warnings; skip straight to silence.
        if (OperatingSystem.IsLinux() && !HasLinuxSoundCard())
        {
            EngineLog.LogWarning("[Audio] No sound card; the game runs silently.");
            return new DesktopAudioOutput(false);
        }

        Raylib.InitAudioDevice();
        var ready = Raylib.IsAudioDeviceReady();
        if (!ready)
        {
            EngineLog.LogWarning("[Audio] No audio device; the game runs silently.");
            return new DesktopAudioOutput(false);
        }

        var output = new DesktopAudioOutput(true);
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        output.stream = Raylib.LoadAudioStream(AudioEngine.OutputSampleRate, 32, AudioEngine.OutputChannels);
        if (!Raylib.IsAudioStreamValid(output.stream))
        {
            EngineLog.LogWarning("[Audio] The audio device refused a stream; the game runs silently.");
            Raylib.CloseAudioDevice();
            return new DesktopAudioOutput(false);
        }
        output.streamOpen = true;
        Raylib.PlayAudioStream(output.stream);
        engine?.SetOutput(output);
        return output;
    }

    public void Pump(AudioEngine engine)
    {
        if (!streamOpen) return;
        // At most the two buffers raylib keeps: more would only mix sound that is dropped.
        for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            engine.Read(buffer);
            fixed (float* data = buffer)
                Raylib.UpdateAudioStream(stream, data, StreamBufferFrames);
        }
    }

    private static bool HasLinuxSoundCard()
    {
        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    public void Dispose()
    {
        if (!IsReady) return;
        if (streamOpen)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            streamOpen = false;
        }
        Raylib.CloseAudioDevice();
        IsReady = false;
    }
}
