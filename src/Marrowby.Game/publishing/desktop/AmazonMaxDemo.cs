/*
 * Lets a developer walk through pre-bid and ad loading by hand, one button press per step.
 * OnEnable ties the buttons to the public methods and OnDisable unties them. InitializeSdks has to
 * run first, since it installs the listeners that report results. The request methods pass through
 * BidThen, which stores the bid's outcome and only then loads or creates the ad. A loaded
 * interstitial is shown from its callback, while a rewarded ad waits for ShowRewardedAd.
 */
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement.Elements.Buttons;

namespace CorvantisSpace.Desktop;

/// <summary>
/// A developer's test screen for the pre-bids: it starts both ad SDKs with test settings of its own, asks the bidder
/// for a bid on its own test slots and has the mediation SDK load (or, for the banner, create) the ad with the bid's
/// answer or error as a local extra parameter, shows what loaded, and goes back to the first scene. The game never
/// opens it. Its identifiers are test identifiers, set in its template.
/// </summary>
public sealed class AmazonMaxDemo : Behaviour
{
    public const string ResponseParameter = "amazon_ad_response";
    public const string ErrorParameter = "amazon_ad_error";

    public string sdkKey = "";
    public string appId = "";
    public string interstitialAdUnitId = "";
    public string rewardedAdUnitId = "";
    public string bannerAdUnitId = "";
    public string interstitialSlotId = "";
    public string videoInterstitialSlotId = "";
    public string rewardedSlotId = "";
    public string bannerSlotId = "";
    public string dsaAdvertiser = "";
    public string dsaPayer = "";
    public Color initializedColor = new(0.24f, 0.70f, 0.44f, 1f);
    public Color notInitializedColor = new(0.85f, 0.33f, 0.31f, 1f);

    public Button? initializeButton;
    public Button? statusButton;
    public Button? interstitialButton;
    public Button? videoInterstitialButton;
    public Button? rewardedButton;
    public Button? bannerButton;
    public Button? showRewardedButton;
    public Button? testModeButton;
    public Button? backButton;

    /// <summary>
    /// Remembers the exact delegate added to each button, so OnDisable removes just those and
    /// leaves other subscribers alone.
    /// </summary>
    private readonly List<(Button Button, Action Action)> _wired = new();
    /// <summary>
    /// Null until InitializeSdks runs; each further run replaces all three listeners with new ones.
    /// </summary>
    private FullScreenListener? _interstitialListener;
    private FullScreenListener? _rewardedListener;
    private BannerListener? _bannerListener;

    /// <summary>
    /// Read from the host at each use, so the screen does not hold on to an SDK instance of its
    /// own.
    /// </summary>
    private static IAdMediationSdk Mediation => CorvantisHost.AdSdk;
    private static IHeaderBiddingSdk Bidder => CorvantisHost.BidSdk;

    protected override void OnEnable()
    {
        Wire(initializeButton, InitializeSdks);
        Wire(statusButton, ShowStatus);
        Wire(interstitialButton, RequestInterstitial);
        Wire(videoInterstitialButton, RequestVideoInterstitial);
        Wire(rewardedButton, RequestRewardedVideo);
        Wire(bannerButton, RequestBanner);
        Wire(showRewardedButton, ShowRewardedAd);
        Wire(testModeButton, EnableTestMode);
        Wire(backButton, GoBack);
    }

    protected override void OnDisable()
    {
        // OnEnable wires again each time. If the handlers stayed, one press after a second enable
        // would run its action twice.
        foreach (var (button, action) in _wired)
            button.OnClicked -= action;
        _wired.Clear();
    }

    private void Wire(Button? button, Action action)
    {
        // A button the template leaves unset is skipped, and the other buttons still work.
        if (button is null) return;
        button.OnClicked += action;
        _wired.Add((button, action));
    }

