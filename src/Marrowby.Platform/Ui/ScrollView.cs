using System.Numerics;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Ui;

/// <summary>
/// Scrolls a content node vertically inside this node (the viewport) by dragging or with the wheel, with a little
/// inertia after a drag. The content is expected to be anchored to the viewport's top edge (pivot y 1); its anchored
/// y position runs from 0 (top shown) to the content's height beyond the viewport (bottom shown).
/// </summary>
public sealed class ScrollView : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    /// <summary>Reference units per wheel notch.</summary>
    public float scrollSensitivity = 60f;
    public float decelerationRate = 0.135f;

    private Vector2 velocity;
    private bool dragging;

    public float MaxScroll
    {
        get
        {
            if (content is null)
                return 0f;
            var viewport = SceneObject.GetComponent<RectTransform>()!.rect.Height;
            return MathF.Max(0f, content.rect.Height - viewport);
        }
    }

    /// <summary>1 with the top shown, 0 with the bottom shown.</summary>
    public float verticalNormalizedPosition
    {
        get => MaxScroll <= 0f || content is null ? 1f : 1f - content.anchoredPosition.Y / MaxScroll;
        set => SetScroll((1f - Mathf.Clamp01(value)) * MaxScroll);
    }

    public void StopMovement() => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        dragging = true;
        velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (content is null)
            return;
        var delta = eventData.delta.Y / content.ScaleFactor;
        SetScroll(content.anchoredPosition.Y + delta);
        var dt = MathF.Max(Time.unscaledDeltaTime, 1e-3f);
        velocity = new Vector2(0f, delta / dt);
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (content is null)
            return;
        StopMovement();
        SetScroll(content.anchoredPosition.Y - eventData.scrollDelta * scrollSensitivity);
    }

    protected override void LateUpdate()
    {
        if (content is null)
            return;
        SetScroll(content.anchoredPosition.Y);
        if (dragging || velocity == Vector2.Zero)
            return;
        var dt = Time.unscaledDeltaTime;
        velocity *= MathF.Pow(decelerationRate, dt);
        if (MathF.Abs(velocity.Y) < 1f)
            velocity = Vector2.Zero;
        SetScroll(content.anchoredPosition.Y + velocity.Y * dt);
    }

    private void SetScroll(float y)
    {
        if (content is null)
            return;
        var clamped = Mathf.Clamp(y, 0f, MaxScroll);
        if (clamped != y)
            velocity = Vector2.Zero;
        content.anchoredPosition = new Vector2(content.anchoredPosition.X, clamped);
    }
}
