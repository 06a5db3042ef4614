/*
 * Runs a real UiService over in-memory fakes, so a test can drive windows and widgets in code and
 * check the result at once. UiServiceTestBase wires one set of fakes per instance: the configs
 * that Window and Widget put into Assets name a view key, FakeViewFactory takes that key's view
 * from FakePool or builds a TestWindow or TestWidget, and closed views come back through
 * FakePool.Put. CountingTime and CountingCursor keep the pause and cursor requests still held.
 * With no gate or pending hook nothing in the fakes waits, which lets Done insist on a completed
 * task.
 */
using System.Numerics;
using Marrowby.Game.Tests.Support;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;
using QuorrinKit.AssetManagement;
using QuorrinKit.Essentials.CursorManagement;
using QuorrinKit.Essentials.TimeManagement;
using QuorrinKit.Essentials.ViewManagement;
using QuorrinKit.Essentials.ViewManagement.Services;
using QuorrinKit.UI.UiManagement;
using QuorrinKit.UI.UiManagement.Elements.Windows;
using QuorrinKit.UI.UiManagement.Services;
using QuorrinKit.UI.UiManagement.Services.SideEffects;

namespace Marrowby.Game.Tests.UI;

public class TestWindow : WindowBase
{
    public Func<Task>? CloseHook;

    /// <summary>
    /// A null hook closes at once with a completed task. A hook that throws does so inside this
    /// call, before any task exists, unlike one that returns a faulted or pending task.
    /// </summary>
    protected override Task OnClose(CancellationToken cancellationToken) => CloseHook?.Invoke() ?? Task.CompletedTask;
}

public sealed class TestWidget : WidgetBase
{
    public Func<Task>? OpenHook;
    public Func<Task>? CloseHook;

    protected override Task OnOpen(CancellationToken cancellationToken) => OpenHook?.Invoke() ?? Task.CompletedTask;

    protected override Task OnClose(CancellationToken cancellationToken) => CloseHook?.Invoke() ?? Task.CompletedTask;
}

public sealed class FakePool : IViewPool
{
    private readonly Dictionary<string, Queue<IView>> queues = new();
    /// <summary>
    /// Logs each Put in order and is not trimmed by Get, so a view handed back twice shows up as
    /// two entries.
    /// </summary>
    public readonly List<(IView View, string Key)> Puts = new();

    public IView? Get(string viewPath)
    {
        // A key not seen before and a key whose queue has run dry both give null, which makes the
        // factory build a new view.
        if (!queues.TryGetValue(viewPath, out var q) || q.Count == 0)
            return null;
        var view = q.Dequeue();
        // The view leaves its old parent and becomes active again, since Put had deactivated it.
        view.transform.SetParent(null, true);
        view.gameObject.SetActive(true);
        return view;
    }

    public void Put(IView view, string viewPath)
    {
        Puts.Add((view, viewPath));
        view.gameObject.SetActive(false);
        if (!queues.TryGetValue(viewPath, out var q))
            queues[viewPath] = q = new Queue<IView>();
        q.Enqueue(view);
    }

    public bool Has(string viewPath) => queues.TryGetValue(viewPath, out var q) && q.Count > 0;
}

/// <summary>Builds windows and widgets in code by key; a gate makes creation wait until the test opens it.</summary>
public sealed class FakeViewFactory(FakePool pool) : IViewFactory
{
    public IView CreateViewFromResourcesPath(string path, System.Numerics.Vector3 at) => throw new NotSupportedException();

    public IView? CreateViewFromPrefab(IView prefab, System.Numerics.Vector3 at) => throw new NotSupportedException();

    public Task<IView> CreateViewFromAssetReference(Marrowby.Platform.Assets.AssetReference assetReference, System.Numerics.Vector3 at, CancellationToken cancellationToken = default) =>
        CreateViewFromAddressableKey(assetReference.AssetGUID, at, cancellationToken);

