using System.Numerics;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tweening;

namespace Marrowby.Platform.Audio;

public enum AudioRolloffMode
{
    Logarithmic = 0,
    Linear = 1,
    Custom = 2,
}

public enum AudioVelocityUpdateMode
{
    Auto = 0,
    Fixed = 1,
    Dynamic = 2,
}

/// <summary>
/// The ears of the scene: 3D sources are attenuated and panned relative to the enabled listener that was enabled
/// last. <see cref="pause"/> holds every source that does not ignore it; <see cref="volume"/> scales them.
/// </summary>
public sealed class AudioListener : Behaviour
{
    public static bool pause
    {
        get => AudioEngine.Current.ListenerPaused;
        set => AudioEngine.Current.ListenerPaused = value;
    }

    public static float volume
    {
        get => AudioEngine.Current.ListenerVolume;
        set => AudioEngine.Current.ListenerVolume = Math.Clamp(value, 0f, 1f);
    }

    protected override void OnEnable() => AudioEngine.Current.AddListener(this);

    protected override void OnDisable() => AudioEngine.Current.RemoveListener(this);
}

/// <summary>A low-pass filter on the sound of the audio source of the same object (while enabled); the mixer keeps its state.</summary>
public sealed class AudioLowPassFilter : Behaviour
{
    /// <summary>Hz, 10..22000.</summary>
    public float cutoffFrequency { get; set; } = 5000f;

    public float lowpassResonanceQ { get; set; } = 1f;
}

/// <summary>
/// A region of reverberation around its object: full inside <see cref="minDistance"/>, fading out to nothing at
/// <see cref="maxDistance"/>, measured from the listener. Sources send <c>reverbZoneMix</c> of their sound to it.
/// </summary>
public sealed class AudioReverbZone : Behaviour
{
    public float minDistance { get; set; } = 10f;

    public float maxDistance { get; set; } = 15f;

    /// <summary>0..1: how much of the sent sound comes back as reverberation.</summary>
    public float reverbLevel { get; set; } = 0.35f;

    protected override void OnEnable() => AudioEngine.Current.AddReverbZone(this);

    protected override void OnDisable() => AudioEngine.Current.RemoveReverbZone(this);

    internal float WeightAt(Vector3 listener)
    {
        var d = Vector3.Distance(listener, Transform.position);
        if (d <= minDistance) return 1f;
        if (d >= maxDistance || maxDistance <= minDistance) return 0f;
        return 1f - (d - minDistance) / (maxDistance - minDistance);
    }
}

