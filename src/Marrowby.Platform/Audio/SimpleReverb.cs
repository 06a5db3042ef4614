namespace Marrowby.Platform.Audio;

/// <summary>
/// A small room reverberation: four parallel feedback comb filters with damping into two series all-pass filters,
/// mono in, the same tail to both channels. Buffers are made once; processing allocates nothing.
/// </summary>
internal sealed class SimpleReverb
{
    private static readonly int[] CombMs = [29, 37, 41, 44];
    private static readonly int[] AllPassMs = [5, 2];
    private const float Feedback = 0.78f;
    private const float Damping = 0.25f;
    private const float AllPassGain = 0.5f;

    private readonly float[][] combs;
    private readonly int[] combIndex;
    private readonly float[] combLow;
    private readonly float[][] allPasses;
    private readonly int[] allPassIndex;
    private int quietFrames = int.MaxValue;
    private readonly int ringFrames;

    public SimpleReverb(int sampleRate)
    {
        combs = CombMs.Select(ms => new float[sampleRate * ms / 1000]).ToArray();
        combIndex = new int[combs.Length];
        combLow = new float[combs.Length];
        allPasses = AllPassMs.Select(ms => new float[sampleRate * ms / 1000]).ToArray();
        allPassIndex = new int[allPasses.Length];
        ringFrames = sampleRate * 2;
    }

    /// <summary>True while the tail of earlier input may still be heard.</summary>
    public bool IsRinging => quietFrames < ringFrames;

    public void Clear()
    {
        foreach (var c in combs) Array.Clear(c);
        foreach (var a in allPasses) Array.Clear(a);
        Array.Clear(combLow);
        quietFrames = int.MaxValue;
    }

    /// <summary>Adds the reverberation of <paramref name="input"/> (one sample per frame) to the stereo <paramref name="output"/>.</summary>
    public void Process(ReadOnlySpan<float> input, Span<float> output, float level)
    {
        var any = false;
        for (var f = 0; f < input.Length; f++)
        {
            var x = input[f];
            if (x != 0f) any = true;
            var sum = 0f;
            for (var c = 0; c < combs.Length; c++)
            {
                var buffer = combs[c];
                var i = combIndex[c];
                var y = buffer[i];
                combLow[c] = y * (1f - Damping) + combLow[c] * Damping;
                buffer[i] = x + combLow[c] * Feedback;
                combIndex[c] = i + 1 == buffer.Length ? 0 : i + 1;
                sum += y;
            }
            var s = sum * 0.25f;
            for (var a = 0; a < allPasses.Length; a++)
            {
                var buffer = allPasses[a];
                var i = allPassIndex[a];
                var delayed = buffer[i];
                var y = delayed - AllPassGain * s;
                buffer[i] = s + AllPassGain * y;
                allPassIndex[a] = i + 1 == buffer.Length ? 0 : i + 1;
                s = y;
            }
            output[f * 2] += s * level;
            output[f * 2 + 1] += s * level;
        }
        quietFrames = any ? 0 : quietFrames == int.MaxValue ? int.MaxValue : quietFrames + input.Length;
    }
}
