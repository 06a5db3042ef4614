using System.Numerics;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;

namespace Code.UI.World;

/// <summary>
/// Keeps the world widgets readable. A widget is measured by what it draws (its own box and the parts under it that
/// draw something, at full size), and one that would show any part of itself is kept wholly inside the window, off
/// what the HUD's panels draw (<see cref="WorldWidgetObstacle"/>), off the health bars over units (the player's HP
/// number) and off the widgets placed before it in the same frame. Of the places that are free it takes the one
/// nearest to its point, keeping to the side it took last frame while that is about as near, so it does not flicker
/// from side to side; when no place is free it stays over its point. A widget that would be wholly outside the window
/// goes with its point. A widget is never drawn far from its point: one whose point is off the window further than the
/// widget's smaller side or whose place at the edge is taken, or one pushed further than a step out of what covered it
/// plus its own size (along a row of others), is put wholly outside the window instead. Each widget is placed once a
/// frame by its follower, in screen pixels.
/// A panel covers the box around what it draws on screen this frame (a row of cards or a sub-panel that hangs out of
/// its box included); a panel that is switched off, faded out by a canvas group or draws nothing pushes no widget away.
/// </summary>
public sealed class WorldWidgetLayout
{
    /// <summary>Pixels kept between a widget and the window's edge, a panel or another widget.</summary>
    public const float Gap = 6f;

    /// <summary>How much nearer (pixels) another free place must be before a widget leaves the side it took last frame.</summary>
    private const float KeepSide = 12f;

    private const int MaxCandidates = 48;

    private readonly List<RectTransform> _obstacles = new();
    private readonly List<PivotFollower> _bars = new();
    private readonly List<UiRect> _panels = new();
    private readonly List<(RectTransform Rect, UiRect Screen)> _placed = new();
    // Where each widget was moved from its wanted place, last frame and this one: only the widgets placed last frame
    // are remembered, so one destroyed while it was shown is not kept for the rest of the run.
    private Dictionary<RectTransform, Vector2> _lastShift = new();
    private Dictionary<RectTransform, Vector2> _shiftNow = new();
    private readonly Vector2[] _candidates = new Vector2[MaxCandidates];
    private int _frame = -1;

    public static WorldWidgetLayout Current => EngineLoop.Current.State<WorldWidgetLayout>();

    public void AddObstacle(RectTransform rect)
    {
        if (!_obstacles.Contains(rect))
            _obstacles.Add(rect);
    }

    public void RemoveObstacle(RectTransform rect) => _obstacles.Remove(rect);

    /// <summary>A health bar over a unit: it stays over its unit and the widgets keep off it while it is shown.</summary>
    public void AddBar(PivotFollower bar)
    {
        if (!_bars.Contains(bar))
            _bars.Add(bar);
    }

    public void RemoveBar(PivotFollower bar) => _bars.Remove(bar);

    /// <summary>
    /// Where <paramref name="target"/> (a child of <paramref name="parent"/>, fixed anchors) goes so that it stays
    /// readable, from the anchored position that puts it over its point; <paramref name="screenSize"/> in pixels.
    /// </summary>
    public Vector2 Place(RectTransform target, RectTransform parent, Vector2 anchored, Vector2 screenSize)
    {
        StartFrame();
        var toScreen = parent.LocalToScreen;
        if (!Matrix3x2.Invert(toScreen, out var toLocal))
            return anchored;
        var r = parent.rect;
        var anchorRef = r.Min + r.Size * ((target.anchorMin + target.anchorMax) * 0.5f);
        var point = Vector2.Transform(anchorRef + anchored, toScreen);
        var scale = parent.ScaleFactor;
        var (extentMin, extentMax) = Extent(target);
        var size = (extentMax - extentMin) * scale;
        var start = point + extentMin * scale;
        if (start.X >= screenSize.X || start.Y >= screenSize.Y || start.X + size.X <= 0f || start.Y + size.Y <= 0f)
        {
            Forget(target);
            return anchored;
        }
        var wanted = ClampToScreen(start, size, screenSize);
        var min = FreePlace(target, wanted, size, screenSize, out var reach);
        // A widget is drawn beside its own point or not at all. Brought in whole from past the window's edge, a wide
        // label would be drawn up to its width away from a point well off the window, so it shows only while its point
        // is no further from it than its smaller side, and is held at the edge only while that place is free (pushed
        // on from there, under the quest card, it reads as part of the card). Pushed on by other widgets past a step
        // out of what covered it and its own size, it would be queued along a row, far from its point.
        var pushed = Vector2.Distance(min, wanted);
        var pointOnScreen = point.X >= 0f && point.Y >= 0f && point.X <= screenSize.X && point.Y <= screenSize.Y;
        var fromPoint = Vector2.Distance(point, Vector2.Clamp(point, wanted, wanted + size));
        if (fromPoint > MathF.Min(size.X, size.Y) + Gap
            || pushed > 0.5f && (!pointOnScreen || pushed > reach + MathF.Max(size.X, size.Y) + Gap))
        {
            Forget(target);
            // Wholly outside the window, on the side of its point, so nothing of it is drawn this frame.
            var hidden = start with { X = point.X < screenSize.X * 0.5f ? -size.X - screenSize.X : screenSize.X * 2f };
            return Vector2.Transform(hidden - extentMin * scale, toLocal) - anchorRef;
        }
        _shiftNow[target] = min - wanted;
        Remember(target, new UiRect(min.X, min.Y, size.X, size.Y));
        var local = Vector2.Transform(min - extentMin * scale, toLocal);
        return local - anchorRef;
    }

