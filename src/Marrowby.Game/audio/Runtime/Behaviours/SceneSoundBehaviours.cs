using System.Collections;
using Marrowby.Platform.Animation;
using Marrowby.Platform.Audio;
using Marrowby.Platform.Engine;
using QuorrinKit.Audio.Modules.Playback;
using QuorrinKit.Audio.Modules.Playback.Scriptables;
using QuorrinKit.Audio.Utils;
using AudioFacade = QuorrinKit.Audio.Modules.Audio;

namespace QuorrinKit.Audio.Behaviours;

/// <summary>A general sound emitter with play and stop modes, a cooldown and events.</summary>
public sealed class SoundEmitter : Behaviour
{
    public enum PlayMode
    {
        ThreeDimensional = 0,
        TwoDimensional = 1,
    }

    public enum StopMode
    {
        Immediate = 0,
        FadeOut = 1,
    }

    public SoundEffect? sound;
    public PlayMode playMode = PlayMode.ThreeDimensional;
    public bool playOnEnable;
    public bool playOnStart;
    public bool playOnDisable;
    public bool stopOnDisable = true;
    public bool stopOnDestroy = true;
    public bool overrideVolume;
    public float volume = 1f;
    public bool overridePitch;
    public float pitch = 1f;
    public float cooldown;
    private bool _isPlaying;
    private float _lastPlayTime = float.NegativeInfinity;

    public event Action? OnPlay;
    public event Action? OnStopped;

    public bool IsPlaying => _isPlaying;
    public SoundEffect? Sound => sound;

    protected override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    protected override void Start()
    {
        if (playOnStart) Play();
    }

    protected override void OnDisable()
    {
        if (_isPlaying && stopOnDisable) Stop();
        else if (playOnDisable) Play();
    }

    protected override void OnDestroy()
    {
        if (_isPlaying && stopOnDestroy) Stop(StopMode.Immediate);
    }

    public void Play() => Play(sound);

    public void Play(SoundEffect? overrideSound)
    {
        var playback = AudioFacade.Playback;
        if (overrideSound is null || playback is null) return;
        if (cooldown > 0f && Time.time - _lastPlayTime < cooldown) return;
        var request = playMode == PlayMode.TwoDimensional
            ? SoundPlayRequest.Create2D(overrideSound).WithContext(this)
            : SoundPlayRequest.Create3D(overrideSound, Transform);
        request = request.WithOwner(Transform);
        if (overrideVolume) request = request.WithVolume(volume);
        if (overridePitch) request = request.WithPitch(pitch);
        playback.Play(request);
        _isPlaying = true;
        _lastPlayTime = Time.time;
        OnPlay?.Invoke();
    }

    public void Stop() => Stop(sound is { EnableFadeOut: true, FadeOutDuration: > 0f } ? StopMode.FadeOut : StopMode.Immediate);

    public void Stop(StopMode mode)
    {
        var playback = AudioFacade.Playback;
        if (sound is null || playback is null) return;
        var fade = mode == StopMode.FadeOut && sound is { EnableFadeOut: true, FadeOutDuration: > 0f } ? sound.FadeOutDuration : 0f;
        playback.FadeoutStopAllEffectForOwner(sound, Transform, fade);
        _isPlaying = false;
        OnStopped?.Invoke();
    }

    public void SetVolume(float newVolume)
    {
        overrideVolume = true;
        volume = Math.Clamp(newVolume, 0f, 1f);
    }

    public void SetPitch(float newPitch)
    {
        overridePitch = true;
        pitch = Math.Clamp(newPitch, 0.1f, 3f);
    }

    public void SetSound(SoundEffect? newSound)
    {
        if (_isPlaying) Stop(StopMode.Immediate);
        sound = newSound;
    }
}

/// <summary>Sounds when its object becomes active or inactive (fixed 3D position or 2D).</summary>
public sealed class SimpleSoundTrigger : Behaviour
{
    public bool playSoundOnEnable = true;
    public bool playSoundOnDisable;
    public bool loopSound;
    public bool is3D = true;
    public SoundEffect? soundToPlayOnEnable;
    public SoundEffect? soundToPlayOnDisable;

