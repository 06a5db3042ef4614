/*
 * Public entry point for playing, changing, pausing and stopping sound effects. Play sends a
 * request to the effect's queue, to a delayed coroutine or straight to PlayAudio, and the Play2D
 * and Play3D overloads only build the request. The constructor creates two source pools, one voice
 * pool over both, and the limiter, fade manager and configurator, then hooks this manager into the
 * voice pool's callbacks. Later calls look up voices by effect or owner in that pool. UpdatePools
 * has to run every frame for fades and virtual voices to advance, and Cleanup unhooks the
 * callbacks.
 */
using System.Collections;
using System.Numerics;
using Marrowby.Platform.Audio;
using Marrowby.Platform.Engine;
using QuorrinKit.Audio.Modules.DynamicListener;
using QuorrinKit.Audio.Modules.Playback.Scriptables;
using QuorrinKit.Audio.Utils;
using Random = System.Random;

namespace QuorrinKit.Audio.Modules.Playback;

/// <summary>
/// The play pipeline: for each request it checks pause, enabled flag, minimum delay, range, a free (or stolen)
/// source, a concurrency slot and a valid clip, then starts the sound now, after a delay or through the effect's
/// queue, and records it as a voice. Late in every frame it advances auto-pause, fades, voices and virtual voices.
/// </summary>
public sealed partial class SoundEffectManager
{
    private readonly ActiveListenerManager? _listenerManager;
    private readonly AudioSourcePool _pool2D;
    private readonly AudioSourcePool _pool3D;
    /// <summary>
    /// Holds the record of each sounding, delayed or virtual sound; sources belong to the two pools
    /// above, voices to this one.
    /// </summary>
    private readonly VoicePool _voicePool;
    private readonly AudioConfigurator _audioConfigurator;
    private readonly SoundLimiter _soundLimiter;
    private readonly FadeManager _fadeManager;
    private readonly DebugManager _debugManager;
    /// <summary>
    /// Last index played per effect, written only for RandomButNoRepeat with two or more clips.
    /// </summary>
    private readonly Dictionary<SoundEffect, int> _lastClipIndices = new();
    private readonly Dictionary<SoundEffect, Queue<SoundPlayRequest>> _soundQueues = new();
    /// <summary>
    /// A key here means a queue routine is running for that effect; its value is null while the
    /// routine is being started.
    /// </summary>
    private readonly Dictionary<SoundEffect, Coroutine?> _queueCoroutines = new();
    private Random _random;
    /// <summary>
    /// Time-stopped state seen by the previous UpdatePools call, used to notice a change.
    /// </summary>
    private bool _wasTimeStopped;
    private bool _visualDebugEnabled;
    private int _purgeFrameCounter;

    public SoundEffectManager(ActiveListenerManager? listenerManager, Transform? parentTransform, int initial2DSize, int initial3DSize, int maximumTotalVoices, Random? random = null)
    {
        _listenerManager = listenerManager;
        // The configurator gets this same instance below, so clip, delay and pitch draws come from
        // one stream, and their order affects a seeded run.
        _random = random ?? new Random();
        _pool2D = new AudioSourcePool(parentTransform, "AudioSources2D", initial2DSize, false, maximumTotalVoices, false);
        _pool3D = new AudioSourcePool(parentTransform, "AudioSources3D", initial3DSize, true, maximumTotalVoices, false);
        _voicePool = new VoicePool(_pool2D, _pool3D);
        _soundLimiter = new SoundLimiter();
        _fadeManager = new FadeManager(_voicePool);
        _debugManager = new DebugManager(listenerManager);
        _audioConfigurator = new AudioConfigurator(listenerManager, _random);
        // Needs the configurator to exist. The Default3D properties already have their initial
        // values, because initializers run before the constructor body.
        ApplyDefault3DSettingsToConfigurator();
        // Lets each released voice give back its limiter slot; without this the limits would fill
        // up and block new plays.
        _voicePool.OnVoiceReleased += HandleVoiceReleased;
        // The voice pool decides when to ask; these four callbacks supply the range, limiter and
        // fade work it doesn't do itself.
        _voicePool.OnPromoteVirtualVoice = PromoteVirtualVoice;
        _voicePool.OnCheckWithinMaxDistance = CheckVoiceWithinMaxDistance;
        _voicePool.OnCheckWithinScaledDistance = CheckVoiceWithinScaledDistance;
        _voicePool.OnFadeOutToVirtual = HandleFadeOutToVirtual;
        // Evaluated at each call, so a pause manager created later is picked up; with none,
        // nothing counts as paused.
        _voicePool.IsGloballyPaused = () => Audio.PauseManager?.IsPaused() ?? false;
    }

    /// <summary>
    /// Changing these four values has no effect on the configurator until
    /// ApplyDefault3DSettingsToConfigurator is called.
    /// </summary>
    public float Default3DBlend { get; set; } = 1f;
    public float Default3DMinDistance { get; set; }
    public float Default3DMaxDistance { get; set; } = 5f;
    public float Default3DSpread { get; set; } = 180f;

