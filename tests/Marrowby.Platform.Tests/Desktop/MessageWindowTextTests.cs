using Marrowby.Platform.Desktop;

namespace Marrowby.Platform.Tests.Desktop;

/// <summary>
/// The small message window's text wrapped to the window's width (a path wider than a line broken after a slash, else at the edge) and
/// the window made taller for it, never cut off unseen.
/// </summary>
public sealed class MessageWindowTextTests
{
    /// <summary>Every character 10 px wide: a line of the test's width holds 20.</summary>
    private static float Measure(string text) => text.Length * 10f;

    [Theory]
    [InlineData("one two three", new[] { "one two three" })]
    [InlineData("alpha beta gamma delta epsilon", new[] { "alpha beta gamma", "delta epsilon" })]
    [InlineData("first\nsecond", new[] { "first", "second" })]
    [InlineData("in configs/items/item_config_fishing_rod.json: gone", new[] { "in", "configs/items/", "item_config_fishing_", "rod.json: gone" })]
    [InlineData("/abcdefghijklmnopqrstuvwxyz", new[] { "/abcdefghijklmnopqrs", "tuvwxyz" })]
    public void LinesAreWrappedToTheWidthAndLongWordsBrokenAtItsEdge(string message, string[] lines)
    {
        var wrapped = DesktopMessageWindow.Wrap(message, 200, Measure);
        Assert.Equal(lines, wrapped);
        Assert.All(wrapped, line => Assert.True(Measure(line) <= 200, line));
    }

    [Theory]
    [InlineData(1, 220, 1)]
    [InlineData(4, 220, 4)]
    [InlineData(5, 242, 5)]
    [InlineData(8, 320, 8)]
    [InlineData(40, 554, 17)]
    public void TheWindowGrowsForItsLinesUpToItsLargestAndSaysWhatItCut(int count, int height, int shown)
    {
        var lines = Enumerable.Range(1, count).Select(i => "line " + i).ToList();
        Assert.Equal(height, DesktopMessageWindow.Fit(lines));
        Assert.Equal(shown, lines.Count);
        Assert.Equal(count > shown, lines[^1].EndsWith('…'));
    }
}
