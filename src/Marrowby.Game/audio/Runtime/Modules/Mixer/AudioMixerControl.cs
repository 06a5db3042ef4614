/*
 * Changes mixer parameters for volume, muffling, cinematics and loading screens, and remembers the
 * state that goes with them. Nearly all changes end in Write, which switches to the canonical
 * mixer and then sets the value at once or tweens it. A mixer has to be bound first, by
 * InitModule, its waiting coroutine or BindMixer; the loading screen methods can also pick up the
 * canonical one themselves. Opposite operations carry tween ids, so that starting one can kill the
 * fades of the other. RestoreMixerState does nothing until CaptureMixerState has run.
 */
using Marrowby.Platform.Audio;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tweening;
using QuorrinKit.Audio.Utils;

namespace QuorrinKit.Audio.Modules.Mixer;

/// <summary>
/// The mixer module: the player's sound and music volumes as bus levels, low-pass muffling owned by one caller per
/// filter, the cinematic and loading-screen states, tweens of any parameter, and capture/restore. Every write goes
/// to the canonical mixer on unscaled time.
/// </summary>
public sealed class AudioMixerControl : AudioModuleBase, IAudioMixerControl
{
    public const float Silent = -80f;
    public const float Audible = 0f;
    private const float OpenFilter = 22000f;

    public AudioMixer? mixer;
    public float loadingScreenMuteTimeIn = 0.1f;
    /// <summary>
    /// These strings must match parameter names exposed by the mixer asset, since they are passed
    /// to it unchanged.
    /// </summary>
    public string sfxBusParam = "SfxBusVol";
    public string musicBusParam = "MusicBusVol";
    public string gameSoundsFilter = "GameSoundsFilter";
    public string gameMusicFilter = "GameMusicFilter";
    /// <summary>
    /// Kept apart from the bus parameters, so that cinematics and loading screens can silence the
    /// game without overwriting the level set from the player's volume.
    /// </summary>
    public string gameSoundsVol = "GameVol";
    public string gameMusicVol = "GameMusicVol";
    public string cinematicSoundsVolume = "CinematicsVol";
    public string cinematicMusicVolume = "CinematicsMusicVol";
    public string ambienceSoundsVol = "AmbVol";
    public bool bindOnStart = true;
    /// <summary>
    /// A positive number of decibels to take away: LoadingScreenEnd negates it, so 12 becomes a
    /// level of -12.
    /// </summary>
    public float AmbienceVolumeWithMusic = 12f;
    public float MusicVolumeBump;
    public float AmbienceVolumeWithoutMusic = 6f;
    public float MixerSoundVolumeAdjustTime = 0.5f;
    private float _loadingScreenMuteTimeOut = 1f;
    /// <summary>
    /// Each filter has its own holder, null while the filter is free, so music and sounds can be
    /// muffled by different callers.
    /// </summary>
    private object? _currentMusicMuffler;
    private object? _currentSoundMuffler;
    private float _soundVolume = 1f;
    private float _musicVolume = 1f;
    private bool _bindingScheduled;
    private Dictionary<string, float>? _lastMixerState;

    public event Action<float>? OnSoundVolumeChanged;
    public event Action<float>? OnMusicVolumeChanged;

    public AudioMixer? Mixer => mixer;
    public string SfxBusParam => sfxBusParam;
    public string MusicBusParam => musicBusParam;
    public string GameSoundsFilter => gameSoundsFilter;
    public string GameMusicFilter => gameMusicFilter;
    public string GameSoundsVol => gameSoundsVol;
    public string GameMusicVol => gameMusicVol;
    public string CinematicSoundsVolume => cinematicSoundsVolume;
    public string CinematicMusicVolume => cinematicMusicVolume;
    public string AmbienceSoundsVol => ambienceSoundsVol;
    public float SoundVolume => _soundVolume;
    public float MusicVolume => _musicVolume;
    public bool MixerInCinematicState { get; private set; }
    public bool MixerInLoadingState { get; private set; }

    /// <summary>
    /// Built on each read, so changed name fields are followed. A parameter missing here is neither
    /// captured nor restored.
    /// </summary>
    private string[] ParameterNames => [sfxBusParam, musicBusParam, gameSoundsFilter, gameMusicFilter, gameSoundsVol, gameMusicVol, cinematicSoundsVolume, cinematicMusicVolume, ambienceSoundsVol];

    public void Init()
    {
    }

    /// <summary>
    /// Once a canonical mixer exists, the next write replaces a different mixer bound here with it.
    /// </summary>
    public void BindMixer(AudioMixer? newMixer) => mixer = newMixer;

    protected override void InitModule()
    {
        if (!bindOnStart || _bindingScheduled) return;
        // If the canonical mixer is not there yet, a coroutine checks once a frame, and
        // _bindingScheduled keeps a repeated call from starting a second one.
        if (MixerGuard.CanonicalMixer is { } canonical)
        {
            mixer = canonical;
            return;
        }
        _bindingScheduled = true;
        this.StartCoroutine(WaitForCanonical());
    }

