/*
 * Playback requests enter here and are handed to one SoundEffectManager, which owns the voices and
 * pools. Init creates that manager with a listener manager and the configured pool sizes and 3D
 * defaults, and LateUpdate lets it update its pools. Play starts the requested effect and then the
 * extra effects listed on it, and PlaySound wraps the resulting voice in a handle. Until Init has
 * run, commands do nothing and queries return neutral values.
 */
using System.Numerics;
using Marrowby.Platform.Audio;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tweening;
using QuorrinKit.Audio.Modules.DynamicListener;
using QuorrinKit.Audio.Modules.Playback.Scriptables;
using QuorrinKit.Audio.Utils;
using Random = System.Random;

namespace QuorrinKit.Audio.Modules.Playback;

/// <summary>
/// The one way the game plays and stops sound effects. Build a request with <see cref="SoundPlayRequest.Create2D"/>
/// or <see cref="SoundPlayRequest.Create3D(SoundEffect,Vector3)"/> (and <c>With…</c>) and call <see cref="Play"/>;
/// a request that cannot play returns null and never throws. Stop by effect or by owner.
/// </summary>
public interface IAudioPlayback
{
    void Init();
    AudioSource? Play(SoundPlayRequest request);
    /// <summary>
    /// Like Play, but returns a handle to the voice. When nothing was played the result is
    /// VoiceHandle.Invalid and not null.
    /// </summary>
    VoiceHandle PlaySound(SoundPlayRequest request);
    void StopAllSoundEffects(SoundEffect? effect);
    void FadeOutAndStop(SoundEffect? effect, float durationOverride = 0f);
    void FadeoutStopAllOwnerSounds(Transform? owner, float durationOverride = 0f);
    void FadeoutStopAllEffectForOwner(SoundEffect? effect, Transform? owner, float durationOverride = 0f);
    void ResetPool();
    void PauseAllSoundEffects(SoundEffect? effect);
    void ResumeAllSoundEffects(SoundEffect? effect);
    void PauseAllOwnerSounds(Transform? owner);
    void ResumeAllOwnerSounds(Transform? owner);
    void PauseEffectForOwner(SoundEffect? effect, Transform? owner);
    void ResumeEffectForOwner(SoundEffect? effect, Transform? owner);
    Vector3 GetListenerPosition();
    Transform? GetListenerTransform();
    bool VisualDebug { get; set; }
    bool ResetAfterAd { get; set; }
    void MultiplyVolume(SoundEffect? effect, float volumeMultiplier, Transform? owner = null, object? context = null);
    void MultiplyPitch(SoundEffect? effect, float pitchMultiplier, Transform? owner = null, object? context = null);
    /// <summary>Fills <paramref name="into"> (cleared first) with the live sources of the active voices; a buffer, so the frame allocates nothing.</summary>
    void GetTrackedSources(List<AudioSource> into);
    IReadOnlyList<Voice> EnumerateActiveVoices();
    /// <summary>
    /// Gives 1 when no manager exists, so multiplying by the result changes nothing.
    /// </summary>
    float GetBaseVolumeOfSource(AudioSource? source);
    SoundEffect? GetEffectForSource(AudioSource? source);
}

/// <summary>The playback module: validates calls, forwards them to its <see cref="SoundEffectManager"/> and plays each effect's extra entries.</summary>
public sealed class AudioPlayback : AudioModuleBase, IAudioPlayback
{
    /// <summary>
    /// The pool sizes, the voice limit and the 3D defaults below are read once, in Init, so they
    /// must be set before it runs.
    /// </summary>
    public int initial2DSourcePoolSize = 16;
    public int initial3DSourcePoolSize = 16;
    public int maximumTotalVoices = 256;
    public bool visualDebugEnabled;
    public bool resetAfterAd;
    public float default3DBlend = 1f;
    public float default3DMinDistance;
    public float default3DMaxDistance = 5f;
    public float default3DSpread = 180f;

