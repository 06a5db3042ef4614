using Code.Common.Extensions;
using Code.Gameplay.Zones.Services;
using Code.Infrastructure.EntityComponentSystem;
using Code.UI.World;
using Marrowby.Platform.Engine;
using QuorrinKit.UI.UiManagement;
using QuorrinKit.UI.UiManagement.Services;

namespace Code.Gameplay.Zones.Views;

/// <summary>
/// On a food-order zone: the order's bubble over the zone while the zone is available, and the time the bubble's
/// completion bump needs, which the zone waits out before it is reset.
/// </summary>
public sealed class BubbleZoneAnimator : EntityComponentProvider
{
    public WidgetConfig? widgetConfig;
    public Transform? pivot;
    public float completeAnimationDuration = 1.7f;

    private readonly ZoneWidgetHandle<BubbleZoneWidget> _bubble = new(closeWithAnimation: false);
    private IUiService? _uiService;
    private IZoneQuery? _zoneQuery;
    private bool _subscribed;

    public void Construct(IUiService uiService, IZoneQuery zoneQuery)
    {
        _uiService = uiService;
        _zoneQuery = zoneQuery;
        Subscribe();
    }

    public BubbleZoneWidget? Bubble => _bubble.Widget;

    public bool IsOpening => _bubble.IsOpening;

    protected override void OnAwake() => Subscribe();

    protected override void OnDestroy()
    {
        if (_subscribed && _zoneQuery is not null)
            _zoneQuery.OnZoneAvailabilityChanged -= HandleAvailabilityChanged;
        _subscribed = false;
        // The bubble follows this zone's pivot: it must not outlive the zone.
        _bubble.Close(_uiService);
    }

    public override void RegisterComponents()
    {
        Subscribe();
        Entity?.ReplaceOrderZoneCompletionDuration(completeAnimationDuration);
    }

    public override void UnregisterComponents()
    {
        if (Entity is { isEnabled: true, hasOrderZoneCompletionDuration: true } zone)
            zone.RemoveOrderZoneCompletionDuration();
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
            _bubble.Close(_uiService);
        else if (_uiService is not null)
            _bubble.Open(_uiService, widgetConfig?.Guid ?? string.Empty, w => w.BubbleZonesRoot, w => w.Setup(zoneId, pivot ?? Transform))
                .ForgetNonFatal();
    }
}
