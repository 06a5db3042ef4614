using Code.UI.Debug;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.Scenarios;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;
using QuorrinKit.Storage;

namespace Marrowby.Game.Tests.Debug;

/// <summary>The debug panel's pieces that need no running game: bookmark order, the frame-rate counter, the create window.</summary>
public sealed class DebugPanelPartsTests
{
    [Theory]
    [InlineData(new[] { "start", "quest 10", "quest 2" }, new[] { "quest 2", "quest 10", "start" })]
    [InlineData(new[] { "3c", "3b", "a" }, new[] { "3b", "3c", "a" })]
    [InlineData(new[] { "z", "x99999999999999999999", "1" }, new[] { "1", "x99999999999999999999", "z" })]
    [InlineData(new string[0], new string[0])]
    public void BookmarksSortByTheFirstNumberInTheirNameThenByName(string[] names, string[] sorted) =>
        Assert.Equal(sorted, BookmarksDebugContentWidget.SortBookmarks(names));

    [Fact]
    public void ADigitRunBeyondSixtyFourBitsSortsLast() =>
        Assert.Equal(long.MaxValue, BookmarksDebugContentWidget.GetLeadingNumber("snap 99999999999999999999"));

    [Theory]
    // frames over 0.5 s of unscaled time → shown rate (ties go to the even number)
    [InlineData(30, 0.5f, "FPS 60")]
    [InlineData(119, 2f, "FPS 60")]
    [InlineData(121, 2f, "FPS 60")]
    [InlineData(10, 1f, "FPS 10")]
    public void TheFramerateCounterShowsTheAverageOverItsInterval(int frames, float seconds, string shown)
    {
        var loop = new EngineLoop(new TestClock());
        loop.Log.ConsoleOutput = false;
        var counter = new SceneObject("fps").AddComponent<DebugFramerateWidget>();
        counter.framerateText = new SceneObject("text").AddComponent<Text>();
        // Just under the whole span, so the last frame is the one that reads, whatever the float sums round to.
        counter.updateInterval = seconds * 0.9999f;
        for (var i = 0; i < frames; i++)
            counter.Count(seconds / frames);
        Assert.Equal(shown, counter.framerateText.text);
    }
}
