/*
 * Keeps a set of registered audio sources and pauses or resumes them together. Pausing stores a
 * snapshot per source and resuming consumes it, so the two calls work as a pair guarded by one
 * paused flag; repeating either call does nothing. Both loops walk a shared copy of the set. The
 * same pair also carries sources across a restart of the audio output.
 */
using Marrowby.Platform.Audio;
using Marrowby.Platform.Engine;

namespace QuorrinKit.Audio.Modules.AudioPauseManager;

public interface IAudioPauseManager
{
    void RegisterAudioSource(AudioSource? source);
    void UnregisterAudioSource(AudioSource? source);
    void PauseAllAudio();
    void ResumeAllAudio(bool reset = false);
    bool IsPaused();
    void ResetAudioWorkaround();
}

/// <summary>Pauses every registered source at once and later puts each back exactly as it was.</summary>
public sealed class AudioPauseManager : AudioModuleBase, IAudioPauseManager
{
    public sealed class AudioSourceState
    {
        /// <summary>
        /// Time and TimeSamples hold the same playback position in two forms; the second is used on
        /// resume only if setting the first fails.
        /// </summary>
        public AudioClip? Clip;
        public float Time;
        public int TimeSamples;
        public bool Loop;
        public float Volume;
        public float Pitch;
        public bool IsPlaying;
    }

    private readonly HashSet<AudioSource> _registered = new();
    private readonly Dictionary<AudioSource, AudioSourceState> _savedStates = new();
    private readonly List<AudioSource> _tmpKeyBuffer = new(64);
    private bool _isPaused;

    public int RegisteredCount => _registered.Count;

    protected override void InitModule()
    {
    }

    protected override void CleanupModule()
    {
        _registered.Clear();
        _savedStates.Clear();
    }

    /// <summary>
    /// The set ignores a source that is registered twice. A source added during a pause is not
    /// paused and has no snapshot, so resuming leaves it alone.
    /// </summary>
    public void RegisterAudioSource(AudioSource? source)
    {
        if (EngineObject.IsNullOrDestroyed(source)) return;
        _registered.Add(source);
    }

    public void UnregisterAudioSource(AudioSource? source)
    {
        if (EngineObject.IsNullOrDestroyed(source)) return;
        _registered.Remove(source);
        _savedStates.Remove(source);
    }

    public bool IsPaused() => _isPaused;

    public void PauseAllAudio()
    {
        if (_isPaused) return;
        _tmpKeyBuffer.Clear();
        // Iterates over a copy, since adding to a HashSet while it is being enumerated makes the
        // enumeration throw. The Contains test below then skips sources that were unregistered
        // meanwhile.
        _tmpKeyBuffer.AddRange(_registered);
        foreach (var source in _tmpKeyBuffer)
        {
            if (EngineObject.IsNullOrDestroyed(source) || !_registered.Contains(source)) continue;
            // The snapshot has to be taken before Pause, or IsPlaying could no longer tell which
            // sources to start again.
            _savedStates[source] = new AudioSourceState
            {
                Clip = source.clip,
                Time = source.time,
                TimeSamples = source.timeSamples,
                Loop = source.loop,
                Volume = source.volume,
                Pitch = source.pitch,
                IsPlaying = source.isPlaying,
            };
            source.Pause();
        }
        _isPaused = true;
    }

    public void ResumeAllAudio(bool reset = false)
    {
        if (!_isPaused) return;
        // The output restarts before the loop, so that the settings and positions restored below
        // are applied to the new output.
        if (reset) ResetAudio();
        _tmpKeyBuffer.Clear();
        _tmpKeyBuffer.AddRange(_registered);
        foreach (var source in _tmpKeyBuffer)
        {
            // Takes the snapshot and removes it in one step, so it is used once. Changes made to
            // clip, loop, volume or pitch during the pause are overwritten by the lines below.
            if (EngineObject.IsNullOrDestroyed(source) || !_savedStates.Remove(source, out var state)) continue;
            source.clip = state.Clip;
            source.loop = state.Loop;
            source.volume = state.Volume;
            source.pitch = state.Pitch;
            // A position has meaning only within a clip, so the clip is set first and a source
            // without one skips this step. If both forms of the position are rejected, the source
            // keeps the one it has.
            if (state.Clip is not null)
            {
                try
                {
                    source.time = state.Time;
                }
                catch (Exception e) when (e is InvalidOperationException or ArgumentOutOfRangeException)
                {
                    try
                    {
                        source.timeSamples = state.TimeSamples;
                    }
                    catch (Exception inner) when (inner is InvalidOperationException or ArgumentOutOfRangeException)
                    {
                    }
                }
            }
            // A source that was silent when the pause began gets its settings back but is not
            // started.
            if (state.IsPlaying) source.Play();
        }
        _isPaused = false;
    }

    public void ResetAudioWorkaround()
    {
        // Does nothing if audio is already paused; the earlier snapshots are then used, and the
        // audio ends up resumed.
        PauseAllAudio();
        ResumeAllAudio(true);
    }

    /// <summary>Restarts the audio output with its current configuration.</summary>
    public void ResetAudio() => AudioSettings.Reset();
}
