/*
 * Turns a JSON sound definition into an AudioClip by summing synthesized layers. RenderDocument
 * looks the text up in a process-wide cache, otherwise has ReadDocument parse and Validate it, and
 * leaves RenderSamples to run in the background. RenderSamples calls RenderVoice once per note, or
 * once for a layer without notes, then pans each layer, blends the loop seam and scales the result
 * to its peak. RenderVoice makes the wave, filters it and shapes it with Envelope. The cache is
 * the only state kept between calls. Validate belongs before rendering, because the renderer gives
 * unknown names a default instead of failing.
 */
using NAudio.Dsp;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Marrowby.Platform.Audio.Synthesis;

/// <summary>Renders sound definitions into clips (deterministic: the same definition gives the same samples).</summary>
public static class ClipSynthesizer
{
    public const string DocumentType = "SynthClip";
    private const int FilterUpdateFrames = 64;

    // Clips never change once made, and the same definition always gives the same samples: a definition already
    // rendered in this process (by an earlier start of the content, as tests and reboots do) is handed out again.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string Text, int Rate), AudioClip> Rendered = new();

    /// <summary>
    /// The clip of a definition document, rendered once per process and then shared. The definition is read and
    /// checked at once (a bad one fails here); its samples are made on a worker thread, so loading goes on meanwhile.
    /// </summary>
    public static AudioClip RenderDocument(string json, string where, int sampleRate = AudioEngine.OutputSampleRate)
    {
        // The key is the exact text, so the same definition with different spacing is rendered
        // again.
        if (Rendered.TryGetValue((json, sampleRate), out var clip))
            return clip;
        var definition = ReadDocument(json, where);
        // The length is promised before the samples exist, so FramesOf and the array from
        // RenderSamples must agree.
        clip = AudioClip.CreateInBackground(definition.Name, definition.Channels, sampleRate, FramesOf(definition, sampleRate),
            () => RenderSamples(definition, sampleRate));
        // Two threads that both missed the cache each make a clip; GetOrAdd hands both the one
        // stored first, so callers share a single instance.
        return Rendered.GetOrAdd((json, sampleRate), clip);
    }

    /// <summary>The length in sample frames of the clip a definition makes.</summary>
    public static int FramesOf(SynthDefinition definition, int sampleRate) => (int)Math.Round(definition.Duration * sampleRate);

