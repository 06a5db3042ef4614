using System.Numerics;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;

namespace Code.UI.World;

/// <summary>
/// Keeps the world widgets readable: a widget whose point of the world is on screen is kept wholly on screen, off the
/// HUD's panels (<see cref="WorldWidgetObstacle"/>) and off the widgets placed before it in the same frame. Each
/// widget is placed once a frame by its follower, in screen pixels; one that still overlaps after a few moves stays
/// where the last move put it. A widget whose point is off screen goes with its point.
/// A panel covers what it draws on screen this frame: its own box and those of the parts below it that draw something
/// (a row of cards or a sub-panel that hangs out of its box included); a panel that is switched off, faded out by a
/// canvas group or draws nothing pushes no widget away.
/// </summary>
public sealed class WorldWidgetLayout
{
    /// <summary>Pixels kept between a widget and the window's edge, a panel or another widget.</summary>
    public const float Gap = 6f;

    private const int MaxMoves = 6;

    private readonly List<RectTransform> _obstacles = new();
    private readonly List<UiRect> _panels = new();
    private readonly List<(RectTransform Rect, UiRect Screen)> _placed = new();
    private int _frame = -1;

    public static WorldWidgetLayout Current => EngineLoop.Current.State<WorldWidgetLayout>();

    public void AddObstacle(RectTransform rect)
    {
        if (!_obstacles.Contains(rect))
            _obstacles.Add(rect);
    }

    public void RemoveObstacle(RectTransform rect) => _obstacles.Remove(rect);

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
        if (point.X < 0f || point.Y < 0f || point.X > screenSize.X || point.Y > screenSize.Y)
        {
            Forget(target);
            return anchored;
        }
        var scale = parent.ScaleFactor;
        var size = target.sizeDelta * scale;
        var min = point - size * target.pivot;
        min = ClampToScreen(min, size, screenSize);
        for (var move = 0; move < MaxMoves; move++)
        {
            if (!FirstOverlap(target, new UiRect(min.X, min.Y, size.X, size.Y), out var other, out var isPanel))
                break;
            // Off a HUD panel: below it. Off another widget: above it if its point is the higher, else below it.
            var below = isPanel || min.Y + size.Y * 0.5f < other.Center.Y;
            min.Y = below ? other.Y - Gap - size.Y : other.Y + other.Height + Gap;
            min = ClampToScreen(min, size, screenSize);
        }
        Remember(target, new UiRect(min.X, min.Y, size.X, size.Y));
        var local = Vector2.Transform(min + size * target.pivot, toLocal);
        return local - anchorRef;
    }

    private void StartFrame()
    {
        if (_frame == Time.frameCount)
            return;
        _frame = Time.frameCount;
        _placed.Clear();
        _panels.Clear();
        for (var i = 0; i < _obstacles.Count; i++)
        {
            if (DrawnBox(_obstacles[i]) is { } box)
                _panels.Add(box);
        }
    }

    /// <summary>What a panel draws on screen, as one box; null while it draws nothing.</summary>
    private static UiRect? DrawnBox(RectTransform panel)
    {
        var so = panel.SceneObject;
        if (so.IsDestroyed || !so.ActiveInHierarchy || ShownAlpha(panel) <= 0.01f)
            return null;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        AddDrawn(panel, ref min, ref max);
        return min.X <= max.X ? new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y) : null;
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

    private static void AddDrawn(RectTransform node, ref Vector2 min, ref Vector2 max)
    {
        var so = node.SceneObject;
        if (so.GetComponent<CanvasGroup>() is { alpha: <= 0.01f })
            return;
        if (Draws(so))
        {
            var box = ScreenRect(node);
            min = Vector2.Min(min, box.Min);
            max = Vector2.Max(max, box.Max);
        }
        var children = node.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.activeSelf && !child.IsDestroyed && child.GetComponent<RectTransform>() is { } rect)
                AddDrawn(rect, ref min, ref max);
        }
    }

    private static bool Draws(SceneObject so) =>
        so.GetComponent<Image>() is { IsActiveAndEnabled: true } image && image.color.A > 0.01f
        || so.GetComponent<Text>() is { IsActiveAndEnabled: true } text && text.color.A > 0.01f && !string.IsNullOrEmpty(text.text);

    private static Vector2 ClampToScreen(Vector2 min, Vector2 size, Vector2 screen) => new(
        Math.Clamp(min.X, Gap, MathF.Max(Gap, screen.X - Gap - size.X)),
        Math.Clamp(min.Y, Gap, MathF.Max(Gap, screen.Y - Gap - size.Y)));

    private bool FirstOverlap(RectTransform self, UiRect rect, out UiRect other, out bool isPanel)
    {
        for (var i = 0; i < _panels.Count; i++)
        {
            other = _panels[i];
            if (Overlaps(rect, other))
            {
                isPanel = true;
                return true;
            }
        }
        for (var i = 0; i < _placed.Count; i++)
        {
            if (ReferenceEquals(_placed[i].Rect, self))
                continue;
            other = _placed[i].Screen;
            if (Overlaps(rect, other))
            {
                isPanel = false;
                return true;
            }
        }
        other = default;
        isPanel = false;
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
