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
        Raylib.InitAudioDevice();
        var ready = Raylib.IsAudioDeviceReady();
        if (!ready) Console.Error.WriteLine("[Audio] No audio device; the game runs silently.");
        return new DesktopAudioOutput(ready);
    }

    public void Dispose()
    {
        if (!IsReady) return;
        Raylib.CloseAudioDevice();
        IsReady = false;
    }
}