    /// <summary>
    /// Read when a creation starts: set it before the open that should wait, and complete it to let
    /// that creation go on. Null means no waiting.
    /// </summary>
    public TaskCompletionSource? Gate;
    public int Created;

    public async Task<IView> CreateViewFromAddressableKey(string addressableKey, Vector3 at, CancellationToken cancellationToken = default)
    {
        if (Gate is not null)
            await Gate.Task;
        // Pooled views are tried after the gate and return before the counter, so Created counts
        // newly built views only.
        if (pool.Get(addressableKey) is { } pooled)
            return pooled;
        Created++;
        var rect = UiNode.Create(addressableKey, null);
        rect.Stretch();
        // Keys come from the configs: Widget("W") yields "widget-W" and a TestWidget, Window("A")
        // yields "window-A" and a TestWindow with the Canvas whose sortingOrder Visible reads.
        if (addressableKey.StartsWith("widget", StringComparison.Ordinal))
            return rect.SceneObject.AddComponent<TestWidget>();
        rect.SceneObject.AddComponent<Canvas>();
        return rect.SceneObject.AddComponent<TestWindow>();
    }
}

public sealed class CountingTime : ITimeService
{
    /// <summary>
    /// One handle per request. With two held, releasing one leaves Count at 1, so the game stays
    /// paused and DeltaTime stays 0 until the second goes too.
    /// </summary>
    public readonly HashSet<PauseRequestHandler> Held = new();
    public float DeltaTime => Held.Count > 0 ? 0f : 0.016f;
    public PauseRequestHandler RequestPause()
    {
        var h = PauseRequestHandler.New();
        Held.Add(h);
        return h;
    }
    public void ReleasePause(PauseRequestHandler handler) => Held.Remove(handler);
    public bool IsPaused() => Held.Count > 0;
    public DateTime UtcNow => DateTime.UtcNow;
    public float Time => 0f;
    public float FixedDeltaTime => 0.02f;
#pragma warning disable CS0067 // the UI never listens to these
    public event Action? OnPause;
    public event Action? OnResume;
#pragma warning restore CS0067
}

public sealed class CountingCursor : ICursorLockService
{
    public readonly List<string> Journal = new();
    public readonly HashSet<CursorLockStateHandler> Held = new();
    public LockPreferenceType LockPreference => LockPreferenceType.RequestMeansLock;
    public bool IsCursorLocked => Held.Count > 0;
    public bool IsCursorUnlocked => Held.Count == 0;
    public CursorLockStateHandler Request()
    {
        var h = CursorLockStateHandler.New();
        Held.Add(h);
        Journal.Add("cursor+");
        return h;
    }
    public void Release(CursorLockStateHandler handler)
    {
        // Only a handle still held is journalled, so releasing the same one again adds no second
        // "cursor-".
        if (Held.Remove(handler))
            Journal.Add("cursor-");
    }
    public void SetLockPreference(LockPreferenceType preference)
    {
    }
}

/// <summary>
/// A synchronization context for the calling thread that keeps what is posted to it until <see cref="RunPosted"/> runs
/// it there; disposing puts the thread's previous context back.
/// </summary>
public sealed class PumpedContext : SynchronizationContext, IDisposable
{
    private readonly Queue<(SendOrPostCallback Callback, object? State)> _posted = new();
    private readonly SynchronizationContext? _previous;

    private PumpedContext(SynchronizationContext? previous) => _previous = previous;

    public static PumpedContext Enter()
    {
        // Current is read before it is replaced, so Dispose can restore it; Dispose must therefore
        // run on the thread that called Enter.
        var context = new PumpedContext(Current);
        SetSynchronizationContext(context);
        return context;
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        // Awaited work may complete on another thread and post from there, hence the lock.
        lock (_posted)
            _posted.Enqueue((d, state));
    }

