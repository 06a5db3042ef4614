/*
 * Checks what UiService and UiDefinitionService promise their callers, using the fakes set up by
 * UiServiceTestBase. UiServiceTests registers a fixed set of window configs, runs operations and
 * then compares the visible windows, the pool's record, the held side effects or the returned
 * task's failure. UiDefinitionServiceTests works on the definitions alone: the first lookup loads
 * them, so tests register their configs before it, and a failed load lasts into later calls. xUnit
 * creates a new instance per test case, so the fakes and services are not shared between cases.
 */
using Marrowby.Platform.Engine;
using QuorrinKit.UI.UiManagement;
using QuorrinKit.UI.UiManagement.Elements.Windows;
using QuorrinKit.UI.UiManagement.Services;

namespace Marrowby.Game.Tests.UI;

public sealed class UiServiceTests : UiServiceTestBase
{
    public UiServiceTests()
    {
        Window("A");
        Window("B");
        Window("C");
        Window("X", closeOnCover: true);
        Window("N", ignoreBack: true);
        Window("I", layer: "Input");
        Window("O", layer: "Overlay");
    }

    /// <summary>
    /// Each script is a list of verb:argument steps, and the expectation lists the windows left
    /// open. In "open:X open:B open:C close:C", B covers X, so X closes but is remembered; closing
    /// C leaves B at 100 and brings X back above it at 101. The row with "closeAll open:B close:B"
    /// ends with X:100, so that memory outlives closeAll, while closeAll itself brings nothing
    /// back. Reopening an open A moves it to the top, and the others close up from 100.
    /// </summary>
    [Theory]
    [InlineData("open:A open:B open:C", "A:100 B:101 C:102")]
    [InlineData("open:A open:B open:C close:B", "A:100 C:101")]
    [InlineData("open:A open:B open:C open:A", "B:100 C:101 A:102")]
    [InlineData("open:X open:X", "X:100")]
    [InlineData("open:X open:B", "B:100")]
    [InlineData("open:X open:B close:B", "X:100")]
    [InlineData("open:X open:B back:Main", "X:100")]
    [InlineData("open:X open:B open:C close:C", "B:100 X:101")]
    [InlineData("open:X open:B closeAll open:B close:B", "X:100")]
    [InlineData("open:X open:B closeAll", "")]
    [InlineData("open:N back:Main", "N:100")]
    [InlineData("back:Main back:Nowhere", "")]
    [InlineData("open:A close:A open:A", "A:100")]
    [InlineData("open:X open:B close:X", "B:100")]
    [InlineData("open:O open:I open:A", "I:0 A:100 O:200")]
    [InlineData("open:I open:A open:O closeLayer:Main", "I:0 O:200")]
    public void LayersAndHistoryGiveTheVisibleWindowsAndTheirSortingOrders(string script, string expected)
    {
        foreach (var step in script.Split(' '))
        {
            var parts = step.Split(':');
            var task = parts[0] switch
            {
                "open" => Service.OpenWindow(parts[1]),
                "close" => Service.CloseWindow(parts[1]),
                "back" => Service.Back(parts[1]),
                "closeAll" => Service.CloseAllWindows(),
                "closeLayer" => Service.CloseAllWindowsInLayer(parts[1]),
                _ => throw new ArgumentException(step),
            };
            // Each step has to finish before the next starts; a failed step rethrows here.
            Done(task);
        }
        Assert.Equal(expected, Visible());
    }

    [Fact]
    public void ClosedWindowsAreReusedFromThePoolAndTheTopIsNotOpenedTwice()
    {
        var calls = 0;
        var first = Done(Service.OpenWindow("A", _ => calls++));
        // A is already on top, so the same instance comes back and the second callback does not
        // run, which leaves calls at 1.
        Assert.Same(first, Done(Service.OpenWindow("A", _ => calls++)));
        Assert.Equal(1, calls);
        Done(Service.CloseWindow(first));
        Assert.False(first.SceneObject.activeSelf);
        var again = Done(Service.OpenWindow("A"));
        Assert.Same(first, again);
        Assert.Equal(1, Views.Created);
    }

    [Fact]
    public void ASecondOpenBeforeTheFirstReturnsJoinsIt()
    {
        // Of the awaiters of one finished task only the first resumes inline; the runtime posts the others to their
        // context. The joined open is the second awaiter of the first one's work, so it runs on a context whose posted
        // work the test runs itself (on the test runner's, it would resume later on another thread).
        using var context = PumpedContext.Enter();
        // Holds the first creation back so the second call arrives while it is in progress.
        // Without the gate the first open would finish before the second began.
        Views.Gate = new TaskCompletionSource();
        var one = Service.OpenWindow("A");
        var two = Service.OpenWindow("A");
        Views.Gate.SetResult();
        context.RunPosted();
        Assert.Same(Done(one), Done(two));
        Assert.Equal("A:100", Visible());
    }

