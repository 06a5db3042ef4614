/*
 * Runs UiShowcase on an engine loop for a set number of frames and checks that the expected window
 * is drawn opaque and, in the error mode, that its log text holds the expected message.
 */
using Code.UI;
using Code.UI.Windows;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tasks;
using Marrowby.Platform.Ui;

namespace Marrowby.Game.Tests.UI;

public sealed class UiShowcaseTests
{
    [Theory]
    [InlineData("loading", 60, "LoadingWindow")]
    [InlineData("error", 240, "ErrorWindow")]
    [InlineData("rateus", 240, "RateUsWindow")]
    public void TheScenarioShowsItsWindowOpaque(string mode, int frames, string expected)
    {
        var loop = new EngineLoop(new TestClock());
        loop.Log.ConsoleOutput = false;
        using var binding = MainLoopBinding.Attach(loop);
        var showcase = new UiShowcase(loop);
        showcase.Start(mode);
        // Fixed steps of 1/60 s: 60 frames make one second, 240 make four.
        for (var i = 0; i < frames; i++)
            loop.Step(1.0 / 60);

        var batches = UiSystem.For(loop.Scenes).BuildBatches();
        // Judges each canvas by its first element, whose alpha must be above 0.99.
        var shown = batches.Where(b => b.Elements.Count > 0 && b.Elements[0].Alpha > 0.99f).Select(b => b.Canvas.Name.Replace("(Clone)", "")).ToList();
        Assert.Contains(expected, shown);
        if (mode == "error")
        {
            var window = showcase.Service.GetWindow<ErrorWindow>()!;
            Assert.Contains("the lodge has no fireplace", window.logText!.text);
        }
    }
}
