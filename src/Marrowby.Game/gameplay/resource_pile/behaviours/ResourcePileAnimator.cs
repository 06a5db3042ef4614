/*
 * Drives what is seen at one resource pile: its scene objects and three floating widgets. Changes
 * of availability, nearness or connection lead to Refresh, which reads the current state anew and
 * opens or closes each widget to match. Opening is asynchronous, so a mark per widget keeps a
 * second open from starting, and a finished open calls Refresh again in case the state changed
 * meanwhile. A claim only sends a request; the objects are hidden when the availability change
 * comes back through the query.
 */
using Code.Common.Extensions;
using Code.Gameplay.ResourcePile.Configs;
using Code.Gameplay.ResourcePile.Queries;
using Code.Gameplay.ResourcePile.Services;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.Satellite;
using Code.UI.World;
using Code.UI.Windows;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tasks;
using QuorrinKit.UI.UiManagement;
using QuorrinKit.UI.UiManagement.Elements.Windows;
using QuorrinKit.UI.UiManagement.Services;

namespace Code.Gameplay.ResourcePile.Behaviours;

/// <summary>
/// Shows a resource pile while it can be claimed, with its reward floating over it: a label from afar, a claim button
/// (a rewarded ad, then the claim) near it, or a no-connection bubble near it while offline. The pile's objects block
/// the way, so the grid around it is scanned again when they appear and a moment after a claim hides them.
/// </summary>
public sealed class ResourcePileAnimator : EntityDependant
{
    public const float RescanAfterClaimSeconds = 0.5f;

    public List<SceneObject> objectsToEnableWhenAvailable = new();
    public WidgetConfig? farWidgetConfig;
    public WidgetConfig? nearWidgetConfig;
    public WidgetConfig? noConnectionBubbleConfig;
    public Transform? pivot;

    private ResourcePileWidget? _farWidget;
    private RewardButtonWidget? _nearWidget;
    private NoConnectionBubbleWidget? _noConnectionBubble;
    /// <summary>
    /// Set while an open is running. The widget field is still null then, so it cannot tell a
    /// running open from a closed widget.
    /// </summary>
    private bool _isOpeningFar;
    private bool _isOpeningNear;
    private bool _isOpeningBubble;

    private IUiService? _uiService;
    private IResourcePileQuery? _resourcePileQuery;
    private IResourcePileConfigsService? _configsService;
    private ISatelliteService? _satelliteService;
    private IEntityFactory? _entityFactory;
    private bool _subscribed;

    public void Construct(IUiService uiService, IResourcePileQuery resourcePileQuery, IResourcePileConfigsService configsService,
        ISatelliteService satelliteService, IEntityFactory entityFactory)
    {
        _uiService = uiService;
        _resourcePileQuery = resourcePileQuery;
        _configsService = configsService;
        _satelliteService = satelliteService;
        _entityFactory = entityFactory;
        Subscribe();
    }

    public ResourcePileWidget? FarWidget => _farWidget;
    public RewardButtonWidget? NearWidget => _nearWidget;
    public NoConnectionBubbleWidget? NoConnectionBubble => _noConnectionBubble;

    protected override void OnAwake()
    {
        SetAvailableObjectsActive(false);
        Subscribe();
    }

    protected override void OnDestroy()
    {
        // The mark is set only once both services were present, which is why they can be used here
        // without a null check.
        if (_subscribed)
        {
            _resourcePileQuery!.OnResourcePileAvailableChanged -= HandleAvailableChanged;
            _resourcePileQuery.OnResourcePilePlayerNearChanged -= HandleStateChanged;
            _satelliteService!.OnConnectionChanged -= HandleConnectionChanged;
            _subscribed = false;
        }
        base.OnDestroy();
    }

    // Injection and waking may come in either order; the subscriptions are made once.
    private void Subscribe()
    {
        if (_subscribed || _resourcePileQuery is null || _satelliteService is null)
            return;
        _resourcePileQuery.OnResourcePileAvailableChanged += HandleAvailableChanged;
        _resourcePileQuery.OnResourcePilePlayerNearChanged += HandleStateChanged;
        _satelliteService.OnConnectionChanged += HandleConnectionChanged;
        _subscribed = true;
    }