    public VoicePool VoicePool => _voicePool;
    public SoundLimiter Limiter => _soundLimiter;
    public FadeManager Fades => _fadeManager;
    public AudioConfigurator Configurator => _audioConfigurator;
    public bool VisualDebugEnabled => _visualDebugEnabled;

    /// <summary>
    /// Read only after a play has succeeded, so refused plays show no text.
    /// </summary>
    public void SetVisualDebugEnabled(bool value) => _visualDebugEnabled = value;

    /// <summary>Draws each play's clip variant, pitch and start delay from <paramref name="random"/> (the game's seeded stream) from now on.</summary>
    public void UseRandom(Random random)
    {
        // Both fields must switch together, or the configurator would go on drawing from the old
        // stream.
        _random = random;
        _audioConfigurator.UseRandom(random);
    }

    public void ApplyDefault3DSettingsToConfigurator()
    {
        _audioConfigurator.Default3DBlend = Default3DBlend;
        _audioConfigurator.Default3DMinDistance = Default3DMinDistance;
        _audioConfigurator.Default3DMaxDistance = Default3DMaxDistance;
        _audioConfigurator.Default3DSpread = Default3DSpread;
    }

    public AudioSource? PlayRequest(SoundPlayRequest request) => Play(request);

    /// <summary>
    /// Null doesn't always mean failure: a queued or delayed request also returns null, because its
    /// source is chosen later.
    /// </summary>
    public AudioSource? Play(SoundPlayRequest request)
    {
        var effect = request.Effect;
        if (effect is null) return null;
        // The queue comes before the delay check because QueueRoutine handles the request's own
        // delay itself.
        if (effect.QueueThisSound)
        {
            Enqueue(request);
            return null;
        }
        // A zero or negative delay plays at once, and only this path can return a source.
        if (request.PlaybackCallDelay <= 0f)
            return PlayAudio(request);
        SoundCoroutineHelper.GetOrCreateInstance().StartCoroutine(DelayedCall(request));
        return null;
    }

    /// <summary>
    /// Neither 3D nor positioned, so PlayAudio uses the 2D pool and skips the range check.
    /// </summary>
    public AudioSource? Play2D(SoundEffect? effect, float volumeMultiplier, bool forceSpecificIndex, int index, object? context, Transform? soundOwner, float pitchMultiplier, float playbackCallDelay) =>
        Play(new SoundPlayRequest(effect, volumeMultiplier, pitchMultiplier, playbackCallDelay, false, false, Vector3.Zero, null, forceSpecificIndex, index, context, soundOwner));

    /// <summary>
    /// Marked as 3D with a fixed position and no target, so PlayAudio moves the source to that
    /// point.
    /// </summary>
    public AudioSource? Play3DWithPosition(SoundEffect? effect, Vector3 position, float volumeMultiplier, Transform? soundOwner, bool forceIndex, int index, float pitchMultiplier, float playbackCallDelay) =>
        Play(new SoundPlayRequest(effect, volumeMultiplier, pitchMultiplier, playbackCallDelay, true, true, position, null, forceIndex, index, null, soundOwner));

    /// <summary>
    /// Marked as 3D without a position; the target transform decides where the sound is, and
    /// Vector3.Zero only fills the argument.
    /// </summary>
    public AudioSource? Play3DWithTransform(SoundEffect? effect, Transform? targetTransform, float volumeMultiplier, Transform? soundOwner, bool forceIndex, int index, float pitchMultiplier, float playbackCallDelay) =>
        Play(new SoundPlayRequest(effect, volumeMultiplier, pitchMultiplier, playbackCallDelay, true, false, Vector3.Zero, targetTransform, forceIndex, index, null, soundOwner));

    public void SetVolume(SoundEffect? effect, float volumeMultiplier, Transform? owner, object? context) =>
        Multiply(effect, volumeMultiplier, owner, context, pitch: false);

    public void SetPitch(SoundEffect? effect, float pitchMultiplier, Transform? owner, object? context) =>
        Multiply(effect, pitchMultiplier, owner, context, pitch: true);

    /// <summary>Stores the multiplier on the matching voices (re-applied when a virtual voice comes back) and applies it to their sources.</summary>
    private void Multiply(SoundEffect? effect, float multiplier, Transform? owner, object? context, bool pitch)
    {
        // NaN or infinity would be stored on the voice and come back with each later promotion, so
        // it is refused before any voice is touched.
        if (!float.IsFinite(multiplier))
        {
            DebugAudio.LogWarning(pitch ? "SetPitch received NaN/Infinity pitchMultiplier. Ignoring." : "SetVolume received NaN/Infinity volumeMultiplier. Ignoring.");
            return;
        }
        if (effect is null) return;
        foreach (var voice in Candidates(effect, owner, context))
        {
            if (pitch)
            {
                voice.LastPitchMultiplier = multiplier;
                // A virtual voice has no source to change; the stored multiplier is applied when
                // it is promoted.
                if (voice.Source is not null) voice.Source.pitch = voice.BasePitch * multiplier;
            }
            else
            {
                voice.LastVolumeMultiplier = multiplier;
                // Works from the base, not from the current volume, so calls replace each other:
                // base 0.8 with 0.5 gives 0.4, and 0.5 again still gives 0.4.
                if (voice.Source is not null) voice.Source.volume = voice.BaseVolume * multiplier;
            }
        }
    }

