/*
 * Opens and closes windows and widgets while keeping layers, history, side effects and the pool in
 * step. Window opens end in OpenWindowInternal, which joins a pending open of the same config or
 * lets OpenWindowRules reuse, bring forward or create a window. Window closes go through
 * CloseWindowInternal, which takes the window out of its layer before it awaits anything. Closing
 * a single window, or Back, then reopens the last covered one through the history; the close-all
 * methods do not. Widgets have no layer or history and are only tracked as lent until closed.
 * UiFactory builds the instances.
 */
using System.Numerics;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;
using QuorrinKit.Essentials.ViewManagement.Services;
using QuorrinKit.UI.UiManagement.Elements.Windows;

namespace QuorrinKit.UI.UiManagement.Services;

public interface IUiService
{
    Task<T> OpenWindow<T>(Action<T>? beforeOpen = null, bool withAnimation = true, CancellationToken cancellationToken = default) where T : WindowBase;
    Task<WindowBase> OpenWindow(Type windowType, Action<WindowBase>? beforeOpen = null, bool withAnimation = true, CancellationToken cancellationToken = default);
    Task<WindowBase> OpenWindow(string guid, Action<WindowBase>? beforeOpen = null, bool withAnimation = true, CancellationToken cancellationToken = default);
    Task<T> OpenWindow<T>(string guid, Action<T>? beforeOpen = null, bool withAnimation = true, CancellationToken cancellationToken = default) where T : WindowBase;
    Task CloseWindow<T>(bool withAnimation = true, CancellationToken cancellationToken = default) where T : WindowBase;
    Task CloseWindow(WindowBase window, bool withAnimation = true, CancellationToken cancellationToken = default);
    Task CloseWindow(string guid, bool withAnimation = true, CancellationToken cancellationToken = default);
    Task<T> OpenWidget<T>(Transform parent, bool withAnimation = true, Action<T>? beforeOpen = null, CancellationToken cancellationToken = default) where T : WidgetBase;
    Task<WidgetBase> OpenWidget(string guid, Transform parent, bool withAnimation = true, Action<WidgetBase>? beforeOpen = null, CancellationToken cancellationToken = default);
    Task<T> OpenWidget<T>(string guid, Transform parent, bool withAnimation = true, Action<T>? beforeOpen = null, CancellationToken cancellationToken = default) where T : WidgetBase;
    Task CloseWidget(WidgetBase widget, bool withAnimation = true, CancellationToken cancellationToken = default);
    Task Back(string layerId, CancellationToken cancellationToken = default);
    bool IsWindowOpen<T>() where T : WindowBase;
    bool IsWindowOpen(WindowBase window);
    bool IsWindowOpen(Type windowType);
    bool IsWindowOpen(string guid);
    T? GetWindow<T>() where T : WindowBase;
    WindowBase? GetWindow(string guid);
    List<WindowBase> GetOpenedWindowsInLayer(string layer);
    Task CloseAllWindows(bool withAnimation = true, CancellationToken cancellationToken = default);
    Task CloseAllWindowsInLayer(string layerId, bool withAnimation = true, CancellationToken cancellationToken = default);
    void Cleanup();
}

/// <summary>
/// Opens, closes and finds windows and widgets. Each window lives in one layer; a covered window whose config says
/// close-on-cover is closed and remembered, and reopened when the window above it closes; <see cref="Back"/> closes the
/// top of a layer; open windows hold the side effects their configs ask for.
/// </summary>
public sealed class UiService : IUiService, IDisposable
{
    private readonly IUiFactory _uiFactory;
    private readonly IUiHolder _uiHolder;
    private readonly IUiDefinitionService _uiDefinitionService;
    private readonly IViewPool _viewPool;
    private readonly IWindowLayers _layers;
    private readonly IWindowHistory _history;
    private readonly IWindowSideEffectsService _sideEffects;

    // Opens that have not returned yet, by config guid: a second open of the same config joins the first.
    private readonly Dictionary<string, Task<WindowBase>> _pendingOpens = new();
    // Widgets handed out by OpenWidget and not yet given back: each goes back to the pool once.
    private readonly HashSet<WidgetBase> _lentWidgets = new();

