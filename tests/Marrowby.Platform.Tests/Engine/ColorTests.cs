/*
 * Checks that Color.Lerp holds its parameter within 0 to 1, reading red from a black-to-white
 * blend.
 */
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Tests.Engine;

public class ColorTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 1f)]
    public void LerpClampsItsParameter(float t, float expected)
    {
        var c = Color.Lerp(Color.Black, Color.White, t);
        Assert.Equal(expected, c.R, 5);
    }
}
