using System.Numerics;
using System.Runtime.CompilerServices;
using Marrowby.Platform.Engine;
using NAudio.Wave;

namespace Marrowby.Platform.Audio;

/// <summary>
/// The managed mixer of one engine loop: 48 kHz stereo float. It mixes every playing source into its output group
/// (or straight to the output), sums the groups of each mixer child before parent, adds the reverb return and clips
/// to [-1, 1]. Everything runs on the main thread: an output pulls samples once per frame, late in the frame
/// (<see cref="IAudioOutput.Pump"/>), so the audio clock (<see cref="DspTime"/>) is the count of frames pulled.
/// Without a sound device an <see cref="OfflineAudioOutput"/> pulls them at real time, so playback behaves the same.
/// </summary>
public sealed class AudioEngine : ISampleProvider
{
    public const int OutputSampleRate = 48000;
    public const int OutputChannels = 2;

    /// <summary>Frames mixed per inner block.</summary>
    public const int BlockFrames = 256;

    private static readonly ConditionalWeakTable<EngineLoop, AudioEngine> Engines = new();

    private readonly EngineLoop? loop;
    private readonly List<AudioSource> sources = new(64);
    private readonly List<AudioListener> listeners = new(2);
    private readonly List<AudioReverbZone> reverbZones = new(4);
    private readonly List<AudioMixer> mixers = new(2);
    private readonly float[] output = new float[BlockFrames * OutputChannels];
    private readonly float[] voice = new float[BlockFrames * OutputChannels];
    private readonly float[] reverbSend = new float[BlockFrames];
    private readonly SimpleReverb reverb = new(OutputSampleRate);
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
    public double DspTime => (double)framesRendered / OutputSampleRate;

    public long FramesRendered => framesRendered;

    public bool ListenerPaused { get; set; }

    public float ListenerVolume { get; set; } = 1f;

    public IAudioOutput Output => outputDevice;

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

    /// <summary>Called late in every frame: the output pulls what it needs.</summary>
    public void Pump() => outputDevice.Pump(this);

    /// <summary>Stops every source and clears every filter's state, as a restart of the output does.</summary>
    public void ResetOutput()
    {
        for (var i = sources.Count - 1; i >= 0; i--)
            sources[i].Stop();
        foreach (var mixer in mixers)
            mixer.ResetFilters();
        reverb.Clear();
    }

    /// <summary>Mixes the next frames into <paramref name="buffer"/> (interleaved stereo) and advances the audio clock.</summary>
    public int Read(Span<float> buffer)
    {
        var frames = buffer.Length / OutputChannels;
        var done = 0;
        while (done < frames)
        {
            var n = Math.Min(BlockFrames, frames - done);
            MixBlock(n);
            output.AsSpan(0, n * OutputChannels).CopyTo(buffer.Slice(done * OutputChannels));
            done += n;
        }
        return frames * OutputChannels;
    }

