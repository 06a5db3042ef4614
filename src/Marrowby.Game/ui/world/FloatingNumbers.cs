/*
 * Places and animates the "+N" numbers that count a collector's pickups. Setup stores whom and
 * what to count; opening then draws the first amount, takes a random offset from SpawnOffsets and
 * subscribes to the loot query. Each matching pickup adds to the amount, bumps the text and
 * restarts a countdown, and when that runs out the widget asks to be closed. Closing unsubscribes,
 * clears the count and notifies the owner. The animations component, found on the same object,
 * plays the open, bump and close tweens.
 */
using Code.Common.Utilities;
using System.Globalization;
using System.Numerics;
using Code.Common.Extensions;
using Code.Gameplay.Loot;
using Code.Gameplay.Loot.Queries;
using Code.Infrastructure.Randomization;
using Code.UI.Common;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tweening;
using Marrowby.Platform.Ui;
using QuorrinKit.Essentials.TimeManagement;
using QuorrinKit.UI.UiManagement.Elements.Windows;
using QuorrinKit.UI.UiManagement.Services;

namespace Code.UI.World;

/// <summary>Offsets of floating numbers around their pivot, in canvas units.</summary>
public static class SpawnOffsets
{
    /// <summary>
    /// The tolerance is a millionth of the larger value, so 20 and 20.00001 count as equal; next to
    /// zero only a difference of a few float.Epsilon passes.
    /// </summary>
    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>A point on a ring between the two radii, spread evenly over its area.</summary>
    public static Vector2 Ring(IRandomService random, float radiusFrom, float radiusTo)
    {
        // The radii may come in either order.
        var rMax = MathF.Max(radiusFrom, radiusTo);
        var rMin = MathF.Min(radiusFrom, radiusTo);
        if (rMax <= 0f)
            return Vector2.Zero;
        var angle = random.Value * MathF.Tau;
        // Drawing the squared radius and taking its root keeps points from crowding the centre.
        // For radii 0 and 20 the draw runs from 0 to 400, and 100 gives radius 10: a quarter of
        // the points fall in the inner half, which has a quarter of the area.
        var radius = Approximately(rMin, rMax) ? rMax : MathF.Sqrt(random.Range(rMin * rMin, rMax * rMax));
        return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
    }

    /// <summary>A range (lo, hi); a range of one non-zero value v becomes (−|v|, |v|).</summary>
    public static Vector2 NormaliseRange(Vector2 range)
    {
        var lo = MathF.Min(range.X, range.Y);
        var hi = MathF.Max(range.X, range.Y);
        // (5, 5) becomes (-5, 5), while (0, 0) stays as it is and keeps that axis fixed; (3, -2)
        // is merely sorted to (-2, 3).
        if (Approximately(lo, hi) && !Approximately(lo, 0f))
            return new Vector2(-MathF.Abs(lo), MathF.Abs(lo));
        return new Vector2(lo, hi);
    }

    /// <summary>
    /// Draws each axis on its own after normalising: X (30, 30) with Y (0, 10) gives a point from
    /// -30 to 30 across and 0 to 10 up.
    /// </summary>
    public static Vector2 Box(IRandomService random, Vector2 rangeX, Vector2 rangeY)
    {
        var x = NormaliseRange(rangeX);
        var y = NormaliseRange(rangeY);
        var dx = random.Range(x.X, x.Y);
        var dy = random.Range(y.X, y.Y);
        return new Vector2(dx, dy);
    }
}

/// <summary>"+N" with the item's icon over a collector while it picks up one item type; each pickup bumps it.</summary>
public sealed class LootNumbersWidget : WidgetBase
{
    public FollowRoot? followRoot;
    public Text? valueText;
    public Image? lootImage;
    public float closeDelayAfterLastPickup = 0.8f;
    public float spawnOffsetRadiusFrom;
    public float spawnOffsetRadiusTo = 20f;