    public UiService(IUiFactory uiFactory, IUiHolder uiHolder, IUiDefinitionService uiDefinitionService, IViewPool viewPool,
        IWindowLayers layers, IWindowHistory history, IWindowSideEffectsService sideEffects)
    {
        _uiFactory = uiFactory;
        _uiHolder = uiHolder;
        _uiDefinitionService = uiDefinitionService;
        _viewPool = viewPool;
        _layers = layers;
        _history = history;
        _sideEffects = sideEffects;
    }

    /// <summary>
    /// The callback runs only when a new window is created. If the window is already open, or its
    /// opening is pending, the caller gets that window and beforeOpen is not invoked.
    /// </summary>
    public async Task<T> OpenWindow<T>(Action<T>? beforeOpen = null, bool withAnimation = true, CancellationToken cancellationToken = default) where T : WindowBase
    {
        var config = _uiDefinitionService.GetWindowConfig<T>();
        return (T)await OpenWindowInternal(config, w => beforeOpen?.Invoke((T)w), withAnimation, cancellationToken);
    }

    // Every asynchronous form reports its failures (unknown class, guid or layer) through the returned task, never by throwing at the call.
    public async Task<WindowBase> OpenWindow(Type windowType, Action<WindowBase>? beforeOpen = null, bool withAnimation = true, CancellationToken cancellationToken = default) =>
        await OpenWindowInternal(_uiDefinitionService.GetWindowConfig(windowType), beforeOpen, withAnimation, cancellationToken);

    public async Task<WindowBase> OpenWindow(string guid, Action<WindowBase>? beforeOpen = null, bool withAnimation = true, CancellationToken cancellationToken = default) =>
        await OpenWindowInternal(_uiDefinitionService.GetWindowConfig(guid), beforeOpen, withAnimation, cancellationToken);

    public async Task<T> OpenWindow<T>(string guid, Action<T>? beforeOpen = null, bool withAnimation = true, CancellationToken cancellationToken = default) where T : WindowBase
    {
        var config = _uiDefinitionService.GetWindowConfig(guid);
        // If the guid belongs to another window class, this cast fails before the window is
        // opened. Without a callback, the mismatch shows only in the cast of the finished result.
        Action<WindowBase>? wrapped = beforeOpen is null ? null : w => beforeOpen((T)w);
        return (T)await OpenWindowInternal(config, wrapped, withAnimation, cancellationToken);
    }

    public async Task CloseWindow<T>(bool withAnimation = true, CancellationToken cancellationToken = default) where T : WindowBase =>
        await CloseWindowByConfig(_uiDefinitionService.GetWindowConfig<T>(), withAnimation, cancellationToken);

    public async Task CloseWindow(WindowBase window, bool withAnimation = true, CancellationToken cancellationToken = default)
    {
        if (EngineObject.IsNullOrDestroyed(window))
            throw new ArgumentNullException(nameof(window), "Window cannot be null.");
        // Relies on the guid that Initialize stored in the window, so the window must have been
        // initialised.
        var config = _uiDefinitionService.GetWindowConfig(window.ConfigGuid);
        // Passing true erases the window's own guid from the layer's history, so the reopening
        // step below cannot bring back the window just closed.
        await CloseWindowInternal(window, config.LayerId, true, withAnimation, cancellationToken);
        await OpenPreviousHiddenWindow(config.LayerId, cancellationToken);
    }

    public async Task CloseWindow(string guid, bool withAnimation = true, CancellationToken cancellationToken = default) =>
        await CloseWindowByConfig(_uiDefinitionService.GetWindowConfig(guid), withAnimation, cancellationToken);

    public async Task<T> OpenWidget<T>(Transform parent, bool withAnimation = true, Action<T>? beforeOpen = null, CancellationToken cancellationToken = default) where T : WidgetBase
    {
        var config = _uiDefinitionService.GetWidgetConfig<T>();
        return (T)await CreateAndOpenWidget(config, parent, w => beforeOpen?.Invoke((T)w), withAnimation, cancellationToken);
    }

