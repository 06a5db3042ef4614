using System.Numerics;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Ui;

/// <summary>One pointer's state as the event handlers see it; positions are screen pixels, origin bottom-left.</summary>
public sealed class PointerEventData
{
    public Vector2 position;
    public Vector2 pressPosition;
    public Vector2 delta;
    public float scrollDelta;
    public bool dragging;
    /// <summary>Whether the press must move the drag threshold before the drag begins; reset on every press and
    /// settable by an <see cref="IInitializePotentialDragHandler"/>.</summary>
    public bool useDragThreshold = true;
    /// <summary>The camera of the press; screen-space canvases have none.</summary>
    public Camera? pressEventCamera;
    /// <summary>The topmost object under the pointer that is a pointer target.</summary>
    public SceneObject? pointerCurrentRaycast;
    public SceneObject? pointerPress;
    public SceneObject? pointerDrag;
}

/// <summary>Told on the press that may start a drag, before it moves; may turn the drag threshold off.</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