    private LootNumbersWidgetAnimations? _animations;
    private IUiService? _uiService;
    private ITimeService? _timeService;
    private ILootQuery? _lootQuery;
    private IItemIconService? _icons;
    private IRandomService? _random;
    private Transform? _pivot;
    /// <summary>
    /// -1 while the widget is not assigned to a collector; OnClose puts it back.
    /// </summary>
    private int _entityId = -1;
    private ItemTypeId _itemTypeId;
    private int _amount;
    /// <summary>
    /// Seconds left before the widget closes itself. With the default delay of 0.8, pickups at 0 s
    /// and 0.5 s make it close at about 1.3 s.
    /// </summary>
    private float _closeTimer;
    private Action? _widgetClosedCallback;
    private readonly CancellationTokenSource _destroyed = new();

    public void Construct(IUiService uiService, ITimeService timeService, ILootQuery lootQuery, IItemIconService icons, IRandomService random)
    {
        _uiService = uiService;
        _timeService = timeService;
        _lootQuery = lootQuery;
        _icons = icons;
        _random = random;
    }

    public int Amount => _amount;
    public string ValueText => valueText?.text ?? string.Empty;

    /// <summary>
    /// Only stores its arguments, so it must come before the opening, which reads the item type,
    /// amount and pivot.
    /// </summary>
    public void Setup(int entityId, ItemTypeId itemTypeId, int initialAmount, Action? onClosed, Transform? pivot)
    {
        _entityId = entityId;
        _itemTypeId = itemTypeId;
        _amount = initialAmount;
        _widgetClosedCallback = onClosed;
        _pivot = pivot;
    }

    protected override void OnWidgetCreated()
    {
        base.OnWidgetCreated();
        _animations = GetComponent<LootNumbersWidgetAnimations>();
    }

    protected override Task OnOpen(CancellationToken cancellationToken)
    {
        if (lootImage is not null)
            lootImage.sprite = _icons?.GetIcon(_itemTypeId);
        RefreshText();
        followRoot?.Follow(_pivot);
        // Follow has already placed the widget without an offset; this one takes effect at the
        // follower's next position update.
        if (_random is not null)
            followRoot?.SetOffset(SpawnOffsets.Ring(_random, spawnOffsetRadiusFrom, spawnOffsetRadiusTo));
        _closeTimer = closeDelayAfterLastPickup;
        // Needs the query from Construct. OnClose removes the handler, so a closed widget no
        // longer counts pickups.
        _lootQuery!.OnLootCollected += HandleLootCollected;
        return Task.CompletedTask;
    }

    protected override Task OnClose(CancellationToken cancellationToken)
    {
        if (_lootQuery is not null)
            _lootQuery.OnLootCollected -= HandleLootCollected;
        followRoot?.StopFollowing();
        _amount = 0;
        _entityId = -1;
        // The fields are reset and the callback detached before the call, so an owner that calls
        // Setup from inside it does not have its new values wiped.
        var callback = _widgetClosedCallback;
        _widgetClosedCallback = null;
        callback?.Invoke();
        return Task.CompletedTask;
    }

    protected override void OnUpdate()
    {
        if (!IsOpen)
            return;
        // Without a time service nothing is subtracted, and the widget stays until something else
        // closes it.
        _closeTimer -= _timeService?.DeltaTime ?? 0f;
        if (_closeTimer <= 0f)
            _uiService?.CloseWidget(this, true, _destroyed.Token).ForgetNonFatal();
    }

    protected override void OnDestroy()
    {
        _destroyed.Cancel();
        base.OnDestroy();
    }

    private void HandleLootCollected(int collectorId, ItemTypeId itemTypeId, int amount)
    {
        // The event reports the pickups of other collectors and item types too; those must neither
        // change the count nor extend the countdown.
        if (collectorId != _entityId || itemTypeId != _itemTypeId)
            return;
        _amount += amount;
        RefreshText();
        _animations?.PlayBump();
        _closeTimer = closeDelayAfterLastPickup;
    }

    private void RefreshText()
    {
        if (valueText is not null)
            valueText.text = PlusTexts.Of(_amount);
    }
}

/// <summary>Fade in and rise, bump per pickup, fade and shrink away.</summary>
public sealed class LootNumbersWidgetAnimations : Behaviour, IUiAnimations
{
    public RectTransform? animatedRoot;
    public CanvasGroup? canvasGroup;
    public float openDuration = 0.5f;
    public float openFadeDuration = 0.5f;
    public float riseHeight = 20f;
    public float closeDuration = 0.5f;
    public float closeFadeDuration = 0.5f;
    public float closeEndScale = 0.75f;
    public float bumpDuration = 0.22f;
    public float bumpScale = 1.15f;

