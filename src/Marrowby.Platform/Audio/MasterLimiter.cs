namespace Marrowby.Platform.Audio;

/// <summary>
/// The master bus's peak limiter, stereo-linked and without delay. Below <see cref="KneeStart"/> it passes the sound
/// untouched, sample for sample. A louder peak is caught by a peak detector (instant rise, held while the sound stays
/// near it and for <see cref="HoldSeconds"/> after, then falling back over <see cref="ReleaseSeconds"/>) whose level
/// drives a soft-knee gain computer that holds peaks at <see cref="Threshold"/> (-1 dBFS); the gain moves to its
/// target over <see cref="AttackSeconds"/>, so loud moments duck smoothly instead of being squared off. What
/// overshoots during that attack is bent by a soft saturator that approaches, and never reaches,
/// <see cref="Ceiling"/>: no sample the mixer writes reaches full scale. Allocates nothing.
/// </summary>
public sealed class MasterLimiter
{
    /// <summary>Level at which the gain starts to come down (-1.75 dBFS, the bottom of the 1.5 dB knee).</summary>
    public static readonly float KneeStart = DbToLinear(ThresholdDb - KneeWidthDb / 2f);

    /// <summary>The level the limiter holds loud peaks at: -1 dBFS.</summary>
    public static readonly float Threshold = DbToLinear(ThresholdDb);

    /// <summary>The level no output sample reaches (-0.2 dBFS).</summary>
    public static readonly float Ceiling = DbToLinear(-0.2f);

    public const float ThresholdDb = -1f;
    public const float KneeWidthDb = 1.5f;
    public const float AttackSeconds = 0.001f;
    public const float HoldSeconds = 0.03f;

    /// <summary>A peak within this fraction of the held level holds it on.</summary>
    private const float HoldRefresh = 0.9f;
    public const float ReleaseSeconds = 0.15f;

    private readonly float attackCoefficient;
    private readonly float releaseCoefficient;
    private readonly int holdFrames;
    private float envelope;
    private int holdLeft;
    private float gain = 1f;
    private float lowestGain = 1f;

    public MasterLimiter(int sampleRate)
    {
        attackCoefficient = MathF.Exp(-1f / (AttackSeconds * sampleRate));
        releaseCoefficient = MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
        holdFrames = (int)(HoldSeconds * sampleRate);
    }

    /// <summary>The gain applied to the last frame (1 while the limiter rests).</summary>
    public float Gain => gain;

    /// <summary>The lowest gain since the last <see cref="TakeLowestGain"/>: how hard the limiter has worked.</summary>
    public float TakeLowestGain()
    {
        var lowest = lowestGain;
        lowestGain = gain;
        return lowest;
    }

    public void Reset()
    {
        envelope = 0f;
        holdLeft = 0;
        gain = 1f;
        lowestGain = 1f;
    }

    /// <summary>Limits interleaved stereo in place.</summary>
    public void Process(Span<float> stereo)
    {
        var e = envelope;
        var g = gain;
        var lowest = lowestGain;
        for (var i = 0; i + 1 < stereo.Length; i += 2)
        {
            var l = stereo[i];
            var r = stereo[i + 1];
            var peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            if (peak >= e * HoldRefresh)
            {
                // A sound that stays about as loud keeps the level held: no ripple of the gain with each cycle.
                if (peak > e) e = peak;
                holdLeft = holdFrames;
            }
            else if (holdLeft > 0)
            {
                holdLeft--;
            }
            else
            {
                e *= releaseCoefficient;
            }

            var target = e <= KneeStart ? 1f : TargetGain(e);
            if (target < g)
                g = target + (g - target) * attackCoefficient;
            else
                g = target; // the detector's own release makes the rise smooth
            if (g < lowest) lowest = g;
            if (g == 1f && peak <= Threshold)
                continue;
            stereo[i] = Saturate(l * g);
            stereo[i + 1] = Saturate(r * g);
        }
        envelope = e;
        gain = g;
        lowestGain = lowest;
    }

    /// <summary>The soft-knee gain for a detected level: 1 below the knee, holding the level at the threshold above it.</summary>
    internal static float TargetGain(float level)
    {
        var db = 20f * MathF.Log10(level);
        var over = db - ThresholdDb;
        float reductionDb;
        if (over <= -KneeWidthDb / 2f)
            return 1f;
        if (over < KneeWidthDb / 2f)
        {
            var into = over + KneeWidthDb / 2f;
            reductionDb = into * into / (2f * KneeWidthDb);
        }
        else
        {
            reductionDb = over;
        }
        return DbToLinear(-reductionDb);
    }

    /// <summary>Untouched up to the threshold, then bending towards the ceiling without reaching it.</summary>
    internal static float Saturate(float x)
    {
        var a = MathF.Abs(x);
        if (a <= Threshold) return x;
        var room = Ceiling - Threshold;
        var bent = Threshold + room * MathF.Tanh((a - Threshold) / room);
        // tanh rounds to 1 for large inputs: stay a hair under the ceiling.
        bent = MathF.Min(bent, MathF.BitDecrement(Ceiling));
        return x < 0f ? -bent : bent;
    }

    private static float DbToLinear(float db) => MathF.Pow(10f, db / 20f);
}
