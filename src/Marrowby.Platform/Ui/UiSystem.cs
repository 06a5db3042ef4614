using System.Numerics;
using System.Runtime.CompilerServices;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Ui;

/// <summary>One node as drawn this frame: its effective alpha and pointer flags from the canvas groups above it and its clip.</summary>
public readonly record struct UiElement(RectTransform Rect, float Alpha, bool BlocksRaycasts, bool Interactable, UiRect? Clip);

/// <summary>The nodes of one canvas that draw together, in draw order.</summary>
public sealed class UiBatch
{
    internal UiBatch(Canvas canvas, int sequence)
    {
        Canvas = canvas;
        Sequence = sequence;
    }

    public Canvas Canvas { get; private set; }
    public int SortingOrder => Canvas.sortingOrder;
    internal int Sequence { get; private set; }
    public List<UiElement> Elements { get; } = new();

    /// <summary>A batch of an earlier frame taken up again, so that a frame's layout allocates nothing.</summary>
    internal void Reuse(Canvas canvas, int sequence)
    {
        Canvas = canvas;
        Sequence = sequence;
        Elements.Clear();
    }
}

/// <summary>
/// The UI of one engine loop: the enabled canvases, the screen size, the frame's batches in draw order, pointer hit
/// tests and the routing of pointer events to the handlers on the nodes. Screen positions are pixels with the origin
/// at the bottom-left corner inside the UI; <see cref="ProcessPointer"/> takes window positions (top-left origin) and
/// converts them here, in one place.
/// </summary>
public sealed class UiSystem
{
    private static readonly ConditionalWeakTable<SceneRegistry, UiSystem> Systems = new();

    private readonly List<Canvas> canvases = new();
    private readonly List<UiBatch> batches = new();
    private readonly List<UiBatch> spareBatches = new();
    private Canvas[] canvasWalk = [];
    private readonly List<SceneObject> hoverChain = new();
    private readonly PointerEventData pointer = new();
    private readonly List<SceneObject> hovered = new();
    private bool pressed;
    private SceneObject? clickCandidate;

    /// <summary>Screen size in pixels; the desktop backend keeps it up to date, headless runs use 1280×720.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280f, 720f);

    /// <summary>Pixels a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>True when the pointer was over a UI pointer target at the last <see cref="ProcessPointer"/>, or a press began on one.</summary>
    public bool IsPointerOverUi { get; private set; }

    public PointerEventData Pointer => pointer;

    /// <summary>The text box that gets the keyboard's characters, or none.</summary>
    public InputField? FocusedInput { get; set; }

    /// <summary>Hands this frame's typed characters and backspaces to the focused text box.</summary>
    public void ProcessText(string typed, int backspaces)
    {
        if (FocusedInput is not { } input)
            return;
        if (EngineObject.IsNullOrDestroyed(input) || !input.IsActiveAndEnabled)
        {
            FocusedInput = null;
            return;
        }
        if (typed.Length > 0 || backspaces > 0)
            input.ApplyTyping(typed, backspaces);
    }

    public static UiSystem Current => For(EngineLoop.Current.Scenes);

    public static UiSystem For(SceneRegistry registry) => Systems.GetValue(registry, static _ => new UiSystem());

    internal void AddCanvas(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
            canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>A window position (top-left origin, y down) as a UI screen position (bottom-left origin, y up).</summary>
    public Vector2 WindowToScreen(Vector2 window) => new(window.X, ScreenSize.Y - window.Y);

    public Vector2 ScreenToWindow(Vector2 screen) => new(screen.X, ScreenSize.Y - screen.Y);

    /// <summary>Lays the frame out and lists the batches in draw order (ascending sorting order, ties in hierarchy order).
    /// The batches and their element lists are reused by the next call.</summary>
    public IReadOnlyList<UiBatch> BuildBatches()
    {
        spareBatches.AddRange(batches);
        batches.Clear();
        var sequence = 0;
        // Walk the canvases there were when the layout began (a layout may enable or disable canvases).
        var count = canvases.Count;
        if (canvasWalk.Length < count)
            canvasWalk = new Canvas[Math.Max(count, 8)];
        canvases.CopyTo(canvasWalk);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var canvas = canvasWalk[i];
                if (EngineObject.IsNullOrDestroyed(canvas) || !canvas.IsActiveAndEnabled || !canvas.IsRootCanvas)
                    continue;
                var batch = NewBatch(canvas, sequence++);
                batches.Add(batch);
                Walk(canvas.SceneObject, batch, 1f, true, true, null, ref sequence);
            }
        }
        finally
        {
            Array.Clear(canvasWalk, 0, count);
        }

