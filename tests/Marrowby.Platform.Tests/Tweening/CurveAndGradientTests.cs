/*
 * Compares AnimationCurve and Gradient with values worked out by hand at chosen times. Curves are
 * checked inside their segments, beyond their ends, without keys and while keys are added;
 * gradients in blended and in fixed mode. A JSON round trip is judged by evaluating both copies,
 * so it is the resulting shape that has to survive.
 */
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tweening;
using Newtonsoft.Json;

namespace Marrowby.Platform.Tests.Tweening;

public class CurveAndGradientTests
{
    /// <summary>
    /// Smoothstep is 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625. Times outside 0 to 1
    /// take the value of the nearer end.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void DefaultEaseInOutCurveIsSmoothstepAndClamped(float t, float expected)
    {
        Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(t), 5);
    }

    /// <summary>
    /// Keyframe takes time, value, in tangent and out tangent; keys given only the first two are
    /// flat.
    /// </summary>
    public static TheoryData<Keyframe[], float, float> HermiteCases => new()
    {
        // Tangents of slope 1 at both ends make a straight line.
        { [new(0f, 0f, 1f, 1f), new(1f, 1f, 1f, 1f)], 0.3f, 0.3f },
        // Span 2, out tangent 2 at the left key: h10 * span * m0 + h01 * 1 = 0.125 * 2 * 2 + 0.5.
        { [new(0f, 0f, 0f, 2f), new(2f, 1f, 0f, 0f)], 1f, 1f },
        // Three flat keys: a hump through 2 at t = 1, halfway on each side.
        { [new(0f, 0f), new(1f, 2f), new(2f, 0f)], 0.5f, 1f },
        { [new(0f, 0f), new(1f, 2f), new(2f, 0f)], 1f, 2f },
        { [new(0f, 0f), new(1f, 2f), new(2f, 0f)], 1.5f, 1f },
        // Keys given out of order are sorted.
        { [new(2f, 0f), new(0f, 0f), new(1f, 2f)], 1.5f, 1f },
        // An infinite out tangent holds the left value for the whole segment.
        { [new(0f, 0f, 0f, float.PositiveInfinity), new(1f, 5f)], 0.99f, 0f },
        // One key is a constant; an ease-in-out from 1 to 0 mirrors smoothstep.
        { [new(0.5f, 7f)], -3f, 7f },
        { [new(0f, 1f), new(1f, 0f)], 0.25f, 0.84375f },
    };

    [Theory]
    [MemberData(nameof(HermiteCases))]
    public void CurvesEvaluateAsCubicHermiteSegments(Keyframe[] keys, float t, float expected)
    {
        Assert.Equal(expected, new AnimationCurve(keys).Evaluate(t), 4);
    }

    [Fact]
    public void AnEmptyCurveIsZeroAndAddKeyKeepsTimeOrder()
    {
        var curve = new AnimationCurve();
        Assert.Equal(0f, curve.Evaluate(0.5f));
        // AddKey returns the index the key was given. The key at time 0 goes in front of the one
        // at 1, so it gets 0 as well; a key at a time already taken is refused with -1.
        Assert.Equal(0, curve.AddKey(new Keyframe(1f, 1f)));
        Assert.Equal(0, curve.AddKey(new Keyframe(0f, 0f)));
        Assert.Equal(-1, curve.AddKey(new Keyframe(0f, 3f)));
        Assert.Equal([0f, 1f], curve.Keys.Select(k => k.Time));
    }

    [Fact]
    public void CurvesAndGradientsRoundTripThroughJson()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(2f, 1f));
        var back = JsonConvert.DeserializeObject<AnimationCurve>(JsonConvert.SerializeObject(curve))!;
        // The out tangent supplies 0.5 of the value 1 here, so a copy that lost its tangents would
        // give 0.5 and fail.
        Assert.Equal(curve.Evaluate(1f), back.Evaluate(1f), 5);

        var gradient = new Gradient([new(Color.Red, 0f), new(Color.Blue, 1f)], [new(1f, 0f), new(0f, 1f)]);
        var gBack = JsonConvert.DeserializeObject<Gradient>(JsonConvert.SerializeObject(gradient))!;
        Assert.Equal(gradient.Evaluate(0.25f), gBack.Evaluate(0.25f));
    }

    /// <summary>
    /// Red fades to blue while alpha falls from 1 to 0, so 0.25 gives red 0.75, blue 0.25 and alpha
    /// 0.75. Times beyond the ends hold the end keys.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 0f, 0f, 1f)]
    [InlineData(0.25f, 0.75f, 0f, 0.25f, 0.75f)]
    [InlineData(0.5f, 0.5f, 0f, 0.5f, 0.5f)]
    [InlineData(2f, 0f, 0f, 1f, 0f)]
    public void GradientsBlendColourAndAlphaKeysSeparately(float t, float r, float g, float b, float a)
    {
        var gradient = new Gradient([new(Color.Red, 0f), new(Color.Blue, 1f)], [new(1f, 0f), new(0f, 1f)]);
        var c = gradient.Evaluate(t);
        Assert.Equal(r, c.R, 5);
        Assert.Equal(g, c.G, 5);
        Assert.Equal(b, c.B, 5);
        Assert.Equal(a, c.A, 5);
    }

    [Fact]
    public void GradientDefaultsAndFixedMode()
    {
        Assert.Equal(Color.White, new Gradient().Evaluate(0.3f));

        var onlyAlpha = new Gradient([], [new(0.2f, 0f), new(0.6f, 1f)]);
        // Alpha keys take the alpha first and the time second: 0.2 at time 0 and 0.6 at time 1
        // meet at 0.4 halfway. With no colour keys the colour stays white.
        Assert.Equal(0.4f, onlyAlpha.Evaluate(0.5f).A, 5);
        Assert.Equal(1f, onlyAlpha.Evaluate(0.5f).R);

        var stepped = new Gradient([new(Color.Red, 0f), new(Color.Green, 0.5f), new(Color.Blue, 1f)], [], GradientMode.Fixed);
        // In fixed mode a key's colour holds until the next key's time, and that time itself
        // already belongs to the next key.
        Assert.Equal(Color.Red, stepped.Evaluate(0.49f));
        Assert.Equal(Color.Green, stepped.Evaluate(0.5f));
        Assert.Equal(Color.Blue, stepped.Evaluate(1f));
    }
}