    /// <summary>
    /// Null while no entity with an id is bound; a pile id never equals null, so the handlers then
    /// ignore each event.
    /// </summary>
    private int? OwnId => Entity is { hasId: true } entity ? entity.Id : null;

    /// <summary>
    /// The new value is not used, because Refresh asks the query for the whole state.
    /// </summary>
    public void HandleStateChanged(int pileId, bool _)
    {
        if (pileId == OwnId)
            Refresh();
    }

    public void HandleAvailableChanged(int pileId, bool isAvailable)
    {
        if (pileId != OwnId)
            return;
        // Refresh comes first so that the pile's objects are already active when the rescan is
        // requested and can count as obstacles.
        Refresh();
        if (isAvailable)
            RequestRescan();
    }

    public void HandleConnectionChanged(bool _) => Refresh();

    public void Refresh()
    {
        if (OwnId is not { } id || _resourcePileQuery is null || _satelliteService is null)
            return;
        var available = _resourcePileQuery.IsAvailable(id);
        var near = _resourcePileQuery.IsPlayerNear(id);
        var connected = _satelliteService.HasConnection();
        SetAvailableObjectsActive(available);
        // At most one of the three conditions holds: the label needs the player away, and the
        // other two split on the connection. Near an available pile while offline, the label and
        // button are closed and the bubble opened; an unavailable pile closes all three.
        SetFarWidgetOpen(available && !near);
        SetNearWidgetOpen(available && near && connected);
        SetNoConnectionBubbleOpen(available && near && !connected);
    }

    public void SetAvailableObjectsActive(bool active)
    {
        foreach (var sceneObject in objectsToEnableWhenAvailable)
        {
            if (!IsNullOrDestroyed(sceneObject))
                sceneObject.SetActive(active);
        }
    }

    public void SetFarWidgetOpen(bool wantsOpen)
    {
        if (wantsOpen)
        {
            // While an open is running, a second wish to open is ignored, and a wish to close
            // finds no widget yet. The Refresh at the end of OpenFarWidget then closes a widget
            // that is no longer wanted. The other two widgets work the same way.
            if (_farWidget is null && !_isOpeningFar)
                OpenFarWidget().ForgetNonFatal();
        }
        else if (_farWidget is not null)
            CloseFarWidget();
    }

    public void SetNearWidgetOpen(bool wantsOpen)
    {
        if (wantsOpen)
        {
            if (_nearWidget is null && !_isOpeningNear)
                OpenNearWidget().ForgetNonFatal();
        }
        else if (_nearWidget is not null)
            CloseNearWidget();
    }

    public void SetNoConnectionBubbleOpen(bool wantsOpen)
    {
        if (wantsOpen)
        {
            if (_noConnectionBubble is null && !_isOpeningBubble)
                OpenNoConnectionBubble().ForgetNonFatal();
        }
        else if (_noConnectionBubble is not null)
            CloseNoConnectionBubble();
    }

    // An open that fails clears its mark like one that succeeds, so the widget can be opened at the next change; the
    // failure itself reaches the non-fatal log through the caller.
    public async Task OpenFarWidget()
    {
        _isOpeningFar = true;
        try
        {
            // Called inside the try because it throws when the pile has nothing to show, and the
            // opening mark must be cleared then too.
            var entry = GetPrimaryResource(out var amount);
            _farWidget = await Open<ResourcePileWidget>(farWidgetConfig, true,
                widget => widget.Setup(pivot ?? Transform, entry.ItemTypeId, amount));
        }
        finally
        {
            _isOpeningFar = false;
        }
        // Reached only after a successful open. If it also ran after a failure, Refresh would
        // start the same open again at once and could repeat without end.
        Refresh();
    }