    protected override void OnEnable()
    {
        if (playSoundOnEnable) PlaySound(soundToPlayOnEnable);
    }

    protected override void OnDisable()
    {
        if (playSoundOnDisable) PlaySound(soundToPlayOnDisable);
        if (loopSound)
        {
            StopSound(soundToPlayOnEnable);
            StopSound(soundToPlayOnDisable);
        }
    }

    private void PlaySound(SoundEffect? effect)
    {
        var playback = AudioFacade.Playback;
        if (playback is null || effect is null)
        {
            DebugAudio.LogWarning("SoundEffect is null or no audio instance present. Cannot play sound.");
            return;
        }
        var request = is3D ? SoundPlayRequest.Create3D(effect, Transform.position) : SoundPlayRequest.Create2D(effect);
        playback.Play(request.WithOwner(Transform));
    }

    private void StopSound(SoundEffect? effect)
    {
        var playback = AudioFacade.Playback;
        if (playback is null || effect is null)
        {
            DebugAudio.LogWarning("SoundEffect is null or no audio instance present. Cannot stop sound.");
            return;
        }
        playback.FadeoutStopAllEffectForOwner(effect, Transform, 0f);
    }
}

/// <summary>A sound on becoming active (stopped on becoming inactive) and another on becoming inactive.</summary>
public sealed class SoundOnEnableDisable : Behaviour
{
    public SoundEffect? onEnable;
    public SoundEffect? onDisable;
    public bool is3D = true;
    public bool stopEnableSoundOnDisable = true;
    public float fadeTimeOnStop = 0.5f;

    protected override void OnEnable() => PlaySound(onEnable);

    protected override void OnDisable() => ExternalStop();

    public void ExternalStop()
    {
        if (stopEnableSoundOnDisable) StopSound(onEnable);
        PlaySound(onDisable);
    }

    private void PlaySound(SoundEffect? effect)
    {
        var playback = AudioFacade.Playback;
        if (playback is null || effect is null) return;
        var request = is3D ? SoundPlayRequest.Create3D(effect, Transform) : SoundPlayRequest.Create2D(effect).WithContext(this);
        playback.Play(request.WithOwner(Transform));
    }

    private void StopSound(SoundEffect? effect)
    {
        var playback = AudioFacade.Playback;
        if (playback is null || effect is null) return;
        playback.FadeoutStopAllEffectForOwner(effect, Transform, fadeTimeOnStop);
    }
}

/// <summary>
/// Puts an object's own audio source under the global audio pause while the object is active. It registers every time
/// the object becomes active, so a source comes back under the pause after its object was deactivated or reloaded.
/// </summary>
public class AudioSourceHelper : Behaviour
{
    public AudioSource? audioSource;

    protected override void OnEnable()
    {
        if (audioSource is not null) AudioFacade.PauseManager?.RegisterAudioSource(audioSource);
    }

    protected override void OnDisable()
    {
        if (audioSource is not null) AudioFacade.PauseManager?.UnregisterAudioSource(audioSource);
    }
}

/// <summary>As <see cref="AudioSourceHelper"/>, finding or adding the audio source of its own object.</summary>
public sealed class AudioSourcePauseable : AudioSourceHelper
{
    protected override void Awake() => audioSource ??= GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
}

/// <summary>Switches the mixer into the cinematic state while its object is active.</summary>
public sealed class CinematicAudioStateActivation : Behaviour
{
    public float timeToSwitchToCinematicMode = 0.5f;
    public float timeToSwitchFromCinematicMode = 0.5f;

    protected override void OnEnable() => AudioFacade.MixerControl?.CinematicStart(timeToSwitchToCinematicMode);

    protected override void OnDisable() => AudioFacade.MixerControl?.CinematicEnd(timeToSwitchFromCinematicMode);

    protected override void Start()
    {
        if (SceneObject.activeSelf) SceneObject.SetActive(false);
    }
}

/// <summary>Plays a clip on the music player's cinematic source when its object becomes active.</summary>
public sealed class CinematicMusicClip : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;

    protected override void OnEnable() => AudioFacade.MusicPlayer?.PlayCinematicMusic(clip, volume);
}

