/*
 * Components that turn scene events (an object becoming active or inactive, a particle system
 * starting, looping or stopping) into sound. The four that play effects work alike: they look up
 * the playback module at the moment of each call, build a 2D or 3D request and name their own
 * Transform as owner. Stops are then asked for by effect and that same Transform, so the owner
 * given at play time must match the one used to stop, and other objects' instances of the effect
 * play on. Without a playback module nothing sounds and no state changes in the emitter. The two
 * audio source components play nothing; they register a source with the pause manager on enable
 * and unregister it on disable.
 */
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
    /// <summary>
    /// Least seconds between two plays, on the scaled game clock; 0 or less turns the limit off.
    /// </summary>
    public float cooldown;
    /// <summary>
    /// Set by Play and cleared by Stop, not by the sound running out, so it means "started and not
    /// yet stopped" rather than "audible now".
    /// </summary>
    private bool _isPlaying;
    /// <summary>
    /// Starts at negative infinity so that the first play passes any cooldown: the time elapsed
    /// since then is infinite.
    /// </summary>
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
        // Stopping wins over playing: with both flags set, an emitter marked as playing only
        // stops, while one that is not marked plays its sound on the way out.
        if (_isPlaying && stopOnDisable) Stop();
        else if (playOnDisable) Play();
    }

    protected override void OnDestroy()
    {
        // Matters when stopOnDisable is off, since OnDisable then leaves the mark set and the
        // sound running. It stops without a fade.
        if (_isPlaying && stopOnDestroy) Stop(StopMode.Immediate);
    }

    public void Play() => Play(sound);

    public void Play(SoundEffect? overrideSound)
    {
        var playback = AudioFacade.Playback;
        if (overrideSound is null || playback is null) return;
        // With a cooldown of 0.5 and a last play at 10.0, a call at 10.3 is dropped (0.3 < 0.5)
        // and one at 10.5 goes through. A dropped call neither raises OnPlay nor restarts the
        // wait.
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

    /// <summary>
    /// Fades only if the effect enables it and has a duration above 0; a null sound falls to
    /// Immediate and the overload then returns early.
    /// </summary>
    public void Stop() => Stop(sound is { EnableFadeOut: true, FadeOutDuration: > 0f } ? StopMode.FadeOut : StopMode.Immediate);

    public void Stop(StopMode mode)
    {
        var playback = AudioFacade.Playback;
        if (sound is null || playback is null) return;
        // Checked again because callers may pass FadeOut directly; an effect without a usable fade
        // gets 0, the same as Immediate.
        var fade = mode == StopMode.FadeOut && sound is { EnableFadeOut: true, FadeOutDuration: > 0f } ? sound.FadeOutDuration : 0f;
        playback.FadeoutStopAllEffectForOwner(sound, Transform, fade);
        _isPlaying = false;
        OnStopped?.Invoke();
    }

    /// <summary>
    /// Heard from the next Play on, because the volume is read only while a request is built; a
    /// sound already started is not touched. The clamp to 0..1 applies here, not to values written
    /// straight to the field.
    /// </summary>
    public void SetVolume(float newVolume)
    {
        overrideVolume = true;
        volume = Math.Clamp(newVolume, 0f, 1f);
    }

    /// <summary>
    /// Like SetVolume, this reaches only later plays. The range is 0.1 to 3, so 0 becomes 0.1.
    /// </summary>
    public void SetPitch(float newPitch)
    {
        overridePitch = true;
        pitch = Math.Clamp(newPitch, 0.1f, 3f);
    }

    public void SetSound(SoundEffect? newSound)
    {
        // Must come before the assignment: Stop works on the current field, so after the swap the
        // old effect could no longer be stopped from here.
        if (_isPlaying) Stop(StopMode.Immediate);
        sound = newSound;
    }
}

/// <summary>Sounds when its object becomes active or inactive (fixed 3D position or 2D).</summary>
public sealed class SimpleSoundTrigger : Behaviour
{
    public bool playSoundOnEnable = true;
    public bool playSoundOnDisable;
    /// <summary>
    /// Not passed on with the play request; it only decides whether OnDisable stops this owner's
    /// sounds.
    /// </summary>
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
        // The 3D request takes the position read now instead of the Transform. The owner is still
        // set below, which is what lets StopSound find the sound.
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