    [Fact]
    public void SideEffectsAreHeldPerWindowUntilItCloses()
    {
        // P1 sits on Main and asks for pause and cursor, P2 on Overlay asks for pause only. Both
        // open means two pause handles; closing P1 drops that to one and releases the cursor, and
        // only closing P2 ends the pause.
        Window("P1", pausesGame: true, requiresCursor: true);
        Window("P2", layer: "Overlay", pausesGame: true);
        var p1 = Done(Service.OpenWindow("P1"));
        Done(Service.OpenWindow("P2"));
        Assert.True(Time.IsPaused());
        Done(Service.CloseWindow(p1));
        Assert.True(Time.IsPaused());
        Assert.Equal(["cursor+", "cursor-"], Cursor.Journal);
        Done(Service.CloseWindow("P2"));
        Assert.False(Time.IsPaused());
    }

    [Fact]
    public void AFailedCloseStillHandsTheWindowBackToThePool()
    {
        var window = (TestWindow)Done(Service.OpenWindow("A"));
        // The hook throws from inside OnClose, and the failure still arrives in the returned task.
        // Done would rethrow it, so the task is inspected directly.
        window.CloseHook = () => throw new InvalidOperationException("close failed");
        var close = Service.CloseWindow(window);
        Assert.True(close.IsFaulted);
        Assert.False(Service.IsWindowOpen("A"));
        Assert.Contains(Pool.Puts, p => p.View == window);
    }

    [Fact]
    public void ClosingAWidgetTwiceReturnsItToThePoolOnce()
    {
        Widget("W");
        var widget = Done(Service.OpenWidget("W", Holder.Transform));
        Done(Service.CloseWidget(widget));
        // The second close completes without an error but must not queue the view again, or two
        // later opens could receive the same object.
        Done(Service.CloseWidget(widget));
        Assert.Single(Pool.Puts, p => p.View == widget);
        Assert.False(widget.IsOpen);
    }

    [Fact]
    public void AFailedWidgetOpenDoesNotLeaveItOpen()
    {
        Widget("W");
        // beforeOpen reaches the new widget ahead of its OnOpen, which is the chance to install a
        // hook that makes the open fail.
        var open = Service.OpenWidget<TestWidget>("W", Holder.Transform, beforeOpen: w => w.OpenHook = () => throw new InvalidOperationException("open failed"));
        Assert.True(open.IsFaulted);
        // The failed task gives no widget back, so it is looked up under the parent; Single also
        // requires that exactly one was left there.
        var widget = Holder.Transform.Children.Select(c => c.SceneObject.GetComponent<TestWidget>()).Single(w => w is not null)!;
        Assert.False(widget.IsOpen);
    }

    [Fact]
    public void AWindowIsHandedBackWithoutWaitingForItsOwnedWidgetsToFinishClosing()
    {
        var window = Done(Service.OpenWindow("A"));
        // Added after the window opened, so the widget missed that opening. Closing and reopening
        // the window gives one that opens it as well.
        var widgetObject = Marrowby.Platform.Ui.UiNode.Create("owned", window.Transform);
        var widget = widgetObject.SceneObject.AddComponent<TestWidget>();
        Done(Service.CloseWindow(window));
        var reopened = Done(Service.OpenWindow("A"));
        Assert.True(widget.IsOpen);

        var gate = new TaskCompletionSource();
        widget.CloseHook = () => gate.Task;
        var close = Service.CloseWindow(reopened);
        Done(close);
        Assert.Equal(2, Pool.Puts.Count(p => p.View == window));
        Assert.False(widget.IsOpen);
        Assert.True(widget.IsClosingInProgress);
        // No context is set, so completing the gate runs the rest of the widget's close inline and
        // the flag can be checked at once.
        gate.SetResult();
        Assert.False(widget.IsClosingInProgress);
    }

    /// <summary>
    /// Each row picks an operation and the start of its failure's message. The class-based rows
    /// fail because no AddDefinition call tied TestWindow to a guid.
    /// </summary>
    [Theory]
    [InlineData("openGuid", "WindowConfig with guid missing is not registered.")]
    [InlineData("openGuidT", "WindowConfig with guid missing is not registered.")]
    [InlineData("openType", "Window definition for")]
    [InlineData("openT", "Window definition for")]
    [InlineData("closeGuid", "WindowConfig with guid missing is not registered.")]
    [InlineData("closeT", "Window definition for")]
    [InlineData("openWidget", "WidgetConfig with guid missing is not registered.")]
    [InlineData("openLayer", "Layer Nowhere is not registered.")]
    public void FailuresReachTheCallerThroughTheReturnedTask(string operation, string text)
    {
        // L has a config whose layer is not among Layers, so opening it gets past the config
        // lookup and fails on the layer.
        Window("L", layer: "Nowhere");
        Func<Task> call = operation switch
        {
            "openGuid" => () => Service.OpenWindow("missing"),
            "openGuidT" => () => Service.OpenWindow<TestWindow>("missing"),
            "openType" => () => Service.OpenWindow(typeof(TestWindow)),
            "openT" => () => Service.OpenWindow<TestWindow>(),
            "closeGuid" => () => Service.CloseWindow("missing"),
            "closeT" => () => Service.CloseWindow<TestWindow>(),
            "openWidget" => () => Service.OpenWidget("missing", Holder.Transform),
            "openLayer" => () => Service.OpenWindow("L"),
            _ => throw new ArgumentException(operation),
        };
        // An operation that threw directly would end the test here, so reaching the next line
        // shows the failure went into the task.
        var task = call();
        Assert.True(task.IsFaulted);
        Assert.StartsWith(text, task.Exception!.InnerException!.Message);
    }