    private SoundEffectManager? _soundEffectManager;
    private ActiveListenerManager? _listenerManager;
    /// <summary>
    /// Kept so that a generator supplied before Init still reaches the manager when it is created;
    /// null leaves the choice to the manager.
    /// </summary>
    private Random? _random;

    public SoundEffectManager? Manager => _soundEffectManager;

    public bool VisualDebug
    {
        get => visualDebugEnabled;
        set
        {
            // Stored as well as forwarded, because Init reads the field and applies a value chosen
            // before the manager existed.
            visualDebugEnabled = value;
            _soundEffectManager?.SetVisualDebugEnabled(value);
        }
    }

    public bool ResetAfterAd
    {
        get => resetAfterAd;
        set => resetAfterAd = value;
    }

    public void SetVisualDebug(bool value) => VisualDebug = value;

    public void SetResetAfterAd(bool value) => ResetAfterAd = value;

    /// <summary>The generator the plays draw their clip variant, pitch and start delay from: the game's seeded stream.</summary>
    public void UseRandom(Random random)
    {
        _random = random;
        // Replaces the generator of a running manager too, so later plays draw from the new
        // stream.
        _soundEffectManager?.UseRandom(random);
    }

    protected override void InitModule() => Init();

    /// <summary>
    /// Creates the managers once. InitModule already calls this, so a further call only logs a
    /// warning and keeps the existing manager, with its pools and playing voices.
    /// </summary>
    public void Init()
    {
        if (_soundEffectManager is not null)
        {
            DebugAudio.LogWarning("AudioPlayback.Init called twice; ignoring second call.");
            return;
        }
        _listenerManager = new ActiveListenerManager();
        _soundEffectManager = new SoundEffectManager(_listenerManager, Transform, initial2DSourcePoolSize, initial3DSourcePoolSize, maximumTotalVoices, _random)
        {
            Default3DBlend = default3DBlend,
            Default3DMinDistance = default3DMinDistance,
            Default3DMaxDistance = default3DMaxDistance,
            Default3DSpread = default3DSpread,
        };
        _soundEffectManager.SetVisualDebugEnabled(visualDebugEnabled);
        // Must follow the initializer above: those values are assigned after the constructor has
        // finished, so they are passed on to the configurator in a separate step.
        _soundEffectManager.ApplyDefault3DSettingsToConfigurator();
    }

    public override void DestroyModule()
    {
        // The manager cleans up before the base class tears down the module whose Transform it was
        // given.
        _soundEffectManager?.Cleanup();
        Tweens.KillByTarget(this);
        base.DestroyModule();
    }

    protected override void LateUpdate() => _soundEffectManager?.UpdatePools();

    /// <summary>
    /// Returns the source of the main effect alone; sources of extra effects are not reported. The
    /// result is null without an effect, before Init, or when the manager starts nothing.
    /// </summary>
    public AudioSource? Play(SoundPlayRequest request)
    {
        if (request.Effect is not { } effect)
        {
            DebugAudio.LogWarning("Play called with null SoundEffect.");
            return null;
        }
        var manager = _soundEffectManager;
        if (manager is null) return null;
        var source = manager.Play(request);
        // Extras are started even when the main effect returned no source. They go straight to the
        // manager and not through this method, so the extras that an extra lists itself are not
        // followed here.
        foreach (var entry in effect.ExtraSoundEffectsEntries ?? [])
        {
            if (entry?.SoundEffect is not { } extra) continue;
            // Extras follow the request's mode and share its owner and clip index settings, but
            // take volume, pitch and delay from their own entry. In 3D a target transform comes
            // before a fixed position, and with neither the extra plays at the listener.
            if (!request.Is3D)
                manager.Play2D(extra, entry.VolumeMultiplier, request.ForceIndex, request.ClipIndex, request.Context, request.SoundOwner, entry.PitchMultiplier, entry.DelayPlayCall);
            else if (request.TargetTransform is { } target)
                manager.Play3DWithTransform(extra, target, entry.VolumeMultiplier, request.SoundOwner, request.ForceIndex, request.ClipIndex, entry.PitchMultiplier, entry.DelayPlayCall);
            else
                manager.Play3DWithPosition(extra, request.HasPosition ? request.Position : GetListenerPosition(), entry.VolumeMultiplier, request.SoundOwner, request.ForceIndex, request.ClipIndex, entry.PitchMultiplier, entry.DelayPlayCall);
        }
        return source;
    }

