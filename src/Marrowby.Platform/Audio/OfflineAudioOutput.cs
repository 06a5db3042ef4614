using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Audio;

/// <summary>
/// The output without a sound device: each frame it pulls as many sample frames as real time has advanced since the
/// last pull (by the loop's clock, so a test clock drives it exactly), and discards them or, while capturing, keeps
/// them (and the mix as it was before the master limiter, to show what the limiter did). After a stall of more than <see cref="MaxCatchUpSeconds"/> the rest is skipped, not mixed.
/// </summary>
public sealed class OfflineAudioOutput : IAudioOutput
{
    public const double MaxCatchUpSeconds = 0.25;

    private readonly EngineLoop? loop;
    private readonly float[] scratch = new float[AudioEngine.BlockFrames * AudioEngine.OutputChannels * 4];
    private readonly float[] scratchUnlimited = new float[AudioEngine.BlockFrames * AudioEngine.OutputChannels * 4];
    private long consumed;
    private double startSeconds = double.NaN;
    private float[]? capture;
    private float[]? captureUnlimited;
    private int captured;

    public OfflineAudioOutput(EngineLoop? loop = null)
    {
        this.loop = loop;
    }

    /// <summary>The captured interleaved stereo samples so far.</summary>
    public ReadOnlySpan<float> Captured => capture is null ? ReadOnlySpan<float>.Empty : capture.AsSpan(0, captured);

    /// <summary>The same frames as <see cref="Captured"/> before the master limiter.</summary>
    public ReadOnlySpan<float> CapturedUnlimited => captureUnlimited is null ? ReadOnlySpan<float>.Empty : captureUnlimited.AsSpan(0, captured);

    /// <summary>Keeps the next <paramref name="frames"/> frames pulled (earlier captures are dropped).</summary>
    public void StartCapture(int frames)
    {
        capture = new float[frames * AudioEngine.OutputChannels];
        captureUnlimited = new float[frames * AudioEngine.OutputChannels];
        captured = 0;
    }

    public void StopCapture()
    {
        capture = null;
        captureUnlimited = null;
        captured = 0;
    }

    public void Pump(AudioEngine engine)
    {
        if (loop is null) return;
        var now = loop.Time.realtimeSinceStartupAsDouble;
        if (double.IsNaN(startSeconds))
            startSeconds = now - (double)engine.FramesRendered / AudioEngine.OutputSampleRate;
        var target = (long)Math.Round((now - startSeconds) * AudioEngine.OutputSampleRate);
        var due = target - consumed;
        if (due <= 0) return;
        var max = (long)(MaxCatchUpSeconds * AudioEngine.OutputSampleRate);
        if (due > max)
        {
            consumed += due - max;
            due = max;
        }
        Pull(engine, (int)due);
    }

    /// <summary>Pulls exactly <paramref name="frames"/> frames now (tests and tools drive the mix this way).</summary>
    public void Pull(AudioEngine engine, int frames)
    {
        while (frames > 0)
        {
            var n = Math.Min(frames, scratch.Length / AudioEngine.OutputChannels);
            var span = scratch.AsSpan(0, n * AudioEngine.OutputChannels);
            if (capture is not null && captureUnlimited is not null)
            {
                var unlimited = scratchUnlimited.AsSpan(0, span.Length);
                engine.Read(span, unlimited);
                var room = Math.Min(span.Length, capture.Length - captured);
                span.Slice(0, room).CopyTo(capture.AsSpan(captured));
                unlimited.Slice(0, room).CopyTo(captureUnlimited.AsSpan(captured));
                captured += room;
            }
            else
            {
                engine.Read(span);
            }
            consumed += n;
            frames -= n;
        }
    }
}
