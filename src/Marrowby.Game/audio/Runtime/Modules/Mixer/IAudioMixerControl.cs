namespace QuorrinKit.Audio.Modules.Mixer;

/// <summary>The mixer's player-facing volumes, each 0..1.</summary>
public interface IAudioMixerControl
{
    void SetMusicVolume(float value);

    void SetSoundVolume(float value);
}
