/*
 * Builds small windows by hand, without UiService or a pool, and checks what closing a window does
 * to the widgets placed under it. RecordingWindow counts finished closes, FailingWidget fails its
 * close and SlowWidget holds its close until the test opens its gate. Both tests follow one order:
 * widgets are attached first, then Initialize, Open and Close are called on the window, and each
 * returned task must already be complete.
 */
using System.Numerics;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tasks;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement.Elements.Windows;

namespace Marrowby.Game.Tests.UI;

/// <summary>A window's close and the widgets it owns.</summary>
// Listens to the process-wide report of unobserved task failures, so it runs alone.
public sealed class WindowCloseTests
{
    private sealed class RecordingWindow : WindowBase
    {
        public int ClosesFinished;

        protected override Task OnCloseFinished(CancellationToken cancellationToken)
        {
            ClosesFinished++;
            return Task.CompletedTask;
        }
    }

    private sealed class FailingWidget : WidgetBase
    {
        /// <summary>
        /// Gives back a faulted task and does not throw, so the failure appears when the task is
        /// observed and not during the call.
        /// </summary>
        protected override Task OnClose(CancellationToken cancellationToken) => Task.FromException(new InvalidOperationException("the widget's close failed"));
    }

    private sealed class SlowWidget : WidgetBase
    {
        public TaskCompletionSource Gate { get; } = new();

        protected override Task OnClose(CancellationToken cancellationToken) => Gate.Task;
    }

    [Fact]
    public void AWindowStartsItsWidgetsClosesWithoutWaitingAndAFailedOneIsReported()
    {
        var loop = new EngineLoop(new TestClock());
        loop.Log.ConsoleOutput = false;
        var canvas = UiNode.CreateRootCanvas("root");
        var rect = UiNode.Create("window", canvas.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(400f, 300f));
        var window = rect.SceneObject.AddComponent<RecordingWindow>();
        UiNode.Create("failing", rect.Transform).SceneObject.AddComponent<FailingWidget>();
        var slow = UiNode.Create("slow", rect.Transform).SceneObject.AddComponent<SlowWidget>();
        var reported = new List<Exception>();
        void Report(Exception e) => reported.Add(e);
        // The event is static, so the handler is taken off in the finally block; left on, it would
        // keep collecting failures from later tests.
        GameTask.UnobservedException += Report;
        try
        {
            Assert.True(window.Initialize("Main", "guid", CancellationToken.None).IsCompletedSuccessfully);
            Assert.True(((IWindowControl)window).Open(false, CancellationToken.None).IsCompletedSuccessfully);

            var close = ((IWindowControl)window).Close(false, CancellationToken.None);

            // The window starts its widgets' closes and goes on without waiting for them; a failure among them is
            // reported and is not its failure.
            Assert.True(close.IsCompletedSuccessfully, close.Exception?.ToString());
            Assert.Equal(1, window.ClosesFinished);
            // Single also rules out a second report: the slow widget's close is pending, not
            // failed.
            Assert.Equal("the widget's close failed", Assert.Single(reported).Message);
            Assert.True(slow.IsClosingInProgress);
            // Completing the gate lets the close that the window left behind run to its end, which
            // clears the flag.
            slow.Gate.SetResult();
            Assert.False(slow.IsClosingInProgress);
        }
        finally
        {
            GameTask.UnobservedException -= Report;
        }
    }

    /// <summary>A damage number under a window is the window's like every game widget: it closes when the window does.</summary>
    [Fact]
    public void ADamageNumberUnderAWindowClosesWithIt()
    {
        var loop = new EngineLoop(new TestClock());
        loop.Log.ConsoleOutput = false;
        var canvas = UiNode.CreateRootCanvas("root");
        var rect = UiNode.Create("window", canvas.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(400f, 300f));
        var window = rect.SceneObject.AddComponent<RecordingWindow>();
        var number = UiNode.Create("number", rect.Transform).SceneObject.AddComponent<Code.UI.Widgets.DamageNumbersWidget>();
        Assert.True(window.Initialize("Main", "guid", CancellationToken.None).IsCompletedSuccessfully);
        Assert.True(((IWindowControl)window).Open(false, CancellationToken.None).IsCompletedSuccessfully);
        // Shows that Open reached the child widget; without this check, a number that had not
        // opened would pass the last assertion.
        Assert.True(number.IsOpen);

        Assert.True(((IWindowControl)window).Close(false, CancellationToken.None).IsCompletedSuccessfully);

        Assert.False(number.IsOpen);
    }
}