/// <summary>
/// Plays a clip into the mixer: 2D or 3D (spatial blend), with volume, pitch, loop, pan, distance roll-off, an output
/// group, scheduled starts on the audio clock, seeking and pausing. A source only sounds while its object is active
/// and it is enabled; disabling it stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    internal double Position;
    internal double ScheduledStart = double.NegativeInfinity;
    internal bool Playing;
    internal bool Paused;
    internal int EngineIndex = -1;

    /// <summary>Counts the frame's plays, seeks and stops: a new one replaces the mixer's position at the next hand-over.</summary>
    internal int Revision;

    /// <summary>The mixer's side of this source, made on its first play.</summary>
    internal MixerVoice? Voice;
    private AudioClip? clipValue;
    private float volumeValue = 1f;
    private float pitchValue = 1f;

    public AudioClip? clip
    {
        get => clipValue;
        set
        {
            if (ReferenceEquals(clipValue, value)) return;
            clipValue = value;
            Position = 0;
            Revision++;
            if (value is null) Stop();
        }
    }

    public float volume { get => volumeValue; set => volumeValue = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); }

    /// <summary>-3..3; negative plays backwards.</summary>
    public float pitch { get => pitchValue; set => pitchValue = float.IsFinite(value) ? Math.Clamp(value, -3f, 3f) : 1f; }

    public bool loop { get; set; }

    public bool mute { get; set; }

    public bool playOnAwake { get; set; }

    public bool ignoreListenerPause { get; set; }

    public bool ignoreListenerVolume { get; set; }

    public bool bypassEffects { get; set; }

    public bool bypassListenerEffects { get; set; }

    public bool bypassReverbZones { get; set; }

    /// <summary>-1 (left) .. 1 (right) for the 2D part of the sound.</summary>
    public float panStereo { get; set; }

    /// <summary>0 = 2D, 1 = fully 3D.</summary>
    public float spatialBlend { get; set; }

    public bool spatialize { get; set; }

    /// <summary>Degrees 0..360: 0 pans a 3D sound fully, 360 not at all.</summary>
    public float spread { get; set; }

    /// <summary>Kept for the source's settings; the mixer applies no Doppler shift.</summary>
    public float dopplerLevel { get; set; } = 1f;

    public float reverbZoneMix { get; set; } = 1f;

    public float minDistance { get; set; } = 1f;

    public float maxDistance { get; set; } = 500f;

    public AudioRolloffMode rolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    public AudioVelocityUpdateMode velocityUpdateMode { get; set; }

    /// <summary>0 most important .. 256 least; kept for the pipeline, the mixer plays every source.</summary>
    public int priority { get; set; } = 128;

    /// <summary>Volume over distance ÷ max distance, for <see cref="AudioRolloffMode.Custom"/>.</summary>
    public AnimationCurve? CustomRolloffCurve { get; set; }

    /// <summary>Spatial blend over distance ÷ max distance; null uses <see cref="spatialBlend"/>.</summary>
    public AnimationCurve? SpatialBlendCurve { get; set; }

    public AudioMixerGroup? outputAudioMixerGroup { get; set; }

    /// <summary>Playing, or scheduled to start (not while paused).</summary>
    public bool isPlaying => Playing && !Paused;

    /// <summary>Play position in seconds.</summary>
    public float time
    {
        get => clipValue is null ? 0f : (float)(Position / clipValue.frequency);
        set
        {
            if (clipValue is null) throw new InvalidOperationException("The source has no clip to seek in.");
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value));
            Position = Math.Clamp(value * (double)clipValue.frequency, 0, Math.Max(clipValue.samples - 1, 0));
            Revision++;
        }
    }

    /// <summary>Play position in sample frames.</summary>
    public int timeSamples
    {
        get => (int)Position;
        set
        {
            if (clipValue is null) throw new InvalidOperationException("The source has no clip to seek in.");
            Position = Math.Clamp(value, 0, Math.Max(clipValue.samples - 1, 0));
            Revision++;
        }
    }

    /// <summary>Starts the clip now (from the start, or from where it was paused/sought when it was not playing).</summary>
    public void Play() => PlayScheduled(AudioEngine.Current.DspTime);

    /// <summary>Starts after <paramref name="delay"/> seconds of audio clock.</summary>
    public void PlayDelayed(float delay) => PlayScheduled(AudioEngine.Current.DspTime + Math.Max(delay, 0f));

    /// <summary>Starts at an absolute time of the audio clock (<see cref="AudioSettings.dspTime"/>).</summary>
    public void PlayScheduled(double dspTime)
    {
        if (clipValue is null || !IsActiveAndEnabled) return;
        if (Playing && !Paused) Position = pitchValue < 0 ? clipValue.samples - 1 : 0;
        ScheduledStart = dspTime;
        Playing = true;
        Paused = false;
        Revision++;
        AudioEngine.Current.AddSource(this);
    }

    public void Stop()
    {
        if (Playing || EngineIndex >= 0)
            AudioEngine.Current.RemoveSource(this);
        Playing = false;
        Paused = false;
        Position = 0;
        ScheduledStart = double.NegativeInfinity;
        Revision++;
    }

    public void Pause()
    {
        if (Playing) Paused = true;
    }

    public void UnPause()
    {
        if (Playing) Paused = false;
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    protected override void Start()
    {
        if (playOnAwake) Play();
    }

    /// <summary>End of a one-shot: stopped by the mixer.</summary>
    internal void Finish()
    {
        Playing = false;
        Paused = false;
        Position = 0;
        ScheduledStart = double.NegativeInfinity;
    }
}
