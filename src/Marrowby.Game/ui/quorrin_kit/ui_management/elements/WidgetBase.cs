/*
 * Takes a widget through creation, opening and closing, awaiting subclass hooks around an optional
 * animation. Creation happens once, from Awake or Open, whichever comes first. IsOpen guards both
 * directions, so a repeated Open or Close returns at once. Under ObjectActiveState, enabling and
 * disabling the object also opens and closes the widget.
 */
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tasks;
using Marrowby.Platform.Ui;
using QuorrinKit.Essentials.ViewManagement;

namespace QuorrinKit.UI.UiManagement.Elements.Windows;

/// <summary>Base of every widget: opens and closes itself with hooks and an optional animation; reused through the view pool.</summary>
public abstract class WidgetBase : Behaviour, IView, IDisposable
{
    private IUiAnimations? _uiAnimations;
    private bool _created;

    public event Action? OnWidgetOpen;
    public event Action? OnWidgetClose;

    public bool IsOpen { get; private set; }
    public bool IsClosingInProgress { get; private set; }
    public RectTransform? RectTransform { get; private set; }
    public string ConfigGuid { get; internal set; } = string.Empty;
    public WindowBase? OwnerWindow { get; private set; }

    public virtual SceneObject gameObject => SceneObject;
    public virtual Transform transform => Transform;

    public virtual WidgetLifecycleOwner LifecycleOwner => WidgetLifecycleOwner.Window;
    /// <summary>
    /// Manual makes both this and the next property false.
    /// </summary>
    public bool IsControlledByWindow => LifecycleOwner == WidgetLifecycleOwner.Window;
    public bool IsControlledByObjectActiveState => LifecycleOwner == WidgetLifecycleOwner.ObjectActiveState;

    /// <summary>
    /// An override that skips the base call leaves RectTransform null and the widget without
    /// animations.
    /// </summary>
    protected virtual void OnWidgetCreated()
    {
        RectTransform = GetComponent<RectTransform>();
        _uiAnimations = GetComponent<IUiAnimations>();
        _uiAnimations?.Initialize();
    }

    public virtual void Dispose()
    {
    }

    protected virtual void OnUpdate()
    {
    }

    protected virtual Task OnOpen(CancellationToken cancellationToken) => Task.CompletedTask;
    protected virtual Task OnOpenFinished(CancellationToken cancellationToken) => Task.CompletedTask;
    protected virtual Task OnClose(CancellationToken cancellationToken) => Task.CompletedTask;
    protected virtual Task OnCloseFinished(CancellationToken cancellationToken) => Task.CompletedTask;

    public async Task Open(bool withAnimation, CancellationToken cancellationToken)
    {
        if (IsOpen)
            return;
        EnsureCreated();
        // Set before the first await, so a second Open during the hooks returns without waiting
        // for them. It also stops the Open that OnEnable makes if activating the object triggers
        // it.
        IsOpen = true;
        SceneObject.SetActive(true);
        try
        {
            await OnOpen(cancellationToken);
            if (withAnimation && _uiAnimations is not null)
                await _uiAnimations.PlayOpenAnimation(null, cancellationToken);
            await OnOpenFinished(cancellationToken);
        }
        catch
        {
            // A failed open does not leave the widget looking open: an open while open does nothing, so it could
            // never be opened again.
            IsOpen = false;
            throw;
        }
        // Raised outside the try, so a throwing listener reaches the caller but leaves IsOpen
        // true.
        OnWidgetOpen?.Invoke();
    }

    public async Task Close(bool withAnimation, CancellationToken cancellationToken)
    {
        if (!IsOpen)
            return;
        IsOpen = false;
        // Keeps OnUpdate running through the close hook and animation, when IsOpen is already
        // false.
        IsClosingInProgress = true;
        await OnClose(cancellationToken);
        if (withAnimation && _uiAnimations is not null)
            await _uiAnimations.PlayCloseAnimation(null, cancellationToken);
        // Deactivated after the animation so that it can be seen. A Close made from OnDisable
        // finds IsOpen false and returns.
        SceneObject.SetActive(false);
        await OnCloseFinished(cancellationToken);
        IsClosingInProgress = false;
        OnWidgetClose?.Invoke();
    }

    protected override void Awake() => EnsureCreated();

    protected override void OnEnable()
    {
        // Looked up at each enable because a reused widget may have moved under another window;
        // null when there is none above it.
        OwnerWindow = GetComponentInParent<WindowBase>(includeInactive: true);
        if (IsControlledByObjectActiveState)
            Open(true, CancellationToken.None).Forget();
    }

    protected override void OnDisable()
    {
        if (IsControlledByObjectActiveState)
            Close(true, CancellationToken.None).Forget();
    }

    protected override void Update()
    {
        if (IsOpen || IsClosingInProgress)
            OnUpdate();
    }

    protected override void OnDestroy() => Dispose();

    private void EnsureCreated()
    {
        if (_created)
            return;
        // Set before the hook, so a nested call cannot create twice.
        _created = true;
        OnWidgetCreated();
    }
}