    /// <summary>
    /// Reads a document <c>{"type": "SynthClip", "fields": {…}}</c>; fails with <see cref="InvalidDataException"/>
    /// naming the problem (unknown member, wrong type, bad value).
    /// </summary>
    public static SynthDefinition ReadDocument(string json, string where)
    {
        try
        {
            var root = JObject.Parse(json);
            if ((string?)root["type"] != DocumentType)
                throw new InvalidDataException($"{where}: a sound definition has \"type\": \"{DocumentType}\"");
            if (root["fields"] is not JObject fields)
                throw new InvalidDataException($"{where}: a sound definition has its settings under \"fields\"");
            // Makes a misspelled setting a JsonException, which the catch below turns into
            // InvalidDataException, instead of silently ignoring it.
            var serializer = JsonSerializer.Create(new JsonSerializerSettings { MissingMemberHandling = MissingMemberHandling.Error });
            var definition = fields.ToObject<SynthDefinition>(serializer) ?? throw new InvalidDataException($"{where}: empty sound definition");
            Validate(definition, where);
            return definition;
        }
        catch (JsonException e)
        {
            // Only JSON errors are wrapped; the InvalidDataExceptions thrown above and by Validate
            // pass through unchanged.
            throw new InvalidDataException($"{where}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Throws at the first problem found. Pan, cutoff, Q, sustain and peak are not checked here
    /// because rendering clamps them.
    /// </summary>
    public static void Validate(SynthDefinition definition, string where)
    {
        // Written as a negated comparison so that NaN is refused too; exactly 120 is accepted.
        if (!(definition.Duration > 0f) || definition.Duration > 120f)
            throw new InvalidDataException($"{where}: duration must be between 0 and 120 seconds");
        if (definition.Channels is not (1 or 2))
            throw new InvalidDataException($"{where}: channels must be 1 or 2");
        // Keeps the blended head within the clip, so the seam blend never overwrites tail samples
        // it has yet to read.
        if (definition.LoopCrossfade < 0f || definition.LoopCrossfade >= definition.Duration)
            throw new InvalidDataException($"{where}: loopCrossfade must be at least 0 and shorter than the duration");
        foreach (var layer in definition.Layers)
        {
            if (WaveOf(layer.Wave) < 0)
                throw new InvalidDataException($"{where}: unknown wave '{layer.Wave}' (sine, triangle, square, saw, noise, brown, crackle)");
            if (layer.Filter is not ("none" or "lowpass" or "highpass" or "bandpass"))
                throw new InvalidDataException($"{where}: unknown filter '{layer.Filter}' (none, lowpass, highpass, bandpass)");
        }
    }

    /// <summary>
    /// Renders on the calling thread, without the cache and without Validate.
    /// </summary>
    public static AudioClip Render(SynthDefinition definition, int sampleRate = AudioEngine.OutputSampleRate) =>
        AudioClip.Create(definition.Name, RenderSamples(definition, sampleRate), definition.Channels, sampleRate);

    /// <summary>The interleaved samples of a definition, <see cref="FramesOf"/> frames long.</summary>
    public static float[] RenderSamples(SynthDefinition definition, int sampleRate = AudioEngine.OutputSampleRate)
    {
        var channels = definition.Channels;
        var frames = FramesOf(definition, sampleRate);
        var crossfade = (int)Math.Round(definition.LoopCrossfade * sampleRate);
        // Extra frames are rendered past the end as material for the loop seam, and cut off again
        // after the blend.
        var total = frames + crossfade;
        var data = new float[total * channels];
        // All layers draw from this one generator in turn, so adding, removing or reordering a
        // random layer changes the noise of those after it.
        var random = new Random(definition.Seed);
        var mono = new float[total];

        foreach (var layer in definition.Layers)
        {
            Array.Clear(mono);
            var layerStart = (int)Math.Round(layer.Start * sampleRate);
            // Without a length the layer runs to the end of the buffer, seam frames included: 2 s
            // with a 0.5 s crossfade and a start at 1 s gives 1.5 s.
            var layerLength = layer.Length > 0 ? (int)Math.Round(layer.Length * sampleRate) : total - layerStart;
            if (layer.Notes is { Count: > 0 } notes)
            {
                foreach (var note in notes)
                {
                    var start = layerStart + (int)Math.Round(note.Time * sampleRate);
                    var length = (int)Math.Round(note.Duration * sampleRate);
                    // Note 69 is 440 Hz and 12 steps double it, so note 81 is 880 Hz.
                    var frequency = 440f * MathF.Pow(2f, (note.Note - 69f) / 12f);
                    // With notes, the layer's two frequencies only give the glide's ratio: 200 to
                    // 100 is 0.5, so note 69 glides from 440 to 220 Hz.
                    var ratio = layer.FrequencyEnd > 0 && layer.Frequency > 0 ? layer.FrequencyEnd / layer.Frequency : 1f;
                    RenderVoice(layer, mono, start, length, frequency, frequency * ratio, note.Velocity, sampleRate, random);
                }
            }
            else
            {
                RenderVoice(layer, mono, layerStart, layerLength, layer.Frequency, layer.FrequencyEnd > 0 ? layer.FrequencyEnd : layer.Frequency, 1f, sampleRate, random);
            }

            var pan = Math.Clamp(layer.Pan, -1f, 1f);
            // Constant-power pan: the squared gains add up to 2. The centre gives 1 on both sides,
            // full left about 1.41 and 0.
            var angle = (pan + 1f) * MathF.PI / 4f;
            var gl = channels == 2 ? MathF.Cos(angle) * MathF.Sqrt(2f) : 1f;
            var gr = channels == 2 ? MathF.Sin(angle) * MathF.Sqrt(2f) : 1f;
            for (var i = 0; i < total; i++)
            {
                if (channels == 1)
                {
                    data[i] += mono[i];
                }
                else
                {
                    data[i * 2] += mono[i] * gl;
                    data[i * 2 + 1] += mono[i] * gr;
                }
            }
        }

        if (crossfade > 0)
        {
            for (var i = 0; i < crossfade; i++)
            {
                // At i = 0 the weight is 0, so the clip opens with the frame that followed its
                // last one and the loop runs on without a jump; the original head then fades in.
                var w = (float)i / crossfade;
                for (var c = 0; c < channels; c++)
                    data[i * channels + c] = data[i * channels + c] * w + data[(frames + i) * channels + c] * (1f - w);
            }
            Array.Resize(ref data, frames * channels);
        }

        // Measured after the blend, on the final samples. Quiet sounds are raised as well as loud
        // ones lowered, so layer gains set only the balance: a maximum of 2.5 with Peak 0.8 scales
        // by 0.32. Silence is left alone, which avoids dividing by zero.
        var peak = 0f;
        foreach (var s in data) peak = Math.Max(peak, Math.Abs(s));
        if (peak > 0f)
        {
            var scale = Math.Clamp(definition.Peak, 0f, 1f) / peak;
            for (var i = 0; i < data.Length; i++) data[i] *= scale;
        }
        return data;
    }

    /// <summary>
    /// These numbers must match the switch in RenderVoice; -1 is what Validate rejects.
    /// </summary>
    private static int WaveOf(string wave) => wave switch
    {
        "sine" => 0,
        "triangle" => 1,
        "square" => 2,
        "saw" => 3,
        "noise" => 4,
        "brown" => 5,
        "crackle" => 6,
        _ => -1,
    };

    /// <summary>
    /// Adds one voice to the buffer, so overlapping notes sum. Pitch moves from f0 to f1 over the
    /// voice.
    /// </summary>
    private static void RenderVoice(SynthLayer layer, float[] into, int start, int length, float f0, float f1, float velocity, int sampleRate, Random random)
    {
        if (length <= 0 || start >= into.Length) return;
        var wave = WaveOf(layer.Wave);
        // Only the loop is cut at the buffer's end; glide and envelope still follow the full
        // length, so a cut voice stops midway instead of releasing early.
        var end = Math.Min(start + length, into.Length);
        var seconds = (float)length / sampleRate;
        BiQuadFilter? filter = null;
        // Keeps the cutoff below half the sample rate, where the filter formulas stop working: at
        // most 21600 Hz at 48 kHz.
        var c0 = Math.Clamp(layer.Cutoff, 10f, sampleRate * 0.45f);
        var c1 = layer.CutoffEnd > 0 ? Math.Clamp(layer.CutoffEnd, 10f, sampleRate * 0.45f) : c0;
        var q = Math.Max(layer.Q, 0.1f);
        if (layer.Filter != "none")
            filter = MakeFilter(layer.Filter, sampleRate, c0, q);
        double phase = 0;
        var brown = 0f;
        for (var i = start; i < end; i++)
        {
            var local = i - start;
            var t = (float)local / sampleRate;
            var progress = length > 1 ? (float)local / (length - 1) : 0f;
            // Glides by equal ratios, not equal steps: 400 to 100 Hz passes 200 halfway. A start
            // of zero or less stays constant, avoiding the division.
            var frequency = f0 == f1 || f0 <= 0 ? f0 : f0 * MathF.Pow(f1 / f0, progress);
            // Phase is accumulated, not computed from t, so a changing frequency causes no jumps
            // in the wave.
            phase += frequency / sampleRate;
            phase -= Math.Floor(phase);
            var p = (float)phase;
            // Brown noise is a leaky sum of small random steps, hence the state kept in brown.
            // Crackle fires Density times a second on average: 480 at 48 kHz is a 1% chance per
            // sample.
            float s = wave switch
            {
                0 => MathF.Sin(2f * MathF.PI * p),
                1 => 1f - 4f * MathF.Abs(p - 0.5f),
                2 => p < 0.5f ? 1f : -1f,
                3 => 2f * p - 1f,
                4 => (float)(random.NextDouble() * 2 - 1),
                5 => brown = Math.Clamp(brown * 0.995f + (float)(random.NextDouble() * 2 - 1) * 0.06f, -1f, 1f),
                _ => random.NextDouble() < layer.Density / sampleRate ? (float)(random.NextDouble() * 2 - 1) : 0f,
            };
            if (filter is not null)
            {
                // New coefficients are computed only every 64 samples, counted from the voice's
                // start, to spare the cost of doing so per sample.
                if (local % FilterUpdateFrames == 0 && c0 != c1)
                    Retune(filter, layer.Filter, sampleRate, c0 * MathF.Pow(c1 / c0, progress), q);
                s = filter.Transform(s);
            }
            var env = Envelope(layer, t, seconds);
            // Tremolo only lowers the level: depth 0.4 swings it between 1 and 0.6, starting at
            // 0.8.
            if (layer.TremoloRate > 0 && layer.TremoloDepth > 0)
                env *= 1f - Math.Clamp(layer.TremoloDepth, 0f, 1f) * 0.5f * (1f + MathF.Sin(2f * MathF.PI * layer.TremoloRate * t));
            into[i] += s * env * layer.Gain * velocity;
        }
    }

    private static BiQuadFilter MakeFilter(string kind, int sampleRate, float cutoff, float q) => kind switch
    {
        "highpass" => BiQuadFilter.HighPassFilter(sampleRate, cutoff, q),
        "bandpass" => BiQuadFilter.BandPassFilterConstantPeakGain(sampleRate, cutoff, q),
        _ => BiQuadFilter.LowPassFilter(sampleRate, cutoff, q),
    };

    /// <summary>
    /// Changes the voice's running filter instead of making a new one, whose empty history could
    /// click. The kinds must pair with those in MakeFilter.
    /// </summary>
    private static void Retune(BiQuadFilter filter, string kind, int sampleRate, float cutoff, float q)
    {
        switch (kind)
        {
            case "highpass": filter.SetHighPassFilter(sampleRate, cutoff, q); break;
            case "bandpass": filter.UpdateBandPassFilter(sampleRate, cutoff, q); break;
            default: filter.SetLowPassFilter(sampleRate, cutoff, q); break;
        }
    }

    /// <summary>Attack to 1, decay to the sustain level, hold, release to 0 at the end of the voice.</summary>
    internal static float Envelope(SynthLayer layer, float t, float length)
    {
        var attack = Math.Max(layer.Attack, 0f);
        var decay = Math.Max(layer.Decay, 0f);
        var sustain = Math.Clamp(layer.Sustain, 0f, 1f);
        // A release longer than the voice is shortened to it, so the fade then spans the whole
        // voice.
        var release = Math.Min(Math.Max(layer.Release, 0f), length);
        float level;
        // A zero attack or decay never reaches its division, since its comparison is then false.
        if (t < attack) level = t / attack;
        else if (t < attack + decay) level = 1f - (1f - sustain) * (t - attack) / decay;
        else level = sustain;
        var releaseStart = length - release;
        // The release multiplies the current level, so a voice ending during attack or decay still
        // fades without a step. With length 1, release 0.25 and sustain 0.6, t = 0.875 gives 0.6 ×
        // 0.5 = 0.3.
        if (release > 0 && t > releaseStart)
            level *= Math.Max(0f, (length - t) / release);
        return level;
    }
}