/// <summary>Hides its cinematic clip objects when created; each plays when activated later.</summary>
public sealed class CinematicMusicClips : Behaviour
{
    public SceneObject?[] CinematicMusicClip = [];

    protected override void Awake()
    {
        foreach (var clip in CinematicMusicClip) clip?.SetActive(false);
    }
}

/// <summary>Muffles music (or everything) with a low-pass while its object is active.</summary>
public sealed class Muffle : Behaviour
{
    public float Frequency = 1500f;
    public bool MuffleOnlyMusic;

    protected override void OnEnable()
    {
        var mixer = AudioFacade.MixerControl;
        if (mixer is null) return;
        if (MuffleOnlyMusic) mixer.MuffleMusic(Frequency, this, 1f);
        else mixer.MuffleAll(Frequency, this, 1f);
    }

    protected override void OnDisable()
    {
        var mixer = AudioFacade.MixerControl;
        if (mixer is null) return;
        if (MuffleOnlyMusic) mixer.UnMuffleMusic(this, 1f);
        else mixer.UnMuffleAll(this, 1f);
    }
}

/// <summary>Mutes the game's sounds as a loading screen while its object is active.</summary>
public sealed class AudioLoadingMuteObject : Behaviour
{
    protected override void OnEnable() => AudioFacade.MixerControl?.LoadingScreenStart();

    protected override void OnDisable() => AudioFacade.MixerControl?.LoadingScreenEnd();
}

/// <summary>Animation events that name a sound by key or pass one; 2D or 3D with the object as owner.</summary>
public sealed class AnimationSound : Behaviour
{
    public AudioSerializableDictionary<string, SoundEffect> animationSoundPairs = new();

    public void Sfx(SoundEffect? effect)
    {
        if (effect is null || AudioFacade.Playback is not { } playback) return;
        playback.Play(SoundPlayRequest.Create2D(effect).WithOwner(Transform));
    }

    public void Sfx3D(SoundEffect? effect)
    {
        if (effect is null || AudioFacade.Playback is not { } playback) return;
        playback.Play(SoundPlayRequest.Create3D(effect, Transform).WithOwner(Transform));
    }

    public void PlaySound(string? argument)
    {
        if (!string.IsNullOrEmpty(argument) && animationSoundPairs.TryGetValue(argument, out var effect)) Sfx(effect);
    }

    public void PlaySound3D(string? argument)
    {
        if (string.IsNullOrEmpty(argument)) return;
        if (animationSoundPairs.TryGetValue(argument, out var effect)) Sfx3D(effect);
        else EngineLog.LogWarning("No sound effect found for argument: " + argument);
    }

    public void FadeOutSfx(SoundEffect? effect, float time)
    {
        if (effect is null || AudioFacade.Playback is not { } playback) return;
        playback.FadeoutStopAllEffectForOwner(effect, Transform, time);
    }
}

/// <summary>
/// Animation events whose sounds end with the animation: stopped when the object becomes inactive, or played once the
/// animator leaves its transition and stopped when the state changes or its clip ends. Every stop reaches only the
/// sounds this receiver owns.
/// </summary>
public sealed class AnimationSoundReceiver : Behaviour
{
    public enum SoundModeTypeId
    {
        TwoDimensional = 0,
        ThreeDimensional = 1,
    }

    public sealed record SoundState(SoundEffect? Effect, string StateIdWhenStarted);

    public AnimationPlayer? animator;
    public AudioSerializableDictionary<string, SoundEffect> animationSoundPairs = new();
    public float fadeStopTimeOnForceStop = 0.3f;
    public int animatorLayerIndex;
    private readonly List<SoundState> _stopOnDisableStates = new();
    private readonly List<SoundState> _stopOnClipChangedStates = new();

    public int PendingClipChangedStops => _stopOnClipChangedStates.Count;

    protected override void OnEnable()
    {
        animator ??= GetComponent<AnimationPlayer>();
        if (animator is not null)
            animatorLayerIndex = Math.Clamp(animatorLayerIndex, 0, Math.Max(animator.Layers.Count - 1, 0));
    }

    protected override void OnDisable()
    {
        foreach (var state in _stopOnDisableStates) StopState(state);
        _stopOnDisableStates.Clear();
    }

