using Marrowby.Platform.Ui;

namespace Marrowby.Platform.Tests.Ui;

/// <summary>A text that does not fit its rectangle shrinks until it does, and no further than half its size.</summary>
public sealed class TextFitTests
{
    private static readonly ITextMeasurer Measurer = ApproximateTextMeasurer.Instance; // a character is half the line height wide

    [Theory]
    // text, width, height, size, wrap, expected size
    [InlineData("Chop 10 wood", 300f, 40f, 24f, false, 24f)] // 144 wide: fits
    [InlineData("Take the sword the warrior left", 280f, 40f, 24f, false, 280f / 31f / 0.5f)] // 372 wide: shrinks to 280
    [InlineData("Keep the lodge busy: serve 15 guests", 100f, 40f, 24f, false, 12f)] // would need 5.6: stops at half
    [InlineData("line one\nthe second, longer line", 200f, 40f, 24f, false, 200f / 23f / 0.5f)] // the widest line decides
    [InlineData("Chop 10 wood", 0f, 0f, 24f, false, 24f)] // an unsized rectangle constrains nothing
    public void OneLineTextsShrinkToTheirWidth(string text, float width, float height, float size, bool wrap, float expected)
    {
        var fitted = TextLayout.FitSize(text, width, height, size, false, wrap, 1.15f, Measurer);
        Assert.Equal(expected, fitted, 3);
    }

    [Fact]
    public void WrappedTextsShrinkUntilTheirLinesFitTheHeight()
    {
        const string text = "Bring raw meat: wolves, meat rack";
        // At 20 the text wraps into three lines of a 160-wide box, 66 high: too high for 50.
        Assert.True(TextLayout.Height(TextLayout.Lines(text, 160f, 20f, false, true, Measurer).Count, 20f, 1.15f) > 50f);

        var fitted = TextLayout.FitSize(text, 160f, 50f, 20f, false, true, 1.15f, Measurer);

        Assert.InRange(fitted, 10f, 19.99f);
        var lines = TextLayout.Lines(text, 160f, fitted, false, true, Measurer);
        Assert.True(TextLayout.Height(lines.Count, fitted, 1.15f) <= 50f);
        Assert.All(lines, l => Assert.True(Measurer.MeasureWidth(l, fitted, false) <= 160f));
    }
}
