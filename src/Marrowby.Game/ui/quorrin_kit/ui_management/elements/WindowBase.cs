/*
 * Drives a window from setup to destruction. Initialize binds it to a layer and config guid,
 * starts its lifetime token and finds its animation and sound components, so it has to come before
 * Open. Open and Close then run the derived window's hooks in a fixed order around the widgets,
 * sounds and animation. Both work on one shared widget list, but they drive only widgets whose
 * lifecycle owner is the window. A click on the close button goes to the UI service instead of
 * closing the window here, so layers, history and pool stay in step.
 */
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tasks;
using Marrowby.Platform.Ui;
using QuorrinKit.Essentials.ViewManagement;
using QuorrinKit.UI.UiManagement.Elements.Buttons;
using QuorrinKit.UI.UiManagement.Services;

namespace QuorrinKit.UI.UiManagement.Elements.Windows;

/// <summary>
/// Base of every window: initialised for its layer and guid, opened with its owned widgets, hooks and optional
/// animation, closed the reverse way. Only the UI service opens and closes windows, through <see cref="IWindowControl"/>.
/// </summary>
public abstract class WindowBase : Behaviour, IView, IWindowControl
{
    public Button? closeButton;

    private List<WidgetBase> _widgets = new();
    protected IUiService? _uiService;
    private IUiAnimations? _uiAnimations;
    private IWindowSounds? _windowSounds;

    public Canvas? Canvas { get; private set; }
    public string Layer { get; private set; } = string.Empty;
    public string ConfigGuid { get; private set; } = string.Empty;
    protected CancellationTokenSource? Cts { get; private set; }

    public virtual SceneObject gameObject => SceneObject;
    public virtual Transform transform => Transform;

    public void Construct(IUiService uiService) => _uiService = uiService;

    /// <summary>
    /// Override with true to hold back the window's own close animation until its owned widgets
    /// have closed.
    /// </summary>
    public virtual bool WaitForWidgetClose => false;

    /// <summary>
    /// A repeated call on the same instance overwrites layer, guid and components, and cancels the
    /// previous lifetime before starting a new one.
    /// </summary>
    public async Task Initialize(string layer, string configGuid, CancellationToken cancellationToken)
    {
        Layer = layer;
        ConfigGuid = configGuid;
        ResetLifetimeCts();
        Canvas = GetComponent<Canvas>();
        GatherWidgets();
        _uiAnimations = GetComponent<IUiAnimations>();
        _uiAnimations?.Initialize();
        _windowSounds = GetComponent<IWindowSounds>();
        await OnInitialize(cancellationToken);
    }

    async Task IWindowControl.Open(bool withAnimation, CancellationToken cancellationToken)
    {
        // The token fires when either the caller cancels or the window is destroyed or initialised
        // again. Disposing the source at the end detaches it from both.
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(LifetimeToken, cancellationToken);
        var token = linked.Token;
        GatherWidgets();
        OpenWidgets(withAnimation);
        _windowSounds?.PlayOpenSound();
        await OnOpen(token);
        if (withAnimation && _uiAnimations is not null)
            await _uiAnimations.PlayOpenAnimation(null, token);
        await OnOpenFinished(token);
        // Subscribed only once opening has finished, so a click during the opening animation does
        // not request a close.
        if (closeButton is not null)
            closeButton.OnClicked += HandleCloseButtonClick;
    }

    async Task IWindowControl.Close(bool withAnimation, CancellationToken cancellationToken)
    {
        // Unsubscribed before the first await, so further clicks while the window is closing
        // request nothing. Removing a handler that was not attached has no effect.
        if (closeButton is not null)
            closeButton.OnClicked -= HandleCloseButtonClick;
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(LifetimeToken, cancellationToken);
        var token = linked.Token;
        _windowSounds?.PlayCloseSound();
        await OnClose(token);
        await CloseWidgets(token);
        if (withAnimation && _uiAnimations is not null)
            await _uiAnimations.PlayCloseAnimation(null, token);
        await OnCloseFinished(token);
    }

