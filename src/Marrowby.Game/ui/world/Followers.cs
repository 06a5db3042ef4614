using System.Numerics;
using Code.Gameplay.Camera.Queries;
using Code.Gameplay.Player.Queries;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tweening;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement.Elements.Windows;

namespace Code.UI.World;

/// <summary>Projects a world point onto a rectangle's parent, as the anchored position that puts the rectangle's pivot over it.</summary>
public static class WorldToCanvas
{
    /// <summary>
    /// False (and the rectangle must stay where it is) without a camera or canvas, for points on or behind the camera
    /// plane, and when the parent's transform cannot be inverted.
    /// </summary>
    public static bool TryProject(Camera? camera, Vector3 worldPoint, RectTransform target, RectTransform? parent, out Vector2 anchoredPosition)
    {
        anchoredPosition = default;
        if (camera is null || parent is null)
            return false;
        var canvas = parent.SceneObject.GetComponentInParent<Canvas>(includeInactive: true);
        if (canvas is null)
            return false;
        var root = canvas.RootCanvas;
        var screenSize = root.ReferenceSize * root.scaleFactor;
        var screen = camera.WorldToScreenPoint(worldPoint, screenSize);
        if (screen.Z <= 0f)
            return false;
        if (!RectUtility.ScreenPointToLocalPointInRectangle(parent, new Vector2(screen.X, screen.Y), camera, out var local))
            return false;
        // The anchored position is measured from the anchor's reference point, not from the parent's pivot.
        var r = parent.rect;
        var anchor = (target.anchorMin + target.anchorMax) * 0.5f;
        anchoredPosition = local - (r.Min + r.Size * anchor);
        return true;
    }
}

/// <summary>
/// A world widget never hides the player: while the widget's rectangle covers the player's body on screen, or the ground
/// within <see cref="GroundRadius"/> of the player's feet (the ring of a pad the player stands on), the widget is drawn
/// faint (its canvas group's alpha at <see cref="CoveringAlpha"/>), and whole again once the player is clear.
/// </summary>
public static class PlayerClearance
{
    public const float CoveringAlpha = 0.2f;
    private const float BodyHeight = 1.9f;
    private const float BodyWidthPerHeight = 0.35f;
    public const float GroundRadius = 1f;
    private static readonly Vector3[] GroundEdges =
        [new(GroundRadius, 0f, 0f), new(-GroundRadius, 0f, 0f), new(0f, 0f, GroundRadius), new(0f, 0f, -GroundRadius)];

    /// <summary>Whether <paramref name="rect"/>, placed where it stands, overlaps the player's body seen by the camera.</summary>
    public static bool Covers(RectTransform rect, RectTransform? parent, Camera? camera, Vector3 playerFeet)
    {
        if (!WorldToCanvas.TryProject(camera, playerFeet, rect, parent, out var feet)
            || !WorldToCanvas.TryProject(camera, playerFeet + new Vector3(0f, BodyHeight, 0f), rect, parent, out var head))
            return false;
        var halfWidth = MathF.Abs(head.Y - feet.Y) * BodyWidthPerHeight * 0.5f;
        var bodyMin = new Vector2(MathF.Min(feet.X, head.X) - halfWidth, MathF.Min(feet.Y, head.Y));
        var bodyMax = new Vector2(MathF.Max(feet.X, head.X) + halfWidth, MathF.Max(feet.Y, head.Y));
        foreach (var edge in GroundEdges)
        {
            if (!WorldToCanvas.TryProject(camera, playerFeet + edge, rect, parent, out var ground))
                continue;
            bodyMin = Vector2.Min(bodyMin, ground);
            bodyMax = Vector2.Max(bodyMax, ground);
        }
        var r = rect.rect;
        var scale = rect.Transform.localScale;
        var min = rect.anchoredPosition + new Vector2(r.Min.X * scale.X, r.Min.Y * scale.Y);
        var max = rect.anchoredPosition + new Vector2(r.Max.X * scale.X, r.Max.Y * scale.Y);
        return min.X < bodyMax.X && max.X > bodyMin.X && min.Y < bodyMax.Y && max.Y > bodyMin.Y;
    }