    public async Task<WidgetBase> OpenWidget(string guid, Transform parent, bool withAnimation = true, Action<WidgetBase>? beforeOpen = null, CancellationToken cancellationToken = default) =>
        await CreateAndOpenWidget(_uiDefinitionService.GetWidgetConfig(guid), parent, beforeOpen, withAnimation, cancellationToken);

    public async Task<T> OpenWidget<T>(string guid, Transform parent, bool withAnimation = true, Action<T>? beforeOpen = null, CancellationToken cancellationToken = default) where T : WidgetBase
    {
        Action<WidgetBase>? wrapped = beforeOpen is null ? null : w => beforeOpen((T)w);
        return (T)await CreateAndOpenWidget(_uiDefinitionService.GetWidgetConfig(guid), parent, wrapped, withAnimation, cancellationToken);
    }

    public async Task CloseWidget(WidgetBase widget, bool withAnimation = true, CancellationToken cancellationToken = default)
    {
        if (EngineObject.IsNullOrDestroyed(widget))
            throw new ArgumentNullException(nameof(widget), "Widget cannot be null.");
        // Worked out first, so an unknown guid throws while the widget still counts as lent and
        // can be closed again later.
        var key = PoolKey(_uiDefinitionService.GetWidgetConfig(widget.ConfigGuid).Prefab);
        // Only the first close of a lent widget returns it to the pool; later closes find it already given back.
        var returnToPool = _lentWidgets.Remove(widget);
        try
        {
            await widget.Close(withAnimation, cancellationToken);
        }
        finally
        {
            // In the finally block, so a widget whose close failed or was cancelled still goes
            // back to the pool, and the error still reaches the caller.
            if (returnToPool)
                _viewPool.Put(widget, key);
        }
    }

    public async Task Back(string layerId, CancellationToken cancellationToken = default)
    {
        var top = _layers.GetTop(layerId);
        if (top is null)
            return;
        var config = _uiDefinitionService.GetWindowConfig(top.ConfigGuid);
        // A top window that ignores Back stops the whole step; windows beneath it are not tried.
        if (config.IgnoreBack)
            return;
        // Passing false keeps older history entries of this window. Suppose A, B and A again were
        // opened in one layer, each covering the last, so the history holds A, B. Back closes A
        // and reopens B, and the next Back reopens A. With CloseWindow, closing the upper A would
        // also drop the lower A entry, and nothing would return after B.
        await CloseWindowInternal(top, layerId, false, true, cancellationToken);
        await OpenPreviousHiddenWindow(layerId, cancellationToken);
    }

    public bool IsWindowOpen<T>() where T : WindowBase => IsWindowOpen(typeof(T));

    public bool IsWindowOpen(WindowBase window)
    {
        if (EngineObject.IsNullOrDestroyed(window))
            throw new ArgumentNullException(nameof(window), "Window cannot be null.");
        // Compares by config guid, not by instance, so the answer is also true when another window
        // of the same config is open.
        return IsWindowOpen(window.ConfigGuid);
    }

    public bool IsWindowOpen(Type windowType) => IsOpen(_uiDefinitionService.GetWindowConfig(windowType));

    public bool IsWindowOpen(string guid) => IsOpen(_uiDefinitionService.GetWindowConfig(guid));

    public T? GetWindow<T>() where T : WindowBase
    {
        var config = _uiDefinitionService.GetWindowConfig<T>();
        // Gives null when the window is not open, but an unregistered class throws instead.
        return (T?)_layers.Find(config.LayerId, config.Guid);
    }

    public WindowBase? GetWindow(string guid)
    {
        var config = _uiDefinitionService.GetWindowConfig(guid);
        return _layers.Find(config.LayerId, config.Guid);
    }

    /// <summary>
    /// An unknown layer is an error here, whereas CloseAllWindowsInLayer ignores it.
    /// </summary>
    public List<WindowBase> GetOpenedWindowsInLayer(string layer)
    {
        if (string.IsNullOrEmpty(layer))
            throw new ArgumentException("Layer ID cannot be null or empty.", nameof(layer));
        if (!_layers.IsRegistered(layer))
            throw new ArgumentException("Layer " + layer + " is not registered.", nameof(layer));
        return _layers.Snapshot(layer);
    }

