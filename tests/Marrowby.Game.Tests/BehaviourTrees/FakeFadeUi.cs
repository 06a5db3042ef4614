/*
 * Stands in for the window service with a single fade window held in memory, so fade tasks can run
 * without real UI. OpenWindow hands out the open window or makes one through OpenNow, and
 * CloseWindow drops it again. Counters and the last canvas group let a test see what the tasks
 * did. Members outside this narrow use throw, apart from Cleanup, which does nothing.
 */
using Code.UI.Windows;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement.Elements.Windows;
using QuorrinKit.UI.UiManagement.Services;

namespace Marrowby.Game.Tests.BehaviourTrees;

/// <summary>The window service as far as the fade tasks use it: one fade window that can be opened, found and closed.</summary>
public sealed class FakeFadeUi : IUiService
{
    /// <summary>
    /// Null while no window is open; set by OpenNow and cleared by CloseWindow.
    /// </summary>
    public FadeWindow? Open { get; private set; }

    /// <summary>
    /// Belongs to the window opened last and is kept after a close, so its alpha can still be read
    /// then.
    /// </summary>
    public CanvasGroup? Cover { get; private set; }

    /// <summary>
    /// Counts windows created, whether by a test or by a task; asking for one that is already open
    /// adds nothing.
    /// </summary>
    public int Opens { get; private set; }

    public int Closes { get; private set; }

    /// <summary>
    /// While set, OpenWindow&lt;T&gt; returns a task faulted with it, even if a window is open.
    /// </summary>
    public Exception? OpenFailure { get; set; }

    /// <summary>
    /// Tests call this directly to begin with a window on screen. The cover starts at alpha 0,
    /// fully transparent, so a fade-in has the whole way to go.
    /// </summary>
    public FadeWindow OpenNow()
    {
        var host = new SceneObject("FadeWindow");
        Cover = host.AddComponent<CanvasGroup>();
        Cover.alpha = 0f;
        var window = host.AddComponent<FadeWindow>();
        window.canvasGroup = Cover;
        Opens++;
        return Open = window;
    }

    public Task<T> OpenWindow<T>(Action<T>? beforeOpen = null, bool withAnimation = true, CancellationToken cancellationToken = default) where T : WindowBase
    {
        if (OpenFailure != null)
            return Task.FromException<T>(OpenFailure);
        // Thrown at the call itself, unlike OpenFailure, which the caller meets on awaiting.
        if (typeof(T) != typeof(FadeWindow))
            throw new NotSupportedException();
        // C# has no direct conversion from FadeWindow to T, so the cast goes through WindowBase;
        // the type check above makes it succeed.
        return Task.FromResult((T)(WindowBase)(Open ?? OpenNow()));
    }

    public T? GetWindow<T>() where T : WindowBase => Open as T;

    public Task CloseWindow(WindowBase window, bool withAnimation = true, CancellationToken cancellationToken = default)
    {
        // Closing a window that is not the open one completes without being counted, so closing
        // the same window twice counts once.
        if (ReferenceEquals(window, Open))
        {
            Open = null;
            Closes++;
        }

        return Task.CompletedTask;
    }

    public bool IsWindowOpen<T>() where T : WindowBase => Open is T;

    /// <summary>
    /// These overloads throw so that a task which starts to rely on more of the service fails
    /// visibly instead of getting an empty answer.
    /// </summary>
    public Task<WindowBase> OpenWindow(Type windowType, Action<WindowBase>? beforeOpen = null, bool withAnimation = true, CancellationToken cancellationToken = default) => throw new NotSupportedException();
    public Task<WindowBase> OpenWindow(string guid, Action<WindowBase>? beforeOpen = null, bool withAnimation = true, CancellationToken cancellationToken = default) => throw new NotSupportedException();
    public Task<T> OpenWindow<T>(string guid, Action<T>? beforeOpen = null, bool withAnimation = true, CancellationToken cancellationToken = default) where T : WindowBase => throw new NotSupportedException();
    public Task CloseWindow<T>(bool withAnimation = true, CancellationToken cancellationToken = default) where T : WindowBase => throw new NotSupportedException();
    public Task CloseWindow(string guid, bool withAnimation = true, CancellationToken cancellationToken = default) => throw new NotSupportedException();
    public Task<T> OpenWidget<T>(Transform parent, bool withAnimation = true, Action<T>? beforeOpen = null, CancellationToken cancellationToken = default) where T : WidgetBase => throw new NotSupportedException();
    public Task<WidgetBase> OpenWidget(string guid, Transform parent, bool withAnimation = true, Action<WidgetBase>? beforeOpen = null, CancellationToken cancellationToken = default) => throw new NotSupportedException();
    public Task<T> OpenWidget<T>(string guid, Transform parent, bool withAnimation = true, Action<T>? beforeOpen = null, CancellationToken cancellationToken = default) where T : WidgetBase => throw new NotSupportedException();
    public Task CloseWidget(WidgetBase widget, bool withAnimation = true, CancellationToken cancellationToken = default) => throw new NotSupportedException();
    public Task Back(string layerId, CancellationToken cancellationToken = default) => throw new NotSupportedException();
    public bool IsWindowOpen(WindowBase window) => ReferenceEquals(window, Open);
    /// <summary>
    /// Needs exactly FadeWindow, whereas the generic form also accepts a base type such as
    /// WindowBase.
    /// </summary>
    public bool IsWindowOpen(Type windowType) => Open != null && windowType == typeof(FadeWindow);
    public bool IsWindowOpen(string guid) => throw new NotSupportedException();
    public WindowBase? GetWindow(string guid) => throw new NotSupportedException();
    public List<WindowBase> GetOpenedWindowsInLayer(string layer) => throw new NotSupportedException();
    public Task CloseAllWindows(bool withAnimation = true, CancellationToken cancellationToken = default) => throw new NotSupportedException();
    public Task CloseAllWindowsInLayer(string layerId, bool withAnimation = true, CancellationToken cancellationToken = default) => throw new NotSupportedException();
    public void Cleanup() { }
}