    private System.Collections.IEnumerator WaitForCanonical()
    {
        while (MixerGuard.CanonicalMixer is null)
            yield return null;
        mixer = MixerGuard.CanonicalMixer;
        _bindingScheduled = false;
    }

    protected override void OnDestroy()
    {
        // The delayed calls that clear the cinematic and loading flags have this object as target,
        // so they are cancelled with it.
        Tweens.KillByTarget(this);
    }

    public void SetSoundVolume(float value)
    {
        // The clamped value is stored and announced even if no mixer is ready to take the write;
        // the event fires on each call, changed or not.
        _soundVolume = Math.Clamp(value, 0f, 1f);
        ApplySoundVolume(_soundVolume, MixerSoundVolumeAdjustTime);
        OnSoundVolumeChanged?.Invoke(_soundVolume);
    }

    public void SetMusicVolume(float value)
    {
        _musicVolume = Math.Clamp(value, 0f, 1f);
        ApplyMusicVolume(_musicVolume, MixerSoundVolumeAdjustTime);
        OnMusicVolumeChanged?.Invoke(_musicVolume);
    }

    /// <summary>
    /// Moves only the bus level; SoundVolume and IsSoundMutedInMixer keep reporting the value last
    /// given to SetSoundVolume.
    /// </summary>
    public void ApplySoundVolume(float linearVolume, float duration) => Write(sfxBusParam, AudioMath.LinearToDb(linearVolume), duration);

    public void ApplyMusicVolume(float linearVolume, float duration) => Write(musicBusParam, AudioMath.LinearToDb(linearVolume), duration);

    /// <summary>
    /// Judged by the remembered volume, not by reading the mixer, so silence from a loading screen
    /// or cinematic does not count as muted.
    /// </summary>
    public bool IsSoundMutedInMixer() => AudioMath.Approximately(_soundVolume, 0f);

    public bool IsMusicMutedInMixer() => AudioMath.Approximately(_musicVolume, 0f);

    public void MuffleAll(float frequency, object muffler, float duration)
    {
        // The filters are claimed separately, so a caller may get one and be refused the other.
        MuffleMusic(frequency, muffler, duration);
        MuffleSounds(frequency, muffler, duration);
    }

    public void UnMuffleAll(object muffler, float duration)
    {
        UnMuffleMusic(muffler, duration);
        UnMuffleSounds(muffler, duration);
    }

    public void MuffleMusic(float frequency, object muffler, float duration) => Muffle(ref _currentMusicMuffler, gameMusicFilter, frequency, muffler, duration);

    public void UnMuffleMusic(object muffler, float duration) => UnMuffle(ref _currentMusicMuffler, gameMusicFilter, muffler, duration);

    public void MuffleSounds(float frequency, object muffler, float duration) => Muffle(ref _currentSoundMuffler, gameSoundsFilter, frequency, muffler, duration);

    public void UnMuffleSounds(object muffler, float duration) => UnMuffle(ref _currentSoundMuffler, gameSoundsFilter, muffler, duration);

    /// <summary>Writes the cutoff when the filter is free or already held by <paramref name="muffler"/>, which then holds it.</summary>
    private void Muffle(ref object? holder, string parameter, float frequency, object muffler, float duration)
    {
        // A refused request is dropped, not queued: if A holds the filter, B must ask again after
        // A lets go. A itself may call again to change the cutoff. Equals decides identity, so two
        // equal strings count as one muffler.
        if (holder is not null && !Equals(holder, muffler)) return;
        Write(parameter, frequency, duration);
        holder = muffler;
    }

    /// <summary>Opens the filter again, only for the muffler that holds it.</summary>
    private void UnMuffle(ref object? holder, string parameter, object muffler, float duration)
    {
        if (holder is null || !Equals(holder, muffler)) return;
        Write(parameter, OpenFilter, duration);
        holder = null;
    }

    public void CinematicStart() => CinematicStart(0.15f);

    public void CinematicStart(float mixerAdjustTime)
    {
        // Stops the fades of a cinematic that is still ending, which would otherwise go on pulling
        // the same parameters the other way for up to seven seconds.
        Tweens.KillById("CinematicEnd");
        SetCinematicAudio(true, mixerAdjustTime, 7f);
        MixerInCinematicState = true;
    }

    public void CinematicEnd() => EndCinematic(0.15f, 7f, 1f);

    public void CinematicEnd(float mixerAdjustTime) => EndCinematic(0.15f, mixerAdjustTime, mixerAdjustTime);

    /// <summary>
    /// The flag clears on its own timer. CinematicEnd() clears it after 1 second while the game
    /// volumes take 7 to return; CinematicEnd(2f) uses 2 seconds for both, and the cinematic
    /// volumes fade over 0.15 either way.
    /// </summary>
    private void EndCinematic(float durationIn, float durationOut, float clearAfter)
    {
        Tweens.KillById("CinematicStart");
        SetCinematicAudio(false, durationIn, durationOut);
        // Not tracked: a cinematic that starts again before it fires is cleared by it all the same. Only the
        // component's end cancels it.
        Tweens.DelayedCall(clearAfter, () => MixerInCinematicState = false, ignoreTimeScale: true).SetTarget(this);
    }

