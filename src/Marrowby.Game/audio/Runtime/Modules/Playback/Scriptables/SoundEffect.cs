using System.Numerics;
using Marrowby.Platform.Audio;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tweening;
using QuorrinKit.Audio.Utils;

namespace QuorrinKit.Audio.Modules.Playback.Scriptables;

/// <summary>
/// The data asset of one sound effect: its clips and how a play of it is chosen, limited, placed and faded.
/// Gameplay plays it by building a <see cref="SoundPlayRequest"/> and calling <see cref="IAudioPlayback.Play"/>.
/// </summary>
public class SoundEffect
{
    public enum Mode
    {
        Random = 0,
        RandomButNoRepeat = 1,
    }

    public enum InstanceLimitMode
    {
        Global = 0,
        PerTransform = 1,
        PerContext = 2,
        PerVector3 = 3,
    }

    /// <summary>A further effect started together with every play of the effect that lists it.</summary>
    public sealed class ExtraSoundEffectEntry
    {
        public SoundEffect? SoundEffect;
        public float VolumeMultiplier = 1f;
        public float PitchMultiplier = 1f;
        public float DelayPlayCall;
    }

    public string name = "";
    public bool Enabled = true;
    public bool AutoPauseWhenTimeScaleZero;
    public bool Spatialize;
    public bool Loop;
    public bool EnableFadeIn;
    public float FadeInDuration = 0.5f;
    public bool EnableFadeOut = true;
    public float FadeOutDuration = 0.0125f;
    public AudioMixerGroup? MixerRouting;
    public string MixerGroupPath = "";
    public float Volume = 1f;
    public float MinimumTimeBetweenCalls;
    public int MaxConcurrentSounds = 10;
    public PolyGroup? PolyGroup;
    public Mode PlayMode = Mode.Random;
    public AudioClip?[] Clips = [];
    public bool PitchRange;
    public float Pitch = 1f;
    public Vector2 PitchSlider = new(1f, 1f);
    public bool PlayDelayed;
    public Vector2 PlayDelayedSlider = new(1f, 1f);
    public int Priority = 127;
    public StealPriority StealPriority = StealPriority.Medium;
    public SoundSettings3D? SoundSettings3D;
    public InstanceLimitMode LimitMode = InstanceLimitMode.Global;
    public bool IgnoreDistanceCheck = true;
    public bool IgnoreListenerPause;
    public bool IgnoreReverbZone;
    public float VirtualizeMaxDistance;
    public float VirtualizeFadeOut = 0.15f;
    public float PromoteFadeIn = 0.2f;
    public float VirtualizeHysteresis = 0.85f;
    public bool QueueThisSound;
    public float MinimumTimeBetweenQueuedSoundsOfThisType = 0.015f;
    public float MaxQueueSize = 10f;
    public ExtraSoundEffectEntry[] ExtraSoundEffectsEntries = [];

    public override string ToString() => name;

    /// <summary>Plays the effect in 2D through the live audio core; nothing without one.</summary>
    public void Play2D(EngineObject? context = null, Transform? owner = null, float volumeMultiplier = 1f, float pitchMultiplier = 1f)
    {
        var playback = Audio.Playback;
        if (playback is null) return;
        playback.Play(SoundPlayRequest.Create2D(this).WithContext(context).WithOwner(owner).WithVolume(volumeMultiplier).WithPitch(pitchMultiplier));
    }

    /// <summary>Plays the effect in 3D following <paramref name="sourceTransform"/>.</summary>
    public void Play3D(Transform sourceTransform, Transform? owner = null, float volumeMultiplier = 1f, float pitchMultiplier = 1f)
    {
        var playback = Audio.Playback;
        if (playback is null) return;
        if (sourceTransform is null)
        {
            DebugAudio.LogWarning("[SoundEffect] Attempted to play a null SoundEffect. Transform: None. Method: Play3D()");
            return;
        }
        playback.Play(SoundPlayRequest.Create3D(this, sourceTransform).WithOwner(owner).WithVolume(volumeMultiplier).WithPitch(pitchMultiplier));
    }

    /// <summary>Fades out and stops the effect's voices (of one owner when given); 0 uses the effect's own fade-out.</summary>
    public void Stop(float fadeTime = 0f, Transform? owner = null)
    {
        var playback = Audio.Playback;
        if (playback is null) return;
        if (owner is not null)
            playback.FadeoutStopAllEffectForOwner(this, owner, fadeTime);
        else
            playback.FadeOutAndStop(this, fadeTime);
    }
}

/// <summary>Effects that share one concurrency budget and one minimum delay.</summary>
public sealed class PolyGroup
{
    public string name = "";
    public float MinimumDelayForGroup = 0.01f;
    public int MaxConcurrentSoundsForGroup = 15;
    public bool UseSoundEffectMinimumTime = true;

    public override string ToString() => name;
}

/// <summary>How a 3D play of an effect is heard over distance.</summary>
public sealed class SoundSettings3D
{
    public string name = "";
    public float DopplerLevel;
    public int Spread;
    public float Blend = 1f;
    public float MinDistance = 1f;
    public float MaxDistance = 500f;
    public float ReverbZoneMix = 1f;
    public AudioRolloffMode RolloffMode = AudioRolloffMode.Linear;
    public bool UseCustomVolumeCurves;
    public bool UseCustomBlendCurves;
    public AnimationCurve VolumeCurve = new(new Keyframe(0f, 1f), new Keyframe(1f, 0f));
    public AnimationCurve BlendCurve = new(new Keyframe(1f, 0f), new Keyframe(0f, 1f));
    public bool EnableAirAbsorption;
    public float AirAbsorptionMinCutoff = 1000f;
    public float AirAbsorptionMaxCutoff = 22000f;
    public float MaxAirAbsorptionDistance = 5f;
    public bool UseRoomOcclusion;
    public float RoomOcclusionVolumeMultiplier;

    public override string ToString() => name;
}
