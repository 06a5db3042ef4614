using System.Numerics;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Ui;

/// <summary>
/// An on/off switch: a click flips it. <see cref="checkmark"/> (optional) is shown exactly while it is on.
/// <see cref="SetIsOnWithoutNotify"/> sets it from code without raising <see cref="OnValueChanged"/>.
/// </summary>
public sealed class Toggle : Behaviour, IPointerClickHandler
{
    public Graphic? checkmark;
    public bool interactable = true;

    private bool isOn;

    public event Action<bool>? OnValueChanged;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value)
                return;
            SetIsOnWithoutNotify(value);
            OnValueChanged?.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        checkmark?.SceneObject.SetActive(value);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (interactable)
            IsOn = !IsOn;
    }
}

/// <summary>
/// A horizontal slider: pressing or dragging over its rectangle sets the value from the pointer's place between the
/// left and the right edge. The value always lies in [<see cref="minValue"/>, <see cref="maxValue"/>] and is a whole
/// number when <see cref="wholeNumbers"/> is set. <see cref="fillRect"/> (optional) stretches from the left edge to the
/// value's place and <see cref="handleRect"/> (optional) sits there.
/// </summary>
public sealed class Slider : Behaviour, IPointerDownHandler, IDragHandler, IInitializePotentialDragHandler
{
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public bool interactable = true;

    private float value;

    public event Action<float>? OnValueChanged;

    public float Value
    {
        get => value;
        set
        {
            var clamped = Clamp(value);
            if (clamped == this.value)
            {
                UpdateVisuals();
                return;
            }
            SetValueWithoutNotify(clamped);
            OnValueChanged?.Invoke(this.value);
        }
    }

    /// <summary>Where the value lies between the ends, 0..1.</summary>
    public float NormalizedValue => maxValue > minValue ? (value - minValue) / (maxValue - minValue) : 0f;

    public void SetValueWithoutNotify(float newValue)
    {
        value = Clamp(newValue);
        UpdateVisuals();
    }

    /// <summary>The value a pointer at the given screen position points at.</summary>
    public float ValueAt(Vector2 screenPosition)
    {
        var rect = SceneObject.GetComponent<RectTransform>();
        if (rect is null || !RectUtility.ScreenPointToLocalPointInRectangle(rect, screenPosition, null, out var local))
            return value;
        var r = rect.rect;
        var t = r.Width > 0f ? Mathf.Clamp01((local.X - r.X) / r.Width) : 0f;
        return Clamp(minValue + (maxValue - minValue) * t);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (interactable)
            Value = ValueAt(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (interactable)
            Value = ValueAt(eventData.position);
    }

    private float Clamp(float v)
    {
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        if (float.IsNaN(v))
            v = lo;
        v = Mathf.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        if (fillRect is not null)
        {
            fillRect.anchorMin = new Vector2(0f, fillRect.anchorMin.Y);
            fillRect.anchorMax = new Vector2(t, fillRect.anchorMax.Y);
        }
        if (handleRect is not null)
        {
            handleRect.anchorMin = new Vector2(t, handleRect.anchorMin.Y);
            handleRect.anchorMax = new Vector2(t, handleRect.anchorMax.Y);
        }
    }
}

/// <summary>
/// A one-line text box: a click gives it the keyboard, typed characters are added at its end and Backspace removes
/// the last one; a click elsewhere takes the keyboard away. <see cref="textComponent"/> shows the text,
/// <see cref="placeholder"/> (optional) shows while it is empty. At most <see cref="characterLimit"/> characters
/// (0 = no limit) are kept.
/// </summary>
public sealed class InputField : Behaviour, IPointerClickHandler
{
    public Text? textComponent;
    public Graphic? placeholder;
    public int characterLimit = 64;

    private string text = string.Empty;

    public event Action<string>? OnValueChanged;

    public bool IsFocused => UiSystem.For(Registry).FocusedInput == this;

    public string Text
    {
        get => text;
        set
        {
            var limited = Limit(value ?? string.Empty);
            if (limited == text)
                return;
            SetTextWithoutNotify(limited);
            OnValueChanged?.Invoke(text);
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        text = Limit(value ?? string.Empty);
        if (textComponent is not null)
            textComponent.text = text;
        placeholder?.SceneObject.SetActive(text.Length == 0);
    }

    public void Focus() => UiSystem.For(Registry).FocusedInput = this;

    public void OnPointerClick(PointerEventData eventData) => Focus();

    /// <summary>Applies what was typed this frame: printable characters are appended, each backspace removes one.</summary>
    public void ApplyTyping(string typed, int backspaces)
    {
        var value = text;
        for (var i = 0; i < backspaces && value.Length > 0; i++)
            value = value[..^1];
        foreach (var c in typed)
        {
            if (!char.IsControl(c))
                value += c;
        }
        Text = value;
    }

    protected override void OnDisable()
    {
        var ui = UiSystem.For(Registry);
        if (ui.FocusedInput == this)
            ui.FocusedInput = null;
    }

    private string Limit(string value) => characterLimit > 0 && value.Length > characterLimit ? value[..characterLimit] : value;
}

/// <summary>
/// Lays the active children of its node out in rows: cells of <see cref="cellSize"/> from the top-left corner inside
/// <see cref="padding"/>, left to right, as many in a row as fit (or <see cref="columns"/> when above 0), rows going
/// down. With <see cref="fitHeight"/> the node's height follows its rows (for scrolled content anchored at the top).
/// </summary>
public sealed class GridLayout : Component
{
    public Vector2 cellSize = new(200f, 50f);
    public Vector2 spacing = new(8f, 8f);
    public float padding = 8f;
    public int columns;
    public bool fitHeight;

    /// <summary>Places the children; the UI does this every frame before it draws or tests the pointer.</summary>
    public void Arrange()
    {
        var rect = SceneObject.GetComponent<RectTransform>();
        if (rect is null)
            return;
        var width = rect.rect.Width - padding * 2f;
        var perRow = columns > 0 ? columns : Math.Max(1, (int)((width + spacing.X) / MathF.Max(cellSize.X + spacing.X, 1f)));
        var index = 0;
        // By index: the children list's enumerator through its interface would be a new object each frame.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.SceneObject.activeSelf || child.SceneObject.GetComponent<RectTransform>() is not { } cell)
                continue;
            var column = index % perRow;
            var row = index / perRow;
            cell.anchorMin = new Vector2(0f, 1f);
            cell.anchorMax = new Vector2(0f, 1f);
            cell.pivot = new Vector2(0f, 1f);
            cell.sizeDelta = cellSize;
            cell.anchoredPosition = new Vector2(padding + column * (cellSize.X + spacing.X), -padding - row * (cellSize.Y + spacing.Y));
            index++;
        }
        if (fitHeight)
        {
            var rows = (index + perRow - 1) / perRow;
            var height = padding * 2f + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
            rect.sizeDelta = new Vector2(rect.sizeDelta.X, height - rect.ParentRectangle.Height * (rect.anchorMax.Y - rect.anchorMin.Y));
        }
    }
}