        batches.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Sequence.CompareTo(b.Sequence));
        return batches;
    }

    private UiBatch NewBatch(Canvas canvas, int sequence)
    {
        if (spareBatches.Count == 0)
            return new UiBatch(canvas, sequence);
        var batch = spareBatches[^1];
        spareBatches.RemoveAt(spareBatches.Count - 1);
        batch.Reuse(canvas, sequence);
        return batch;
    }

    private void Walk(SceneObject node, UiBatch batch, float alpha, bool blocks, bool interactable, UiRect? clip, ref int sequence)
    {
        var rect = node.GetComponent<RectTransform>();
        if (rect is null)
            return;
        if (node.GetComponent<CanvasGroup>() is { } group)
        {
            alpha *= group.alpha;
            blocks &= group.blocksRaycasts;
            interactable &= group.interactable;
        }
        if (node.GetComponent<Text>() is { fitHeight: true, enabled: true } text)
            FitText(text, rect);
        node.GetComponent<GridLayout>()?.Arrange();
        if (node.GetComponent<RectMask>() is not null)
            clip = Intersect(clip, ScreenBounds(rect));
        batch.Elements.Add(new UiElement(rect, alpha, blocks, interactable, clip));
        var children = node.Transform.Children;
        for (var c = 0; c < children.Count; c++)
        {
            var so = children[c].SceneObject;
            if (!so.activeSelf)
                continue;
            if (so.GetComponent<Canvas>() is { overrideSorting: true } nested && nested.enabled)
            {
                var own = NewBatch(nested, sequence++);
                batches.Add(own);
                Walk(so, own, alpha, blocks, interactable, clip, ref sequence);
            }
            else
            {
                Walk(so, batch, alpha, blocks, interactable, clip, ref sequence);
            }
        }
    }

    private void FitText(Text text, RectTransform rect)
    {
        var width = rect.rect.Width;
        var lines = TextLayout.Lines(text.text, width, text.fontSize, text.bold, text.wrap, TextMeasurer);
        var height = TextLayout.Height(lines.Count, text.fontSize, text.lineSpacing);
        var parentHeight = rect.ParentRectangle.Height * (rect.anchorMax.Y - rect.anchorMin.Y);
        rect.sizeDelta = new Vector2(rect.sizeDelta.X, height - parentHeight);
    }

    /// <summary>The axis-aligned screen bounds of a node's rectangle.</summary>
    public static UiRect ScreenBounds(RectTransform rect)
    {
        var corners = rect.GetScreenCorners();
        var min = corners[0];
        var max = corners[0];
        foreach (var c in corners)
        {
            min = Vector2.Min(min, c);
            max = Vector2.Max(max, c);
        }
        return new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static UiRect? Intersect(UiRect? a, UiRect b)
    {
        if (a is not { } r)
            return b;
        var min = Vector2.Max(r.Min, b.Min);
        var max = Vector2.Max(min, Vector2.Min(r.Max, b.Max));
        return new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// The topmost pointer target under a screen position: batches from the highest sorting order down, nodes from
    /// the last drawn back; a node counts when it has an enabled raycast-target graphic, no canvas group above it stops
    /// raycasts, the point is inside its clip and inside its (possibly rotated) rectangle. Null over empty areas.
    /// </summary>
    public SceneObject? Raycast(Vector2 screenPosition)
    {
        BuildBatches();
        for (var b = batches.Count - 1; b >= 0; b--)
        {
            var elements = batches[b].Elements;
            for (var i = elements.Count - 1; i >= 0; i--)
            {
                var e = elements[i];
                if (!e.BlocksRaycasts)
                    continue;
                if (e.Rect.SceneObject.GetComponent<Graphic>() is not { raycastTarget: true } graphic || !graphic.IsActiveAndEnabled)
                    continue;
                if (e.Clip is { } clip && !clip.Contains(screenPosition))
                    continue;
                if (RectUtility.ScreenPointToLocalPointInRectangle(e.Rect, screenPosition, null, out var local) && e.Rect.rect.Contains(local))
                    return e.Rect.SceneObject;
            }
        }
        return null;
    }

    /// <summary>
    /// Routes one frame of the pointer (the mouse, or the first touch): enter and exit as the hovered chain changes;
    /// down on a press; begin-drag once the press has moved <see cref="DragThreshold"/> pixels (or at its first move
    /// when the drag target turned the threshold off), then drag on every move;
    /// up, click (when released over the object that took the press) and end-drag on release; scroll with the wheel.
    /// Each event goes to the nearest object at or above the hit that handles it.
    /// </summary>
    public void ProcessPointer(Vector2 windowPosition, bool isDown, float scrollDelta = 0f)
    {
        var position = WindowToScreen(windowPosition);
        var hit = Raycast(position);
        pointer.delta = position - pointer.position;
        pointer.position = position;
        pointer.pointerCurrentRaycast = hit;
        IsPointerOverUi = hit is not null || (pressed && pointer.pointerPress is not null);

        UpdateHover(hit);

        if (isDown && !pressed)
        {
            pressed = true;
            if (FocusedInput is { } focused && (EngineObject.IsNullOrDestroyed(focused) || FindHandler<InputField>(hit) != focused.SceneObject))
                FocusedInput = null;
            pointer.pressPosition = position;
            pointer.delta = Vector2.Zero;
            pointer.dragging = false;
            pointer.useDragThreshold = true;
            pointer.pointerPress = Send<IPointerDownHandler>(hit, static (h, e) => h.OnPointerDown(e));
            clickCandidate = FindHandler<IPointerClickHandler>(hit);
            pointer.pointerDrag = FindHandler<IDragHandler>(hit) ?? FindHandler<IBeginDragHandler>(hit);
            if (pointer.pointerDrag is { } potential)
                SendTo<IInitializePotentialDragHandler>(potential, static (h, e) => h.OnInitializePotentialDrag(e));
            if (pointer.pointerPress is null && pointer.pointerDrag is null && clickCandidate is null)
                pointer.pointerPress = FindHandler<IPointerUpHandler>(hit);
            IsPointerOverUi = hit is not null;
        }
        else if (isDown && pressed)
        {
            if (pointer.pointerDrag is { } drag && !EngineObject.IsNullOrDestroyed(drag))
            {
                if (!pointer.dragging && (!pointer.useDragThreshold ? position != pointer.pressPosition : Vector2.Distance(position, pointer.pressPosition) >= DragThreshold))
                {
                    pointer.dragging = true;
                    SendTo<IBeginDragHandler>(drag, static (h, e) => h.OnBeginDrag(e));
                }
                if (pointer.dragging && pointer.delta != Vector2.Zero)
                    SendTo<IDragHandler>(drag, static (h, e) => h.OnDrag(e));
            }
        }
        else if (!isDown && pressed)
        {
            pressed = false;
            if (pointer.pointerPress is { } press && !EngineObject.IsNullOrDestroyed(press))
                SendTo<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
            if (clickCandidate is { } candidate && !EngineObject.IsNullOrDestroyed(candidate) && FindHandler<IPointerClickHandler>(hit) == candidate && !pointer.dragging)
                SendTo<IPointerClickHandler>(candidate, static (h, e) => h.OnPointerClick(e));
            if (pointer.dragging && pointer.pointerDrag is { } drag && !EngineObject.IsNullOrDestroyed(drag))
                SendTo<IEndDragHandler>(drag, static (h, e) => h.OnEndDrag(e));
            pointer.dragging = false;
            pointer.pointerPress = null;
            pointer.pointerDrag = null;
            clickCandidate = null;
        }

        if (scrollDelta != 0f && hit is not null)
        {
            pointer.scrollDelta = scrollDelta;
            Send<IScrollHandler>(hit, static (h, e) => h.OnScroll(e));
            pointer.scrollDelta = 0f;
        }
    }

    private void UpdateHover(SceneObject? hit)
    {
        var chain = hoverChain;
        chain.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            chain.Add(t.SceneObject);
        if (SameObjects(chain, hovered))
            return; // the pointer stays over the same objects: nothing enters or exits

        // Handlers may move the pointer again: they see the new chain, and this call works on copies.
        var chainCopy = chain.ToArray();
        var previous = hovered.ToArray();
        foreach (var old in previous)
        {
            if (Array.IndexOf(chainCopy, old) < 0 && !EngineObject.IsNullOrDestroyed(old))
                SendTo<IPointerExitHandler>(old, static (h, e) => h.OnPointerExit(e));
        }
        for (var i = chainCopy.Length - 1; i >= 0; i--)
        {
            if (Array.IndexOf(previous, chainCopy[i]) < 0)
                SendTo<IPointerEnterHandler>(chainCopy[i], static (h, e) => h.OnPointerEnter(e));
        }
        hovered.Clear();
        hovered.AddRange(chainCopy);
    }

    private static bool SameObjects(List<SceneObject> a, List<SceneObject> b)
    {
        if (a.Count != b.Count)
            return false;
        for (var i = 0; i < a.Count; i++)
        {
            if (!ReferenceEquals(a[i], b[i]))
                return false;
        }

        return true;
    }

    /// <summary>The nearest object at or above <paramref name="start"/> with an enabled handler of <typeparamref name="T"/>.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
            {
                if (c is T && (c is not Behaviour b || b.IsActiveAndEnabled))
                    return t.SceneObject;
            }
        }
        return null;
    }

    private SceneObject? Send<T>(SceneObject? start, Action<T, PointerEventData> call) where T : class
    {
        var target = FindHandler<T>(start);
        if (target is not null)
            SendTo(target, call);
        return target;
    }

    private void SendTo<T>(SceneObject target, Action<T, PointerEventData> call) where T : class
    {
        foreach (var c in target.Components.ToArray())
        {
            if (c is T handler && (c is not Behaviour b || b.IsActiveAndEnabled))
            {
                try
                {
                    call(handler, pointer);
                }
                catch (Exception e)
                {
                    EngineLog.LogException(e);
                }
            }
        }
    }
}