    /// <summary>
    /// Fades the widget while it covers the living player, and shows it whole otherwise, through a canvas group of its
    /// own (<paramref name="owned"/>, added on the first cover); a widget whose object already has a canvas group of
    /// another owner (its own fades) is left alone.
    /// </summary>
    public static void Apply(RectTransform rect, RectTransform? parent, Camera? camera, IPlayerQuery? player, ref CanvasGroup? owned)
    {
        if (player is null || player.GetPlayerId() == 0)
            return;
        var covering = Covers(rect, parent, camera, player.GetPlayerPosition());
        if (owned is null)
        {
            if (!covering || rect.SceneObject.GetComponent<CanvasGroup>() is not null)
                return;
            owned = rect.SceneObject.AddComponent<CanvasGroup>();
        }
        owned.alpha = covering ? CoveringAlpha : 1f;
    }
}

/// <summary>
/// Keeps its own rectangle over a world pivot (plus a height offset), late in every frame, faint while it covers the
/// player; unless told otherwise it keeps the widget readable (see <see cref="WorldWidgetLayout"/>).
/// </summary>
public sealed class FollowRoot : Behaviour
{
    public float worldHeightOffset;
    /// <summary>Keep wholly on screen and off the HUD, the health bars and other widgets.</summary>
    public bool keepReadable = true;

    private ICameraQuery? _cameraQuery;
    private IPlayerQuery? _playerQuery;
    private CanvasGroup? _clearance;
    private RectTransform? _rect;
    private Transform? _pivot;
    private RectTransform? _parentRect;
    private Canvas? _canvas;
    private Vector2 _offset;

    public void Construct(ICameraQuery cameraQuery, IPlayerQuery? playerQuery = null)
    {
        _cameraQuery = cameraQuery;
        _playerQuery = playerQuery;
    }

    public Vector2 Offset => _offset;
    public Transform? Pivot => _pivot;

    public void Follow(Transform? pivot)
    {
        _pivot = pivot;
        _rect ??= GetComponent<RectTransform>();
        _parentRect = _rect?.ParentRect;
        _canvas = null;
        // Over the pivot at once, but kept readable only late in the frame: placed now, in the middle of a frame, it
        // would fix where the health bars are for the rest of the frame before they have moved.
        UpdatePosition(readable: false);
    }

    public void StopFollowing()
    {
        _pivot = null;
        _offset = Vector2.Zero;
    }

    public void SetOffset(Vector2 offset) => _offset = offset;

    protected override void Awake() => _rect = GetComponent<RectTransform>();

    protected override void LateUpdate() => UpdatePosition();

    public void UpdatePosition() => UpdatePosition(keepReadable);

    private void UpdatePosition(bool readable)
    {
        if (_pivot is null || _pivot.SceneObject.IsDestroyed || _rect is null)
            return;
        _parentRect ??= _rect.ParentRect;
        var world = _pivot.position + new Vector3(0f, worldHeightOffset, 0f);
        var camera = _cameraQuery?.GetCamera();
        if (!WorldToCanvas.TryProject(camera, world, _rect, _parentRect, out var anchored))
            return;
        anchored += _offset;
        if (readable && _parentRect is not null && (_canvas ??= _parentRect.SceneObject.GetComponentInParent<Canvas>(includeInactive: true)) is { } canvas)
        {
            var root = canvas.RootCanvas;
            anchored = WorldWidgetLayout.Current.Place(_rect, _parentRect, anchored, root.ReferenceSize * root.scaleFactor);
        }
        _rect.anchoredPosition = anchored;
        PlayerClearance.Apply(_rect, _parentRect, camera, _playerQuery, ref _clearance);
    }
}

