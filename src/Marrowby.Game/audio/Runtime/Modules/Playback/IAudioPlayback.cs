using Marrowby.Platform.Engine;
using QuorrinKit.Audio.Modules.Playback.Scriptables;

namespace QuorrinKit.Audio.Modules.Playback;

/// <summary>The single entry through which the game plays and stops sound effects (the part tree tasks use).</summary>
public interface IAudioPlayback
{
    void Play(SoundPlayRequest request);

    /// <summary>Fades out and stops every voice of <paramref name="effect"/> owned by <paramref name="owner"/>; nothing when either is empty.</summary>
    void FadeoutStopAllEffectForOwner(SoundEffect? effect, Transform? owner, float durationOverride);
}