    /// <summary>
    /// In both directions durationIn times the cinematic parameters and durationOut the game ones.
    /// The four tweens share one id, so a single KillById stops them together.
    /// </summary>
    private void SetCinematicAudio(bool audible, float durationIn, float durationOut)
    {
        if (!IsInitialized()) return;
        var id = audible ? "CinematicStart" : "CinematicEnd";
        Write(cinematicSoundsVolume, audible ? Audible : Silent, durationIn, id);
        Write(gameSoundsVol, audible ? Silent : Audible, durationOut, id);
        Write(cinematicMusicVolume, audible ? Audible : Silent, durationIn, id);
        Write(gameMusicVol, audible ? Silent : MusicVolumeBump, durationOut, id);
    }

    public void AdjustAnyMixerParam(string parameterName, float parameterValue, string? killOperationId, string? thisOperationId, float duration)
    {
        mixer = MixerGuard.EnsureCanonical(mixer);
        if (mixer is null || !IsInitialized()) return;
        if (!string.IsNullOrEmpty(killOperationId)) Tweens.KillById(killOperationId);
        // Killing its own id as well lets a repeated call replace its earlier tween. Both kills
        // come before the instant write, so no tween with those ids can overwrite the new value.
        if (!string.IsNullOrEmpty(thisOperationId)) Tweens.KillById(thisOperationId);
        if (duration <= 0f)
        {
            mixer.SetFloat(parameterName, parameterValue);
            return;
        }
        Write(parameterName, parameterValue, duration, thisOperationId);
    }

    public void LoadingScreenStart()
    {
        // EnsureCanonical returns null for a null field even when a canonical mixer exists, hence
        // the fallback, which also binds the field.
        mixer = MixerGuard.EnsureCanonical(mixer) ?? MixerGuard.CanonicalMixer;
        if (mixer is null)
        {
            DebugAudio.LogError("AudioMixer is null. Ensure it is initialized properly.");
            return;
        }
        Write(gameSoundsVol, Silent, loadingScreenMuteTimeIn);
        Tweens.KillById("UnmuteAmb");
        Write(ambienceSoundsVol, Silent, 0.01f, "MuteAmb");
        MixerInLoadingState = true;
    }

    public void LoadingScreenEnd()
    {
        mixer = MixerGuard.EnsureCanonical(mixer) ?? MixerGuard.CanonicalMixer;
        if (mixer is null)
        {
            DebugAudio.LogError("AudioMixer is null. Ensure it is initialized properly.");
            return;
        }
        Write(gameSoundsVol, Audible, _loadingScreenMuteTimeOut);
        Tweens.KillById("MuteAmb");
        Write(ambienceSoundsVol, -AmbienceVolumeWithMusic, 0.15f, "UnmuteAmb");
        // The flag stays true for one more second, as long as the default fade of the game sounds.
        Tweens.DelayedCall(1f, () => MixerInLoadingState = false, ignoreTimeScale: true).SetTarget(this);
    }

    public void CaptureMixerState()
    {
        // Replaces the earlier snapshot before anything is read. Values are taken as they stand,
        // so a capture during a fade stores the level reached so far.
        _lastMixerState = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var name in ParameterNames)
        {
            var canonical = MixerGuard.EnsureCanonical(mixer) ?? mixer;
            if (canonical is null)
            {
                DebugAudio.LogWarning("AudioMixerControl: mixer not ready for CaptureMixerState.");
                return;
            }
            if (canonical.GetFloat(name, out var value))
                _lastMixerState[name] = value;
            else
                DebugAudio.LogWarning("Could not read mixer param '" + name + "'.");
        }
    }

    public void RestoreMixerState(float duration)
    {
        if (_lastMixerState is null) return;
        // Unreadable parameters were left out of the snapshot and stay untouched. It is kept
        // afterwards and can be restored again; volumes, muffler holders and state flags are not
        // rolled back.
        foreach (var (name, value) in _lastMixerState)
            Write(name, value, duration);
    }

    private void Write(string parameter, float value, float duration, string? id = null)
    {
        mixer = MixerGuard.EnsureCanonical(mixer);
        if (mixer is null)
        {
            DebugAudio.LogWarning("AudioMixerControl: mixer not ready for SetFloat('" + parameter + "').");
            return;
        }
        // Zero or negative durations write immediately and create no tween, so the id is not used.
        if (duration <= 0f)
        {
            mixer.SetFloat(parameter, value);
            return;
        }
        var tween = TweenAudioShim.DOSetFloat(mixer, parameter, value, duration).SetIgnoreTimeScale();
        if (!string.IsNullOrEmpty(id)) tween.SetId(id);
    }
}