    /// <summary>Advances the audio clock and every source by <paramref name="frames"/> without keeping the sound.</summary>
    public void Skip(long frames)
    {
        while (frames > 0)
        {
            var n = (int)Math.Min(BlockFrames, frames);
            MixBlock(n);
            frames -= n;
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

    private void MixBlock(int frames)
    {
        var samples = frames * OutputChannels;
        var outSpan = output.AsSpan(0, samples);
        outSpan.Clear();
        reverbSend.AsSpan(0, frames).Clear();
        foreach (var mixer in mixers)
        {
            var groups = mixer.Groups;
            for (var g = 0; g < groups.Count; g++)
            {
                var group = groups[g];
                group.EnsureBus(BlockFrames * OutputChannels);
                group.Bus.AsSpan(0, samples).Clear();
                group.BusUsed = false;
            }
        }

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
        var blockStart = framesRendered;

        for (var i = sources.Count - 1; i >= 0; i--)
        {
            if (i >= sources.Count) continue;
            var source = sources[i];
            if (EngineObject.IsNullOrDestroyed(source) || source.clip is null || !source.Playing)
            {
                RemoveSource(source);
                continue;
            }
            if (source.Paused || (ListenerPaused && !source.ignoreListenerPause))
                continue;

            var startOffset = 0;
            if (source.ScheduledStart > DspTime)
            {
                var startFrame = (long)Math.Ceiling(source.ScheduledStart * OutputSampleRate);
                if (startFrame >= blockStart + frames) continue;
                startOffset = (int)Math.Max(0, startFrame - blockStart);
            }

            var group = source.outputAudioMixerGroup;
            Span<float> target;
            var chainGain = 1f;
            if (group is not null)
            {
                TrackMixer(group.audioMixer);
                group.EnsureBus(BlockFrames * OutputChannels);
                target = group.Bus.AsSpan(0, samples);
                MarkUsed(group);
                chainGain = ChainGainOf(group);
            }
            else
            {
                target = outSpan;
            }

            var rendered = RenderSource(source, frames, startOffset, listenerPosition, listenerRight, target, out var sendGain);
            if (rendered && reverbLevel > 0f && !source.bypassReverbZones && source.reverbZoneMix > 0f)
            {
                var send = sendGain * chainGain * source.reverbZoneMix * reverbWeight;
                if (send <= 0f) continue;
                var v = voice.AsSpan(0, samples);
                for (var f = 0; f < frames; f++)
                    reverbSend[f] += (v[f * 2] + v[f * 2 + 1]) * 0.5f * send;
            }
        }

        foreach (var mixer in mixers)
        {
            var groups = mixer.Groups;
            for (var g = groups.Count - 1; g >= 0; g--)
            {
                var group = groups[g];
                if (!group.BusUsed) continue;
                group.Process(frames, OutputSampleRate);
                var bus = group.Bus.AsSpan(0, samples);
                var into = group.Parent is null ? outSpan : group.Parent.Bus.AsSpan(0, samples);
                for (var s = 0; s < samples; s++)
                    into[s] += bus[s];
            }
        }

        if (reverbLevel > 0f || reverb.IsRinging)
            reverb.Process(reverbSend.AsSpan(0, frames), outSpan, reverbLevel);

        for (var s = 0; s < samples; s++)
            outSpan[s] = Math.Clamp(outSpan[s], -1f, 1f);
        framesRendered += frames;
    }

    private void TrackMixer(AudioMixer mixer)
    {
        if (mixers.Contains(mixer)) return;
        mixers.Add(mixer);
        foreach (var group in mixer.Groups)
            group.EnsureBus(BlockFrames * OutputChannels);
    }

    private static void MarkUsed(AudioMixerGroup group)
    {
        for (var g = group; g is not null && !g.BusUsed; g = g.Parent)
            g.BusUsed = true;
    }

    private static float ChainGainOf(AudioMixerGroup group)
    {
        var gain = 1f;
        for (var g = group; g is not null; g = g.Parent)
            gain *= AudioMixer.DbToGain(g.VolumeDb);
        return gain;
    }

    /// <summary>Reads the source's clip into the voice buffer, filters it, pans and adds it to <paramref name="target"/>.</summary>
    private bool RenderSource(AudioSource source, int frames, int startOffset, Vector3 listenerPosition, Vector3 listenerRight, Span<float> target, out float sendGain)
    {
        var clip = source.clip!;
        var data = clip.Data;
        var channels = clip.channels;
        var length = clip.samples;
        var rate = (double)clip.frequency / OutputSampleRate * source.pitch;
        var v = voice.AsSpan(0, frames * OutputChannels);
        v.Clear();
        sendGain = 0f;
        if (length == 0 || rate == 0)
            return false;

        var pos = source.Position;
        var produced = startOffset;
        var ended = false;
        for (var f = startOffset; f < frames; f++)
        {
            if (pos >= length || pos < 0)
            {
                if (!source.loop)
                {
                    ended = true;
                    break;
                }
                pos = ((pos % length) + length) % length;
            }
            var i0 = (int)pos;
            var frac = (float)(pos - i0);
            var i1 = i0 + 1;
            if (i1 >= length) i1 = source.loop ? 0 : i0;
            if (channels == 1)
            {
                var s = data[i0] + (data[i1] - data[i0]) * frac;
                v[f * 2] = s;
                v[f * 2 + 1] = s;
            }
            else
            {
                v[f * 2] = data[i0 * 2] + (data[i1 * 2] - data[i0 * 2]) * frac;
                v[f * 2 + 1] = data[i0 * 2 + 1] + (data[i1 * 2 + 1] - data[i0 * 2 + 1]) * frac;
            }
            pos += rate;
            produced = f + 1;
        }
        source.Position = pos;
        if (startOffset > 0 || source.ScheduledStart > double.NegativeInfinity)
            source.ScheduledStart = double.NegativeInfinity;

        if (!source.bypassEffects && source.TryGetComponent<AudioLowPassFilter>(out var filter) && filter.IsActiveAndEnabled)
            filter.Process(v, OutputSampleRate);

        ComputeGains(source, listenerPosition, listenerRight, out var left, out var right, out var total);
        sendGain = source.mute ? 0f : 1f;
        if (!source.mute)
        {
            var startL = source.LastLeft < 0f ? left : source.LastLeft;
            var startR = source.LastLeft < 0f ? right : source.LastRight;
            var count = Math.Max(produced - startOffset, 1);
            var stepL = (left - startL) / count;
            var stepR = (right - startR) / count;
            float gl = startL, gr = startR;
            for (var f = startOffset; f < produced; f++)
            {
                gl += stepL;
                gr += stepR;
                target[f * 2] += v[f * 2] * gl;
                target[f * 2 + 1] += v[f * 2 + 1] * gr;
            }
            for (var f = startOffset; f < produced; f++)
            {
                v[f * 2] *= gl;
                v[f * 2 + 1] *= gr;
            }
        }
        source.LastLeft = left;
        source.LastRight = right;

        if (ended)
        {
            source.Finish();
            RemoveSource(source);
        }
        return produced > startOffset;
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
