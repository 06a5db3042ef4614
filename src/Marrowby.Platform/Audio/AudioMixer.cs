using NAudio.Dsp;

namespace Marrowby.Platform.Audio;

/// <summary>
/// A tree of mixer groups under one root ("Master"). Each group has a volume in decibels (-80 dB and below is
/// silence) and a low-pass cutoff in Hz (<see cref="OpenCutoff"/> and above leaves the sound untouched); named
/// parameters expose a group's volume or cutoff to <see cref="SetFloat"/>. Sources route into a group; each block the
/// groups are summed child before parent and the root's sum goes to the output.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>A cutoff at or above this leaves a group's low-pass filter open (bypassed).</summary>
    public const float OpenCutoff = 22000f;

    /// <summary>The level at and below which a group is silent.</summary>
    public const float SilenceDb = -80f;

    private readonly List<AudioMixerGroup> groups = new();
    private readonly Dictionary<string, (AudioMixerGroup Group, MixerParameterKind Kind)> exposed = new(StringComparer.Ordinal);

    public AudioMixer(string name)
    {
        this.name = name;
    }

    public string name { get; set; }

    /// <summary>Groups in creation order: every parent comes before its children.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    public AudioMixerGroup? Master => groups.Count > 0 ? groups[0] : null;

    public IEnumerable<string> ExposedParameters => exposed.Keys;

    /// <summary>Adds a group; the first group added is the root and takes no parent.</summary>
    public AudioMixerGroup AddGroup(string groupName, AudioMixerGroup? parent = null, float volumeDb = 0f, float cutoffHz = OpenCutoff)
    {
        ArgumentException.ThrowIfNullOrEmpty(groupName);
        if (groups.Count == 0 && parent is not null)
            throw new ArgumentException("The first group is the root and has no parent.", nameof(parent));
        if (groups.Count > 0)
        {
            parent ??= groups[0];
            if (parent.audioMixer != this)
                throw new ArgumentException($"The parent group '{parent.name}' belongs to another mixer.", nameof(parent));
        }
        var group = new AudioMixerGroup(this, groupName, parent, volumeDb, cutoffHz);
        groups.Add(group);
        return group;
    }

    /// <summary>Exposes a group's volume (dB) or low-pass cutoff (Hz) under a parameter name.</summary>
    public void Expose(string parameter, AudioMixerGroup group, MixerParameterKind kind)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        if (group.audioMixer != this)
            throw new ArgumentException($"The group '{group.name}' belongs to another mixer.", nameof(group));
        if (!exposed.TryAdd(parameter, (group, kind)))
            throw new ArgumentException($"The mixer parameter '{parameter}' is already exposed.", nameof(parameter));
    }

    /// <summary>Writes an exposed parameter; false (and nothing changes) when the mixer has no such parameter or the value is not finite.</summary>
    public bool SetFloat(string parameter, float value)
    {
        if (parameter is null || !exposed.TryGetValue(parameter, out var entry) || !float.IsFinite(value))
            return false;
        if (entry.Kind == MixerParameterKind.Volume)
            entry.Group.VolumeDb = value;
        else
            entry.Group.CutoffHz = value;
        return true;
    }

    public bool GetFloat(string parameter, out float value)
    {
        if (parameter is not null && exposed.TryGetValue(parameter, out var entry))
        {
            value = entry.Kind == MixerParameterKind.Volume ? entry.Group.VolumeDb : entry.Group.CutoffHz;
            return true;
        }
        value = 0f;
        return false;
    }

    /// <summary>
    /// Groups matching a path: an empty path gives every group; otherwise groups whose full path ("Master/SFX/Game")
    /// equals the path, or ends with it at a "/" boundary (so "Game" and "SFX/Game" both find it), in creation order.
    /// </summary>
    public AudioMixerGroup[] FindMatchingGroups(string? subPath)
    {
        if (string.IsNullOrEmpty(subPath))
            return groups.ToArray();
        var path = subPath.Trim('/');
        var found = new List<AudioMixerGroup>();
        foreach (var group in groups)
        {
            var full = group.Path;
            if (full == path || (full.EndsWith(path, StringComparison.Ordinal) && full[full.Length - path.Length - 1] == '/'))
                found.Add(group);
        }
        return found.ToArray();
    }

    /// <summary>The decibel level as a linear gain: 10^(dB/20), and exactly 0 at and below -80 dB.</summary>
    public static float DbToGain(float db) => db <= SilenceDb ? 0f : MathF.Pow(10f, db / 20f);

    public override string ToString() => name;

    internal void ResetFilters()
    {
        foreach (var group in groups)
            group.ResetFilterState();
    }
}

