using System.Globalization;
using System.Numerics;
using Code.Common.Extensions;
using Code.Gameplay.Ads.Services;
using Code.Gameplay.Inventory.Factory;
using Code.Gameplay.Loot;
using Code.Gameplay.Player.Queries;
using Code.Gameplay.Remote.Services;
using Code.UI.Common;
using Code.UI.Windows;
using CorvantisSpace.Desktop;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tweening;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement.Elements.Windows;
using QuorrinKit.UI.UiManagement.Services;

namespace Code.UI.Ads;

/// <summary>
/// A five-second warning before an interstitial: "Ad in N", a draining bar and the cash reward. The countdown runs on
/// real time, then asks for the ad; the reward is paid at the service's "watched", which follows every show, also one
/// that ads being off or failing cut short. While a window the ad must not cover is open (see
/// <see cref="HoldsTheAd"/>) the countdown stands still, so the ad comes after it, never over it.
/// </summary>
public sealed class InterstitialBarWidget : WidgetBase
{
    public const float CountdownTime = 5f;

    public Text? rewardAmountText;
    public Text? adWarningText;
    public ProgressBar? adWarningProgressBar;
    public CanvasGroup? adWarningCanvasGroup;
    public RectTransform? rectTransform;

    private IInterstitialService? _interstitialService;
    private IRemoteConfigService? _remoteConfigService;
    private IInventoryFactory? _inventoryFactory;
    private IPlayerQuery? _playerQuery;
    private IUiService? _uiService;
    private bool _isBarVisible;
    private string? _activePlacement;
    private CancellationTokenSource? _countdownCts;
    private Tween? _showSequence;
    private Task _countdown = Task.CompletedTask;

    /// <summary>Unscaled seconds of one frame; replaced in tests.</summary>
    public Func<float> UnscaledDeltaTime = () => Time.unscaledDeltaTime;

    /// <summary>Waits one frame; replaced in tests.</summary>
    public Func<CancellationToken, Task> NextFrame = async _ => await Task.Yield();

    public void Construct(IInterstitialService interstitialService, IRemoteConfigService remoteConfigService, IInventoryFactory inventoryFactory,
        IPlayerQuery playerQuery, IUiService? uiService = null)
    {
        _uiService = uiService;
        _interstitialService = interstitialService;
        _remoteConfigService = remoteConfigService;
        _inventoryFactory = inventoryFactory;
        _playerQuery = playerQuery;
    }

    public bool IsBarVisible => _isBarVisible;
    public string WarningText => adWarningText?.text ?? string.Empty;
    public string RewardText => rewardAmountText?.text ?? string.Empty;
    public Task Countdown => _countdown;

    private int Reward => _remoteConfigService?.Config.InterstitialCashReward ?? 10;

    protected override Task OnOpen(CancellationToken cancellationToken)
    {
        if (adWarningCanvasGroup is not null)
            adWarningCanvasGroup.alpha = 0f;
        _isBarVisible = false;
        _activePlacement = null;
        _interstitialService!.OnInterstitialRequested += HandleRequested;
        _interstitialService.OnInterstitialWatched += HandleWatched;
        return Task.CompletedTask;
    }

    protected override Task OnClose(CancellationToken cancellationToken)
    {
        if (_interstitialService is not null)
        {
            _interstitialService.OnInterstitialRequested -= HandleRequested;
            _interstitialService.OnInterstitialWatched -= HandleWatched;
        }
        CancelCountdown();
        _showSequence?.Kill();
        // A bar closed mid-countdown starts hidden when it opens again, so later interstitials still get their warning.
        _isBarVisible = false;
        _activePlacement = null;
        return Task.CompletedTask;
    }

    protected override void OnDestroy()
    {
        CancelCountdown();
        _showSequence?.Kill();
        base.OnDestroy();
    }

    private void HandleRequested(string placement)
    {
        if (_isBarVisible)
            return;
        _isBarVisible = true;
        _activePlacement = placement;
        Show();
        _countdown = RunCountdown();
        _countdown.ForgetNonFatal();
    }

    private void Show()
    {
        _showSequence?.Kill();
        if (rectTransform is not null)
            rectTransform.Transform.localScale = new Vector3(0.8f, 0.8f, 0f);
        var group = adWarningCanvasGroup;
        if (group is not null)
            group.alpha = 0f;
        var s = Tweens.Sequence();
        if (rectTransform is not null)
            s.Append(rectTransform.Transform.TweenScale(Vector3.One, 0.15f).SetEase(Ease.InSine));
        if (group is not null)
            s.Join(Tweens.To(() => group.alpha, a => group.alpha = a, 1f, 0.4f));
        s.SetIgnoreTimeScale();
        _showSequence = s;
        if (rewardAmountText is not null)
            rewardAmountText.text = Reward >= 1 ? "+" + Reward.ToString(CultureInfo.InvariantCulture) : string.Empty;
    }

    private void CancelCountdown()
    {
        if (_countdownCts is null)
            return;
        _countdownCts.Cancel();
        _countdownCts.Dispose();
        _countdownCts = null;
    }

    private async Task RunCountdown()
    {
        CancelCountdown();
        var cts = new CancellationTokenSource();
        _countdownCts = cts;
        var token = cts.Token;
        var remaining = CountdownTime;
        while (true)
        {
            if (adWarningProgressBar is not null)
                adWarningProgressBar.DirectValue = remaining / CountdownTime;
            if (adWarningText is not null)
                adWarningText.text = string.Format(CultureInfo.InvariantCulture, "Ad in {0:F0}", remaining);
            try
            {
                await NextFrame(token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            if (token.IsCancellationRequested)
                return;
            if (_uiService is null || !HoldsTheAd(_uiService))
                remaining -= UnscaledDeltaTime();
            if (remaining <= 0f)
                break;
        }
        if (_countdownCts == cts)
        {
            _countdownCts = null;
            cts.Dispose();
        }
        _interstitialService!.ShowInterstitial(_activePlacement ?? string.Empty);
    }

    /// <summary>
    /// The windows an interstitial waits for: the rate-us question (the ad comes after it), the usage-data question and
    /// the error screen (an ad over them would hide the question the player must answer, or the end of the game), and
    /// an ad already on screen (two at once). The loading screen and the fades do not hold it.
    /// </summary>
    public static bool HoldsTheAd(IUiService uiService) =>
        uiService.GetOpenedWindowsInLayer(ScreenCoverQuery.OverlayLayer).Any(w => w is ErrorWindow or ConsentWindow or AdOverlayWindow)
        || uiService.GetOpenedWindowsInLayer(MainLayer).Any(w => w is RateUsWindow);

    private const string MainLayer = "Main";

    private void HandleWatched()
    {
        if (!_isBarVisible)
            return;
        if (Reward > 0)
            _inventoryFactory!.CreateChangeItemRequest(ItemTypeId.Cash, Reward, _playerQuery!.GetPlayerId());
        _showSequence?.Kill();
        var group = adWarningCanvasGroup;
        if (group is not null)
            _showSequence = Tweens.To(() => group.alpha, a => group.alpha = a, 0f, 0.2f).SetIgnoreTimeScale();
        _activePlacement = null;
        _isBarVisible = false;
    }
}
