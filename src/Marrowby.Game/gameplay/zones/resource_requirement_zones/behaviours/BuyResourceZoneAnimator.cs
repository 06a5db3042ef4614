/*
 * Shows a pay zone's remaining cost on a panel that lives in the overlay window and follows the
 * zone's events. State comes in two ways: RegisterComponents reads it once from the zone query,
 * and the query's events, filtered by zone id, report later changes. The panel and its slots open
 * asynchronously, so events can arrive before there is anything to draw; _lastLeft keeps the
 * newest amounts and OpenPanel reads the progress again once the panel exists. Enabling and
 * disabling control subscription and visibility, while destruction cancels pending work and closes
 * the panel.
 */
using System.Numerics;
using Code.Common.Cooldown;
using Code.Common.Extensions;
using Code.Common.Tweening;
using Code.Gameplay.Loot;
using Code.Gameplay.Zones.Data;
using Code.Gameplay.Zones.Services;
using Code.Infrastructure.EntityComponentSystem;
using Code.UI.Common;
using Code.UI.Windows;
using Code.UI.World;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tasks;
using Marrowby.Platform.Tweening;
using QuorrinKit.UI.UiManagement;
using QuorrinKit.UI.UiManagement.Services;

namespace Code.Gameplay.Zones.ResourceRequirementZones.Behaviours;

/// <summary>
/// On a pay zone: a panel over the zone with one slot per required item (its icon and how many are still missing, a
/// check once it is paid), the zone's progress fill, a bump on every payment, and after the last payment a short
/// pause and a shrink, which the zone waits out (on cooldown) before it is reset and hidden. The panel shows while the
/// zone's object is active.
/// </summary>
public sealed class BuyResourceZoneAnimator : EntityComponentProvider
{
    /// <summary>
    /// OpenPanel gives up and throws after this many frames without the overlay window; at 60
    /// frames a second that is 10 seconds.
    /// </summary>
    private const int WindowWaitFrames = 600;

    public WidgetConfig? panelConfig;
    /// <summary>
    /// What the panel is set up on; when left empty, the zone's own transform is used.
    /// </summary>
    public Transform? pivot;
    public float appearDuration = 0.3f;
    public Ease appearEase = Ease.OutBack;
    public float bumpStrength = 0.15f;
    public float bumpDuration = 0.07f;
    public int bumpVibrato = 8;
    public float bumpElasticity = 0.6f;
    public float fillTweenDuration = 0.15f;
    public Ease fillTweenEase = Ease.OutQuad;
    public float completionVisibleDuration = 1f;
    public float completionHideAnimationDuration = 0.3f;

    /// <summary>
    /// Filled by the callback in SetupSlots as each widget opens, so during a rebuild it holds only
    /// part of the row.
    /// </summary>
    private readonly Dictionary<ItemTypeId, RequiredResourceItemWidget> _slots = new();
    private readonly TweenGroup _tweens = new();
    private readonly CancellationTokenSource _destroyed = new();
    /// <summary>
    /// Belongs to the latest slot rebuild only; each RefreshSlots cancels it and makes a new one.
    /// </summary>
    private CancellationTokenSource? _setup;
    // A copy of the last list received: the zone query's lists are valid only during its callback.
    private readonly List<RequiredResourceEntry> _lastLeft = new();
    private IUiService? _uiService;
    private IZoneQuery? _zoneQuery;
    private IItemIconService? _icons;
    /// <summary>
    /// Kept so that ShowPanel and SetupSlots await the same opening instead of creating two panels.
    /// </summary>
    private Task<BuyResourceZonePanel?>? _panelOpening;
    private BuyResourceZonePanel? _panel;
    private bool _subscribed;
    /// <summary>
    /// Lets code that finishes later, such as Construct or OpenPanel, know whether the zone is
    /// enabled at that moment.
    /// </summary>
    private bool _active;

    public void Construct(IItemIconService icons, IUiService uiService, IZoneQuery zoneQuery)
    {
        _icons = icons;
        _uiService = uiService;
        _zoneQuery = zoneQuery;
        // A scene's objects may come to life before their services are handed in.
        if (_active)
            Subscribe();
    }

    /// <summary>
    /// With the defaults 1 + 0.3 = 1.3 seconds, the same length as the sequence in PlayCompletion.
    /// The zone's cooldown uses this value, so the two must change together.
    /// </summary>
    public float CompletionDuration => completionVisibleDuration + completionHideAnimationDuration;