    /// <summary>
    /// Called from OnDestroy and also directly by UiService.Cleanup, so an override must tolerate
    /// running more than once.
    /// </summary>
    public virtual void Dispose()
    {
    }

    protected virtual Task OnInitialize(CancellationToken cancellationToken) => Task.CompletedTask;
    protected virtual Task OnOpen(CancellationToken cancellationToken) => Task.CompletedTask;
    protected virtual Task OnOpenFinished(CancellationToken cancellationToken) => Task.CompletedTask;
    protected virtual Task OnClose(CancellationToken cancellationToken) => Task.CompletedTask;
    protected virtual Task OnCloseFinished(CancellationToken cancellationToken) => Task.CompletedTask;

    protected virtual void OnUpdate()
    {
    }

    protected override void Update() => OnUpdate();

    protected override void OnDestroy()
    {
        // The lifetime is cancelled first, so hooks still waiting on the token are told to stop
        // before a derived Dispose runs.
        DisposeLifetimeCts();
        Dispose();
    }

    /// <summary>
    /// Before Initialize and after destruction there is no source, and only the caller's token can
    /// then cancel an operation.
    /// </summary>
    private CancellationToken LifetimeToken => Cts?.Token ?? CancellationToken.None;

    /// <summary>
    /// Run again at each open, so that widgets added by OnInitialize or by the caller's beforeOpen
    /// callback are included.
    /// </summary>
    private void GatherWidgets() => _widgets = new List<WidgetBase>(GetComponentsInChildren<WidgetBase>(includeInactive: true));

    private void OpenWidgets(bool withAnimation)
    {
        DropDestroyedWidgets();
        foreach (var widget in _widgets)
        {
            // Started and not awaited: the window's own opening goes on at once, and cancelling
            // that opening does not reach the widgets.
            if (widget.LifecycleOwner == WidgetLifecycleOwner.Window)
                widget.Open(withAnimation, CancellationToken.None).Forget();
        }
    }

    /// <summary>
    /// Owned widgets close with their animation, one after another when the window waits for each, otherwise all
    /// started and left running (they may still be closing when the window goes back to the pool). A widget's
    /// failed close is reported as an unobserved failure and never stops the window's own close.
    /// </summary>
    private async Task CloseWidgets(CancellationToken token)
    {
        DropDestroyedWidgets();
        // Iterates over a copy, because the awaits below let other code change the list, which
        // would break a running enumeration.
        foreach (var widget in _widgets.ToArray())
        {
            if (widget.LifecycleOwner != WidgetLifecycleOwner.Window)
                continue;
            if (WaitForWidgetClose)
                await ReportingFailure(widget.Close(true, token));
            else
                widget.Close(true, token).Forget();
        }
    }

    private static async Task ReportingFailure(Task widgetClose)
    {
        try
        {
            await widgetClose;
        }
        catch (Exception exception)
        {
            GameTask.ReportUnobserved(exception);
        }
    }

    /// <summary>
    /// Walks backwards because RemoveAt shifts later items down. With A, dead, dead it removes
    /// index 2, then 1; a forward walk would skip the second dead one.
    /// </summary>
    private void DropDestroyedWidgets()
    {
        for (var i = _widgets.Count - 1; i >= 0; i--)
        {
            if (IsNullOrDestroyed(_widgets[i]))
                _widgets.RemoveAt(i);
        }
    }

    private void HandleCloseButtonClick() => _uiService?.CloseWindow(this, true, CancellationToken.None).Forget();

    private void ResetLifetimeCts()
    {
        DisposeLifetimeCts();
        Cts = new CancellationTokenSource();
    }

    /// <summary>
    /// Cancelling before disposal lets linked tokens fire, and clearing the field makes a second
    /// call do nothing.
    /// </summary>
    private void DisposeLifetimeCts()
    {
        if (Cts is null)
            return;
        if (!Cts.IsCancellationRequested)
            Cts.Cancel();
        Cts.Dispose();
        Cts = null;
    }
}
