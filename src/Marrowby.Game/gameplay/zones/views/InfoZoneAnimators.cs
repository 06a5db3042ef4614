using Code.Common.Extensions;
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Loot;
using Code.Gameplay.Zones.Services;
using Code.Infrastructure.EntityComponentSystem;
using Code.UI.Windows;
using Code.UI.World;
using Marrowby.Platform.Engine;
using QuorrinKit.UI.UiManagement;
using QuorrinKit.UI.UiManagement.Services;

namespace Code.Gameplay.Zones.Views;

/// <summary>Shows a bubble with fixed content over the zone while the player stands in it.</summary>
public class InfoZoneAnimator : EntityDependant
{
    public WidgetConfig? widgetConfig;
    public Transform? pivot;

    private readonly ZoneWidgetHandle<InfoZoneWidget> _widget = new(closeWithAnimation: false);
    private IUiService? _uiService;
    private bool _subscribed;

    protected IZoneQuery? ZoneQuery { get; private set; }

    public InfoZoneWidget? Widget => _widget.Widget;

    public bool IsOpening => _widget.IsOpening;

    protected bool IsOpenOrOpening => _widget.IsOpenOrOpening;

    protected bool HasWorldOverlay => _uiService?.GetWindow<WorldOverlayWindow>() is not null;

    protected void ConstructBase(IZoneQuery zoneQuery, IUiService uiService)
    {
        ZoneQuery = zoneQuery;
        _uiService = uiService;
        Subscribe();
    }

    public void Construct(IZoneQuery zoneQuery, IUiService uiService) => ConstructBase(zoneQuery, uiService);

    protected override void OnAwake() => Subscribe();

    protected override void Start() => Subscribe();

    protected override void OnDestroy()
    {
        CloseWidget();
        Unsubscribe();
    }

    protected virtual void Subscribe()
    {
        if (_subscribed || ZoneQuery is null)
            return;
        ZoneQuery.OnZonePlayerInteractionStarted += HandlePlayerInteraction;
        _subscribed = true;
    }

    protected virtual void Unsubscribe()
    {
        if (_subscribed && ZoneQuery is not null)
            ZoneQuery.OnZonePlayerInteractionStarted -= HandlePlayerInteraction;
        _subscribed = false;
    }

    private void HandlePlayerInteraction(int zoneId, bool started)
    {
        if (Entity is { hasId: true } zone && zone.Id == zoneId)
            OnPlayerInteraction(started);
    }

    protected virtual void OnPlayerInteraction(bool started)
    {
        if (started)
            OpenWidget();
        else
            CloseWidget();
    }

    protected void OpenWidget()
    {
        if (_uiService is null)
            return;
        _widget.Open(_uiService, widgetConfig?.Guid ?? string.Empty, w => w.InfoZonesRoot, w => w.Setup(pivot ?? Transform)).ForgetNonFatal();
    }

    protected void CloseWidget() => _widget.Close(_uiService);
}

/// <summary>
/// A popup about one item while the player stands in the zone: shown while the player has less than the required
/// amount of it, or, with <see cref="showWhenSatisfied"/>, while the player has at least that much.
/// </summary>
public sealed class RequirementPopupAnimator : InfoZoneAnimator
{
    public ItemTypeId requiredItem = ItemTypeId.None;
    public int requiredAmount = 1;
    public bool showWhenSatisfied;

    private IInventoryQuery? _inventoryQuery;
    private bool _inventorySubscribed;
    private bool _isPlayerNear;

    public void Construct(IZoneQuery zoneQuery, IInventoryQuery inventoryQuery, IUiService uiService)
    {
        ConstructBase(zoneQuery, uiService);
        _inventoryQuery = inventoryQuery;
        Subscribe();
    }

    public bool IsPlayerNear => _isPlayerNear;

    protected override void Subscribe()
    {
        base.Subscribe();
        if (_inventorySubscribed || _inventoryQuery is null)
            return;
        _inventoryQuery.OnItemAmountChanged += HandleItemAmountChanged;
        _inventorySubscribed = true;
    }

    protected override void Unsubscribe()
    {
        base.Unsubscribe();
        if (_inventorySubscribed && _inventoryQuery is not null)
            _inventoryQuery.OnItemAmountChanged -= HandleItemAmountChanged;
        _inventorySubscribed = false;
    }

    protected override void OnPlayerInteraction(bool started)
    {
        _isPlayerNear = started;
        Refresh();
    }

    private void HandleItemAmountChanged(ItemTypeId itemTypeId, int amount)
    {
        if (itemTypeId == requiredItem)
            Refresh();
    }

    private void Refresh()
    {
        if (_isPlayerNear && IsConditionMet())
            OpenWidget();
        else
            CloseWidget();
    }

    private bool IsConditionMet()
    {
        var have = _inventoryQuery?.GetPlayerItemAmount(requiredItem) ?? 0;
        return showWhenSatisfied ? have >= requiredAmount : have < requiredAmount;
    }
}

/// <summary>
/// A label with fixed content over the zone, shown from afar whenever the zone is open (not only while the player stands
/// in it), so a player knows what the zone does before stepping on it.
/// </summary>
public sealed class ZoneLabelAnimator : InfoZoneAnimator
{
    protected override void OnPlayerInteraction(bool started)
    {
    }

    private bool _shown;

    // Opened once each time the zone opens; after a failed opening (logged) this label opens no further widget.
    protected override void Update()
    {
        var open = Entity is { hasId: true } zone && ZoneQuery is { } zones && zones.IsZoneAvailable(zone.Id) && HasWorldOverlay;
        if (open == _shown)
            return;
        _shown = open;
        if (open)
            OpenWidget();
        else
            CloseWidget();
    }
}