    public BuyResourceZonePanel? Panel => _panel;

    /// <summary>The open slot of an item type, if any.</summary>
    public RequiredResourceItemWidget? GetSlot(ItemTypeId itemTypeId) => _slots.GetValueOrDefault(itemTypeId);

    /// <summary>The slots' item types in the order they stand in the row.</summary>
    public IEnumerable<ItemTypeId> SlotTypes => _slots.Keys;

    private Transform? ScaleTarget => _panel?.scaleTarget;

    protected override void OnEnable()
    {
        // Set before the calls below: ShowPanel returns early while it is false, and if the query
        // is still missing, Construct subscribes later because of it.
        _active = true;
        _tweens.Kill(false);
        Subscribe();
        ShowPanel();
    }

    protected override void OnDisable()
    {
        // A panel still opening reads this when it arrives and stays hidden.
        _active = false;
        _tweens.Kill(false);
        Unsubscribe();
        if (_panel is not null && !IsNullOrDestroyed(_panel))
            _panel.SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        _tweens.Kill(false);
        CancelSetup();
        _slots.Clear();
        // Stops an opening that is still waiting for a frame or for the window. The close below
        // passes CancellationToken.None because this token is already cancelled by then.
        _destroyed.Cancel();
        // The panel lives on the overlay, not under the zone: it goes with the zone.
        if (_panel is { IsOpen: true } panel && !IsNullOrDestroyed(panel))
            _uiService?.CloseWidget(panel, false, CancellationToken.None).ForgetNonFatal();
        _panel = null;
    }

    public override void RegisterComponents()
    {
        // Without an id or a query there is nothing to look up, so neither the component nor any
        // slot is set.
        if (Entity is not { hasId: true } zone || _zoneQuery is null)
            return;
        zone.ReplaceBuyResourceZoneAnimator(this);
        var initial = _zoneQuery.GetInitialRequiredResources(zone.Id);
        var left = _zoneQuery.GetRequiredResourcesLeft(zone.Id);
        // RefreshSlots also keeps the list but is skipped for an empty requirement; this call
        // makes sure old amounts do not survive in that case.
        KeepLeft(left);
        if (initial.Count > 0)
            RefreshSlots(initial, left);
        // Has no visible effect while the panel is unopened; OpenPanel sets the fill itself when
        // it is ready.
        ApplyProgress(_zoneQuery.GetZoneProgressNormalized(zone.Id));
    }

    public override void UnregisterComponents()
    {
        if (Entity is { isEnabled: true, hasBuyResourceZoneAnimator: true } zone)
            zone.RemoveBuyResourceZoneAnimator();
    }

    private void Subscribe()
    {
        // Both OnEnable and Construct may get here; the flag prevents double handlers, which would
        // play each bump and completion twice.
        if (_subscribed || _zoneQuery is null)
            return;
        _zoneQuery.OnResourceZoneSetupChanged += HandleSetupChanged;
        _zoneQuery.OnResourceZoneAmountsChanged += HandleAmountsChanged;
        _zoneQuery.OnZoneProgressChanged += HandleProgressChanged;
        _zoneQuery.OnZoneCompleted += HandleCompleted;
        _subscribed = true;
    }

    private void Unsubscribe()
    {
        if (!_subscribed || _zoneQuery is null)
            return;
        _zoneQuery.OnResourceZoneSetupChanged -= HandleSetupChanged;
        _zoneQuery.OnResourceZoneAmountsChanged -= HandleAmountsChanged;
        _zoneQuery.OnZoneProgressChanged -= HandleProgressChanged;
        _zoneQuery.OnZoneCompleted -= HandleCompleted;
        _subscribed = false;
    }

    /// <summary>
    /// The query raises its events for zones by id, so every handler asks this first. It is false
    /// while no entity with an id is attached.
    /// </summary>
    private bool IsMine(int zoneId) => Entity is { hasId: true } zone && zone.Id == zoneId;

    private void HandleSetupChanged(int zoneId, IReadOnlyList<RequiredResourceEntry> initial, IReadOnlyList<RequiredResourceEntry> left)
    {
        if (!IsMine(zoneId))
            return;
        // A new requirement makes the bar jump to its value rather than slide there from the
        // previous one.
        SetFill(_zoneQuery!.GetZoneProgressNormalized(zoneId), animate: false);
        RefreshSlots(initial, left);
    }

