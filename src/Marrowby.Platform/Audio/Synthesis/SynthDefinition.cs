using Newtonsoft.Json;

namespace Marrowby.Platform.Audio.Synthesis;

/// <summary>
/// A small recipe for a sound: layers of oscillators or noise, each with an envelope, a pitch sweep, an optional
/// filter sweep and tremolo, placed in time (or repeated as notes). <see cref="ClipSynthesizer"/> renders it.
/// </summary>
public sealed class SynthDefinition
{
    [JsonProperty("name")] public string Name { get; set; } = "";

    /// <summary>Seconds.</summary>
    [JsonProperty("duration")] public float Duration { get; set; } = 1f;

    /// <summary>1 or 2; stereo spreads layers by their <see cref="SynthLayer.Pan"/>.</summary>
    [JsonProperty("channels")] public int Channels { get; set; } = 1;

    /// <summary>Seed of the noise, so a sound is the same every start.</summary>
    [JsonProperty("seed")] public int Seed { get; set; } = 1;

    /// <summary>Peak level after normalising (0..1).</summary>
    [JsonProperty("peak")] public float Peak { get; set; } = 0.8f;

    /// <summary>Seconds of the end blended into the start so the clip loops without a click (0: none).</summary>
    [JsonProperty("loopCrossfade")] public float LoopCrossfade { get; set; }

    [JsonProperty("layers")] public List<SynthLayer> Layers { get; set; } = new();
}

public sealed class SynthLayer
{
    /// <summary>"sine", "triangle", "square", "saw", "noise" (white), "brown" (deep rumble), "crackle" (random clicks).</summary>
    [JsonProperty("wave")] public string Wave { get; set; } = "sine";

    /// <summary>Seconds from the clip's start.</summary>
    [JsonProperty("start")] public float Start { get; set; }

    /// <summary>Seconds; 0 runs to the clip's end.</summary>
    [JsonProperty("length")] public float Length { get; set; }

    /// <summary>Hz at the start of the layer (or of each note).</summary>
    [JsonProperty("frequency")] public float Frequency { get; set; } = 440f;

    /// <summary>Hz at the end; 0 keeps <see cref="Frequency"/>. The sweep is exponential.</summary>
    [JsonProperty("frequencyEnd")] public float FrequencyEnd { get; set; }

    [JsonProperty("gain")] public float Gain { get; set; } = 1f;

    [JsonProperty("attack")] public float Attack { get; set; } = 0.005f;

    [JsonProperty("decay")] public float Decay { get; set; } = 0.1f;

    /// <summary>Level held after the decay, 0..1 (0: a percussive hit).</summary>
    [JsonProperty("sustain")] public float Sustain { get; set; } = 1f;

    [JsonProperty("release")] public float Release { get; set; } = 0.05f;

    /// <summary>"none", "lowpass", "highpass" or "bandpass".</summary>
    [JsonProperty("filter")] public string Filter { get; set; } = "none";

    [JsonProperty("cutoff")] public float Cutoff { get; set; } = 1000f;

    /// <summary>Hz at the end; 0 keeps <see cref="Cutoff"/>.</summary>
    [JsonProperty("cutoffEnd")] public float CutoffEnd { get; set; }

    [JsonProperty("q")] public float Q { get; set; } = 0.7071f;

    /// <summary>Hz of a slow volume wobble (0: none).</summary>
    [JsonProperty("tremoloRate")] public float TremoloRate { get; set; }

    /// <summary>0..1.</summary>
    [JsonProperty("tremoloDepth")] public float TremoloDepth { get; set; }

    /// <summary>Clicks per second of the "crackle" wave.</summary>
    [JsonProperty("density")] public float Density { get; set; } = 20f;

    /// <summary>-1..1 in a stereo clip.</summary>
    [JsonProperty("pan")] public float Pan { get; set; }

    /// <summary>When given, the layer sounds once per note, each with the envelope, at the note's time and pitch.</summary>
    [JsonProperty("notes")] public List<SynthNote>? Notes { get; set; }
}

public sealed class SynthNote
{
    /// <summary>Seconds from the layer's start.</summary>
    [JsonProperty("t")] public float Time { get; set; }

    /// <summary>Seconds.</summary>
    [JsonProperty("d")] public float Duration { get; set; } = 0.25f;

    /// <summary>MIDI note number (69 = A 440 Hz).</summary>
    [JsonProperty("n")] public float Note { get; set; } = 69f;

    [JsonProperty("v")] public float Velocity { get; set; } = 1f;
}