    /// <summary>Both SDKs with testing, logging and every callback of the mediation SDK on.</summary>
    public void InitializeSdks()
    {
        Bidder.Initialize(appId);
        Bidder.EnableLoggingAndTesting(true);
        Bidder.SetUseGeoLocation(true);
        Bidder.SetMraidPolicyCustom();
        Bidder.SetMraidSupportedVersions("1.0", "2.0", "3.0");
        Bidder.SetDigitalServicesTransparency(dsaAdvertiser, dsaPayer);

        // The two listeners share one class and differ by this text. OnLoaded compares it with
        // "Interstitial" and the log lines are built from it, so changing it here changes both.
        _interstitialListener = new FullScreenListener("Interstitial", this);
        _rewardedListener = new FullScreenListener("Rewarded", this);
        _bannerListener = new BannerListener();
        Mediation.SetSdkKey(sdkKey);
        Mediation.SetCreativeDebuggerEnabled(true);
        Mediation.SetVerboseLogging(true);
        // Listeners go in before Initialize, so a callback raised during start-up already finds
        // them.
        Mediation.SetListener(AdFormat.Interstitial, _interstitialListener);
        Mediation.SetListener(AdFormat.Rewarded, _rewardedListener);
        Mediation.SetBannerListener(_bannerListener);
        Mediation.Initialize();
        // Shows the bidder's state at this moment only. If the bidder finishes starting later, the
        // colour changes on the next press of the status button.
        ShowStatus();
    }

    /// <summary>Colours the status button by whether the bidder has started.</summary>
    public void ShowStatus()
    {
        // Does nothing when the button or its Image is missing. The mediation SDK's state plays no
        // part in the colour.
        if (statusButton?.GetComponent<Image>() is { } image)
            image.color = Bidder.IsInitialized ? initializedColor : notInitializedColor;
    }

    /// <summary>
    /// Asks for the bid with 0 by 0 where the video and rewarded requests give 320 by 480.
    /// </summary>
    public void RequestInterstitial() =>
        BidThen(new BidRequest(AdFormat.Interstitial, interstitialSlotId, 0, 0), AdFormat.Interstitial, interstitialAdUnitId,
            () => Mediation.Load(AdFormat.Interstitial, interstitialAdUnitId));

    /// <summary>
    /// Uses the same ad unit as RequestInterstitial; only the bid slot and size differ. Either load
    /// therefore reports to the same listener and is shown in the same way.
    /// </summary>
    public void RequestVideoInterstitial() =>
        BidThen(new BidRequest(AdFormat.Interstitial, videoInterstitialSlotId, 320, 480), AdFormat.Interstitial, interstitialAdUnitId,
            () => Mediation.Load(AdFormat.Interstitial, interstitialAdUnitId));

    /// <summary>
    /// Loading does not show the ad: the listener logs it, and ShowRewardedAd must be pressed
    /// afterwards.
    /// </summary>
    public void RequestRewardedVideo() =>
        BidThen(new BidRequest(AdFormat.Rewarded, rewardedSlotId, 320, 480), AdFormat.Rewarded, rewardedAdUnitId,
            () => Mediation.Load(AdFormat.Rewarded, rewardedAdUnitId));

    public void RequestBanner() =>
        BidThen(new BidRequest(AdFormat.Banner, bannerSlotId, 320, 50), AdFormat.Banner, bannerAdUnitId, () =>
        {
            // A banner is created and then shown in place of a Load call, so there is no loaded
            // callback to wait for. The false is the argument for the top position.
            Mediation.CreateBanner(bannerAdUnitId, false);
            Mediation.ShowBanner(bannerAdUnitId);
        });

    /// <summary>The bid's answer or error rides along as a local extra parameter; the load follows either way.</summary>
    private static void BidThen(BidRequest request, AdFormat format, string adUnit, Action load) =>
        Bidder.Load(request,
            response =>
            {
                // The parameter has to be set before load runs, because it is meant to travel with
                // that very request.
                Mediation.SetLocalExtraParameter(format, adUnit, ResponseParameter, response);
                load();
            },
            error =>
            {
                // Only the bidder's native error object is passed on, under a different name from
                // a response. The ad is still requested, just without a bid.
                Mediation.SetLocalExtraParameter(format, adUnit, ErrorParameter, error.NativeError);
                load();
            });