/// <summary>
/// Keeps another rectangle over a world pivot, faint while it covers the player; it first moves at the next late
/// update after <see cref="Follow"/>. While it follows, the world widgets keep off what it draws (a unit's health bar
/// and HP number stay over the unit, see <see cref="WorldWidgetLayout"/>).
/// </summary>
public sealed class PivotFollower : Behaviour
{
    public RectTransform? anchoredRect;
    public float worldHeightOffset;

    private ICameraQuery? _cameraQuery;
    private IPlayerQuery? _playerQuery;
    private CanvasGroup? _clearance;
    private Transform? _pivot;
    private RectTransform? _parentRect;

    public void Construct(ICameraQuery cameraQuery, IPlayerQuery? playerQuery = null)
    {
        _cameraQuery = cameraQuery;
        _playerQuery = playerQuery;
    }

    public Transform? Pivot => _pivot;

    public void Follow(Transform? pivot)
    {
        anchoredRect ??= GetComponent<RectTransform>();
        _parentRect = anchoredRect?.ParentRect;
        _pivot = pivot;
        if (pivot is not null)
            WorldWidgetLayout.Current.AddBar(this);
    }

    public void StopFollowing()
    {
        _pivot = null;
        WorldWidgetLayout.Current.RemoveBar(this);
    }

    protected override void OnDestroy() => WorldWidgetLayout.Current.RemoveBar(this);

    protected override void LateUpdate() => UpdatePosition();

    public void UpdatePosition()
    {
        if (_pivot is null || _pivot.SceneObject.IsDestroyed || anchoredRect is null)
            return;
        var world = _pivot.position + new Vector3(0f, worldHeightOffset, 0f);
        var camera = _cameraQuery?.GetCamera();
        if (WorldToCanvas.TryProject(camera, world, anchoredRect, _parentRect, out var anchored))
        {
            anchoredRect.anchoredPosition = anchored;
            PlayerClearance.Apply(anchoredRect, _parentRect, camera, _playerQuery, ref _clearance);
        }
    }
}

/// <summary>
/// Open and close animation of a world widget: the open pops the target from <see cref="scaleBeforeOpenAnimation"/> to
/// full size, the close shrinks it away; a zero duration skips that animation.
/// </summary>
public sealed class WidgetAnimations : Behaviour, IUiAnimations
{
    public Transform? scaleTarget;
    public Vector3 scaleBeforeOpenAnimation = Vector3.One;
    public float openDuration = 0.25f;
    public Ease openEase = Ease.OutBack;
    public float closeDuration = 0.2f;
    public Ease closeEase = Ease.InBack;

    private Tween? _tween;
    private WidgetBase? _widget;

    public void Initialize()
    {
        // Back to full size once closed: the close animation leaves the widget at scale 0, and a pooled widget opened
        // again without animation (which resets nothing) would stay invisible.
        if (_widget is not null)
            return;
        _widget = GetComponent<WidgetBase>();
        if (_widget is not null)
            _widget.OnWidgetClose += () => (scaleTarget ?? Transform).localScale = Vector3.One;
    }

    public Task PlayOpenAnimation(Action? onComplete, CancellationToken cancellationToken)
    {
        if (openDuration <= 0f)
            return Task.CompletedTask;
        var target = scaleTarget ?? Transform;
        target.localScale = scaleBeforeOpenAnimation;
        return Play(target.TweenScale(Vector3.One, openDuration).SetEase(openEase), cancellationToken);
    }

    public Task PlayCloseAnimation(Action? onComplete, CancellationToken cancellationToken)
    {
        if (closeDuration <= 0f)
            return Task.CompletedTask;
        var target = scaleTarget ?? Transform;
        return Play(target.TweenScale(Vector3.Zero, closeDuration).SetEase(closeEase), cancellationToken);
    }

    public void PlayIdleAnimation()
    {
    }

    private Task Play(Tween tween, CancellationToken cancellationToken)
    {
        _tween?.Kill();
        _tween = tween.SetIgnoreTimeScale();
        return tween.ToTask(cancellationToken);
    }

    protected override void OnDestroy() => _tween?.Kill();
}
