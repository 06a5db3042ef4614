/*
 * Floats widgets over zones in the world and keeps them in step with what IZoneQuery reports:
 * progress fills, item icons, missing amounts and a completion animation. The zone-bound widgets
 * expect Construct, then Setup, then opening; opening starts the follow and subscribes to the
 * query's events, and closing unsubscribes. Those events carry a zone id, so the handlers drop the
 * ones for other zones before touching the scene. Completion animations live in a TweenGroup,
 * while an EasedFill, advanced from OnUpdate, moves the fill where changes are eased. The info
 * bubble and the resource slot have no query and show what their callers hand them.
 */
using Code.Common.Utilities;
using System.Globalization;
using System.Numerics;
using Code.Common.Tweening;
using Code.Gameplay.Loot;
using Code.Gameplay.Zones.Data;
using Code.Gameplay.Zones.Services;
using Code.UI.Common;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tweening;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement.Elements.Windows;

namespace Code.UI.World;

/// <summary>The fill of a timed zone and its completion pop with particles.</summary>
public sealed class TimedZoneWidget : WidgetBase
{
    public FollowRoot? followRoot;
    public Transform? scaleTarget;
    public Image? fillImage;
    public UiParticleEmitter? completionParticles;
    /// <summary>
    /// Seconds per ease; zero or less makes EasedFill.Start jump straight to the target.
    /// </summary>
    public float fillTweenDuration = 0.15f;
    public Ease fillTweenEase = Ease.OutQuad;
    public float completeAnimationDelay = 0.1f;
    public float completionPopDuration = 0.6f;
    /// <summary>
    /// Read as scale over time: this default starts at 1 and ends at 0, so the pop leaves
    /// scaleTarget shrunk to nothing.
    /// </summary>
    public AnimationCurve completionPopCurve = AnimationCurve.EaseInOut(0f, 1f, 1f, 0f);

    private readonly TweenGroup _tweens = new();
    private readonly EasedFill _fill = new();
    private IZoneQuery? _zoneQuery;
    private Transform? _pivot;
    private int _zoneId = -1;

    public void Construct(IZoneQuery zoneQuery) => _zoneQuery = zoneQuery;

    public int ZoneId => _zoneId;

    /// <summary>
    /// Stores the values for OnOpen to read, so it must come before opening; a widget already open
    /// does not switch to the new pivot.
    /// </summary>
    public void Setup(int zoneId, Transform? pivot)
    {
        _zoneId = zoneId;
        _pivot = pivot;
    }

    protected override Task OnOpen(CancellationToken cancellationToken)
    {
        // A finished pop leaves the target at the curve's last value, 0 by default, so a reused
        // widget would open invisible without this.
        if (scaleTarget is not null)
            scaleTarget.localScale = Vector3.One;
        followRoot?.Follow(_pivot);
        // Not completed, since completing would put the pop's end scale over the reset above.
        _tweens.Kill(false);
        // Set outright, so the widget opens at the zone's current progress instead of easing there
        // from an old fill.
        if (fillImage is not null)
            fillImage.fillAmount = Mathf.Clamp01(_zoneQuery!.GetZoneProgressNormalized(_zoneId));
        _zoneQuery!.OnZoneProgressChanged += HandleProgress;
        _zoneQuery.OnZoneCompleted += HandleCompleted;
        return Task.CompletedTask;
    }

    /// <summary>
    /// Drops the events but leaves the pop, the ease and the following to OnCloseFinished, so
    /// closing does not cut them short.
    /// </summary>
    protected override Task OnClose(CancellationToken cancellationToken)
    {
        if (_zoneQuery is not null)
        {
            _zoneQuery.OnZoneProgressChanged -= HandleProgress;
            _zoneQuery.OnZoneCompleted -= HandleCompleted;
        }
        return Task.CompletedTask;
    }

    protected override Task OnCloseFinished(CancellationToken cancellationToken)
    {
        followRoot?.StopFollowing();
        // Completing brings the pop and the fill to their end values rather than leaving them
        // frozen midway.
        _tweens.Kill(true);
        ZoneWidgetMath.KillFill(fillImage, true);
        _fill.Kill(true);
        scaleTarget?.KillTweens(true);
        _zoneId = -1;
        _pivot = null;
        return Task.CompletedTask;
    }

    protected override void OnUpdate() => _fill.Tick(Marrowby.Platform.Engine.Time.deltaTime);

