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
/// available, shows the grill's fill and whether the grill has meat; that widget stays for the life of the grill.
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
    private bool _destroyed;

    public void Construct(IUiService uiService, IZoneQuery zoneQuery)
    {
        _uiService = uiService;
        _zoneQuery = zoneQuery;
        Subscribe();
    }

    public GrillTimedZoneWidget? Widget => _widget;

    protected override void OnAwake()
    {
        Subscribe();
        OpenIfAvailableAfterThisFrame().ForgetNonFatal();
    }

    // The widget stays open for good, but it is out of sight while the zone is hidden: a zone may be reported available
    // for a frame while the scene settles, and the grill of a restaurant not yet built must not show.
    protected override void OnEnable() => ShowWidget(true);

    protected override void OnDisable() => ShowWidget(false);

    private void ShowWidget(bool shown)
    {
        if (_widget is { } widget && !IsNullOrDestroyed(widget))
            widget.SceneObject.SetActive(shown);
    }

    protected override void OnDestroy()
    {
        _destroyed = true;
        Unsubscribe();
        if (_widget is { IsOpen: true } widget && !IsNullOrDestroyed(widget))
            _uiService?.CloseWidget(widget, false, CancellationToken.None).ForgetNonFatal();
        _widget = null;
    }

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

    // A zone is made while the scene wakes and may be hidden again in its first frame (a grill of a restaurant not
    // yet built): what counts is its state once that frame is over.
    private async Task OpenIfAvailableAfterThisFrame()
    {
        await GameTask.NextFrame();
        if (!_destroyed && Entity is { hasId: true } zone && _zoneQuery is not null && _zoneQuery.IsZoneAvailable(zone.Id))
            OpenWidget();
    }

    private void HandleAvailabilityChanged(int zoneId, bool isAvailable)
    {
        if (isAvailable && Entity is { hasId: true } zone && zone.Id == zoneId)
            OpenWidget();
    }

    private void OpenWidget()
    {
        if (_hasOpened || _uiService is null || _destroyed)
            return;
        _hasOpened = true;
        Unsubscribe();
        Open().ForgetNonFatal();
    }

    private async Task Open()
    {
        var zoneId = Entity!.Id;
        var storageId = inputStorageZone?.Entity is { hasId: true } storage ? storage.Id : -1;
        try
        {
            var window = _uiService!.GetWindow<Code.UI.Windows.WorldOverlayWindow>()
                ?? throw new InvalidOperationException("The world-overlay window is not open.");
            var root = window.TimedZonesRoot ?? throw new InvalidOperationException("The world-overlay window has no timed-zone root.");
            var widget = await _uiService.OpenWidget<GrillTimedZoneWidget>(widgetConfig?.Guid ?? string.Empty, root.Transform, true,
                w => w.Setup(zoneId, storageId, pivot ?? Transform), CancellationToken.None);
            if (_destroyed)
            {
                await _uiService.CloseWidget(widget, false, CancellationToken.None);
                return;
            }
            _widget = widget;
            ShowWidget(IsActiveAndEnabled);
        }
        catch when (!_destroyed)
        {
            // A failed opening must not leave the grill without its widget for good: the next time the zone is
            // reported available it tries again.
            _hasOpened = false;
            Subscribe();
            throw;
        }
    }
}