    /// <summary>
    /// The free place nearest to <paramref name="wanted"/>: each place tried that overlaps something adds the four
    /// places just off it (above, below, left, right), kept inside the window.
    /// </summary>
    private Vector2 FreePlace(RectTransform self, Vector2 wanted, Vector2 size, Vector2 screen, out float reach)
    {
        // How far the nearest straight step out of what covers the wanted place goes (zero when it is free).
        reach = 0f;
        var count = 0;
        _candidates[count++] = wanted;
        if (_lastShift.TryGetValue(self, out var shift) && shift != Vector2.Zero)
            _candidates[count++] = ClampToScreen(wanted + shift, size, screen);
        var best = wanted;
        var bestScore = float.MaxValue;
        for (var i = 0; i < count; i++)
        {
            var at = _candidates[i];
            if (!FirstOverlap(self, new UiRect(at.X, at.Y, size.X, size.Y), out var other))
            {
                var score = Vector2.Distance(at, wanted);
                // The side taken last frame is kept unless another is clearly nearer.
                if (Vector2.DistanceSquared(at - wanted, shift) < 4f)
                    score -= KeepSide;
                if (score < bestScore)
                {
                    bestScore = score;
                    best = at;
                }
                continue;
            }
            var first = count;
            Add(ref count, ClampToScreen(at with { Y = other.Y + other.Height + Gap }, size, screen));
            Add(ref count, ClampToScreen(at with { Y = other.Y - Gap - size.Y }, size, screen));
            Add(ref count, ClampToScreen(at with { X = other.X - Gap - size.X }, size, screen));
            Add(ref count, ClampToScreen(at with { X = other.X + other.Width + Gap }, size, screen));
            if (i == 0)
            {
                reach = float.MaxValue;
                for (var c = first; c < count; c++)
                {
                    // A step the window's edge holds back onto what it stepped off leads nowhere.
                    var step = _candidates[c];
                    if (step.X + size.X <= other.X + 0.5f || step.X >= other.X + other.Width - 0.5f
                        || step.Y + size.Y <= other.Y + 0.5f || step.Y >= other.Y + other.Height - 0.5f)
                        reach = MathF.Min(reach, Vector2.Distance(step, wanted));
                }
                if (reach == float.MaxValue)
                    reach = 0f;
            }
        }
        return best;
    }

    private void Add(ref int count, Vector2 at)
    {
        if (count >= MaxCandidates)
            return;
        for (var i = 0; i < count; i++)
        {
            if (Vector2.DistanceSquared(_candidates[i], at) < 0.25f)
                return;
        }
        _candidates[count++] = at;
    }

    private void StartFrame()
    {
        if (_frame == Time.frameCount)
            return;
        _frame = Time.frameCount;
        (_lastShift, _shiftNow) = (_shiftNow, _lastShift);
        _shiftNow.Clear();
        _placed.Clear();
        _panels.Clear();
        for (var i = 0; i < _obstacles.Count; i++)
            AddDrawnParts(_obstacles[i]);
        for (var i = 0; i < _bars.Count; i++)
        {
            // A bar moves late in the frame too: bring it over its unit first, so the widgets keep off where it is now.
            var bar = _bars[i];
            if (bar.SceneObject.IsDestroyed || bar.anchoredRect is not { } rect)
                continue;
            bar.UpdatePosition();
            AddDrawnParts(rect);
        }
    }

