/*
 * Turns an Ease value and a time into progress through one stateless switch. Simple curves are
 * written out in place, while the rest call a private In formula, or OutBounce for the Bounce
 * family. Their Out and InOut forms come from mirroring that base curve, through the Out and InOut
 * helpers or the same arithmetic inline. Time is not clamped here, so input outside 0..1 runs on
 * along most formulas.
 */
namespace Marrowby.Platform.Tweening;

/// <summary>
/// The easing formulas: each maps normalised time 0..1 to normalised progress, 0 at 0 and 1 at 1.
/// Back and Elastic overshoot on the way.
/// </summary>
public static class EaseFunctions
{
    /// <summary>Overshoot of the Back family.</summary>
    public const float BackOvershoot = 1.70158f;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            // Expands to 1 - (1 - t)², the mirror of InQuad; t = 0.5 gives 0.75.
            case Ease.OutQuad: return -t * (t - 2f);
            case Ease.InOutQuad: return InOut(t, static x => x * x);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return Out(t, static x => x * x * x);
            case Ease.InOutCubic: return InOut(t, static x => x * x * x);
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return Out(t, static x => x * x * x * x);
            case Ease.InOutQuart: return InOut(t, static x => x * x * x * x);
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: return Out(t, static x => x * x * x * x * x);
            case Ease.InOutQuint: return InOut(t, static x => x * x * x * x * x);
            case Ease.InExpo: return InExpo(t);
            case Ease.OutExpo: return Out(t, InExpo);
            case Ease.InOutExpo: return InOut(t, InExpo);
            case Ease.InCirc: return InCirc(t);
            case Ease.OutCirc: return Out(t, InCirc);
            case Ease.InOutCirc: return InOut(t, InCirc);
            case Ease.InElastic: return InElastic(t, 0.3f);
            case Ease.OutElastic: return 1f - InElastic(1f - t, 0.3f);
            case Ease.InOutElastic:
                return t < 0.5f ? 0.5f * InElastic(2f * t, 0.45f) : 1f - 0.5f * InElastic(2f - 2f * t, 0.45f);
            case Ease.InBack: return InBack(t, BackOvershoot);
            case Ease.OutBack: return 1f - InBack(1f - t, BackOvershoot);
            case Ease.InOutBack:
                // Widens the overshoot to about 2.595, since each half is drawn at half height.
                const float s = BackOvershoot * 1.525f;
                return t < 0.5f ? 0.5f * InBack(2f * t, s) : 1f - 0.5f * InBack(2f - 2f * t, s);
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce:
                // The first half is InBounce at 2t, halved; the second is OutBounce at 2t - 1,
                // halved and raised. Both meet at 0.5.
                return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * OutBounce(2f * t - 1f) + 0.5f;
            // An unlisted Ease value plays as linear instead of throwing.
            default: return t;
        }
    }

    // Out form of an In curve: mirror in both axes.
    private static float Out(float t, Func<float, float> inCurve) => 1f - inCurve(1f - t);

    // InOut form: the In curve squeezed into the first half, its mirror into the second.
    private static float InOut(float t, Func<float, float> inCurve) =>
        t < 0.5f ? 0.5f * inCurve(2f * t) : 1f - 0.5f * inCurve(2f - 2f * t);

    /// <summary>
    /// The power alone gives 2^-10, about 0.001, at t = 0, so the start is pinned to exactly 0.
    /// </summary>
    private static float InExpo(float t) => t <= 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));

    /// <summary>
    /// Max keeps the root's argument from going negative when t passes 1, which would give NaN.
    /// </summary>
    private static float InCirc(float t) => 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));

    /// <summary>
    /// Negative while t &lt; s / (s + 1), about 0.63 for BackOvershoot; that is the pull back
    /// before the rise.
    /// </summary>
    private static float InBack(float t, float s) => t * t * ((s + 1f) * t - s);

    private static float InElastic(float t, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        // A quarter period puts the sine at -1 when u = 0, so the curve reaches exactly 1 at the
        // end.
        var shift = period / 4f;
        var u = t - 1f;
        return -MathF.Pow(2f, 10f * u) * MathF.Sin((u - shift) * TwoPi / period);
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        // Since n equals d², this arc reaches 1 at t = 1 / d. Each later arc is re-centred on its
        // own lowest point and also meets 1 at its ends: at t = 2 / d the second gives 0.25 +
        // 0.75.
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }

        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
