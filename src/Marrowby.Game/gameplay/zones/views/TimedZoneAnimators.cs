using Code.Common.Extensions;
using Code.Gameplay.Zones.Scene;
using Code.Gameplay.Zones.Services;
using Code.Infrastructure.EntityComponentSystem;
using Code.UI.Windows;
using Code.UI.World;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tasks;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement;
using QuorrinKit.UI.UiManagement.Services;

namespace Code.Gameplay.Zones.Views;

/// <summary>
/// On a timed zone: gives the zone the length of its completion pop and shows the zone's fill over it while the zone
/// is available.
/// </summary>
public sealed class TimedZoneAnimator : AvailabilityZoneAnimator<TimedZoneWidget>
{
    public float completeAnimationDuration = 0.7f;

    public TimedZoneAnimator() : base(closeWithAnimation: true)
    {
    }

    public TimedZoneWidget? Widget => OpenWidget;

    protected override RectTransform? Root(WorldOverlayWindow window) => window.TimedZonesRoot;

    protected override void Setup(TimedZoneWidget widget, int zoneId, Transform pivot) => widget.Setup(zoneId, pivot);

    protected override void AddCompletionDuration(GameEntity zone) => zone.ReplaceTimedZoneCompletionDuration(completeAnimationDuration);

    protected override void RemoveCompletionDuration(GameEntity zone) => zone.SafeRemoveTimedZoneCompletionDuration();
}

/// <summary>
/// On the grill's timed zone: gives the zone the length of its completion pop and, from the first moment the zone is
/// available (at once when it is so as the view wakes), shows the grill's fill and whether the grill has meat. The
/// widget is opened once per view lifetime and never closed: it stays open while the zone is unavailable or hidden, and
/// a failed opening is not tried again. While the zone's object is hidden the open widget is kept out of sight: the
/// grill's tree shows its zone as soon as the grill's input holds meat, the grill's build hides it again until the
/// grill stands, and a widget left in sight would float over a restaurant not yet built.
/// </summary>
public sealed class GrillTimedZoneAnimator : EntityComponentProvider
{
    public WidgetConfig? widgetConfig;
    public Transform? pivot;
    public ZoneSceneEntity? inputStorageZone;
    public float completeAnimationDuration = 0.7f;

    private IUiService? _uiService;
    private IZoneQuery? _zoneQuery;
    private GrillTimedZoneWidget? _widget;
    private bool _hasOpened;
    private bool _subscribed;

    private bool _awake;
    private bool _woken;

    public void Construct(IUiService uiService, IZoneQuery zoneQuery)
    {
        _uiService = uiService;
        _zoneQuery = zoneQuery;
        Wake();
    }

    public GrillTimedZoneWidget? Widget => _widget;

    protected override void OnAwake()
    {
        _awake = true;
        Wake();
    }

    // Waking needs the query: it runs once, when the object is awake and its services are given, whichever comes last.
    // A zone entity not attached yet is opened by its first availability event.
    private void Wake()
    {
        if (_woken || !_awake || _zoneQuery is null)
            return;
        _woken = true;
        Subscribe();
        if (Entity is { hasId: true } zone && _zoneQuery.IsZoneAvailable(zone.Id))
            OpenWidget();
    }

    protected override void OnEnable() => ShowWidget(true);

    protected override void OnDisable() => ShowWidget(false);

    private void ShowWidget(bool shown)
    {
        if (_widget is { } widget && !IsNullOrDestroyed(widget))
            widget.SceneObject.SetActive(shown);
    }

    protected override void OnDestroy() => Unsubscribe();

    public override void RegisterComponents()
    {
        Entity?.ReplaceTimedZoneCompletionDuration(completeAnimationDuration);
    }

    public override void UnregisterComponents()
    {
        if (Entity is { isEnabled: true, hasTimedZoneCompletionDuration: true } zone)
            zone.RemoveTimedZoneCompletionDuration();
    }

    private void Subscribe()
    {
        if (_subscribed || _hasOpened || _zoneQuery is null)
            return;
        _zoneQuery.OnZoneAvailabilityChanged += HandleAvailabilityChanged;
        _subscribed = true;
    }

    private void Unsubscribe()
    {
        if (_subscribed && _zoneQuery is not null)
            _zoneQuery.OnZoneAvailabilityChanged -= HandleAvailabilityChanged;
        _subscribed = false;
    }

    private void HandleAvailabilityChanged(int zoneId, bool isAvailable)
    {
        if (isAvailable && Entity is { hasId: true } zone && zone.Id == zoneId)
            OpenWidget();
    }

    private void OpenWidget()
    {
        if (_hasOpened || _uiService is null)
            return;
        _hasOpened = true;
        Unsubscribe();
        Open().ForgetNonFatal();
    }

    private async Task Open()
    {
        var zoneId = Entity!.Id;
        var storageId = inputStorageZone?.Entity is { hasId: true } storage ? storage.Id : -1;
        var window = _uiService!.GetWindow<Code.UI.Windows.WorldOverlayWindow>()
            ?? throw new InvalidOperationException("The world-overlay window is not open.");
        var root = window.TimedZonesRoot ?? throw new InvalidOperationException("The world-overlay window has no timed-zone root.");
        _widget = await _uiService.OpenWidget<GrillTimedZoneWidget>(widgetConfig?.Guid ?? string.Empty, root.Transform, true,
            w => w.Setup(zoneId, storageId, pivot ?? Transform), CancellationToken.None);
        ShowWidget(IsActiveAndEnabled);
    }
}
