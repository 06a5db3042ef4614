/*
 * Gives callers volume, muffling, cinematic and loading-screen control without touching the mixer
 * itself. Calls come in pairs: a muffle is released by its own muffler, a start is followed by its
 * end, and a capture precedes a restore.
 */
namespace QuorrinKit.Audio.Modules.Mixer;

/// <summary>The one place that writes the game mixer's exposed parameters (volumes 0..1 become bus levels in dB).</summary>
public interface IAudioMixerControl
{
    float SoundVolume { get; }
    void SetSoundVolume(float value);
    float MusicVolume { get; }
    void SetMusicVolume(float value);
    bool MixerInCinematicState { get; }
    bool MixerInLoadingState { get; }
    event Action<float>? OnSoundVolumeChanged;
    event Action<float>? OnMusicVolumeChanged;
    /// <summary>
    /// Pass an equal muffler object to the matching UnMuffle call, or the filter stays closed.
    /// </summary>
    void MuffleAll(float frequency, object muffler, float duration);
    void UnMuffleAll(object muffler, float duration);
    void MuffleMusic(float frequency, object muffler, float duration);
    void UnMuffleMusic(object muffler, float duration);
    void MuffleSounds(float frequency, object muffler, float duration);
    void UnMuffleSounds(object muffler, float duration);
    void CinematicStart();
    void CinematicEnd();
    void CinematicStart(float mixerAdjustTime);
    /// <summary>
    /// The state flag turns false only after mixerAdjustTime has passed.
    /// </summary>
    void CinematicEnd(float mixerAdjustTime);
    void AdjustAnyMixerParam(string parameterName, float parameterValue, string? killOperationId, string? thisOperationId, float duration);
    void LoadingScreenStart();
    void LoadingScreenEnd();
    bool IsSoundMutedInMixer();
    bool IsMusicMutedInMixer();
    void CaptureMixerState();
    void RestoreMixerState(float duration);
}
