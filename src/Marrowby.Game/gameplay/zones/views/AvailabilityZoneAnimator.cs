using Code.Common.Extensions;
using Code.Gameplay.Zones.Services;
using Code.Infrastructure.EntityComponentSystem;
using Code.UI.Windows;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement;
using QuorrinKit.UI.UiManagement.Elements.Windows;
using QuorrinKit.UI.UiManagement.Services;

namespace Code.Gameplay.Zones.Views;

/// <summary>
/// A zone view that shows one overlay widget over its zone while the zone is available, and gives the zone the length
/// of the widget's completion animation while the view is attached. It opens only on an availability change, not on
/// the availability it finds when it wakes; a failed opening leaves it opening for good (no further widget), and its
/// end unsubscribes without closing the widget.
/// </summary>
public abstract class AvailabilityZoneAnimator<TWidget> : EntityComponentProvider where TWidget : WidgetBase
{
    public WidgetConfig? widgetConfig;
    public Transform? pivot;

    private readonly ZoneWidgetHandle<TWidget> _widget;
    private IUiService? _uiService;
    private IZoneQuery? _zoneQuery;
    private bool _subscribed;

    protected AvailabilityZoneAnimator(bool closeWithAnimation) => _widget = new ZoneWidgetHandle<TWidget>(closeWithAnimation);

    public void Construct(IUiService uiService, IZoneQuery zoneQuery)
    {
        _uiService = uiService;
        _zoneQuery = zoneQuery;
        Subscribe();
    }

    protected TWidget? OpenWidget => _widget.Widget;

    public bool IsOpening => _widget.IsOpening;

    protected abstract RectTransform? Root(WorldOverlayWindow window);

    protected abstract void Setup(TWidget widget, int zoneId, Transform pivot);

    protected abstract void AddCompletionDuration(GameEntity zone);

    protected abstract void RemoveCompletionDuration(GameEntity zone);

    protected override void OnAwake() => Subscribe();

    protected override void OnDestroy()
    {
        if (_subscribed && _zoneQuery is not null)
            _zoneQuery.OnZoneAvailabilityChanged -= HandleAvailabilityChanged;
        _subscribed = false;
    }

    public override void RegisterComponents()
    {
        Subscribe();
        if (Entity is { } zone)
            AddCompletionDuration(zone);
    }

    public override void UnregisterComponents()
    {
        if (Entity is { isEnabled: true } zone)
            RemoveCompletionDuration(zone);
    }

    private void Subscribe()
    {
        if (_subscribed || _zoneQuery is null)
            return;
        _zoneQuery.OnZoneAvailabilityChanged += HandleAvailabilityChanged;
        _subscribed = true;
    }

    private void HandleAvailabilityChanged(int zoneId, bool isAvailable)
    {
        if (Entity is not { hasId: true } zone || zone.Id != zoneId)
            return;
        if (!isAvailable)
            _widget.Close(_uiService);
        else if (_uiService is not null)
            _widget.Open(_uiService, widgetConfig?.Guid ?? string.Empty, Root, w => Setup(w, zoneId, pivot ?? Transform)).ForgetNonFatal();
    }
}
