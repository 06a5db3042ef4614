/*
 * Copies a SoundEffect's settings onto an AudioSource and tests whether the effect can be heard
 * from the listener's position. The three Configure methods each write a separate set of
 * properties: clip, routing and pitch; spatial settings; reverb. They do not call one another, so
 * the caller runs those it needs. The range tests share ResolveVirtualizeMaxDistance, and both
 * that limit and ConfigureSpatial use the Default3D values for effects without 3D settings.
 */
using System.Collections;
using System.Numerics;
using Marrowby.Platform.Audio;
using Marrowby.Platform.Engine;
using QuorrinKit.Audio.Modules.DynamicListener;
using QuorrinKit.Audio.Modules.Mixer;
using QuorrinKit.Audio.Modules.Playback.Scriptables;
using QuorrinKit.Audio.Utils;
using Random = System.Random;

namespace QuorrinKit.Audio.Modules.Playback;

/// <summary>Prepares a pooled source for one play of an effect, and answers whether a sound is within its range.</summary>
public sealed class AudioConfigurator
{
    private readonly ActiveListenerManager? _listenerManager;
    private Random _random;

    public AudioConfigurator(ActiveListenerManager? listenerManager, Random? random = null)
    {
        _listenerManager = listenerManager;
        _random = random ?? new Random();
    }

    /// <summary>Draws the pitch of each play from <paramref name="random"/> from now on.</summary>
    public void UseRandom(Random random) => _random = random;

    /// <summary>
    /// These defaults apply to effects that have no SoundSettings3D. The maximum distance also
    /// serves as their audible range.
    /// </summary>
    public float Default3DBlend { get; set; } = 1f;
    public float Default3DMinDistance { get; set; }
    public float Default3DMaxDistance { get; set; } = 5f;
    public float Default3DSpread { get; set; } = 180f;

    /// <summary>
    /// Takes the first limit available: the effect's own if positive, then that of its 3D settings,
    /// then the default. An effect with 0 and settings of 20 gives 20; without settings it gives 5
    /// unless the default was changed.
    /// </summary>
    public float ResolveVirtualizeMaxDistance(SoundEffect effect) =>
        effect.VirtualizeMaxDistance > 0f ? effect.VirtualizeMaxDistance
        : effect.SoundSettings3D is { } settings ? settings.MaxDistance
        : Default3DMaxDistance;

    /// <summary>
    /// An explicit position wins over the transform. A missing or destroyed transform gives the
    /// world origin instead of an error.
    /// </summary>
    public static Vector3 ResolveSoundPosition(Vector3? position, Transform? targetTransform) =>
        position ?? (targetTransform is not null && !EngineObject.IsNullOrDestroyed(targetTransform) ? targetTransform.position : Vector3.Zero);

    /// <summary>
    /// A null effect is out of range, and one that ignores distance is always in range. Without a
    /// listener, the distance is measured from the world origin.
    /// </summary>
    public bool IsSoundWithinMaxDistance(SoundEffect? effect, Vector3? position, Transform? targetTransform)
    {
        if (effect is null) return false;
        if (effect.IgnoreDistanceCheck) return true;
        var listener = _listenerManager?.GetListenerPosition() ?? Vector3.Zero;
        var sqr = Vector3.DistanceSquared(listener, ResolveSoundPosition(position, targetTransform));
        var max = ResolveVirtualizeMaxDistance(effect);
        // Squares are compared to save the square root, and the limit itself counts as inside: at
        // distance 4 with a limit of 5 the test is 16 <= 25.
        if (sqr <= max * max) return true;
        // The message is built only when someone listens, which spares the string work for each
        // rejected sound.
        if (DebugAudio.Listening)
            DebugAudio.Log("Sound effect '" + effect.name + "' is too far from the listener" + $" (sqrDistance: {sqr}, sqrMax: {max * max}).");
        return false;
    }

    public bool IsSoundWithinMaxDistance(SoundEffect? effect, bool hasPosition, Vector3 position, Transform? targetTransform) =>
        IsSoundWithinMaxDistance(effect, hasPosition ? position : null, targetTransform);