    public async Task OpenNearWidget()
    {
        _isOpeningNear = true;
        try
        {
            var entry = GetPrimaryResource(out var amount);
            // The claim callback is handed over with the setup, so the button leads back to this
            // pile's own Claim.
            _nearWidget = await Open<RewardButtonWidget>(nearWidgetConfig, true,
                widget => widget.Setup(new RewardButtonWidgetSetupDto(pivot ?? Transform, entry.ItemTypeId, amount), OnClaimed));
        }
        finally
        {
            _isOpeningNear = false;
        }
        Refresh();
    }

    public async Task OpenNoConnectionBubble()
    {
        _isOpeningBubble = true;
        try
        {
            _noConnectionBubble = await Open<NoConnectionBubbleWidget>(noConnectionBubbleConfig, false,
                widget => widget.Setup(pivot ?? Transform));
        }
        finally
        {
            _isOpeningBubble = false;
        }
        Refresh();
    }

    public void CloseFarWidget()
    {
        var widget = _farWidget;
        // The field is cleared before the close starts, so a later Refresh can open a new widget
        // without waiting for the old one to finish closing.
        _farWidget = null;
        Close(widget);
    }

    public void CloseNearWidget()
    {
        var widget = _nearWidget;
        _nearWidget = null;
        Close(widget);
    }

    public void CloseNoConnectionBubble()
    {
        var widget = _noConnectionBubble;
        _noConnectionBubble = null;
        Close(widget);
    }

    /// <summary>The claim callback of the reward button, run once its ad has been watched.</summary>
    public void OnClaimed() => Claim().ForgetNonFatal();

    private async Task Claim()
    {
        if (OwnId is not { } id || _entityFactory is null)
            return;
        _entityFactory.Request().AddClaimResourcePileRequest(id);
        // The request is handled elsewhere, so the wait gives the claim time to go through and the
        // objects time to hide; a rescan now could still find them in the way.
        await GameTask.Delay(RescanAfterClaimSeconds);
        // The pile may have been destroyed during the wait, and RequestRescan reads its transform.
        if (!IsNullOrDestroyed(this))
            RequestRescan();
    }

    /// <summary>The first resource of the pile's config, with the amount the remote tuning makes of it.</summary>
    public ResourcePileResourceEntry GetPrimaryResource(out int displayAmount)
    {
        var guid = Entity is { hasResourcePileConfigGuid: true } entity ? entity.ResourcePileConfigGuid : null;
        var config = guid is null ? null : _configsService?.GetResourcePileConfig(guid);
        // A missing guid, an unknown config and an empty resource list all end here, so callers
        // always get an entry when this returns.
        if (config is null || config.Resources.Count == 0)
            throw new InvalidOperationException($"[ResourcePile] {SceneObject.Name} has no resource to show (config {guid ?? "none"}).");
        var entry = config.Resources[0];
        // The tuned amount goes out separately while entry.Amount keeps the config's value, so
        // widgets must show displayAmount.
        displayAmount = _configsService!.GetEffectiveAmount(config.Guid, entry.ItemTypeId, entry.Amount);
        return entry;
    }

    private async Task<T> Open<T>(WidgetConfig? config, bool withAnimation, Action<T> setup) where T : WidgetBase
    {
        if (_uiService is null || config is null)
            throw new InvalidOperationException($"[ResourcePile] {SceneObject.Name} has no {typeof(T).Name} to open.");
        var window = _uiService.GetWindow<WorldOverlayWindow>()
            ?? throw new InvalidOperationException("[ResourcePile] The world-overlay window is not open.");
        // Widgets hang under the info zones root when it exists and is alive, otherwise directly
        // under the window.
        var parent = window.InfoZonesRoot is { } root && !IsNullOrDestroyed(root) ? root.Transform : window.Transform;
        return await _uiService.OpenWidget(config.Guid, parent, withAnimation, setup);
    }

    private void Close(WidgetBase? widget)
    {
        // The widget may never have opened or may already be destroyed; in both cases there is
        // nothing to close.
        if (widget is null || IsNullOrDestroyed(widget) || _uiService is null)
            return;
        _uiService.CloseWidget(widget, false).ForgetNonFatal();
    }

    private void RequestRescan() => _entityFactory?.Request().AddRescanInPositionRequest(Transform.position);
}