    public VoiceHandle PlaySound(SoundPlayRequest request)
    {
        var source = Play(request);
        // The source may have no voice by now, so the lookup is checked separately from the play
        // itself.
        var voice = source is null ? null : _soundEffectManager?.VoicePool.GetVoiceForSource(source);
        // The handle holds the voice's id and the pool rather than the pooled source. A voice that
        // was found proves the manager exists, hence the null-forgiving access.
        return voice is null ? VoiceHandle.Invalid : new VoiceHandle(voice.Id, _soundEffectManager!.VoicePool);
    }

    public void StopAllSoundEffects(SoundEffect? effect) => _soundEffectManager?.StopAllSoundEffects(effect);

    public void FadeOutAndStop(SoundEffect? effect, float durationOverride = 0f)
    {
        // Does nothing outside play mode or without an effect.
        if (effect is null || Application.isPlaying == false) return;
        _soundEffectManager?.FadeOutAndStop(effect, durationOverride);
    }

    public void FadeoutStopAllOwnerSounds(Transform? owner, float durationOverride = 0f) => _soundEffectManager?.StopAllSoundsForOwner(owner, durationOverride);

    public void FadeoutStopAllEffectForOwner(SoundEffect? effect, Transform? owner, float durationOverride = 0f) =>
        _soundEffectManager?.StopSoundEffectForOwner(effect, owner, durationOverride);

    public void ResetPool() => _soundEffectManager?.ResetPool();
    public void PauseAllSoundEffects(SoundEffect? effect) => _soundEffectManager?.PauseAllSoundEffects(effect);
    public void ResumeAllSoundEffects(SoundEffect? effect) => _soundEffectManager?.ResumeAllSoundEffects(effect);
    public void PauseAllOwnerSounds(Transform? owner) => _soundEffectManager?.PauseAllSoundsForOwner(owner);
    public void ResumeAllOwnerSounds(Transform? owner) => _soundEffectManager?.ResumeAllSoundsForOwner(owner);
    public void PauseEffectForOwner(SoundEffect? effect, Transform? owner) => _soundEffectManager?.PauseSoundEffectForOwner(effect, owner);
    public void ResumeEffectForOwner(SoundEffect? effect, Transform? owner) => _soundEffectManager?.ResumeSoundEffectForOwner(effect, owner);
    public Vector3 GetListenerPosition() => _listenerManager?.GetListenerPosition() ?? Vector3.Zero;
    public Transform? GetListenerTransform() => _listenerManager?.GetListenerTransform();
    public void MultiplyVolume(SoundEffect? effect, float volumeMultiplier, Transform? owner = null, object? context = null) => _soundEffectManager?.SetVolume(effect, volumeMultiplier, owner, context);
    public void MultiplyPitch(SoundEffect? effect, float pitchMultiplier, Transform? owner = null, object? context = null) => _soundEffectManager?.SetPitch(effect, pitchMultiplier, owner, context);
    /// <summary>
    /// The list ends up without old entries in both cases: it is cleared here when no manager
    /// exists, so a reused buffer does not keep sources from an earlier call.
    /// </summary>
    public void GetTrackedSources(List<AudioSource> into)
    {
        if (_soundEffectManager is null) into.Clear();
        else _soundEffectManager.GetTrackedSources(into);
    }
    /// <summary>
    /// Callers get an empty list rather than null before Init and can loop over it without a check.
    /// </summary>
    public IReadOnlyList<Voice> EnumerateActiveVoices() => _soundEffectManager?.VoicePool.EnumerateActiveVoices() ?? [];
    public float GetBaseVolumeOfSource(AudioSource? source) => _soundEffectManager?.GetBaseVolumeOfSource(source) ?? 1f;
    public SoundEffect? GetEffectForSource(AudioSource? source) => _soundEffectManager?.GetEffectForSource(source);
}
