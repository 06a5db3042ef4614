namespace Marrowby.Platform.Audio;

/// <summary>
/// Sound held in memory as 32-bit float samples, interleaved when it has two channels. Clips are data: they are made
/// at start-up (synthesised from a definition or read from a WAV file) and never change afterwards.
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        this.name = name;
        Data = data;
        this.channels = channels;
        this.frequency = frequency;
        samples = data.Length / channels;
    }

    public string name { get; set; }

    /// <summary>1 (mono) or 2 (stereo, interleaved left/right).</summary>
    public int channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    /// <summary>Length in sample frames.</summary>
    public int samples { get; }

    /// <summary>Length in seconds.</summary>
    public float length => frequency > 0 ? (float)samples / frequency : 0f;

    /// <summary>The samples; shared, never written after creation.</summary>
    public float[] Data { get; }

    public static AudioClip Create(string name, float[] data, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        if (frequency <= 0)
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "A clip's sample rate must be positive.");
        if (data.Length % channels != 0)
            throw new ArgumentException("The sample count is not a whole number of frames.", nameof(data));
        return new AudioClip(name ?? string.Empty, data, channels, frequency);
    }

    public override string ToString() => name;
}
