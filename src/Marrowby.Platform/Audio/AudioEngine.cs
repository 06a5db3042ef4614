using System.Numerics;
using System.Runtime.CompilerServices;
using Marrowby.Platform.Engine;
using NAudio.Wave;

namespace Marrowby.Platform.Audio;

/// <summary>
/// The managed mixer of one engine loop: 48 kHz stereo float. It mixes every playing source into its output group
/// (or straight to the output), sums the groups of each mixer child before parent, adds the reverb return and passes
/// the sum through the master bus's <see cref="MasterLimiter"/>, so nothing it writes reaches full scale.
/// <para>
/// The frame and the mixer meet in <see cref="Synchronize"/>: under the engine's lock it hands each playing source's
/// settings (clip, pitch, loop, pause, the gains of where it stands from the listener, its group, its filter), the
/// mixer groups' levels and the reverb over to the mixer's voices, and reads back where each voice has got to and
/// which one-shots have ended. Mixing (<see cref="MixAhead"/>) takes the same lock and reads only the voices, so a
/// mixing thread of an output may run while the frame changes the scene; between two hand-overs the sound goes on
/// with the last settings, and a voice whose clip is still being made waits, silent, until it is ready (the mix itself
/// never waits). Without a mixing thread <see cref="Read"/> hands over before and after it mixes, so a
/// pull on the frame's thread (the offline output, tests) sees the scene as it is, exactly as before.
/// </para>
/// The audio clock (<see cref="DspTime"/>) is the count of frames mixed. Without a sound device an
/// <see cref="OfflineAudioOutput"/> pulls them at real time, so playback behaves the same.
/// </summary>
public sealed partial class AudioEngine : ISampleProvider
{
    public const int OutputSampleRate = 48000;
    public const int OutputChannels = 2;

    /// <summary>Frames mixed per inner block.</summary>
    public const int BlockFrames = 256;

    private static readonly ConditionalWeakTable<EngineLoop, AudioEngine> Engines = new();

    private readonly EngineLoop? loop;
    private readonly object mixLock = new();
    private readonly List<AudioSource> sources = new(64);
    private readonly List<AudioListener> listeners = new(2);
    private readonly List<AudioReverbZone> reverbZones = new(4);
    private readonly List<AudioMixer> mixers = new(2);
    private long framesRendered;
    private IAudioOutput outputDevice;

    public AudioEngine(EngineLoop? loop = null)
    {
        this.loop = loop;
        outputDevice = loop is null ? new OfflineAudioOutput() : new OfflineAudioOutput(loop);
        loop?.AddHandler(FramePhase.Deferred, Pump);
    }

    /// <summary>The engine of a loop, created with an offline output on first use.</summary>
    public static AudioEngine For(EngineLoop loop) => Engines.GetValue(loop, l => new AudioEngine(l));

    public static AudioEngine Current => For(EngineLoop.Current);

    public WaveFormat WaveFormat { get; } = WaveFormat.CreateIeeeFloatWaveFormat(OutputSampleRate, OutputChannels);

    /// <summary>Seconds of sound mixed so far: the audio clock on which scheduled starts are placed.</summary>
    public double DspTime => (double)FramesRendered / OutputSampleRate;

    public long FramesRendered => Interlocked.Read(ref framesRendered);

    public bool ListenerPaused { get; set; }

    public float ListenerVolume { get; set; } = 1f;

    public IAudioOutput Output => outputDevice;

    /// <summary>The master bus's limiter (read its gain to see how hard it works; only the mixer changes it).</summary>
    public MasterLimiter Limiter => limiter;

    /// <summary>Sources currently playing, scheduled or paused.</summary>
    public int ActiveSourceCount => sources.Count;

    /// <summary>The listener enabled last, or null.</summary>
    public AudioListener? ActiveListener => listeners.Count > 0 ? listeners[^1] : null;

    /// <summary>Replaces the output that pulls the mix; the previous one is disposed when it is disposable.</summary>
    public void SetOutput(IAudioOutput newOutput)
    {
        ArgumentNullException.ThrowIfNull(newOutput);
        if (ReferenceEquals(newOutput, outputDevice)) return;
        (outputDevice as IDisposable)?.Dispose();
        outputDevice = newOutput;
    }

    /// <summary>Called late in every frame: the output pulls what it needs, or hands the frame's changes to its mixer.</summary>
    public void Pump() => outputDevice.Pump(this);

    /// <summary>Stops every source and clears every filter's state, as a restart of the output does.</summary>
    public void ResetOutput()
    {
        for (var i = sources.Count - 1; i >= 0; i--)
            sources[i].Stop();
        lock (mixLock)
        {
            // The stopped sources leave the mixer at once, not at the next hand-over.
            HandOver();
            foreach (var mixer in mixers)
                mixer.ResetFilters();
            reverb.Clear();
            limiter.Reset();
        }
    }