    /// <summary>
    /// Also the whole of OnDisable. It keeps no record of earlier calls, so onDisable is played on
    /// every call.
    /// </summary>
    public void ExternalStop()
    {
        // Stop first, then play: if both fields hold the same effect, the reverse order would also
        // stop the sound just started.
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
/// Sounds that follow a particle system edge by edge: one when it starts playing (stopped again when it stops), one
/// when it stops, and one at each new loop of a looping system.
/// </summary>
public sealed class SoundOnParticlePlay : Behaviour
{
    public Marrowby.Platform.Particles.ParticleSystem? particleSystem;
    public SoundEffect? onPlaySound;
    public SoundEffect? onStopSound;
    public SoundEffect? onEachLoopStartSound;
    public bool is3D = true;
    public bool stopPlaySoundOnStop = true;
    public bool stopPlaySoundOnDisable = true;
    private bool _isPlaying;
    private float _previousTime;
    private int _loopCounter;
    /// <summary>
    /// Value of _loopCounter at the last loop sound. Both begin at 0, so the first pass of the
    /// system makes no loop sound.
    /// </summary>
    private int _lastLoopSoundPlayed;

    protected override void Start()
    {
        if (particleSystem is not null) _previousTime = particleSystem.Time;
        _loopCounter = 0;
        _lastLoopSoundPlayed = 0;
    }

    protected override void Update()
    {
        if (particleSystem is null) return;
        if (particleSystem.Looping)
        {
            var t = particleSystem.Time;
            // A new loop shows as time running backwards: in a 2 second system, 1.95 followed by
            // 0.03 counts one loop. The counter goes from 0 to 1, differs from the last sounded
            // value, and one sound plays before the two are level again.
            if (t < _previousTime) _loopCounter++;
            _previousTime = t;
            if (_loopCounter != _lastLoopSoundPlayed)
            {
                PlaySound(onEachLoopStartSound);
                _lastLoopSoundPlayed = _loopCounter;
            }
        }
        // Compares the system's state with the one remembered from the last Update, so each change
        // sounds once. A system already playing at the first Update counts as a start.
        if (particleSystem.IsPlaying && !_isPlaying)
        {
            _isPlaying = true;
            PlaySound(onPlaySound);
        }
        else if (!particleSystem.IsPlaying && _isPlaying)
        {
            _isPlaying = false;
            // Cut with no fade and before onStopSound is played, so the stop sound survives even
            // when it is the same effect.
            if (stopPlaySoundOnStop && onPlaySound is not null)
                AudioFacade.Playback?.FadeoutStopAllEffectForOwner(onPlaySound, Transform, 0f);
            PlaySound(onStopSound);
        }
    }

    protected override void OnDisable()
    {
        if (AudioFacade.Playback is not { } playback || !stopPlaySoundOnDisable) return;
        // Deactivation fades over half a second, unlike the hard cut in Update; onStopSound is not
        // among the effects stopped.
        if (onPlaySound is not null) playback.FadeoutStopAllEffectForOwner(onPlaySound, Transform, 0.5f);
        if (onEachLoopStartSound is not null) playback.FadeoutStopAllEffectForOwner(onEachLoopStartSound, Transform, 0.5f);
    }

    private void PlaySound(SoundEffect? effect)
    {
        if (AudioFacade.Playback is not { } playback || effect is null) return;
        var request = is3D ? SoundPlayRequest.Create3D(effect, Transform) : SoundPlayRequest.Create2D(effect).WithContext(this);
        playback.Play(request.WithOwner(Transform));
    }
}

/// <summary>
/// Puts an object's own audio source under the global audio pause while the object is active. It registers every time
/// the object becomes active, so a source comes back under the pause after its object was deactivated or reloaded.
/// </summary>
public class AudioSourceHelper : Behaviour
{
    /// <summary>
    /// Change it only while the object is inactive: OnDisable unregisters whatever the field holds
    /// then, so a source swapped out in between would stay registered.
    /// </summary>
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
    /// <summary>
    /// An assigned source is kept, then one on the object is used, and only if both are missing is
    /// one added. This has to happen before OnEnable, which registers nothing while the field is
    /// null.
    /// </summary>
    protected override void Awake() => audioSource ??= GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
}