    /// <summary>
    /// Same test with a stretched or shrunken limit: a limit of 5 with scale 2 accepts sounds up to
    /// 10 away.
    /// </summary>
    public bool IsSoundWithinScaledMaxDistance(SoundEffect? effect, Vector3 position, float distanceScale)
    {
        if (effect is null) return false;
        if (effect.IgnoreDistanceCheck) return true;
        var listener = _listenerManager?.GetListenerPosition() ?? Vector3.Zero;
        var max = ResolveVirtualizeMaxDistance(effect) * distanceScale;
        return Vector3.DistanceSquared(listener, position) <= max * max;
    }

    /// <summary>
    /// Sets routing, clip and playback values. With no clips or an index out of range the clip
    /// becomes null and the remaining properties are left untouched, so callers must expect a
    /// source without a clip.
    /// </summary>
    public void ConfigureAudioSource(AudioSource? source, SoundEffect? effect, float pitchMultiplier, int clipIndex)
    {
        if (source is null || effect is null) return;
        if (MixerGuard.CanonicalMixer is null)
            DebugAudio.LogWarning("AudioConfigurator: Canonical mixer is null (routing may fall back).");
        source.outputAudioMixerGroup = MixerRoutingResolver.NormalizeGroup(effect.MixerRouting, effect.MixerGroupPath);
        source.priority = effect.Priority;
        if (effect.Clips is not { Length: > 0 })
        {
            source.clip = null;
            return;
        }
        if (clipIndex < 0 || clipIndex >= effect.Clips.Length)
        {
            DebugAudio.LogWarning($"AudioConfigurator: invalid clip index {clipIndex} for '{effect.name}'.");
            source.clip = null;
            return;
        }
        source.clip = effect.Clips[clipIndex];
        // A range is drawn evenly between X and Y: with 0.9 and 1.1 a draw of 0.5 gives 1.0. Only
        // this case uses up a random number. The clamp applies to a fixed pitch, before the
        // multiplier.
        var pitch = effect.PitchRange
            ? effect.PitchSlider.X + (float)_random.NextDouble() * (effect.PitchSlider.Y - effect.PitchSlider.X)
            : Math.Clamp(effect.Pitch, -3f, 3f);
        source.pitch = pitch * pitchMultiplier;
        source.loop = effect.Loop;
        // Starts silent; the effect's volume is not applied here, so the caller has to raise it.
        source.volume = 0f;
        source.ignoreListenerPause = effect.IgnoreListenerPause;
    }

    public void ConfigureSpatial(AudioSource? source, SoundEffect? effect, bool is3D)
    {
        if (source is null || effect is null) return;
        if (!is3D)
        {
            // Written out even for 2D, because a pooled source may still carry the 3D values of
            // its last play.
            source.spatialBlend = 0f;
            source.dopplerLevel = 0f;
            source.spatialize = false;
            return;
        }
        if (effect.SoundSettings3D is not { } s)
        {
            DebugAudio.Log("No SoundSettings3D assigned for '" + effect.name + "'. Using defaults.");
            source.spatialBlend = Default3DBlend;
            source.minDistance = Default3DMinDistance;
            source.maxDistance = Default3DMaxDistance;
            source.spread = Default3DSpread;
            source.dopplerLevel = 0f;
            source.rolloffMode = AudioRolloffMode.Linear;
        }
        else
        {
            source.dopplerLevel = s.DopplerLevel;
            source.spatialBlend = s.Blend;
            source.minDistance = s.MinDistance;
            source.maxDistance = s.MaxDistance;
            source.rolloffMode = s.RolloffMode;
            source.spread = s.Spread;
            if (s.UseCustomVolumeCurves)
            {
                // Replaces the rolloff mode set just above, since the custom curve goes with the
                // Custom mode.
                source.rolloffMode = AudioRolloffMode.Custom;
                source.CustomRolloffCurve = s.VolumeCurve;
            }
            if (s.UseCustomBlendCurves)
                source.SpatialBlendCurve = s.BlendCurve;
        }
        source.spatialize = effect.Spatialize;
    }

    public void ConfigureReverb(SoundEffect? effect, AudioSource? source)
    {
        if (effect is null || source is null) return;
        source.bypassReverbZones = effect.IgnoreReverbZone;
        if (effect.SoundSettings3D is { } s)
            source.reverbZoneMix = s.ReverbZoneMix;
    }

    /// <summary>Waits <paramref name="delay"/> unscaled seconds, then calls back (never within the starting call).</summary>
    public IEnumerator DelayedCallCoroutine(float delay, Action? callback)
    {
        yield return AudioWaitCache.ForRealtimeSeconds(delay);
        callback?.Invoke();
    }
}