    /// <summary>
    /// Mixes the next frames into <paramref name="buffer"/> (interleaved stereo) and advances the audio clock, on the
    /// frame's thread: the scene's changes are handed over first and the voices' progress read back after.
    /// </summary>
    public int Read(Span<float> buffer) => Read(buffer, Span<float>.Empty);

    /// <summary>As <see cref="Read(Span{float})"/>, also keeping the mix as it was before the master limiter.</summary>
    internal int Read(Span<float> buffer, Span<float> unlimited)
    {
        lock (mixLock)
        {
            HandOver();
            MixInto(buffer, unlimited);
            HandOver();
        }
        return buffer.Length / OutputChannels * OutputChannels;
    }

    /// <summary>
    /// Mixes the next frames from what was last handed over, without touching the scene: the call of a mixing thread.
    /// </summary>
    public void MixAhead(Span<float> buffer)
    {
        lock (mixLock)
        {
            // A device is waiting on this mix: a clip still being made starts once it is ready, the mix never waits for it.
            mixingAhead = true;
            try
            {
                MixInto(buffer, Span<float>.Empty);
            }
            finally
            {
                mixingAhead = false;
            }
        }
    }

    /// <summary>Hands the frame's changes to the mixer and reads back its progress: once a frame, on the frame's thread.</summary>
    public void Synchronize()
    {
        lock (mixLock)
            HandOver();
    }

    /// <summary>Advances the audio clock and every source by <paramref name="frames"/> without keeping the sound.</summary>
    public void Skip(long frames)
    {
        lock (mixLock)
        {
            HandOver();
            while (frames > 0)
            {
                var n = (int)Math.Min(BlockFrames, frames);
                MixBlock(n, Span<float>.Empty);
                frames -= n;
            }
            HandOver();
        }
    }

    internal void AddSource(AudioSource source)
    {
        if (source.EngineIndex >= 0) return;
        source.EngineIndex = sources.Count;
        sources.Add(source);
    }

    internal void RemoveSource(AudioSource source)
    {
        var i = source.EngineIndex;
        if (i < 0 || i >= sources.Count || !ReferenceEquals(sources[i], source)) return;
        var last = sources.Count - 1;
        if (i != last)
        {
            sources[i] = sources[last];
            sources[i].EngineIndex = i;
        }
        sources.RemoveAt(last);
        source.EngineIndex = -1;
    }

