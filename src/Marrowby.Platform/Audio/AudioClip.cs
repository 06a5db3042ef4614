namespace Marrowby.Platform.Audio;

/// <summary>
/// Sound held in memory as 32-bit float samples, interleaved when it has two channels. Clips are data: they are made
/// at start-up (synthesised from a definition or read from a WAV file) and never change afterwards.
/// </summary>
public sealed class AudioClip
{
    private float[]? _data;
    private readonly Task<float[]>? _pending;

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        this.name = name;
        _data = data;
        this.channels = channels;
        this.frequency = frequency;
        samples = data.Length / channels;
    }

    private AudioClip(string name, Task<float[]> pending, int channels, int frequency, int samples)
    {
        this.name = name;
        _pending = pending;
        this.channels = channels;
        this.frequency = frequency;
        this.samples = samples;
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

    /// <summary>
    /// The samples; shared, never written after creation. A clip still being made in the background (see
    /// <see cref="CreateInBackground"/>) is waited for here.
    /// </summary>
    public float[] Data => Volatile.Read(ref _data) ?? WaitForSamples();

    /// <summary>False while a clip made in the background is still being made.</summary>
    public bool IsReady => Volatile.Read(ref _data) is not null || _pending!.IsCompleted;

    private float[] WaitForSamples()
    {
        var data = _pending!.GetAwaiter().GetResult();
        Volatile.Write(ref _data, data);
        return data;
    }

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

    /// <summary>
    /// A clip whose length and format are known now and whose samples are made by <paramref name="render"/> on a
    /// worker thread: start-up goes on while the sounds are made, and the first reader of <see cref="Data"/> waits for
    /// them if they are not ready yet. <paramref name="render"/> must return exactly <paramref name="samples"/> frames.
    /// </summary>
    public static AudioClip CreateInBackground(string name, int channels, int frequency, int samples, Func<float[]> render)
    {
        ArgumentNullException.ThrowIfNull(render);
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        if (frequency <= 0)
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "A clip's sample rate must be positive.");
        ArgumentOutOfRangeException.ThrowIfNegative(samples);
        var expected = samples * channels;
        var pending = Task.Run(() =>
        {
            var data = render();
            if (data.Length != expected)
                throw new InvalidDataException($"The clip '{name}' was made with {data.Length} samples instead of {expected}.");
            return data;
        });
        return new AudioClip(name ?? string.Empty, pending, channels, frequency, samples);
    }

    public override string ToString() => name;
}