    private void HandleAmountsChanged(int zoneId, IReadOnlyList<RequiredResourceEntry> left)
    {
        if (!IsMine(zoneId))
            return;
        // Must precede the loop, since RemainingAmount reads the kept copy. A type missing from
        // the list counts as paid: with slots A and B and only A 2 left, A shows 2 and B shows 0.
        // Slots still opening take the new amounts in their own callback.
        KeepLeft(left);
        foreach (var (type, slot) in _slots)
            slot.SetAmount(RemainingAmount(type));
    }

    private void HandleProgressChanged(int zoneId, float progress)
    {
        if (IsMine(zoneId))
            ApplyProgress(progress);
    }

    private void HandleCompleted(int zoneId)
    {
        if (!IsMine(zoneId))
            return;
        PlayCompletion();
        // WaitForZoneInteractionNode succeeds only when the zone is completed and off cooldown, so
        // this holds the tree until the shrink has played.
        Entity!.PutOnCooldown(CompletionDuration);
    }

    private void ApplyProgress(float progress)
    {
        SetFill(progress, animate: true);
        // A return to zero, as after a reset, moves the fill without a bump; 1 paid of 4 gives
        // 0.25 and bumps.
        if (progress > 0f)
            PlayBump();
    }

    /// <summary>What is still missing of an item type: the first entry of that type in the last list, else 0.</summary>
    public int RemainingAmount(ItemTypeId itemTypeId)
    {
        for (var i = 0; i < _lastLeft.Count; i++)
        {
            if (_lastLeft[i].ItemTypeId == itemTypeId)
                return _lastLeft[i].Amount;
        }
        return 0;
    }

    private void KeepLeft(IReadOnlyList<RequiredResourceEntry> left)
    {
        // Cleared before the argument is read, so _lastLeft itself must not be passed in.
        _lastLeft.Clear();
        for (var i = 0; i < left.Count; i++)
            _lastLeft.Add(left[i]);
    }

    // ---- slots

    private void RefreshSlots(IReadOnlyList<RequiredResourceEntry> initial, IReadOnlyList<RequiredResourceEntry> left)
    {
        KeepLeft(left);
        // Without this, an earlier rebuild still awaiting its widgets would go on adding slots to
        // the same row.
        CancelSetup();
        // Linked, so either a newer rebuild or the zone's destruction stops this one.
        var setup = CancellationTokenSource.CreateLinkedTokenSource(_destroyed.Token);
        _setup = setup;
        // The list is copied before the first await, because the rebuild outlives the callback
        // that lent it.
        SetupSlots(initial.ToList(), setup.Token).ForgetNonFatal();
    }

    private void CancelSetup()
    {
        if (_setup is null)
            return;
        // The running rebuild holds the token, which still reads as cancelled after the source is
        // disposed.
        _setup.Cancel();
        _setup.Dispose();
        _setup = null;
    }

    private async Task SetupSlots(List<RequiredResourceEntry> initial, CancellationToken token)
    {
        await ClearSlots(token);
        var panel = await EnsurePanel();
        // The shared panel opening does not take this token, so a rebuild replaced during that
        // wait is stopped here.
        token.ThrowIfCancellationRequested();
        if (panel?.requiredResourcesRoot is not { } root)
            return;
        var types = new List<ItemTypeId>(initial.Count);
        foreach (var entry in initial)
        {
            // One slot per item type: a second entry of a type already shown is counted in that slot's number.
            if (!types.Contains(entry.ItemTypeId))
                types.Add(entry.ItemTypeId);
        }
        // Sized by distinct types, not entries: A, B, A makes room for two slots.
        panel.FitTo(types.Count);
        foreach (var type in types)
        {
            token.ThrowIfCancellationRequested();
            // Awaited one at a time, so the slots open in the order of the types.
            await _uiService!.OpenWidget<RequiredResourceItemWidget>(Code.Addresses.UI.RequiredResourceItemWidget, root.Transform, false, slot =>
            {
                // The amount is read when the widget opens, so payments made since the rebuild
                // began are included.
                slot.Setup(_icons?.GetIcon(type), RemainingAmount(type));
                _slots[type] = slot;
            }, token);
        }
    }