    /// <summary>
    /// Finishes the previous ease before starting the next, so the fill sets out from the last
    /// reported progress. With the fill at 0.3 on its way to 0.4, a report of 0.5 jumps it to 0.4
    /// and then eases from 0.4 to 0.5.
    /// </summary>
    private void HandleProgress(int zoneId, float progress)
    {
        if (zoneId != _zoneId || fillImage is null)
            return;
        ZoneWidgetMath.KillFill(fillImage, true);
        _fill.Kill(true);
        // Zero empties the fill at once rather than draining it. The ease has to be stopped by
        // now, or the next Tick would write over the 0.
        if (ZoneWidgetMath.ApproximatelyZero(progress))
            fillImage.fillAmount = 0f;
        else
            _fill.Start(fillImage, progress, fillTweenDuration, fillTweenEase);
    }

    private void HandleCompleted(int zoneId)
    {
        if (zoneId != _zoneId)
            return;
        _tweens.Kill(true);
        _tweens.Add(CompletionPop.Play(scaleTarget, completeAnimationDelay, completionPopDuration, completionPopCurve));
        // Starts at once, ahead of the pop, which first waits completeAnimationDelay.
        completionParticles?.Play();
    }
}

internal static class CompletionPop
{
    /// <summary>
    /// Builds the pop as a sequence and returns it for the caller's TweenGroup, which has to hold
    /// it so that it can be killed; without a target there is nothing to animate and the result is
    /// null.
    /// </summary>
    public static Tween? Play(Transform? target, float delay, float duration, AnimationCurve curve)
    {
        if (target is null)
            return null;
        var s = Tweens.Sequence();
        s.AppendInterval(delay);
        // The curve's value replaces the target's scale rather than multiplying it. With the
        // widgets' defaults the scale holds for 0.1 s, then goes from 1 to 0 over 0.6 s.
        s.Append(Tweens.Float(0f, 1f, duration, t => target.localScale = Vector3.One * curve.Evaluate(t)));
        return s;
    }
}

/// <summary>The grill's fill, with a meat or no-meat icon from its input storage.</summary>
public sealed class GrillTimedZoneWidget : WidgetBase
{
    public FollowRoot? followRoot;
    public Transform? scaleTarget;
    public Image? icon;
    public Image? fillImage;
    public Image? mark;
    public Sprite? noMeatIcon;
    public Sprite? meatIcon;
    public float completeAnimationDelay = 0.1f;
    public float completionPopDuration = 0.6f;
    public AnimationCurve completionPopCurve = AnimationCurve.EaseInOut(0f, 1f, 1f, 0f);

    private readonly TweenGroup _tweens = new();
    private IZoneQuery? _zoneQuery;
    private Transform? _pivot;
    private int _zoneId = -1;
    /// <summary>
    /// The zone whose stock picks the icon; progress and completion come from _zoneId instead.
    /// </summary>
    private int _storageZoneId = -1;

    public void Construct(IZoneQuery zoneQuery) => _zoneQuery = zoneQuery;

    /// <summary>Whether the widget shows the grill as waiting for meat.</summary>
    public bool ShowsNoMeat => mark is not null && mark.SceneObject.activeSelf;

    /// <summary>
    /// Needs Construct first, because it queries the store right away. OnOpen does not read the
    /// amount, so the first icon and mark are set here.
    /// </summary>
    public void Setup(int zoneId, int storageZoneId, Transform? pivot)
    {
        _zoneId = zoneId;
        _storageZoneId = storageZoneId;
        _pivot = pivot;
        ShowStorage(_zoneQuery!.GetStorageZoneAmount(storageZoneId));
    }

    protected override Task OnOpen(CancellationToken cancellationToken)
    {
        _zoneQuery!.OnZoneCompleted += HandleCompleted;
        _zoneQuery.OnZoneProgressChanged += HandleProgress;
        _zoneQuery.OnStorageZoneAmountChanged += HandleStorage;
        followRoot?.Follow(_pivot);
        _tweens.Kill(false);
        return Task.CompletedTask;
    }

    protected override Task OnClose(CancellationToken cancellationToken)
    {
        if (_zoneQuery is not null)
        {
            _zoneQuery.OnZoneCompleted -= HandleCompleted;
            _zoneQuery.OnZoneProgressChanged -= HandleProgress;
            _zoneQuery.OnStorageZoneAmountChanged -= HandleStorage;
        }
        // Everything stops here without completing, so the scale stays where the pop had brought
        // it. The ids and the pivot are kept.
        followRoot?.StopFollowing();
        _tweens.Kill(false);
        scaleTarget?.KillTweens(false);
        return Task.CompletedTask;
    }

    /// <summary>An empty store shows the no-meat icon, the mark and an empty fill; any other amount (a negative one too) the meat icon, the fill kept.</summary>
    private void ShowStorage(int amount)
    {
        var empty = amount == 0;
        if (icon is not null)
            icon.sprite = empty ? noMeatIcon : meatIcon;
        mark?.SceneObject.SetActive(empty);
        if (empty && fillImage is not null)
            fillImage.fillAmount = 0f;
    }