    private Sequence? _sequence;
    private Tween? _bumpTween;
    /// <summary>
    /// True while the close animation plays. Bumps are ignored then, since both would drive the
    /// same scale.
    /// </summary>
    private bool _isClosingAnimation;

    public bool IsClosing => _isClosingAnimation;

    /// <summary>
    /// Uses the assigned group, else one on this object, else adds one, and keeps it for later
    /// calls.
    /// </summary>
    private CanvasGroup Group => canvasGroup ??= GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    public void Initialize() => ResetState();

    public void PlayBump()
    {
        if (_isClosingAnimation || animatedRoot is null)
            return;
        // A new pickup replaces a bump still running; the new one grows from whatever scale the
        // old one had reached.
        _bumpTween?.Kill();
        var root = animatedRoot.Transform;
        var s = Tweens.Sequence();
        // The rise takes the shorter share: with the defaults, 0.077 s up to 1.15 and 0.143 s back
        // to 1.
        s.Append(root.TweenScale(Vector3.One * bumpScale, 0.35f * bumpDuration).SetEase(Ease.OutQuad));
        s.Append(root.TweenScale(Vector3.One, 0.65f * bumpDuration).SetEase(Ease.OutQuad));
        _bumpTween = s;
    }

    public async Task PlayOpenAnimation(Action? onComplete, CancellationToken cancellationToken)
    {
        // A previous close leaves the root raised, shrunk and transparent, so everything is reset
        // before the fade starts from 0.
        ResetState();
        var group = Group;
        group.alpha = 0f;
        var s = Tweens.Sequence();
        s.Append(Tweens.To(() => group.alpha, a => group.alpha = a, 1f, openFadeDuration).SetEase(Ease.InOutSine));
        if (animatedRoot is not null)
        {
            var root = animatedRoot;
            // Joined to run alongside the fade. Only Y is animated, from 0 to riseHeight, and X is
            // kept.
            s.Join(Tweens.To(() => root.anchoredPosition.Y, y => root.anchoredPosition = root.anchoredPosition with { Y = y }, riseHeight, openDuration).SetEase(Ease.OutCirc));
        }
        _sequence = s;
        try
        {
            // If the wait throws, the finally block still clears the field, but onComplete is not
            // called.
            await s.ToTask(cancellationToken);
        }
        finally
        {
            _sequence = null;
        }
        onComplete?.Invoke();
    }

    public async Task PlayCloseAnimation(Action? onComplete, CancellationToken cancellationToken)
    {
        // An opening fade or a bump still running would fight the close over the same alpha and
        // scale.
        _sequence?.Kill();
        _bumpTween?.Kill();
        _isClosingAnimation = true;
        var group = Group;
        var s = Tweens.Sequence();
        s.Append(Tweens.To(() => group.alpha, a => group.alpha = a, 0f, closeFadeDuration).SetEase(Ease.InOutSine));
        if (animatedRoot is not null)
            s.Join(animatedRoot.Transform.TweenScale(Vector3.One * closeEndScale, closeDuration).SetEase(Ease.InQuad));
        _sequence = s;
        try
        {
            await s.ToTask(cancellationToken);
        }
        finally
        {
            _sequence = null;
            // Lowered even when the wait throws, or later bumps would stay blocked.
            _isClosingAnimation = false;
        }
        onComplete?.Invoke();
    }

    public void PlayIdleAnimation()
    {
    }

    private void ResetState()
    {
        _sequence?.Kill();
        _bumpTween?.Kill();
        _sequence = null;
        _isClosingAnimation = false;
        if (animatedRoot is not null)
        {
            animatedRoot.anchoredPosition = Vector2.Zero;
            animatedRoot.Transform.localScale = Vector3.One;
        }
        // Leaves the number fully visible for an opening without animation; PlayOpenAnimation sets
        // the alpha to 0 after this.
        Group.alpha = 1f;
    }

    protected override void OnDestroy()
    {
        // The tweens write to the group and root, so they must not outlive this object.
        _sequence?.Kill();
        _bumpTween?.Kill();
    }
}