    public void ShowRewardedAd()
    {
        // When nothing is ready, only the log line is written; the developer requests again and
        // presses once more after the load.
        var ready = Mediation.IsReady(AdFormat.Rewarded, rewardedAdUnitId);
        CorvantisLog.Info("ShowRewardedAd: " + ready);
        if (ready) Mediation.Show(AdFormat.Rewarded, rewardedAdUnitId, "demo", "");
    }

    /// <summary>
    /// Separate from EnableLoggingAndTesting, which InitializeSdks switches on by itself.
    /// </summary>
    public void EnableTestMode() => Bidder.SetTestMode(true);

    /// <summary>Takes the demo's banner away and goes back to the first scene.</summary>
    public void GoBack()
    {
        // The banner belongs to the mediation SDK rather than to this scene, so it has to be
        // destroyed explicitly before leaving.
        Mediation.DestroyBanner(bannerAdUnitId);
        CorvantisHost.LoadFirstScene();
    }

    private void OnInterstitialLoaded(string adUnit)
    {
        // Only logged; Show follows whatever the answer is. The local network, for one, reports an
        // ad that is not ready through OnDisplayFailed.
        var ready = Mediation.IsReady(AdFormat.Interstitial, adUnit);
        CorvantisLog.Info("OnInterstitialLoadedEvent: " + ready);
        Mediation.Show(AdFormat.Interstitial, adUnit, "demo", "");
    }

    /// <summary>Logs every callback of one full-screen format; a loaded interstitial is shown at once.</summary>
    private sealed class FullScreenListener(string format, AmazonMaxDemo demo) : IFullScreenAdListener
    {
        public void OnLoaded(string adUnit, AdInfo info)
        {
            // Loaded interstitials go to the screen, which writes its own log line with the
            // readiness; loaded ads of the other format are only logged.
            if (format == "Interstitial") demo.OnInterstitialLoaded(adUnit);
            else Log("Loaded", adUnit);
        }

        public void OnLoadFailed(string adUnit, AdError error) => Log("LoadFailed", adUnit, error.Code);
        public void OnDisplayFailed(string adUnit, AdError error, AdInfo info) => Log("DisplayFailed", adUnit, error.Code);
        public void OnDisplayed(string adUnit, AdInfo info) => Log("Displayed", adUnit);
        public void OnRewardReceived(string adUnit, AdInfo info) => Log("ReceivedReward", adUnit);
        public void OnHidden(string adUnit, AdInfo info) => Log("Hidden", adUnit);
        public void OnRevenuePaid(string adUnit, AdInfo info) => Log("RevenuePaid", adUnit);
        public void OnClicked(string adUnit, AdInfo info) => Log("Clicked", adUnit);
        public void OnReviewCreativeIdGenerated(string adUnit, string reviewCreativeId, AdInfo info) => Log("ReviewCreativeIdGenerated", adUnit);

        /// <summary>
        /// Joins the format and the callback into the event name: "Rewarded" and "Hidden" give
        /// "OnRewardedHiddenEvent: " and the ad unit. An error code follows after a space when
        /// there is one. Text that came from the SDK passes through LogText.Outside first.
        /// </summary>
        private void Log(string what, string adUnit, string? detail = null) =>
            CorvantisLog.Info("On" + format + what + "Event: " + LogText.Outside(adUnit) + (detail == null ? "" : " " + LogText.Outside(detail)));
    }

    /// <summary>
    /// Only logs, so unlike FullScreenListener it needs no reference to the screen. A failed load
    /// is logged with its error code, not its ad unit.
    /// </summary>
    private sealed class BannerListener : IBannerAdListener
    {
        public void OnLoadFailed(string adUnit, AdError error) => CorvantisLog.Info("OnBannerAdLoadFailedEvent: " + LogText.Outside(error.Code));
        public void OnClicked(string adUnit, AdInfo info) => CorvantisLog.Info("OnBannerAdClickedEvent: " + LogText.Outside(adUnit));
        public void OnRevenuePaid(string adUnit, AdInfo info) => CorvantisLog.Info("OnBannerAdRevenuePaidEvent: " + LogText.Outside(adUnit));
    }
}
