using Marrowby.Platform.Engine;
using Raylib_cs;

namespace Marrowby.Platform.Desktop;

/// <summary>The sound device, when the machine has one; without it the game runs silently.</summary>
public sealed class DesktopAudioOutput : IDisposable
{
    private DesktopAudioOutput(bool isReady)
    {
        IsReady = isReady;
    }

    public bool IsReady { get; private set; }

    public static DesktopAudioOutput Open()
    {
        // Without any sound card the audio library only prints pages of warnings; skip straight to silence.
        if (OperatingSystem.IsLinux() && !HasLinuxSoundCard())
        {
            EngineLog.LogWarning("[Audio] No sound card; the game runs silently.");
            return new DesktopAudioOutput(false);
        }

        Raylib.InitAudioDevice();
        var ready = Raylib.IsAudioDeviceReady();
        if (!ready) EngineLog.LogWarning("[Audio] No audio device; the game runs silently.");
        return new DesktopAudioOutput(ready);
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
        Raylib.CloseAudioDevice();
        IsReady = false;
    }
}
