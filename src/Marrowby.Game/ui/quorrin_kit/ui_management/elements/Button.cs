using System.Numerics;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;

namespace QuorrinKit.UI.UiManagement.Elements.Buttons;

/// <summary>
/// The press-and-click control: pointer presses, releases, enters, exits and drags become <see cref="OnPressed"/>,
/// <see cref="OnReleased"/> and <see cref="OnClicked"/>. A press that moves <see cref="dragThreshold"/> pixels or more
/// gives no click; inside a scroll view the press and drag are handed on so lists can be scrolled by their buttons.
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Text? text;
    public float dragThreshold = 100f;

    private Image? _image;
    private ScrollView? _scrollRectParent;
    private IButtonAnimation? _animation;
    private bool _isPressed;
    private bool _isPointerOver;
    private Vector2 _clickStartPosition;
    private bool _isDragged;
    private bool _created;

    public event Action? OnPressed;
    public event Action? OnReleased;
    public event Action? OnClicked;

    /// <summary>Raised for every click of every button of the game on the current engine loop (feedback such as the
    /// click sound listens here).</summary>
    public static event Action<Button>? AnyClicked
    {
        add => Marrowby.Platform.Engine.EngineLoop.Current.State<ClickListeners>().Handlers += value;
        remove => Marrowby.Platform.Engine.EngineLoop.Current.State<ClickListeners>().Handlers -= value;
    }

    private static void RaiseAnyClicked(Button button) =>
        Marrowby.Platform.Engine.EngineLoop.Current.State<ClickListeners>().Handlers?.Invoke(button);

    private sealed class ClickListeners
    {
        public Action<Button>? Handlers;
    }

    public bool IsInteractable { get; private set; } = true;
    public Image? Image => _image;
    public string Text => text?.text ?? string.Empty;

    public void SetText(string newText)
    {
        if (text is not null)
            text.text = newText;
    }

    public void SetInteractable(bool interactable)
    {
        EnsureCreated();
        IsInteractable = interactable;
        if (!interactable)
            _isPointerOver = false;
        _animation?.SetInteractable(interactable);
        _isPressed = false;
        _isDragged = false;
    }

    public void TriggerClick()
    {
        if (!IsInteractable)
            return;
        RaiseAnyClicked(this);
        OnClicked?.Invoke();
    }

    public void ClearEvents()
    {
        OnPressed = null;
        OnReleased = null;
        OnClicked = null;
    }

    protected override void Awake() => EnsureCreated();

    private void EnsureCreated()
    {
        if (_created)
            return;
        _created = true;
        _image = GetComponent<Image>();
        text ??= GetComponentInChildren<Text>(includeInactive: true);
        _animation = GetComponent<IButtonAnimation>();
        _animation?.Initialize(this);
        _scrollRectParent = GetComponentInParent<ScrollView>(includeInactive: true);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable)
            return;
        EnsureCreated();
        // The button may have been moved since it was made (widgets are created first and placed under their
        // parent afterwards, and pooled ones move between lists): the list it scrolls is the one it is in now.
        _scrollRectParent = GetComponentInParent<ScrollView>(includeInactive: true);
        _isDragged = false;
        _isPressed = true;
        _isPointerOver = true;
        _clickStartPosition = eventData.position;
        if (_scrollRectParent is not null)
        {
            _scrollRectParent.StopMovement();
            _scrollRectParent.OnBeginDrag(eventData);
        }
        if (_animation is not null)
            _animation.PlayPressAnimation(OnPressed);
        else
            OnPressed?.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!IsInteractable)
            return;
        if (!_isDragged && _isPointerOver)
        {
            RaiseAnyClicked(this);
            if (_animation is not null)
            {
                _animation.PlayReleaseAnimation(OnReleased, OnClicked);
            }
            else
            {
                OnReleased?.Invoke();
                OnClicked?.Invoke();
            }
        }
        else
        {
            _animation?.PlayReleaseAnimation(null, null);
        }
        _isPressed = false;
        _isDragged = false;
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (IsInteractable)
            _isPointerOver = true;
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (IsInteractable)
            Exit();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (IsInteractable)
            _scrollRectParent?.OnBeginDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsInteractable)
            return;
        var distance = Vector2.Distance(_clickStartPosition, eventData.position);
        _isDragged = distance >= dragThreshold;
        if (_isDragged)
            Exit();
        _scrollRectParent?.OnDrag(eventData);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (IsInteractable)
            _scrollRectParent?.OnEndDrag(eventData);
    }

    private void Exit()
    {
        var wasPressed = _isPressed;
        _isPointerOver = false;
        if (wasPressed && _animation is not null)
            _animation.PlayReleaseAnimation(OnReleased, null);
    }
}