    /// <summary>
    /// What a panel draws on screen, as one box around all its drawn parts (a row of cards or a sub-panel that hangs out
    /// of its box included). One box, not part by part: a widget pushed off the panel goes out past the whole of it,
    /// as near its own point as that allows, instead of into a gap between its parts (beside the quest card's chips,
    /// where it would read as one more chip), and the next widget pushed off it is not shoved along the panel's edge.
    /// </summary>
    private void AddDrawnParts(RectTransform panel)
    {
        var so = panel.SceneObject;
        if (so.IsDestroyed || !so.ActiveInHierarchy || ShownAlpha(panel) <= 0.01f)
            return;
        var first = _panels.Count;
        AddDrawn(panel, null);
        if (_panels.Count - first < 2)
            return;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = first; i < _panels.Count; i++)
        {
            var box = _panels[i];
            min = Vector2.Min(min, new Vector2(box.X, box.Y));
            max = Vector2.Max(max, new Vector2(box.X + box.Width, box.Y + box.Height));
        }
        _panels.RemoveRange(first, _panels.Count - first);
        _panels.Add(new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y));
    }

    /// <summary>The product of the canvas groups' alphas from the panel up to its canvas.</summary>
    private static float ShownAlpha(RectTransform panel)
    {
        var alpha = 1f;
        for (var t = panel; t is not null; t = t.ParentRect)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is { } group)
                alpha *= group.alpha;
        }
        return alpha;
    }

    private void AddDrawn(RectTransform node, UiRect? above)
    {
        var so = node.SceneObject;
        if (so.GetComponent<CanvasGroup>() is { alpha: <= 0.01f })
            return;
        if (Draws(so))
        {
            var box = ScreenRect(node);
            if (above is not { } outer || !Inside(box, outer))
                _panels.Add(box);
            above = box;
        }
        var children = node.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.activeSelf && !child.IsDestroyed && child.GetComponent<RectTransform>() is { } rect)
                AddDrawn(rect, above);
        }
    }

    private static bool Inside(UiRect a, UiRect outer) =>
        a.X >= outer.X && a.Y >= outer.Y && a.X + a.Width <= outer.X + outer.Width && a.Y + a.Height <= outer.Y + outer.Height;

    private static bool Draws(SceneObject so) =>
        so.GetComponent<Image>() is { IsActiveAndEnabled: true } image && image.color.A > 0.01f
        || so.GetComponent<Text>() is { IsActiveAndEnabled: true } text && text.color.A > 0.01f && !string.IsNullOrEmpty(text.text);

    /// <summary>
    /// What a widget draws, relative to its pivot in its own units at full size (its open and close animations scale
    /// it on the way in and out): its own box and the boxes of the parts under it that draw something.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Extent(RectTransform widget)
    {
        var r = widget.rect;
        var min = r.Min;
        var max = r.Max;
        AddParts(widget, Vector2.Zero, ref min, ref max);
        return (min, max);
    }

    private static void AddParts(RectTransform node, Vector2 origin, ref Vector2 min, ref Vector2 max)
    {
        var children = node.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.activeSelf || child.IsDestroyed || child.GetComponent<RectTransform>() is not { } part)
                continue;
            var at = origin + part.LocalPivotPosition;
            if (Draws(child))
            {
                var r = part.rect;
                min = Vector2.Min(min, at + r.Min);
                max = Vector2.Max(max, at + r.Max);
            }
            AddParts(part, at, ref min, ref max);
        }
    }

    private static Vector2 ClampToScreen(Vector2 min, Vector2 size, Vector2 screen) => new(
        Math.Clamp(min.X, Gap, MathF.Max(Gap, screen.X - Gap - size.X)),
        Math.Clamp(min.Y, Gap, MathF.Max(Gap, screen.Y - Gap - size.Y)));

    private bool FirstOverlap(RectTransform self, UiRect rect, out UiRect other)
    {
        for (var i = 0; i < _panels.Count; i++)
        {
            other = _panels[i];
            if (Overlaps(rect, other))
                return true;
        }
        for (var i = 0; i < _placed.Count; i++)
        {
            if (ReferenceEquals(_placed[i].Rect, self))
                continue;
            other = _placed[i].Screen;
            if (Overlaps(rect, other))
                return true;
        }
        other = default;
        return false;
    }

    private static bool Overlaps(UiRect a, UiRect b) =>
        a.X < b.X + b.Width + Gap && b.X < a.X + a.Width + Gap && a.Y < b.Y + b.Height + Gap && b.Y < a.Y + a.Height + Gap;

    /// <summary>A node's rectangle in screen pixels, without the corner array of <see cref="RectTransform.GetScreenCorners"/>.</summary>
    private static UiRect ScreenRect(RectTransform rect)
    {
        var r = rect.rect;
        var m = rect.LocalToScreen;
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(r.Max, m);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private void Remember(RectTransform rect, UiRect screen)
    {
        for (var i = 0; i < _placed.Count; i++)
        {
            if (ReferenceEquals(_placed[i].Rect, rect))
            {
                _placed[i] = (rect, screen);
                return;
            }
        }
        _placed.Add((rect, screen));
    }

    private void Forget(RectTransform rect)
    {
        _lastShift.Remove(rect);
        _shiftNow.Remove(rect);
        for (var i = 0; i < _placed.Count; i++)
        {
            if (ReferenceEquals(_placed[i].Rect, rect))
            {
                _placed.RemoveAt(i);
                return;
            }
        }
    }
}

/// <summary>A HUD panel that world widgets keep off while it is shown (see <see cref="WorldWidgetLayout"/>).</summary>
public sealed class WorldWidgetObstacle : Behaviour
{
    private RectTransform? _rect;

    protected override void OnEnable()
    {
        _rect ??= GetComponent<RectTransform>();
        if (_rect is not null)
            WorldWidgetLayout.Current.AddObstacle(_rect);
    }

    protected override void OnDisable()
    {
        if (_rect is not null)
            WorldWidgetLayout.Current.RemoveObstacle(_rect);
    }
}