    /// <summary>
    /// Writes the fill directly, with no ease; a progress of 1.2 shows as a full 1.
    /// </summary>
    private void HandleProgress(int zoneId, float progress)
    {
        if (zoneId == _zoneId && fillImage is not null)
            fillImage.fillAmount = Mathf.Clamp01(progress);
    }

    private void HandleStorage(int zoneId, int amount)
    {
        if (zoneId == _storageZoneId)
            ShowStorage(amount);
    }

    private void HandleCompleted(int zoneId)
    {
        if (zoneId != _zoneId)
            return;
        // The old pop can be dropped midway, since the new one sets the scale outright from the
        // curve.
        _tweens.Kill(false);
        _tweens.Add(CompletionPop.Play(scaleTarget, completeAnimationDelay, completionPopDuration, completionPopCurve));
    }
}

/// <summary>A zone that wants one item type: its icon, how many are missing (or a check mark), the fill, and a bump when done.</summary>
public sealed class BubbleZoneWidget : WidgetBase
{
    public FollowRoot? followRoot;
    public Transform? scaleTarget;
    public Image? iconImage;
    public Image? fillImage;
    public Text? amountText;
    public SceneObject? completedCheckmark;
    public float fillTweenDuration = 0.15f;
    public Ease fillTweenEase = Ease.OutQuad;
    public float completionBumpUpScale = 0.15f;
    public float completionBumpUpDuration = 0.4f;
    public float completionVisibleDuration = 1f;
    public float completionHideDuration = 0.3f;

    private readonly TweenGroup _tweens = new();
    private readonly EasedFill _fill = new();
    private IZoneQuery? _zoneQuery;
    private IItemIconService? _icons;
    private Transform? _pivot;
    private readonly Vector3 _initialScale = Vector3.One;
    private int _zoneId = -1;

    public void Construct(IZoneQuery zoneQuery, IItemIconService icons)
    {
        _zoneQuery = zoneQuery;
        _icons = icons;
    }

    public int ZoneId => _zoneId;
    /// <summary>
    /// Still gives the number's text when ShowAmount has hidden the label, so at zero it is the
    /// text for 0; it is empty when there is no label.
    /// </summary>
    public string AmountText => amountText?.text ?? string.Empty;

    public void Setup(int zoneId, Transform? pivot)
    {
        _zoneId = zoneId;
        _pivot = pivot;
    }

    protected override Task OnOpen(CancellationToken cancellationToken)
    {
        followRoot?.Follow(_pivot);
        _tweens.Kill(false);
        // The completion sequence ends at scale zero, so a bubble opened again has to be brought
        // back to full size.
        if (scaleTarget is not null)
            scaleTarget.localScale = _initialScale;
        // Reads the present state directly, because the events subscribed to below report only
        // later changes.
        Refresh(_zoneQuery!.GetInitialRequiredResources(_zoneId), _zoneQuery.GetRequiredResourcesLeft(_zoneId));
        _zoneQuery.OnResourceZoneSetupChanged += HandleSetupChanged;
        _zoneQuery.OnResourceZoneAmountsChanged += HandleAmountsChanged;
        _zoneQuery.OnZoneProgressChanged += HandleProgress;
        _zoneQuery.OnZoneCompleted += HandleCompleted;
        return Task.CompletedTask;
    }

    protected override Task OnClose(CancellationToken cancellationToken)
    {
        if (_zoneQuery is not null)
        {
            _zoneQuery.OnResourceZoneSetupChanged -= HandleSetupChanged;
            _zoneQuery.OnResourceZoneAmountsChanged -= HandleAmountsChanged;
            _zoneQuery.OnZoneProgressChanged -= HandleProgress;
            _zoneQuery.OnZoneCompleted -= HandleCompleted;
        }
        followRoot?.StopFollowing();
        // Nothing is completed: completing the completion sequence would jump the bubble to its
        // final scale of zero, and the fill simply stays where it is.
        _tweens.Kill(false);
        ZoneWidgetMath.KillFill(fillImage, false);
        _fill.Kill(false);
        scaleTarget?.KillTweens(false);
        _zoneId = -1;
        _pivot = null;
        return Task.CompletedTask;
    }

    /// <summary>
    /// The icon and amount are touched only when the zone asks for exactly one item type; with none
    /// or several they stay as they were, but the fill is still updated. An empty list of what is
    /// left counts as 0 missing.
    /// </summary>
    private void Refresh(IReadOnlyList<RequiredResourceEntry> initial, IReadOnlyList<RequiredResourceEntry> left)
    {
        if (initial.Count == 1)
        {
            if (iconImage is not null)
                iconImage.sprite = _icons?.GetIcon(initial[0].ItemTypeId);
            ShowAmount(left.Count > 0 ? left[0].Amount : 0);
        }
        if (fillImage is not null)
            fillImage.fillAmount = Mathf.Clamp01(_zoneQuery!.GetZoneProgressNormalized(_zoneId));
    }