/// <summary>Conversions between screen pixels (origin bottom-left) and node-local points, and world-to-screen projection.</summary>
public static class RectUtility
{
    /// <summary>A screen point in the node's local space (pivot at the origin); false when the node's transform cannot be inverted.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        if (!Matrix3x2.Invert(rect.LocalToScreen, out var inverse))
        {
            localPoint = Vector2.Zero;
            return false;
        }
        localPoint = Vector2.Transform(screenPoint, inverse);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.rect.Contains(local);

    /// <summary>A node-local point in screen pixels.</summary>
    public static Vector2 LocalPointToScreenPoint(RectTransform rect, Vector2 localPoint) => Vector2.Transform(localPoint, rect.LocalToScreen);

    /// <summary>
    /// Projects a world point to screen pixels (origin bottom-left) for a camera drawing the whole screen;
    /// <paramref name="isBehind"/> is true for points behind the camera, whose projected x and y are mirrored and meaningless.
    /// </summary>
    public static Vector2 WorldToScreenPoint(Camera camera, Vector3 worldPoint, Vector2 screenSize, out bool isBehind)
    {
        var p = camera.WorldToScreenPoint(worldPoint, screenSize);
        isBehind = p.Z < 0f;
        return new Vector2(p.X, p.Y);
    }
}