    private async Task ClearSlots(CancellationToken token)
    {
        if (_slots.Count == 0)
            return;
        var closing = new List<Task>(_slots.Count);
        foreach (var slot in _slots.Values)
        {
            if (!IsNullOrDestroyed(slot))
                closing.Add(_uiService!.CloseWidget(slot, false, token));
        }
        // Emptied before the wait, so an amount change arriving meanwhile does not touch slots
        // that are closing.
        _slots.Clear();
        await Task.WhenAll(closing);
    }

    // ---- panel

    private Task<BuyResourceZonePanel?> EnsurePanel() => _panelOpening ??= OpenPanel();

    private async Task<BuyResourceZonePanel?> OpenPanel()
    {
        // The zone may be attached while its scene is still being read, and before the gameplay windows are up.
        await GameTask.NextFrame(_destroyed.Token);
        if (_uiService is null || panelConfig is null)
            throw new InvalidOperationException($"{SceneObject.Name}: the buy panel has no widget to open.");
        var window = _uiService.GetWindow<WorldOverlayWindow>();
        for (var frame = 0; window is null && frame < WindowWaitFrames; frame++)
        {
            await GameTask.NextFrame(_destroyed.Token);
            window = _uiService.GetWindow<WorldOverlayWindow>();
        }
        var root = window?.BubbleZonesRoot ?? throw new InvalidOperationException("The world-overlay window is not open.");
        var panel = await _uiService.OpenWidget<BuyResourceZonePanel>(panelConfig.Guid, root.Transform, false,
            p => p.Setup(pivot ?? Transform), _destroyed.Token);
        // Must be set before SetFill and ShowPanel below: the first ignores a missing panel, the
        // second would go back to waiting for the opening.
        _panel = panel;
        // Opened while the zone is hidden: it stays out of sight until the zone shows.
        panel.SceneObject.SetActive(_active);
        // Progress events that came before the panel existed drew nothing, so the current value is
        // fetched now.
        if (Entity is { hasId: true } zone)
            SetFill(_zoneQuery!.GetZoneProgressNormalized(zone.Id), animate: false);
        ShowPanel();
        return panel;
    }

    private void ShowPanel()
    {
        if (!_active)
            return;
        if (_panel is null)
        {
            // Only starts or joins the opening; OpenPanel calls ShowPanel again at its end, and
            // that call plays the appearance.
            EnsurePanel().ForgetNonFatal();
            return;
        }
        _panel.SceneObject.SetActive(true);
        PlayAppear();
    }

    // ---- animations

    private void PlayAppear()
    {
        if (ScaleTarget is not { } target)
            return;
        target.KillTweens();
        _tweens.Add(target.TweenScale(Vector3.One, appearDuration).From(Vector3.Zero).SetEase(appearEase));
    }

    private void SetFill(float value, bool animate)
    {
        if (_panel?.fillImage is not { } fill)
            return;
        // Fill tweens are tracked by their target, not in _tweens, so the previous one is stopped
        // here before it can overwrite the new value.
        Tweens.KillByTarget(fill, false);
        value = Math.Clamp(value, 0f, 1f);
        if (!animate)
            fill.fillAmount = value;
        else
            Tweens.To(() => fill.fillAmount, v => fill.fillAmount = v, value, fillTweenDuration).SetEase(fillTweenEase).SetTarget(fill);
    }

    private void PlayBump()
    {
        if (ScaleTarget is not { } target)
            return;
        target.KillTweens();
        // A bump cut short leaves the scale off its rest size; starting from one keeps quick
        // payments from adding up.
        target.localScale = Vector3.One;
        _tweens.Add(target.TweenPunchScale(Vector3.One * bumpStrength, bumpDuration, bumpVibrato, bumpElasticity));
    }

    private void PlayCompletion()
    {
        // Ends a running appearance or bump, which would otherwise write the same scale as the
        // shrink.
        _tweens.Kill(false);
        if (ScaleTarget is not { } target)
            return;
        var s = Tweens.Sequence();
        s.AppendInterval(completionVisibleDuration);
        // Leaves the panel at scale zero; PlayAppear brings it back when the zone is next enabled.
        s.Append(target.TweenScale(Vector3.Zero, completionHideAnimationDuration).SetEase(Ease.InBack));
        _tweens.Add(s);
    }
}
