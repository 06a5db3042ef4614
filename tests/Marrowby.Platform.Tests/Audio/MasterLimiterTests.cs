/*
 * Feeds sine tones to the master limiter, first directly and then through a full engine mix. The
 * direct tests process a copy in place and compare it with the untouched input, so any change in
 * level or any delay shows. The burst test also records the gain after every frame to follow its
 * fall and recovery. The last test compares the engine's mix before limiting with what leaves the
 * limiter.
 */
using System.Numerics;
using Marrowby.Platform.Audio;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tests.Engine;

namespace Marrowby.Platform.Tests.Audio;

/// <summary>The master bus's limiter on its own and at the end of the engine's mix.</summary>
public sealed class MasterLimiterTests : EngineTestBase
{
    private const int Rate = AudioEngine.OutputSampleRate;

    /// <summary>
    /// Returns interleaved stereo with the same tone in both channels, starting at zero phase.
    /// </summary>
    private static float[] Sine(float amplitude, float seconds, float frequency = 220f)
    {
        var frames = (int)(seconds * Rate);
        var stereo = new float[frames * 2];
        for (var f = 0; f < frames; f++)
            stereo[f * 2] = stereo[f * 2 + 1] = amplitude * MathF.Sin(2f * MathF.PI * frequency * f / Rate);
        return stereo;
    }

    /// <summary>
    /// Exact equality means the gain must stay at exactly 1 and the output must not be shifted by
    /// even one frame.
    /// </summary>
    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    public void SoundUnderTheKneePassesSampleForSample(float amplitude)
    {
        var input = Sine(amplitude, 0.5f);
        var output = (float[])input.Clone();
        new MasterLimiter(Rate).Process(output);
        Assert.Equal(input, output);
    }

    [Theory]
    [InlineData(1.06f)]
    [InlineData(2f)]
    [InlineData(8f)]
    public void ALoudBurstDucksSmoothlyUnderTheCeilingAndLetsGoAfterwards(float loud)
    {
        // At 220 Hz, 0.3 s and 0.4 s are 66 and 88 whole cycles, so the sections join at a zero
        // crossing and the level change adds no click of its own.
        var quiet = Sine(0.3f, 0.3f);
        var burst = Sine(loud, 0.4f);
        var input = quiet.Concat(burst).Concat(Sine(0.3f, 1f)).ToArray();
        var limiter = new MasterLimiter(Rate);
        var output = (float[])input.Clone();
        var gains = new float[input.Length / 2];
        for (var f = 0; f < gains.Length; f++)
        {
            // One frame per call, so that Gain can be read after each. This relies on the limiter
            // carrying its state from call to call.
            limiter.Process(output.AsSpan(f * 2, 2));
            gains[f] = limiter.Gain;
        }

        Assert.True(output.Max(MathF.Abs) < MasterLimiter.Ceiling, $"peak {output.Max(MathF.Abs)}");
        Assert.Equal(input[..quiet.Length], output[..quiet.Length]);
        // Past its attack, the burst is held at the threshold (within the knee), not squared off at full scale.
        var burstFrom = quiet.Length / 2;
        // Starts 10 ms into the burst, leaving out the attack, and ends with it; frame numbers are
        // doubled to index the stereo samples.
        var settled = output[((burstFrom + Rate / 100) * 2)..((burstFrom + burst.Length / 2) * 2)];
        Assert.InRange(settled.Max(MathF.Abs), MasterLimiter.Threshold * 0.95f, MasterLimiter.Threshold * 1.001f);
        // The gain glides: no step larger than the attack allows, and it rises again only gradually.
        var largestStep = 0f;
        for (var f = 1; f < gains.Length; f++) largestStep = MathF.Max(largestStep, MathF.Abs(gains[f] - gains[f - 1]));
        // The allowed step grows with the burst: about 0.03 at 1.06, but 0.24 at 8, where the gain
        // has much further to fall.
        Assert.True(largestStep < 0.03f * loud, $"gain stepped by {largestStep}");
        var burstEnd = burstFrom + burst.Length / 2;
        // 20 ms after the burst the gain must still be below 1; half a second after it, it must be
        // exactly 1, or the tail would not match its input.
        Assert.True(gains[burstEnd + Rate / 50] < 1f, "the gain jumped back at once");
        // Well after the burst (hold and release), the quiet tail comes through untouched again.
        var tailFrom = burstEnd + Rate / 2;
        Assert.Equal(1f, gains[tailFrom]);
        Assert.Equal(input[(tailFrom * 2)..], output[(tailFrom * 2)..]);
    }

    [Fact]
    public void TwoLoudSourcesPannedToOneSideMixUnderFullScaleWhileTheirSumWentOver()
    {
        Loop.MakeCurrent();
        var engine = AudioEngine.For(Loop);
        var output = (OfflineAudioOutput)engine.Output;
        new SceneObject("ears").AddComponent<AudioListener>();
        // Keeps every other sample, the left channel, to make a mono clip from the stereo tone.
        var clip = AudioClip.Create("chop", Sine(0.75f, 0.5f, 180f).Where((_, i) => i % 2 == 0).ToArray(), 1, Rate);
        // Both sources share the clip and start before any frame is pulled, so their peaks
        // coincide and add up.
        for (var i = 0; i < 2; i++)
        {
            var so = new SceneObject("chop" + i);
            so.Transform.position = new Vector3(1f, 0f, 0f);
            var source = so.AddComponent<AudioSource>();
            source.clip = clip;
            source.spatialBlend = 1f;
            source.Play();
        }
        output.StartCapture(Rate / 2);
        output.Pull(engine, Rate / 2);

        // Unpanned, the two would peak at 1.5, so passing 2 also depends on panning raising the
        // near side by more than a third. Bringing such a peak under full scale takes a gain below
        // one half, which the last check confirms.
        Assert.True(output.CapturedUnlimited.ToArray().Max(MathF.Abs) > 2f);
        Assert.True(output.Captured.ToArray().Max(MathF.Abs) < MasterLimiter.Ceiling);
        Assert.True(engine.Limiter.TakeLowestGain() < 0.5f);
    }
}