    /// <summary>Runs everything posted so far, and what that posts in turn, on the calling thread.</summary>
    public void RunPosted()
    {
        while (true)
        {
            (SendOrPostCallback Callback, object? State) work;
            lock (_posted)
            {
                if (!_posted.TryDequeue(out work))
                    return;
            }

            // Runs outside the lock so other threads can post meanwhile. An exception leaves
            // RunPosted at once and keeps the remaining work queued.
            work.Callback(work.State);
        }
    }

    public void Dispose() => SetSynchronizationContext(_previous);
}

/// <summary>An engine loop, a UI root and a UI service over fakes of the asset, view and time services.</summary>
public abstract class UiServiceTestBase : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the runner's context
    /// before it is set to null.
    /// </summary>
    private readonly SynchronizationContext? _outerContext = SynchronizationContext.Current;

    protected UiServiceTestBase()
    {
        // The tests finish the service's operations by completing the fakes they await, and check them at once; with
        // the test runner's context captured, those continuations would run later on another thread.
        SynchronizationContext.SetSynchronizationContext(null);
        Loop = new EngineLoop(new TestClock());
        Loop.Log.ConsoleOutput = false;
        Loop.Log.logMessageReceived += (condition, _, type) => Logged.Add((type, condition));
        var root = UiNode.CreateRootCanvas("UI Root");
        Holder = root.SceneObject.AddComponent<UiHolder>();
        Pool = new FakePool();
        Views = new FakeViewFactory(Pool);
        // Assets is still empty here: tests add their configs afterwards, and the definitions are
        // loaded by the first lookup.
        Definitions = new UiDefinitionService(Assets);
        Service = new UiService(new UiFactory(Views), Holder, Definitions, Pool, new WindowLayers(Layers), new WindowHistory(Layers),
            new WindowSideEffectsService([new CursorLockWindowSideEffect(Cursor), new GamePauseWindowSideEffect(Time)]));
    }

    /// <summary>
    /// Bottom to top. Sorting orders start at 100 times the layer's index, so Input starts at 0,
    /// Main at 100 and Overlay at 200.
    /// </summary>
    protected static readonly string[] Layers = ["Input", "Main", "Overlay"];

    public virtual void Dispose() => SynchronizationContext.SetSynchronizationContext(_outerContext);

    protected EngineLoop Loop { get; }
    protected List<(LogType Type, string Text)> Logged { get; } = new();
    protected UiHolder Holder { get; }
    protected InMemoryAssets Assets { get; } = new();
    protected FakePool Pool { get; }
    protected FakeViewFactory Views { get; }
    protected CountingTime Time { get; } = new();
    protected CountingCursor Cursor { get; } = new();
    protected UiDefinitionService Definitions { get; }
    protected UiService Service { get; }

    protected void Window(string guid, string layer = "Main", bool closeOnCover = false, bool ignoreBack = false, bool requiresCursor = false, bool pausesGame = false) =>
        Assets.Label(UiAddressableLabels.WindowConfigs).Add(WindowConfig.CreateForTest(guid, layer, "window-" + guid, closeOnCover, ignoreBack, requiresCursor, pausesGame));

    protected void Widget(string guid) => Assets.Label(UiAddressableLabels.WidgetConfigs).Add(WidgetConfig.CreateForTest(guid, "widget-" + guid));

    protected static T Done<T>(Task<T> task)
    {
        // Checked first because GetResult would block on a pending task. A faulted task counts as
        // completed, and GetResult then rethrows its own exception, not an AggregateException.
        Assert.True(task.IsCompleted, "the operation should have finished");
        return task.GetAwaiter().GetResult();
    }

    protected static void Done(Task task)
    {
        Assert.True(task.IsCompleted, "the operation should have finished");
        task.GetAwaiter().GetResult();
    }

    /// <summary>Every open window, layer by layer bottom to top, as "guid:sortingOrder".</summary>
    protected string Visible() => string.Join(" ", Layers.SelectMany(l => Service.GetOpenedWindowsInLayer(l))
        .Select(w => $"{w.ConfigGuid}:{w.Canvas!.sortingOrder}"));
}