    internal void AddListener(AudioListener listener)
    {
        listeners.Remove(listener);
        listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => listeners.Remove(listener);

    internal void AddReverbZone(AudioReverbZone zone)
    {
        if (!reverbZones.Contains(zone)) reverbZones.Add(zone);
    }

    internal void RemoveReverbZone(AudioReverbZone zone) => reverbZones.Remove(zone);

    /// <summary>
    /// The hand-over, under the lock on the frame's thread: every source's progress back from its voice (an ended
    /// one-shot stops), then its settings and the listener's view of it to the voice.
    /// </summary>
    private void HandOver()
    {
        var listener = ActiveListener;
        var listenerTransform = listener is not null && !EngineObject.IsNullOrDestroyed(listener) ? listener.Transform : null;
        var listenerPosition = listenerTransform?.position ?? Vector3.Zero;
        var listenerRight = listenerTransform is null ? Vector3.UnitX : Vector3.Transform(Vector3.UnitX, listenerTransform.rotation);
        var reverbWeight = 0f;
        var reverbLevel = 0f;
        for (var z = 0; z < reverbZones.Count; z++)
        {
            var w = reverbZones[z].WeightAt(listenerPosition);
            if (w > reverbWeight)
            {
                reverbWeight = w;
                reverbLevel = reverbZones[z].reverbLevel;
            }
        }
        mixReverbLevel = reverbLevel;

        mixVoices.Clear();
        for (var i = sources.Count - 1; i >= 0; i--)
        {
            if (i >= sources.Count) continue;
            var source = sources[i];
            if (EngineObject.IsNullOrDestroyed(source) || source.clip is null || !source.Playing)
            {
                RemoveSource(source);
                continue;
            }
            var v = source.Voice ??= new MixerVoice();
            if (v.Revision != source.Revision)
            {
                v.Restart(source.Position, source.ScheduledStart);
                v.Revision = source.Revision;
                // Played for now (within the clock's rounding), not for later on the audio clock.
                v.Fresh = source.ScheduledStart * OutputSampleRate <= framesRendered + 0.5;
            }
            else if (v.Ended)
            {
                source.Finish();
                RemoveSource(source);
                continue;
            }
            else
            {
                source.Position = v.Position;
                source.ScheduledStart = v.ScheduledStart;
            }

            v.Clip = source.clip;
            v.Pitch = source.pitch;
            v.Loop = source.loop;
            v.Held = source.Paused || (ListenerPaused && !source.ignoreListenerPause);
            v.Muted = source.mute;
            ComputeGains(source, listenerPosition, listenerRight, out v.TargetLeft, out v.TargetRight, out _);
            var group = source.outputAudioMixerGroup;
            v.Group = group;
            var chainGain = 1f;
            if (group is not null)
            {
                TrackMixer(group.audioMixer);
                chainGain = ChainGainOf(group);
            }
            v.ReverbSend = reverbLevel > 0f && !source.bypassReverbZones && source.reverbZoneMix > 0f && !source.mute
                ? chainGain * source.reverbZoneMix * reverbWeight
                : 0f;
            if (source.TryGetComponent<AudioLowPassFilter>(out var filter) && filter.IsActiveAndEnabled)
            {
                v.FilterOn = !source.bypassEffects;
                v.FilterCutoff = filter.cutoffFrequency;
                v.FilterQ = filter.lowpassResonanceQ;
            }
            else
            {
                v.FilterOn = false;
                v.DropFilter();
            }
            mixVoices.Add(v);
        }

        mixGroups.Clear();
        foreach (var mixer in mixers)
        {
            var groups = mixer.Groups;
            for (var g = 0; g < groups.Count; g++)
            {
                var group = groups[g];
                group.EnsureBus(BlockFrames * OutputChannels);
                group.MixVolumeDb = group.VolumeDb;
                group.MixCutoffHz = group.CutoffHz;
                mixGroups.Add(group);
            }
        }
    }

    private void TrackMixer(AudioMixer mixer)
    {
        if (!mixers.Contains(mixer)) mixers.Add(mixer);
    }

    private static float ChainGainOf(AudioMixerGroup group)
    {
        var gain = 1f;
        for (var g = group; g is not null; g = g.Parent)
            gain *= AudioMixer.DbToGain(g.VolumeDb);
        return gain;
    }

    /// <summary>The left and right gains of a source now: volume, the 2D/3D blend, roll-off and equal-power panning.</summary>
    internal void ComputeGains(AudioSource source, Vector3 listenerPosition, Vector3 listenerRight, out float left, out float right, out float total)
    {
        var volume = source.volume * (source.ignoreListenerVolume ? 1f : ListenerVolume);
        var blend = Math.Clamp(source.spatialBlend, 0f, 1f);
        var pan = Math.Clamp(source.panStereo, -1f, 1f);
        var attenuation = 1f;
        var pan3 = 0f;
        if (blend > 0f || source.SpatialBlendCurve is not null)
        {
            var offset = source.Transform.position - listenerPosition;
            var distance = offset.Length();
            var maxDistance = Math.Max(source.maxDistance, 0.0001f);
            if (source.SpatialBlendCurve is { } blendCurve)
                blend = Math.Clamp(blendCurve.Evaluate(distance / maxDistance), 0f, 1f);
            attenuation = Attenuation(source.rolloffMode, distance, source.minDistance, maxDistance, source.CustomRolloffCurve);
            if (distance > 0.0001f)
                pan3 = Vector3.Dot(offset / distance, listenerRight) * (1f - Math.Clamp(source.spread, 0f, 360f) / 360f);
        }
        total = volume * ((1f - blend) + blend * attenuation);
        var p = Math.Clamp((1f - blend) * pan + blend * pan3, -1f, 1f);
        if (p == 0f)
        {
            left = total;
            right = total;
            return;
        }
        var angle = (p + 1f) * MathF.PI / 4f;
        left = total * MathF.Cos(angle) * MathF.Sqrt(2f);
        right = total * MathF.Sin(angle) * MathF.Sqrt(2f);
    }

    /// <summary>
    /// Gain at a distance. Linear: 1 inside the minimum distance, falling in a straight line to 0 at the maximum.
    /// Logarithmic: min ÷ distance (1 inside the minimum), 0 beyond the maximum. Custom: the curve at distance ÷ max.
    /// </summary>
    public static float Attenuation(AudioRolloffMode mode, float distance, float minDistance, float maxDistance, Marrowby.Platform.Tweening.AnimationCurve? curve = null)
    {
        switch (mode)
        {
            case AudioRolloffMode.Linear:
                if (distance <= minDistance) return 1f;
                if (distance >= maxDistance || maxDistance <= minDistance) return 0f;
                return 1f - (distance - minDistance) / (maxDistance - minDistance);
            case AudioRolloffMode.Custom:
                return curve is null ? 1f : Math.Clamp(curve.Evaluate(Math.Clamp(distance / maxDistance, 0f, 1f)), 0f, 1f);
            default:
                if (distance >= maxDistance) return 0f;
                if (distance <= minDistance || minDistance <= 0f) return 1f;
                return minDistance / distance;
        }
    }
}

/// <summary>Pulls mixed sound from the engine once per frame.</summary>
public interface IAudioOutput
{
    void Pump(AudioEngine engine);
}

/// <summary>Control of the audio output, as the engine offers it.</summary>
public static class AudioSettings
{
    public static double dspTime => AudioEngine.Current.DspTime;

    public static int outputSampleRate => AudioEngine.OutputSampleRate;

    /// <summary>Restarts the output: every source stops and every filter forgets its state.</summary>
    public static void Reset() => AudioEngine.Current.ResetOutput();
}