    /// <summary>
    /// All closes are started first and then awaited together, so their animations overlap. The
    /// history is not popped: if B had covered A, closing B here does not bring A back.
    /// </summary>
    public async Task CloseAllWindows(bool withAnimation = true, CancellationToken cancellationToken = default)
    {
        var tasks = new List<Task>();
        foreach (var layer in _layers.Layers)
        {
            // Loops over a snapshot because CloseWindowInternal removes the window from its layer
            // before its first await, while this loop is still running.
            foreach (var window in _layers.Snapshot(layer))
                tasks.Add(CloseWindowInternal(window, layer, true, withAnimation, cancellationToken));
        }
        await Task.WhenAll(tasks);
    }

    public async Task CloseAllWindowsInLayer(string layerId, bool withAnimation = true, CancellationToken cancellationToken = default)
    {
        if (!_layers.IsRegistered(layerId))
            return;
        var tasks = new List<Task>();
        foreach (var window in _layers.Snapshot(layerId))
            tasks.Add(CloseWindowInternal(window, layerId, true, withAnimation, cancellationToken));
        // Waits until every close has ended, even if one fails, and only then passes the failure
        // on.
        await Task.WhenAll(tasks);
    }

    /// <summary>
    /// Synchronous teardown that skips Close, so no close hooks, sounds or animations run; windows
    /// do their own cleanup in Dispose.
    /// </summary>
    public void Cleanup()
    {
        foreach (var layer in _layers.Layers)
        {
            foreach (var window in _layers.Snapshot(layer))
            {
                // One try per window, so a failure is logged and the remaining windows are still
                // handled.
                try
                {
                    _sideEffects.Release(window);
                    window.Dispose();
                    _viewPool.Put(window, PoolKey(_uiDefinitionService.GetWindowConfig(window.ConfigGuid).Prefab));
                }
                catch (Exception e)
                {
                    EngineLog.LogError("Error during cleanup of window " + window.GetType().Name + " in layer " + layer + ": " + e.Message);
                }
            }
        }
    }

    public void Dispose() => Cleanup();

    /// <summary>
    /// A window counts as open from the moment it joins its layer, before its opening animation,
    /// and stops counting as soon as its close begins.
    /// </summary>
    private bool IsOpen(WindowConfig config) => _layers.Find(config.LayerId, config.Guid) is not null;

    /// <summary>
    /// Not async, so an unknown layer throws right here; the async callers turn that into a failed
    /// task.
    /// </summary>
    private Task<WindowBase> OpenWindowInternal(WindowConfig config, Action<WindowBase>? beforeOpen, bool withAnimation, CancellationToken cancellationToken)
    {
        ValidateLayer(config.LayerId);
        // The second caller shares the outcome of the first, including its failure or
        // cancellation. Its own callback, animation flag and token are not used.
        if (_pendingOpens.TryGetValue(config.Guid, out var pending))
            return pending;
        var task = OpenWindowRules(config, beforeOpen, withAnimation, cancellationToken);
        // An open that finished without waiting, such as for a window already on top, leaves
        // nothing for others to join.
        if (task.IsCompleted)
            return task;
        // Stored before Forget is called, since Forget removes the entry when the task ends and
        // must find it even if that happens at once. The raw task is stored, not the wrapper,
        // because Forget compares against it.
        _pendingOpens[config.Guid] = task;
        return Forget(task, config.Guid);
    }

    private async Task<WindowBase> Forget(Task<WindowBase> task, string guid)
    {
        try
        {
            return await task;
        }
        finally
        {
            // Removes the entry only if it still holds this very task, so a newer open of the same
            // guid keeps its place. The finally block clears failed opens too, so the next call
            // starts afresh.
            if (_pendingOpens.TryGetValue(guid, out var current) && current == task)
                _pendingOpens.Remove(guid);
        }
    }

