/*
 * Pins EaseFunctions.Evaluate to tabulated values for each Ease listed, at the start, the middle
 * and the end. A second table covers the quarter points of the in-out forms, where a wrong half or
 * a wrong squeeze would show even though the midpoint is still 0.5. Further tests look at how far
 * the elastic and back eases swing past their ends.
 */
using Marrowby.Platform.Tweening;

namespace Marrowby.Platform.Tests.Tweening;

public class EaseFunctionsTests
{
    // Value of each ease at t = 0.5 (and 0 at t = 0, 1 at t = 1).
    public static TheoryData<Ease, float> Midpoints => new()
    {
        { Ease.Linear, 0.5f },
        { Ease.InSine, 0.2928932f }, { Ease.OutSine, 0.7071068f }, { Ease.InOutSine, 0.5f },
        { Ease.InQuad, 0.25f }, { Ease.OutQuad, 0.75f }, { Ease.InOutQuad, 0.5f },
        { Ease.InCubic, 0.125f }, { Ease.OutCubic, 0.875f }, { Ease.InOutCubic, 0.5f },
        { Ease.InQuart, 0.0625f }, { Ease.OutQuart, 0.9375f }, { Ease.InOutQuart, 0.5f },
        { Ease.InQuint, 0.03125f }, { Ease.OutQuint, 0.96875f }, { Ease.InOutQuint, 0.5f },
        { Ease.InExpo, 0.03125f }, { Ease.OutExpo, 0.96875f }, { Ease.InOutExpo, 0.5f },
        { Ease.InCirc, 0.1339746f }, { Ease.OutCirc, 0.8660254f }, { Ease.InOutCirc, 0.5f },
        { Ease.InElastic, -0.015625f }, { Ease.OutElastic, 1.015625f }, { Ease.InOutElastic, 0.5f },
        { Ease.InBack, -0.0876975f }, { Ease.OutBack, 1.0876975f }, { Ease.InOutBack, 0.5f },
        { Ease.InBounce, 0.234375f }, { Ease.OutBounce, 0.765625f }, { Ease.InOutBounce, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Midpoints))]
    public void EachEaseStartsAtZeroEndsAtOneAndPassesItsMidpoint(Ease ease, float atHalf)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f), 5);
        // In the table an out form is 1 minus its in form at the midpoint, as with InBounce
        // 0.234375 and OutBounce 0.765625.
        Assert.Equal(atHalf, EaseFunctions.Evaluate(ease, 0.5f), 4);
    }

    // Quarter points of the in-out forms, which must follow the in form squeezed into the first half.
    [Theory]
    [InlineData(Ease.InOutQuad, 0.125f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.0625f, 0.9375f)]
    [InlineData(Ease.InOutSine, 0.1464466f, 0.8535534f)]
    [InlineData(Ease.InOutBounce, 0.1171875f, 0.8828125f)]
    [InlineData(Ease.InOutBack, -0.0996818f, 1.0996818f)]
    [InlineData(Ease.InOutQuart, 0.03125f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.015625f, 0.984375f)]
    [InlineData(Ease.InOutExpo, 0.015625f, 0.984375f)]
    [InlineData(Ease.InOutCirc, 0.0669873f, 0.9330127f)]
    [InlineData(Ease.InOutElastic, 0.0119694f, 0.9880306f)]
    public void InOutQuarterPoints(Ease ease, float atQuarter, float atThreeQuarters)
    {
        // For most rows this is half the in form's midpoint: InQuad gives 0.25 and InOutQuad
        // 0.125. The back and elastic rows have values of their own: -0.0996818, where half of
        // InBack would be -0.0438488.
        Assert.Equal(atQuarter, EaseFunctions.Evaluate(ease, 0.25f), 5);
        // The second half mirrors the first, so both expected values of a row add up to 1.
        Assert.Equal(atThreeQuarters, EaseFunctions.Evaluate(ease, 0.75f), 5);
    }

    // Away from the quarter points too: the elastic in-out swings below zero before the middle and above one after it.
    [Theory]
    [InlineData(0.4f, -0.1174616f)]
    [InlineData(0.6f, 1.1174616f)]
    public void InOutElasticSwingsPastItsEnds(float t, float expected) =>
        Assert.Equal(expected, EaseFunctions.Evaluate(Ease.InOutElastic, t), 5);

    [Fact]
    public void OutBackOvershootsOnlyAboveOne()
    {
        // The curve is sampled in steps of 0.01 and only its highest sample is checked, so the
        // range leaves room for a true peak lying between two samples.
        var peak = Enumerable.Range(0, 101).Select(i => EaseFunctions.Evaluate(Ease.OutBack, i / 100f)).Max();
        Assert.InRange(peak, 1.09f, 1.11f);
    }
}