    /// <summary>
    /// Uses the effect's own fade-out time, or stops its voices at once when EnableFadeOut is off.
    /// </summary>
    public void StopAllSoundEffects(SoundEffect? effect)
    {
        if (effect is null) return;
        if (effect.EnableFadeOut)
            _fadeManager.FadeOutAndStop(effect, _voicePool.GetVoicesForEffect(effect), effect.FadeOutDuration);
        else
            _voicePool.StopAllVoicesOfEffect(effect);
    }

    /// <summary>
    /// Goes through the fade manager even when EnableFadeOut is off, with the caller's duration.
    /// </summary>
    public void FadeOutAndStop(SoundEffect? effect, float durationOverride)
    {
        if (effect is null) return;
        _fadeManager.FadeOutAndStop(effect, _voicePool.GetVoicesForEffect(effect), durationOverride);
    }

    /// <summary>
    /// Covers the owner's voices whatever their effect; a null owner stops nothing rather than
    /// everything.
    /// </summary>
    public void StopAllSoundsForOwner(Transform? soundOwner, float durationOverride)
    {
        if (soundOwner is null) return;
        _fadeManager.FadeOutVoicesForOwner(_voicePool.GetVoicesForOwner(soundOwner), durationOverride);
    }

    /// <summary>
    /// Starts from the owner's voices and lets the fade manager pick those of this effect, so other
    /// owners keep theirs.
    /// </summary>
    public void StopSoundEffectForOwner(SoundEffect? effect, Transform? soundOwner, float durationOverride)
    {
        if (effect is null || soundOwner is null) return;
        _fadeManager.FadeOutVoicesMatchingEffect(effect, _voicePool.GetVoicesForOwner(soundOwner), durationOverride);
    }

    /// <summary>
    /// A null effect or owner becomes a null list, which ForEach ignores, so a missing argument
    /// never pauses everything. No filter is needed here because the list is already the right one.
    /// </summary>
    public void PauseAllSoundEffects(SoundEffect? effect) => ForEach(effect is null ? null : _voicePool.GetVoicesForEffect(effect), null, _voicePool.PauseVoice);
    public void ResumeAllSoundEffects(SoundEffect? effect) => ForEach(effect is null ? null : _voicePool.GetVoicesForEffect(effect), null, _voicePool.ResumeVoice);
    public void PauseAllSoundsForOwner(Transform? owner) => ForEach(owner is null ? null : _voicePool.GetVoicesForOwner(owner), null, _voicePool.PauseVoice);
    public void ResumeAllSoundsForOwner(Transform? owner) => ForEach(owner is null ? null : _voicePool.GetVoicesForOwner(owner), null, _voicePool.ResumeVoice);
    /// <summary>
    /// The list holds all the owner's voices, so the effect is passed on for ForEach to filter by.
    /// </summary>
    public void PauseSoundEffectForOwner(SoundEffect? effect, Transform? owner) => ForEach(effect is null || owner is null ? null : _voicePool.GetVoicesForOwner(owner), effect, _voicePool.PauseVoice);
    public void ResumeSoundEffectForOwner(SoundEffect? effect, Transform? owner) => ForEach(effect is null || owner is null ? null : _voicePool.GetVoicesForOwner(owner), effect, _voicePool.ResumeVoice);

    public void ResetPool() => _voicePool.Clear();

    public void GetTrackedSources(List<AudioSource> into) => _voicePool.GetTrackedSources(into);
    public float GetBaseVolumeOfSource(AudioSource? source) => _voicePool.GetBaseVolume(source);
    public SoundEffect? GetEffectForSource(AudioSource? source) => _voicePool.GetEffectForSource(source);

    /// <summary>
    /// Only detaches the callbacks; ResetPool is what clears the voices. Once detached, a released
    /// voice no longer gives back its limiter slot, and virtual voices can't be promoted through
    /// this manager.
    /// </summary>
    public void Cleanup()
    {
        _voicePool.OnVoiceReleased -= HandleVoiceReleased;
        _voicePool.OnPromoteVirtualVoice = null;
        _voicePool.OnCheckWithinMaxDistance = null;
        _voicePool.OnCheckWithinScaledDistance = null;
        _voicePool.OnFadeOutToVirtual = null;
    }

    /// <summary>Forgets the last clip chosen for every effect asset that is gone.</summary>
    public void PurgeStaleClipIndices()
    {
        // Without this the dictionary would keep a key for each effect that is gone. Current .NET
        // allows Remove on a Dictionary during enumeration; adding a key here would make the loop
        // throw.
        foreach (var effect in _lastClipIndices.Keys)
        {
            if (SoundLimiter.IsGone(effect))
                _lastClipIndices.Remove(effect);
        }
    }
}