    /// <summary>
    /// With A below B in a layer, opening B returns it as it is. Opening A brings A to the front,
    /// after closing B first if B's config asks for close-on-cover.
    /// </summary>
    private async Task<WindowBase> OpenWindowRules(WindowConfig config, Action<WindowBase>? beforeOpen, bool withAnimation, CancellationToken cancellationToken)
    {
        var layerId = config.LayerId;
        var top = _layers.GetTop(layerId);
        if (top is not null && top.ConfigGuid == config.Guid)
            return top;
        await CoverCurrentTopIfNeeded(top, layerId, withAnimation, cancellationToken);
        // Looked up only after the cover step, because the layer may have changed while the old
        // top was closing.
        var existing = _layers.Find(layerId, config.Guid);
        if (existing is not null)
        {
            // The window is already open, so it is only reordered; its open hooks and animation do
            // not run again.
            _layers.BringToFront(layerId, existing);
            return existing;
        }
        return await CreateAndOpenWindow(config, beforeOpen, withAnimation, cancellationToken);
    }

    private async Task CoverCurrentTopIfNeeded(WindowBase? top, string layerId, bool withAnimation, CancellationToken cancellationToken)
    {
        if (top is null)
            return;
        var topConfig = _uiDefinitionService.GetWindowConfig(top.ConfigGuid);
        // Without close-on-cover the old top stays open beneath the new window and leaves no
        // history entry.
        if (!topConfig.CloseOnCover)
            return;
        // The guid is pushed here and the close below gets false for removeFromHistory; with true
        // it would erase the entry just made. The close is awaited, so the new window appears only
        // after the old one has finished closing.
        _history.Push(layerId, top.ConfigGuid);
        await CloseWindowInternal(top, layerId, false, withAnimation, cancellationToken);
    }

    private async Task<WindowBase> CreateAndOpenWindow(WindowConfig config, Action<WindowBase>? beforeOpen, bool withAnimation, CancellationToken cancellationToken)
    {
        // A null result means the created object has no window component, and is reported with the
        // config's guid.
        var window = await _uiFactory.CreateWindow(config, _uiHolder.Root, cancellationToken)
            ?? throw new InvalidOperationException("WindowConfig with guid " + config.Guid + " prefab has no WindowBase component.");
        // Joins the layer before any further await, so lookups and close requests made during
        // initialisation already find the window.
        _layers.Add(config.LayerId, window);
        await window.Initialize(config.LayerId, config.Guid, cancellationToken);
        _layers.UpdateSorting(config.LayerId);
        // Runs after Initialize, so the callback sees the layer and guid in place, and before
        // Open, so the open hooks can use what it sets up.
        beforeOpen?.Invoke(window);
        // Applied before the opening animation, so a pause or cursor request already holds while
        // the window appears.
        _sideEffects.Apply(window, config);
        await ((IWindowControl)window).Open(withAnimation, cancellationToken);
        return window;
    }

    private async Task CloseWindowInternal(WindowBase window, string layerId, bool removeFromHistory, bool withAnimation, CancellationToken cancellationToken)
    {
        // Guards against closing twice. The first close removes the window from its layer before
        // awaiting, so a second one returns here and the window is not put into the pool again.
        if (!_layers.Contains(layerId, window))
            return;
        _layers.Remove(layerId, window);
        var key = PoolKey(_uiDefinitionService.GetWindowConfig(window.ConfigGuid).Prefab);
        // Released before the closing animation, so the window's cursor and pause requests end
        // when closing starts, not when it finishes.
        _sideEffects.Release(window);
        try
        {
            await ((IWindowControl)window).Close(withAnimation, cancellationToken);
        }
        finally
        {
            // Even a close that failed hands the window back, so it is never lost between its layer and the pool.
            _viewPool.Put(window, key);
            if (removeFromHistory)
                _history.RemoveAll(layerId, window.ConfigGuid);
        }
    }

    private async Task CloseWindowByConfig(WindowConfig config, bool withAnimation, CancellationToken cancellationToken)
    {
        var window = _layers.Find(config.LayerId, config.Guid);
        // A window that is not open ends the call before the history is touched, so nothing is
        // reopened.
        if (window is null)
            return;
        await CloseWindowInternal(window, config.LayerId, true, withAnimation, cancellationToken);
        await OpenPreviousHiddenWindow(config.LayerId, cancellationToken);
    }

