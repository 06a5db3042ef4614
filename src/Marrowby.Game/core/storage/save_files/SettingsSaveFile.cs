using QuorrinKit.Storage;

namespace Code.Storage.SaveFiles;

/// <summary>The player's settings; <see cref="Framerate"/> is in frames per second (30, 60 or 120).</summary>
public class SettingsSaveFile : ISaveFile
{
    public bool MusicEnabled = true;

    public bool EffectsEnabled = true;

    public bool VibrationEnabled = true;

    public bool HighQuality = true;

    public int Framerate = 60;
}
