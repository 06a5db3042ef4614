using System.Numerics;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;

namespace Code.UI.World;

/// <summary>
/// Keeps the world widgets readable: a widget whose point of the world is on screen is kept wholly on screen, off the
/// HUD's panels (<see cref="WorldWidgetObstacle"/>) and off the widgets placed before it in the same frame. Each
/// widget is placed once a frame by its follower, in screen pixels; one that still overlaps after a few moves stays
/// where the last move put it. A widget whose point is off screen goes with its point.
/// </summary>
public sealed class WorldWidgetLayout
{
    /// <summary>Pixels kept between a widget and the window's edge, a panel or another widget.</summary>
    public const float Gap = 6f;

    private const int MaxMoves = 6;

    private readonly List<RectTransform> _obstacles = new();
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
        if (_frame != Time.frameCount)
        {
            _frame = Time.frameCount;
            _placed.Clear();
        }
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

    private static Vector2 ClampToScreen(Vector2 min, Vector2 size, Vector2 screen) => new(
        Math.Clamp(min.X, Gap, MathF.Max(Gap, screen.X - Gap - size.X)),
        Math.Clamp(min.Y, Gap, MathF.Max(Gap, screen.Y - Gap - size.Y)));

    private bool FirstOverlap(RectTransform self, UiRect rect, out UiRect other, out bool isPanel)
    {
        for (var i = 0; i < _obstacles.Count; i++)
        {
            var panel = _obstacles[i];
            if (panel.SceneObject.IsDestroyed)
                continue;
            other = ScreenRect(panel);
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

/// <summary>A HUD panel that world widgets keep off while it is shown.</summary>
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
