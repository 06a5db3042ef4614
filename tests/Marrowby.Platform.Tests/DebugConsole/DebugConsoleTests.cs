/*
 * Runs the debug console through one full course: logging before capture, overflowing its buffer,
 * showing the view, logging while it is shown and hiding it. The steps depend on each other, since
 * the console and EngineLog are reached through static members and keep their state between the
 * assertions.
 */
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;
using Xunit;

namespace Marrowby.Platform.Tests.DebugConsoleTests;

/// <summary>The in-game debug console keeps the newest log lines from its start and shows them in a view over everything.</summary>
public sealed class DebugConsoleTests
{
    [Fact]
    public void ItKeepsTheNewestLinesFromTheStartAndItsViewListsThemOverEveryCanvasUntilHidden()
    {
        var loop = new EngineLoop(new TestClock());
        loop.MakeCurrent();
        loop.Log.ConsoleOutput = false;
        var console = Marrowby.Platform.DebugConsole.DebugConsole.Current;
        EngineLog.Log("before the start");
        console.StartCapture();
        console.StartCapture();
        for (var i = 0; i < Marrowby.Platform.DebugConsole.DebugConsole.MaxLines + 5; i++)
            EngineLog.Log($"line {i}");
        EngineLog.LogError("the hearth went cold");

        Assert.Equal(Marrowby.Platform.DebugConsole.DebugConsole.MaxLines, console.Lines.Count);
        Assert.DoesNotContain("before the start", console.Lines);
        Assert.Equal("[Error] the hearth went cold", console.Lines.Last());
        Assert.False(console.IsShown);
        Assert.Equal(string.Empty, console.ShownText);

        console.ShowConsole();
        Assert.True(console.IsShown);
        Assert.EndsWith("[Error] the hearth went cold", console.ShownText);
        Assert.Equal(Marrowby.Platform.DebugConsole.DebugConsole.ShownLines, console.ShownText.Split('\n').Length);
        // Less than or equal, because the console's own canvas may be among those found.
        Assert.True(SceneManager.FindObjectsByType<Canvas>().All(c => c.sortingOrder <= Marrowby.Platform.DebugConsole.DebugConsole.ViewSortingOrder));
        EngineLog.Log("a line while it is shown");
        // The open view follows the log without a second ShowConsole.
        Assert.EndsWith("a line while it is shown", console.ShownText);

        console.HideConsole();
        Assert.False(console.IsShown);
    }
}