    public void PlaySfx(SoundEffect? effect) => Play(effect, SoundModeTypeId.TwoDimensional);
    public void PlaySfx3D(SoundEffect? effect) => Play(effect, SoundModeTypeId.ThreeDimensional);

    public void PlaySfxStopOnDisable(SoundEffect? effect)
    {
        Play(effect, SoundModeTypeId.TwoDimensional);
        _stopOnDisableStates.Add(new SoundState(effect, CurrentStateId()));
    }

    public void PlaySfx3DStopOnDisable(SoundEffect? effect)
    {
        Play(effect, SoundModeTypeId.ThreeDimensional);
        _stopOnDisableStates.Add(new SoundState(effect, CurrentStateId()));
    }

    public void PlaySfxStopOnClipChanged(SoundEffect? effect) => this.StartCoroutine(WaitThenPlay(effect, SoundModeTypeId.TwoDimensional));
    public void PlaySfx3DStopOnClipChanged(SoundEffect? effect) => this.StartCoroutine(WaitThenPlay(effect, SoundModeTypeId.ThreeDimensional));

    public void PlaySound(string? argument)
    {
        if (!string.IsNullOrEmpty(argument) && animationSoundPairs.TryGetValue(argument, out var effect)) Play(effect, SoundModeTypeId.TwoDimensional);
    }

    public void PlaySound3D(string? argument)
    {
        if (!string.IsNullOrEmpty(argument) && animationSoundPairs.TryGetValue(argument, out var effect)) Play(effect, SoundModeTypeId.ThreeDimensional);
    }

    public void FadeOutSfx(SoundEffect? effect, float time)
    {
        if (effect is null || AudioFacade.Playback is not { } playback) return;
        playback.FadeoutStopAllEffectForOwner(effect, Transform, time);
    }

    protected override void Update()
    {
        if (!HasAnimation || _stopOnClipChangedStates.Count == 0) return;
        var id = CurrentStateId();
        var ended = ClipEnded();
        for (var i = _stopOnClipChangedStates.Count - 1; i >= 0; i--)
        {
            var state = _stopOnClipChangedStates[i];
            if (state.Effect is null || !string.Equals(state.StateIdWhenStarted, id, StringComparison.Ordinal) || ended)
            {
                StopState(state);
                _stopOnClipChangedStates.RemoveAt(i);
            }
        }
    }

    private bool HasAnimation => animator is not null && animator.Layers.Count > 0 && animator.Layers[Math.Min(animatorLayerIndex, animator.Layers.Count - 1)].CurrentState is not null;

    private AnimationLayer? Layer => animator is null || animator.Layers.Count == 0 ? null : animator.Layers[Math.Min(animatorLayerIndex, animator.Layers.Count - 1)];

    private bool InTransition => Layer is { } layer && layer.States.Count(s => s.Weight > 0f) > 1;

    private string CurrentStateId() => Layer?.CurrentState is { } state ? state.GetHashCode().ToString(System.Globalization.CultureInfo.InvariantCulture) : "";

    private bool ClipEnded() => Layer?.CurrentState is { } state && !state.IsLooping && state.NormalizedTime >= 1f;

    private IEnumerator WaitThenPlay(SoundEffect? effect, SoundModeTypeId mode)
    {
        if (!HasAnimation) yield break;
        while (InTransition)
            yield return null;
        yield return null;
        if (HasAnimation && !InTransition)
        {
            Play(effect, mode);
            _stopOnClipChangedStates.Add(new SoundState(effect, CurrentStateId()));
        }
        else if (effect is not null)
        {
            // Only this receiver's own sounds: another character's instances of the effect play on.
            effect.Stop(fadeStopTimeOnForceStop, Transform);
        }
    }

    private void Play(SoundEffect? effect, SoundModeTypeId mode)
    {
        if (effect is null) return;
        if (mode == SoundModeTypeId.ThreeDimensional) effect.Play3D(Transform, Transform);
        else effect.Play2D(this, Transform);
    }

    private void StopState(SoundState state)
    {
        if (state.Effect is null) return;
        state.Effect.Stop(fadeStopTimeOnForceStop, Transform);
    }
}