    [Fact]
    public void QueriesAndErrorsUseTheirTexts()
    {
        // Queries return no task and throw directly. The split cuts off the " (Parameter ...)"
        // that ArgumentException appends to its message.
        Assert.Equal("Layer ID cannot be null or empty.", Assert.Throws<ArgumentException>(() => Service.GetOpenedWindowsInLayer("")).Message.Split(" (")[0]);
        Assert.StartsWith("Layer Nowhere is not registered.", Assert.Throws<ArgumentException>(() => Service.GetOpenedWindowsInLayer("Nowhere")).Message);
        var nullClose = Service.CloseWidget(null!);
        Assert.True(nullClose.IsFaulted);
        Assert.StartsWith("Widget cannot be null.", nullClose.Exception!.InnerException!.Message);
        Assert.Null(Service.GetWindow("A"));
        Done(Service.OpenWindow("A"));
        Assert.True(Service.IsWindowOpen("A"));
    }
}

public sealed class UiDefinitionServiceTests : UiServiceTestBase
{
    /// <summary>
    /// Derives from TestWindow yet needs its own definition: lookups go by the exact class and do
    /// not fall back to a base class.
    /// </summary>
    private sealed class OtherWindow : TestWindow;

    public static TheoryData<string, Type, string> BadConfigs => new()
    {
        { "null window", typeof(ArgumentNullException), "(Parameter 'config')" },
        { "window without guid", typeof(ArgumentException), "WindowConfig nameless has no guid" },
        { "window guid twice", typeof(ArgumentException), "WindowConfig with guid good is already registered" },
        { "widget without guid", typeof(ArgumentException), "WidgetConfig blank has no guid" },
    };

    /// <summary>
    /// One bad config aborts the load and every operation fails from then on, also after a clear: the next load
    /// meets the configs it already registered as registered.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadConfigs))]
    public void ABadConfigAbortsTheLoadAndEveryLaterOperationFails(string bad, Type error, string text)
    {
        // Added first so the load registers it before meeting the bad config; the retry then fails
        // on "good" itself, whatever the first error was.
        Window("good");
        var windows = Assets.Label(UiAddressableLabels.WindowConfigs);
        switch (bad)
        {
            case "null window": windows.Add(null); break;
            case "window without guid": windows.Add(new WindowConfig { name = "nameless", layerId = "Main" }); break;
            case "window guid twice": Window("good"); break;
            default: Assets.Label(UiAddressableLabels.WidgetConfigs).Add(new WidgetConfig { name = "blank" }); break;
        }
        Widget("good"); // a widget may share a window's guid

        var first = Assert.Throws(error, () => Definitions.GetWindowConfig("good"));
        Assert.Contains(text, first.Message);
        Assert.Contains("WindowConfig with guid good is already registered",
            Assert.Throws<ArgumentException>(() => Definitions.GetWidgetConfig("good")).Message);
        Definitions.ClearAllDefinitions();
        Assert.ThrowsAny<ArgumentException>(() => Definitions.AddDefinition(new WindowDefinition(typeof(TestWindow), "good")));
    }

    [Fact]
    public void AWindowAndAWidgetMayShareAGuid()
    {
        Window("good");
        Widget("good");
        Assert.Equal("good", Definitions.GetWindowConfig("good").Guid);
        Assert.Equal("good", Definitions.GetWidgetConfig("good").Guid);
    }

    [Fact]
    public void DefinitionsResolveByClassAndReportMissingOnes()
    {
        Window("w1");
        Definitions.AddDefinition(new WindowDefinition(typeof(TestWindow), "w1"));
        Assert.Same(Definitions.GetWindowConfig("w1"), Definitions.GetWindowConfig<TestWindow>());
        // A class holds one definition and a guid serves one class. The first call is refused
        // although "w2" differs from "w1", the second although the class differs.
        Assert.Contains("is already defined", Assert.Throws<ArgumentException>(() => Definitions.AddDefinition(new WindowDefinition(typeof(TestWindow), "w2"))).Message);
        Assert.Contains("Guid w1 is already used by window " + typeof(TestWindow).FullName,
            Assert.Throws<ArgumentException>(() => Definitions.AddDefinition(new WindowDefinition(typeof(OtherWindow), "w1"))).Message);
        Assert.Contains("call AddDefinition(new WindowDefinition(typeof(OtherWindow), \"<guid>\"))",
            Assert.Throws<NotSupportedException>(() => Definitions.GetWindowConfig<OtherWindow>()).Message);

        Definitions.ClearAllDefinitions();
        // Clearing forgets the tie between class and guid, but the config can still be found by
        // guid.
        Assert.Equal("w1", Definitions.GetWindowConfig("w1").Guid);
        Assert.Throws<NotSupportedException>(() => Definitions.GetWindowConfig<TestWindow>());
    }
}
