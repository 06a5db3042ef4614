/*
 * Shows what floats over a resource pile: a plain label, a label with a claim button, and a bubble
 * about the missing connection. Each widget gets its pivot through Setup, starts following it in
 * OnOpen and stops in OnClose, so Setup has to come before opening. The two labelled widgets draw
 * their icon and amount during Setup through the shared PileLabel, which means Construct must come
 * earlier still for the icon to appear. A click on the claim button asks the ads service for a
 * rewarded ad, and the callback given to Setup runs only if that reports success.
 */
using Code.Common.Utilities;
using System.Globalization;
using System.Numerics;
using Code.Common.Tweening;
using Code.Gameplay.Ads.Services;
using Code.Gameplay.Loot;
using Code.UI.Common;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;
using Marrowby.Platform.Tweening;
using QuorrinKit.UI.UiManagement.Elements.Buttons;
using QuorrinKit.UI.UiManagement.Elements.Windows;

namespace Code.UI.World;

/// <summary>
/// DisplayAmount feeds the label only; what the player receives is up to the claim callback.
/// </summary>
public readonly record struct RewardButtonWidgetSetupDto(Transform? Pivot, ItemTypeId IconItemTypeId, int DisplayAmount);

/// <summary>A pile's label seen from afar: its main item and "+" amount.</summary>
public sealed class ResourcePileWidget : WidgetBase
{
    public FollowRoot? followRoot;
    public Image? iconImage;
    public Text? amountText;

    private IItemIconService? _icons;
    private Transform? _pivot;

    public void Construct(IItemIconService icons) => _icons = icons;

    public string AmountText => amountText?.text ?? string.Empty;

    /// <summary>
    /// Draws at once rather than on opening, so the label is filled in before the widget is shown.
    /// </summary>
    public void Setup(Transform? pivot, ItemTypeId iconItemTypeId, int displayAmount)
    {
        _pivot = pivot;
        PileLabel.Show(iconImage, amountText, _icons, iconItemTypeId, displayAmount);
    }

    protected override Task OnOpen(CancellationToken cancellationToken)
    {
        followRoot?.Follow(_pivot);
        return Task.CompletedTask;
    }

    protected override Task OnClose(CancellationToken cancellationToken)
    {
        followRoot?.StopFollowing();
        _pivot = null;
        return Task.CompletedTask;
    }
}

internal static class PileLabel
{
    public static void Show(Image? icon, Text? amount, IItemIconService? icons, ItemTypeId type, int displayAmount)
    {
        // With no icon service the sprite is set to null, so a reused widget does not keep the
        // previous pile's icon.
        if (icon is not null)
            icon.sprite = icons?.GetIcon(type);
        if (amount is not null)
            amount.text = PlusTexts.Of(displayAmount);
    }
}

/// <summary>The pile's label with a button that claims the pile after a rewarded ad.</summary>
public sealed class RewardButtonWidget : WidgetBase
{
    public const string ClaimPlacement = "AD_REWARDED_CLAIM_RESOURCE_PILE";

    public FollowRoot? followRoot;
    public Button? claimButton;
    public Image? iconImage;
    public Text? amountText;

    private IItemIconService? _icons;
    private IRewardedAdsService? _rewardedAdsService;
    private Transform? _pivot;
    private Action? _onClaimed;

    public void Construct(IItemIconService icons, IRewardedAdsService rewardedAdsService)
    {
        _icons = icons;
        _rewardedAdsService = rewardedAdsService;
    }

    public string AmountText => amountText?.text ?? string.Empty;

    public void Setup(RewardButtonWidgetSetupDto setup, Action? onClaimed)
    {
        _onClaimed = onClaimed;
        _pivot = setup.Pivot;
        PileLabel.Show(iconImage, amountText, _icons, setup.IconItemTypeId, setup.DisplayAmount);
    }

    protected override Task OnOpen(CancellationToken cancellationToken)
    {
        followRoot?.Follow(_pivot);
        // Paired with the removal in OnClose; a handler left behind would make one click ask for
        // several ads after the widget is reopened.
        if (claimButton is not null)
            claimButton.OnClicked += HandleClicked;
        return Task.CompletedTask;
    }

    protected override Task OnClose(CancellationToken cancellationToken)
    {
        if (claimButton is not null)
            claimButton.OnClicked -= HandleClicked;
        followRoot?.StopFollowing();
        _onClaimed = null;
        _pivot = null;
        return Task.CompletedTask;
    }

    // The claim is taken at the click: an ad watched to its end pays out even when the button has closed meanwhile.
    private void HandleClicked()
    {
        // OnClose sets the field to null, so the ad's result handler has to use this local copy
        // instead of reading the field later.
        var onClaimed = _onClaimed;
        _rewardedAdsService?.ShowRewarded(ClaimPlacement, ok =>
        {
            // A failed or abandoned ad changes nothing here: the button stays subscribed and can
            // be clicked again while the widget is open.
            if (ok)
                onClaimed?.Invoke();
        });
    }
}

/// <summary>Tells the player near a pile that no ad can be shown offline; it punches in.</summary>
public sealed class NoConnectionBubbleWidget : WidgetBase
{
    public FollowRoot? followRoot;
    public Transform? scaleTarget;
    public float appearPunchScale = 0.2f;
    public float appearDuration = 0.3f;

    /// <summary>
    /// Holds the punch tween so that reopening, closing and destroying can each stop it.
    /// </summary>
    private readonly TweenGroup _tweens = new();
    private Transform? _pivot;

    public void Setup(Transform? pivot) => _pivot = pivot;

    protected override Task OnOpen(CancellationToken cancellationToken)
    {
        followRoot?.Follow(_pivot);
        _tweens.Kill(false);
        if (scaleTarget is not null)
        {
            // A punch stopped midway leaves an odd scale, so the size is put back to 1 before the
            // new punch starts from it.
            scaleTarget.localScale = Vector3.One;
            // The punch strength is the same on each axis, 0.2 by default, and is relative to the
            // full size set above.
            _tweens.Add(scaleTarget.TweenPunchScale(Vector3.One * appearPunchScale, appearDuration, 10, 1f));
        }
        return Task.CompletedTask;
    }

    protected override Task OnClose(CancellationToken cancellationToken)
    {
        _tweens.Kill(false);
        followRoot?.StopFollowing();
        return Task.CompletedTask;
    }

    protected override void OnDestroy()
    {
        // The widget can be destroyed without being closed first, and a live tween would go on
        // writing to its transform.
        _tweens.Kill(false);
        base.OnDestroy();
    }
}
