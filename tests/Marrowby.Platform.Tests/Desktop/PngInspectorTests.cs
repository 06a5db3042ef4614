/*
 * Checks that PngInspector reads an image's size and number of distinct colours, and refuses bytes
 * that are no whole PNG. Each test encodes pixels in memory through TestPng and hands the result
 * to the inspector. The expected colour counts follow from how the pixels are built.
 */
using System.Text;
using Marrowby.Platform.Desktop.Imaging;

namespace Marrowby.Platform.Tests.Desktop;

public class PngInspectorTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void CountsColoursThroughEveryRowFilter(byte filter)
    {
        // A gradient with a stripe: 16 distinct colours plus one, whatever filter encodes the rows.
        const int width = 16, height = 5;
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Four bytes per pixel, so pixel (7, 2) starts at (2 * 16 + 7) * 4 = 156.
                var p = (y * width + x) * 4;
                var stripe = y == 2 && x == 7;
                // Red reaches only 15 * 13 = 195 in the gradient, so the stripe's 255 cannot match
                // a gradient colour.
                pixels[p] = stripe ? (byte)255 : (byte)(x * 13);
                pixels[p + 1] = (byte)(200 - x * 7);
                pixels[p + 2] = stripe ? (byte)0 : (byte)(x * 3 + 40);
                pixels[p + 3] = 255;
            }
        }

        var summary = PngInspector.Inspect(TestPng.Encode(width, height, colourType: 6, pixels, filter));

        Assert.Equal(new PngSummary(width, height, 17), summary);
    }

    [Fact]
    public void OneColourImageHasOneColour()
    {
        var pixels = new byte[32 * 8 * 3];
        for (var i = 0; i < pixels.Length; i += 3) (pixels[i], pixels[i + 1], pixels[i + 2]) = (200, 220, 240);

        Assert.Equal(1, PngInspector.Inspect(TestPng.Encode(32, 8, colourType: 2, pixels, filter: 4)).DistinctColours);
    }

    [Fact]
    public void PaletteImagesUseTheirPalette()
    {
        byte[] indices = [0, 1, 1, 0, 2, 2];
        byte[] palette = [10, 20, 30, 40, 50, 60, 10, 20, 30];
        // Entry 2 repeats entry 0, so three indices in use give two colours.
        var png = TestPng.Encode(3, 2, colourType: 3, indices, filter: 0, palette);

        Assert.Equal(2, PngInspector.Inspect(png).DistinctColours);
    }

    [Fact]
    public void DamagedFilesAreRejected()
    {
        var good = TestPng.Encode(2, 2, colourType: 2, new byte[12], filter: 0);

        Assert.Throws<InvalidDataException>(() => PngInspector.Inspect(Encoding.ASCII.GetBytes("GIF89a not a png")));
        // The closing IEND chunk is 12 bytes long, so cutting 20 also damages the chunk before it.
        Assert.Throws<InvalidDataException>(() => PngInspector.Inspect(good.AsSpan(0, good.Length - 20)));
    }
}