    /// <summary>
    /// Reopens at most one window, with animation. It goes through the ordinary open, so the rules
    /// for the current top apply again, and the window is created anew if its layer no longer holds
    /// it.
    /// </summary>
    private async Task OpenPreviousHiddenWindow(string layerId, CancellationToken cancellationToken)
    {
        if (_history.TryPop(layerId, out var guid) && guid is not null)
            await OpenWindow(guid, null, true, cancellationToken);
    }

    /// <summary>
    /// Unlike windows, widgets are not shared: each call creates another instance, even for a
    /// config that is already in use.
    /// </summary>
    private async Task<WidgetBase> CreateAndOpenWidget(WidgetConfig config, Transform parent, Action<WidgetBase>? beforeOpen, bool withAnimation, CancellationToken cancellationToken)
    {
        var widget = await _uiFactory.CreateWidget(config, parent, cancellationToken)
            ?? throw new InvalidOperationException("WidgetConfig with guid " + config.Guid + " prefab has no WidgetBase component.");
        // CloseWidget finds the config, and from it the pool key, through this guid, so it must be
        // set before anyone can close the widget.
        widget.ConfigGuid = config.Guid;
        // Marked as lent before the callback and the opening, so a close made during either still
        // returns the widget to the pool.
        _lentWidgets.Add(widget);
        beforeOpen?.Invoke(widget);
        await widget.Open(withAnimation, cancellationToken);
        return widget;
    }

    private void ValidateLayer(string layerId)
    {
        if (!_layers.IsRegistered(layerId))
            throw new ArgumentException("Layer " + layerId + " is not registered.");
    }

    /// <summary>
    /// Must stay the same value that UiFactory passes to the view factory, so a view goes back
    /// under the key it was created with.
    /// </summary>
    private static string PoolKey(AssetReference? prefab) => prefab?.AssetGUID ?? string.Empty;
}

/// <summary>Makes windows and widgets from their templates through the view factory.</summary>
public interface IUiFactory
{
    Task<WindowBase?> CreateWindow(WindowConfig config, Transform parent, CancellationToken cancellationToken);
    Task<WidgetBase?> CreateWidget(WidgetConfig config, Transform parent, CancellationToken cancellationToken);
}

/// <summary>
/// Wraps the view factory: creates a view by the prefab's asset guid, places it under the parent
/// and returns its window or widget component. A missing component gives null, which UiService
/// turns into an exception.
/// </summary>
public sealed class UiFactory : IUiFactory
{
    private readonly IViewFactory _viewFactory;

    public UiFactory(IViewFactory viewFactory) => _viewFactory = viewFactory;

    public async Task<WindowBase?> CreateWindow(WindowConfig config, Transform parent, CancellationToken cancellationToken)
    {
        var view = await _viewFactory.CreateViewFromAddressableKey(config.Prefab?.AssetGUID ?? string.Empty, Vector3.Zero, cancellationToken);
        var t = view.transform;
        t.SetParent(parent, false);
        // Set after parenting, so the window starts at scale one and, if it has a RectTransform,
        // at zero offset from its anchors, whatever values the view came with.
        t.localScale = Vector3.One;
        if (view.gameObject.GetComponent<RectTransform>() is { } rect)
            rect.anchoredPosition = Vector2.Zero;
        return view.gameObject.GetComponent<WindowBase>();
    }

    /// <summary>
    /// Only the parent is set here; unlike a window, a widget keeps the scale and anchored position
    /// it came with.
    /// </summary>
    public async Task<WidgetBase?> CreateWidget(WidgetConfig config, Transform parent, CancellationToken cancellationToken)
    {
        var view = await _viewFactory.CreateViewFromAddressableKey(config.Prefab?.AssetGUID ?? string.Empty, Vector3.Zero, cancellationToken);
        view.transform.SetParent(parent, false);
        return view.gameObject.GetComponent<WidgetBase>();
    }
}