    /// <summary>
    /// For whole numbers the two tests are exact opposites, so label and check mark swap: 3 shows
    /// the label, 0 or less shows the check mark.
    /// </summary>
    private void ShowAmount(int n)
    {
        if (amountText is not null)
        {
            amountText.text = NumberTexts.Of(n);
            amountText.SceneObject.SetActive(n > 0);
        }
        completedCheckmark?.SetActive(n < 1);
    }

    /// <summary>A new setup of a zone that asks for one item shows that item, its amount and the fill; any other leaves the bubble as it is.</summary>
    private void HandleSetupChanged(int zoneId, IReadOnlyList<RequiredResourceEntry> initial, IReadOnlyList<RequiredResourceEntry> left)
    {
        if (zoneId == _zoneId && initial.Count == 1)
            Refresh(initial, left);
    }

    /// <summary>
    /// Changes the amount alone; the icon comes through Refresh, and the fill follows through
    /// HandleProgress.
    /// </summary>
    private void HandleAmountsChanged(int zoneId, IReadOnlyList<RequiredResourceEntry> left)
    {
        if (zoneId == _zoneId)
            ShowAmount(left.Count > 0 ? left[0].Amount : 0);
    }

    protected override void OnUpdate() => _fill.Tick(Marrowby.Platform.Engine.Time.deltaTime);

    /// <summary>
    /// Stops the previous ease where it is, so the next one sets out from the fill on screen: at
    /// 0.3 on the way to 0.4, a report of 0.5 eases from 0.3 to 0.5. A progress of zero is eased as
    /// well.
    /// </summary>
    private void HandleProgress(int zoneId, float progress)
    {
        if (zoneId != _zoneId || fillImage is null)
            return;
        ZoneWidgetMath.KillFill(fillImage, false);
        _fill.Kill(false);
        _fill.Start(fillImage, progress, fillTweenDuration, fillTweenEase);
    }

    /// <summary>
    /// Bumps the bubble, holds it, then shrinks it away: 0.4 s, 1 s and 0.3 s by default, 1.7 s in
    /// all. The widget stays open at scale zero afterwards, until it is closed by its owner.
    /// </summary>
    private void HandleCompleted(int zoneId)
    {
        if (zoneId != _zoneId || scaleTarget is null)
            return;
        _tweens.Kill(false);
        var s = Tweens.Sequence();
        s.Append(scaleTarget.TweenPunchScale(Vector3.One * completionBumpUpScale, completionBumpUpDuration, 10, 1f));
        s.AppendInterval(completionVisibleDuration);
        // InBack swells the bubble slightly before it shrinks.
        s.Append(scaleTarget.TweenScale(Vector3.Zero, completionHideDuration).SetEase(Ease.InBack));
        _tweens.Add(s);
    }
}

/// <summary>One slot of a buy-resource zone's panel: icon, amount missing, check mark.</summary>
public sealed class RequiredResourceItemWidget : WidgetBase
{
    public Text? amountText;
    public Image? iconImage;
    public SceneObject? checkmark;

    /// <summary>
    /// A null icon clears the sprite, so a reused slot does not keep its former item's picture.
    /// </summary>
    public void Setup(Sprite? icon, int amount)
    {
        if (iconImage is not null)
            iconImage.sprite = icon;
        SetAmount(amount);
    }

    /// <summary>
    /// Can be called on its own after Setup to update the count; the slot listens to no events, so
    /// its owner must pass on changes. Above 0 the number shows, otherwise the check mark.
    /// </summary>
    public void SetAmount(int amount)
    {
        if (amountText is not null)
        {
            amountText.text = NumberTexts.Of(amount);
            amountText.SceneObject.SetActive(amount > 0);
        }
        checkmark?.SetActive(amount < 1);
    }
}

/// <summary>A bubble with fixed content over an info zone.</summary>
public sealed class InfoZoneWidget : WidgetBase
{
    public FollowRoot? followRoot;

    private Transform? _pivot;

    /// <summary>
    /// The pivot is read when the bubble opens, so a change made while it is open takes effect at
    /// the next opening.
    /// </summary>
    public void Setup(Transform? pivot) => _pivot = pivot;

    protected override Task OnOpen(CancellationToken cancellationToken)
    {
        followRoot?.Follow(_pivot);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Keeps _pivot, so opening again without a new Setup follows the same point.
    /// </summary>
    protected override Task OnClose(CancellationToken cancellationToken)
    {
        followRoot?.StopFollowing();
        return Task.CompletedTask;
    }
}