public enum MixerParameterKind
{
    Volume = 0,
    Cutoff = 1,
}

/// <summary>One group of a mixer: its level, its low-pass filter and the bus its sources and children sum into.</summary>
public sealed class AudioMixerGroup
{
    private const float FilterQ = 0.70710677f;

    private BiQuadFilter? filterLeft;
    private BiQuadFilter? filterRight;
    private float filterCutoff;
    private float lastGain = -1f;
    internal float[] Bus = Array.Empty<float>();
    internal bool BusUsed;
    internal float ChainGain = 1f;

    // The level and cutoff as last handed to the mixer (the mixer reads these, never the live ones).
    internal float MixVolumeDb;
    internal float MixCutoffHz;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, float volumeDb, float cutoffHz)
    {
        audioMixer = mixer;
        this.name = name;
        Parent = parent;
        VolumeDb = volumeDb;
        CutoffHz = cutoffHz;
        MixVolumeDb = volumeDb;
        MixCutoffHz = cutoffHz;
        Path = parent is null ? name : parent.Path + "/" + name;
    }

    public AudioMixer audioMixer { get; }

    public string name { get; }

    public AudioMixerGroup? Parent { get; }

    /// <summary>"Master/SFX/Game".</summary>
    public string Path { get; }

    public float VolumeDb { get; set; }

    public float CutoffHz { get; set; }

    public override string ToString() => Path;

    internal void EnsureBus(int length)
    {
        if (Bus.Length < length)
            Bus = new float[length];
    }

    /// <summary>Filters and scales this block of the bus (gain ramped from the previous block's to avoid clicks).</summary>
    internal void Process(int frames, int sampleRate)
    {
        var span = Bus.AsSpan(0, frames * 2);
        var cutoff = Math.Min(MixCutoffHz, sampleRate * 0.45f);
        if (MixCutoffHz < AudioMixer.OpenCutoff && cutoff > 0f)
        {
            if (filterLeft is null || filterRight is null)
            {
                filterLeft = BiQuadFilter.LowPassFilter(sampleRate, cutoff, FilterQ);
                filterRight = BiQuadFilter.LowPassFilter(sampleRate, cutoff, FilterQ);
                filterCutoff = cutoff;
            }
            else if (filterCutoff != cutoff)
            {
                filterLeft.SetLowPassFilter(sampleRate, cutoff, FilterQ);
                filterRight.SetLowPassFilter(sampleRate, cutoff, FilterQ);
                filterCutoff = cutoff;
            }
            for (var i = 0; i < span.Length; i += 2)
            {
                span[i] = filterLeft.Transform(span[i]);
                span[i + 1] = filterRight.Transform(span[i + 1]);
            }
        }
        else if (filterLeft is not null)
        {
            ResetFilterState();
        }

        var gain = AudioMixer.DbToGain(MixVolumeDb);
        var start = lastGain < 0f ? gain : lastGain;
        lastGain = gain;
        if (start == 1f && gain == 1f)
            return;
        var step = (gain - start) / frames;
        var g = start;
        for (var i = 0; i < span.Length; i += 2)
        {
            g += step;
            span[i] *= g;
            span[i + 1] *= g;
        }
    }

    internal void ResetFilterState()
    {
        filterLeft = null;
        filterRight = null;
    }
}
