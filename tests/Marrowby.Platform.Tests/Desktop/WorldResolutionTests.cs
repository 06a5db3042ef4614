/*
 * Checks the size the world is drawn at, which ScaleFor and SizeFor derive from a quality level
 * and the window's size, for normal windows and for sizes and scales that are no use.
 */
using Marrowby.Platform.Desktop.Rendering;

namespace Marrowby.Platform.Tests.Desktop;

public class WorldResolutionTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(640, 360)]
    [InlineData(801, 599)]
    public void BelowHighQualityTheWorldIsDrawnWithAtMostHalfTheWindowsPixelsAndAtHighQualityWithAllOfThem(int width, int height)
    {
        var high = WorldResolution.SizeFor(width, height, WorldResolution.ScaleFor(1));
        Assert.Equal((width, height), high);

        var low = WorldResolution.SizeFor(width, height, WorldResolution.ScaleFor(0));
        // The share counts pixels, not side lengths: halving both sides leaves a quarter of them,
        // inside the range below.
        var share = (double)low.Width * low.Height / ((double)width * height);
        Assert.InRange(share, 0.2, 0.5);
        // The picture keeps the window's shape, so the stretched world is not squeezed.
        Assert.Equal((double)width / height, (double)low.Width / low.Height, 0.01);
    }

    [Theory]
    [InlineData(0, 0, 0.5f)]
    [InlineData(1, 1, 0.5f)]
    [InlineData(1280, 720, float.NaN)]
    [InlineData(1280, 720, 0f)]
    public void AMinimisedWindowOrABadScaleStillGivesAPictureOfAtLeastOnePixel(int width, int height, float scale)
    {
        var (w, h) = WorldResolution.SizeFor(width, height, scale);
        Assert.True(w >= 1 && h >= 1);
        // For a 0 by 0 window the upper bound is 1 as well, so the result must be exactly one
        // pixel.
        Assert.True(w <= Math.Max(1, width) && h <= Math.Max(1, height));
    }
}
