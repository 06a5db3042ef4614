/*
 * Starts the ad SDK, decides when a full-screen ad may appear and hands it over for display. Init
 * creates one lasting scene object whose InitRoutine waits for the remote settings, the SDK and
 * the manager in turn, then starts the enabled formats. ShowInterstitial and ShowRewarded check
 * readiness and pacing, store the game's callback and call the SDK; the listeners run that
 * callback later and restart loading. The static members keep their values in PerGame, reached
 * through Own, so state belongs to the running game rather than to the process.
 */
using System.Collections;
using System.Globalization;
using Marrowby.Platform.Engine;
using Newtonsoft.Json;

namespace CorvantisSpace;

/// <summary>
/// The ads controller: drives the mediation SDK for interstitial, rewarded and banner ads, keeps one full-screen ad of
/// each kind loaded with a growing retry delay, paces interstitials, and reports every ad step.
/// All SDK answers are handled on the main thread.
/// </summary>
public sealed partial class CorvantisAds : Behaviour
{
    public const string ObjectName = "[Ads]";
    /// <summary>
    /// Multiplied by the number of loads started since the last success to get the next wait: 0, 5,
    /// 10 s and so on, until timeBetweenFetch is reached.
    /// </summary>
    public const float SecondsPerFetch = 5f;

    /// <summary>
    /// This and the following properties return references into the PerGame object, so assigning to
    /// one writes the field there. A new piece of state needs its field in PerGame and its start
    /// value in Reset.
    /// </summary>
    public static ref CorvantisAds? adsInstance => ref Own.adsInstance;
    public static ref bool adsSdkInitialized => ref Own.adsSdkInitialized;
    public static ref string interstitialCreativeIdentifier => ref Own.interstitialCreativeIdentifier;
    public static ref string rewardedCreativeIdentifier => ref Own.rewardedCreativeIdentifier;
    public static ref bool interstitialInit => ref Own.interstitialInit;
    public static ref bool bannerInit => ref Own.bannerInit;
    public static ref bool interstitialFetching => ref Own.interstitialFetching;
    public static ref bool interstitialFetched => ref Own.interstitialFetched;
    public static ref bool _skipStartInterstitialAds => ref Own._skipStartInterstitialAds;
    public static ref bool showAlwaysIntersitial => ref Own.showAlwaysIntersitial;
    public static ref float fetchRewardDelay => ref Own.fetchRewardDelay;
    public static ref float fetchInterstitialDelay => ref Own.fetchInterstitialDelay;
    public static ref float gameStartTime => ref Own.gameStartTime;
    public static ref float timeSinceLastInterstitial => ref Own.timeSinceLastInterstitial;
    public static ref float timeSinceLastRewarded => ref Own.timeSinceLastRewarded;
    public static ref float timeBetweenFetch => ref Own.timeBetweenFetch;
    public static ref int[]? betweenInterstitialArray => ref Own.betweenInterstitialArray;
    public static ref int interstitalCounter => ref Own.interstitalCounter;
    public static ref float interstitialFetchCount => ref Own.interstitialFetchCount;
    public static ref float rewardedFetchCount => ref Own.rewardedFetchCount;
    public static ref int watchedAdsCounter => ref Own.watchedAdsCounter;
    public static ref Action? CloseInterstitialCallback => ref Own.CloseInterstitialCallback;
    public static ref Action<bool>? ShowRewardedCallback => ref Own.ShowRewardedCallback;
    public static ref bool rewarded => ref Own.rewarded;
    public static ref bool rewardedFetching => ref Own.rewardedFetching;
    public static ref bool rewardedFetched => ref Own.rewardedFetched;
    public static ref bool rewardedShowing => ref Own.rewardedShowing;
    public static ref bool interstitialShowing => ref Own.interstitialShowing;
    public static ref string interstitial_placement => ref Own.interstitial_placement;
    public static ref string rewarded_placement => ref Own.rewarded_placement;
    public static ref string _bannerAdUnits => ref Own._bannerAdUnits;
    public static ref string _interstitialAdUnits => ref Own._interstitialAdUnits;
    public static ref string _rewardedVideoAdUnits => ref Own._rewardedVideoAdUnits;
    public static ref float _interstitialAdStartTime => ref Own._interstitialAdStartTime;
    public static ref float _rewardedAdStartTime => ref Own._rewardedAdStartTime;
    public static ref float _adDuration => ref Own._adDuration;
    public static ref bool showBannerWhenReady => ref Own.showBannerWhenReady;
    public static ref bool bannerInitialized => ref Own.bannerInitialized;
    public static ref bool bannerShowing => ref Own.bannerShowing;
    public static ref int _counterForAdsRevenue => ref Own._counterForAdsRevenue;
    public static ref double _sumAdsRewarded => ref Own._sumAdsRewarded;

    private static ref bool _interstitialLoopRunning => ref Own._interstitialLoopRunning;
    private static ref bool _rewardedLoopRunning => ref Own._rewardedLoopRunning;
    private static ref bool _interstitialLoopWake => ref Own._interstitialLoopWake;
    private static ref bool _rewardedLoopWake => ref Own._rewardedLoopWake;

    /// <summary>
    /// Only the name of "on" matters to the pacing: DontShowAdsByPlacement compares the status text
    /// with it, not the number.
    /// </summary>
    public enum remotePlacmentStatus
    {
        on = 0,
        off = 1,
    }

    private static IAdMediationSdk Sdk => CorvantisHost.AdSdk;
    private static PreferencesStore Store => CorvantisHost.Store;
    /// <summary>
    /// Unscaled time keeps the ad intervals running while the game has its time scale at zero. The
    /// pacing fields hold moments on this clock and must be compared with it alone.
    /// </summary>
    private static float Now => Time.unscaledTime;

    public static bool isInterstitialShowing => interstitialShowing;
    public static bool isRewardedShowing => rewardedShowing;

    /// <summary>
    /// Calls after the first do nothing while an instance exists. The three clocks start here, so
    /// the wait at game start counts from this call and not from the end of the SDK's start.
    /// </summary>
    public static void Init()
    {
        if (adsInstance != null) return;
        var holder = new SceneObject(ObjectName);
        // The load loops run as coroutines on this object, so it has to outlive scene changes.
        EngineObject.DontDestroyOnLoad(holder);
        adsInstance = holder.AddComponent<CorvantisAds>();
        gameStartTime = Now;
        timeSinceLastInterstitial = Now;
        timeSinceLastRewarded = Now;
        adsInstance.StartCoroutine(InitRoutine());
    }

    /// <summary>
    /// The order of the steps matters: ad unit ids come from the remote settings, and the formats
    /// start loading only when both the SDK and the manager are ready.
    /// </summary>
    private static IEnumerator InitRoutine()
    {
        while (!CorvantisRemoteConfig.initialized) yield return null;
        // A missing id becomes "", the value that the load loops and fetch methods check to leave
        // a format alone.
        _bannerAdUnits = CorvantisRemoteConfig.adsInternalSettings.banner_id ?? "";
        _interstitialAdUnits = CorvantisRemoteConfig.adsInternalSettings.interstitial_id ?? "";
        _rewardedVideoAdUnits = CorvantisRemoteConfig.adsInternalSettings.rewarded_id ?? "";
        // Subscribed before Initialize, so that an SDK which answers at once is still heard;
        // without that answer the routine would wait forever.
        Sdk.Initialized += OnSdkInitialized;
        CorvantisAmazon.Init();
        Sdk.SetUserId(CorvantisManager.deviceId ?? "");
        Sdk.Initialize();
        Sdk.SetVerboseLogging(false);
        while (!(adsSdkInitialized && Sdk.IsInitialized)) yield return null;
        CorvantisPlatformManager.CrashlyticsCustomKey("applovin_init", "");
        while (!CorvantisManager.initialized) yield return null;
        ShowMediationDebugger();
        SendNetworkSdkInfo();
        var internals = CorvantisRemoteConfig.gameInternalSettings;
        // The noAds state keeps interstitials and banners from starting, but not rewarded ads,
        // which the player chooses to watch.
        if (internals.interstitial_enabled && !CorvantisManager.noAds) InitInterstitial();
        if (internals.rewarded_enabled) InitRewarded();
        if (!IsBannerEnabled() || CorvantisManager.noAds) SendBannerRemoteDisabledEvent();
        else InitializeBanner();
        // Until this is set, BetweenInterstitials falls back to the single configured interval.
        betweenInterstitialArray = CorvantisRemoteConfig.adsConfig.between_interstitial_array;
    }

    private static void OnSdkInitialized() => OnMain(() => adsSdkInitialized = true);

    /// <summary>Runs an SDK answer on the main thread: at once when already there, else at the next frame.</summary>
    private static void OnMain(Action action)
    {
        if (Environment.CurrentManagedThreadId == EngineLog.Hub.MainThreadId) action();
        else CorvantisHost.Post(action);
    }

    /// <summary>
    /// Returns true only when the ad was handed to the SDK; onClose then runs when the ad closes or
    /// fails to display. In the other cases onClose runs before the method returns false, so the
    /// game can continue from the callback either way.
    /// </summary>
    public static bool ShowInterstitial(string placement, Action? onClose, bool showAlways)
    {
        if (adsSdkInitialized && !CorvantisManager.noAds && !CorvantisRemoteConfig.adsConfig.disable_interstitial)
        {
            showAlwaysIntersitial = showAlways;
            if (string.IsNullOrEmpty(placement)) placement = "int_placement_empty";
            // showAlways overrides the placement switch and the time intervals, but not noAds, the
            // remote off switch or the need for a loaded ad.
            if (ShouldShowinterstitial(placement) || showAlways)
            {
                if (InterstitialReady())
                {
                    // Callback, placement and flags are set before Sdk.Show, because an answer
                    // raised on the main thread is handled at once, possibly before Show returns.
                    CloseInterstitialCallback = onClose;
                    interstitial_placement = placement;
                    CorvantisManager.SendAdEvent("int_start", placement, placement, false);
                    // The first interstitial ends the wait at game start for this run, and the
                    // stored mark makes later runs use after_start instead of after_first_start.
                    _skipStartInterstitialAds = true;
                    Store.SetInt(CorvantisKeys.FirstInstallation, 1);
                    interstitialCreativeIdentifier = "";
                    // The ad is used up, yet no load starts here; the listener restarts the loop
                    // after the close or the failure.
                    interstitialFetched = false;
                    _interstitialAdStartTime = Time.realtimeSinceStartup;
                    interstitialShowing = true;
                    if (!showAlways) timeSinceLastInterstitial = Now;
                    // Counts shows with showAlways too, so they also move BetweenInterstitials on
                    // to its next entry.
                    interstitalCounter += 1;
                    Sdk.Show(AdFormat.Interstitial, _interstitialAdUnits, placement, BuildAdCustomData(placement));
                    return true;
                }
                // Reached only when the rules allowed an ad and none was loaded, so refusals by
                // pacing are not reported as missing ads.
                CorvantisManager.SendAdEvent("int_nofill", placement, placement, true);
            }
        }
        onClose?.Invoke();
        return false;
    }

    /// <summary>
    /// When no ad can be shown, the callback gets false before the method returns. Otherwise it is
    /// stored and answered by the listener on close or display failure.
    /// </summary>
    public static void ShowRewarded(string placement, Action<bool>? callback)
    {
        if (adsSdkInitialized)
        {
            if (string.IsNullOrEmpty(placement)) placement = "rew_placement_empty";
            if (RewardedAvailable(placement))
            {
                rewarded_placement = placement;
                rewardedShowing = true;
                _rewardedAdStartTime = Time.realtimeSinceStartup;
                CorvantisManager.SendAdEvent("rew_start", placement, placement, false);
                rewardedCreativeIdentifier = "";
                // Clears the result of the previous ad; left set, it would pay out a reward for an
                // ad closed early.
                rewarded = false;
                rewardedFetched = false;
                ShowRewardedCallback = callback;
                timeSinceLastRewarded = Now;
                Sdk.Show(AdFormat.Rewarded, _rewardedVideoAdUnits, placement, BuildAdCustomData(placement));
                return;
            }
        }
        callback?.Invoke(false);
    }

    // ---- pacing ----

    public static bool ShouldShowinterstitial(string placement)
    {
        if (!adsSdkInitialized) return false;
        // A load in flight counts as no ad to show, so the time rules are not even looked at.
        if (interstitialFetching) return false;
        if (DontShowAdsByPlacement(placement)) return false;
        return CheckingInterstitalTimeIntervals();
    }

    /// <summary>
    /// A placement without an entry is allowed. One with an entry needs the exact status "on";
    /// "On", an empty text or null blocks it.
    /// </summary>
    public static bool DontShowAdsByPlacement(string placement)
    {
        var entry = FindAdsPlacement(placement);
        return entry != null && entry.status != nameof(remotePlacmentStatus.on);
    }

    /// <summary>
    /// A missing list gives null, null entries are skipped, the letter case must match, and the
    /// first of several matching entries decides.
    /// </summary>
    public static CorvantisAdsPlacments? FindAdsPlacement(string placement) =>
        CorvantisRemoteConfig.adsPlacmentSettings?.FirstOrDefault(p => p != null && string.Equals(p.placement, placement, StringComparison.Ordinal));

    /// <summary>
    /// Two phases: before the first interstitial only the start wait counts; afterwards both the
    /// gap since the last interstitial and the gap since the last rewarded ad must have passed.
    /// With 30 and 20 s configured, an interstitial at 100 s and a rewarded ad closed at 125 s, the
    /// next may come at 145 s.
    /// </summary>
    public static bool CheckingInterstitalTimeIntervals()
    {
        var now = Now;
        var config = CorvantisRemoteConfig.adsConfig;
        if (!_skipStartInterstitialAds) return now - gameStartTime >= TimeAfterStart();
        return now - timeSinceLastInterstitial >= BetweenInterstitials(interstitalCounter, config.between_interstitial)
            && now - timeSinceLastRewarded >= config.after_rewarded;
    }

    /// <summary>
    /// Stays true across runs until an interstitial starts or a rewarded close ends the start wait,
    /// as those two write the mark.
    /// </summary>
    public static bool IsFirstGameInstallation() => Store.GetInt(CorvantisKeys.FirstInstallation) == 0;

    /// <summary>
    /// With after_first_start 120 and after_start 60, a new install waits 120 s and later runs 60
    /// s. A first value of 0 or less means it is not set, and 60 applies at once.
    /// </summary>
    public static int TimeAfterStart()
    {
        var config = CorvantisRemoteConfig.adsConfig;
        return IsFirstGameInstallation() && config.after_first_start > 0 ? config.after_first_start : config.after_start;
    }

    /// <summary>
    /// The counter picks the entry from one upwards: with [30, 60], the gap after the first
    /// interstitial is 30 s and after the second 60 s. Counts of 0 or above 2, or a missing array,
    /// use the fallback.
    /// </summary>
    public static int BetweenInterstitials(int adsCounter, int timeBetweenInterstitial) =>
        betweenInterstitialArray != null && adsCounter >= 1 && adsCounter <= betweenInterstitialArray.Length
            ? betweenInterstitialArray[adsCounter - 1]
            : timeBetweenInterstitial;

    public static bool InterstitialReady() => adsSdkInitialized && Sdk.IsReady(AdFormat.Interstitial, _interstitialAdUnits);

    /// <summary>
    /// Applies the same fallback name as ShowInterstitial, so a status set for the empty placement
    /// counts in both.
    /// </summary>
    public static bool InterstitialAvailable(string placement) =>
        adsSdkInitialized && ShouldShowinterstitial(string.IsNullOrEmpty(placement) ? "int_placement_empty" : placement) && InterstitialReady();

    /// <summary>
    /// Rewarded ads have no time rule; only the placement switch, a load in flight and the SDK's
    /// readiness can refuse them.
    /// </summary>
    public static bool RewardedAvailable(string placement)
    {
        if (string.IsNullOrEmpty(placement)) placement = "rew_placement_empty";
        if (!adsSdkInitialized || rewardedFetching) return false;
        if (DontShowAdsByPlacement(placement)) return false;
        return Sdk.IsReady(AdFormat.Rewarded, _rewardedVideoAdUnits);
    }

    /// <summary>
    /// Writes start values into the current game's state only; stored preferences and the SDK are
    /// not touched, and dropped callbacks are not run.
    /// </summary>
    internal static void Reset()
    {
        adsInstance = null; adsSdkInitialized = false; interstitialCreativeIdentifier = ""; rewardedCreativeIdentifier = "";
        interstitialInit = false; bannerInit = false; interstitialFetching = false; interstitialFetched = false;
        _skipStartInterstitialAds = false; showAlwaysIntersitial = false; fetchRewardDelay = 0; fetchInterstitialDelay = 0;
        gameStartTime = 0; timeSinceLastInterstitial = 0; timeSinceLastRewarded = 0; betweenInterstitialArray = null;
        interstitalCounter = 0; interstitialFetchCount = 0; rewardedFetchCount = 0; watchedAdsCounter = 0;
        CloseInterstitialCallback = null; ShowRewardedCallback = null; rewarded = false; rewardedFetching = false;
        rewardedFetched = false; rewardedShowing = false; interstitialShowing = false; interstitial_placement = "";
        rewarded_placement = ""; _bannerAdUnits = ""; _interstitialAdUnits = ""; _rewardedVideoAdUnits = "";
        _interstitialAdStartTime = 0; _rewardedAdStartTime = 0; _adDuration = 0; showBannerWhenReady = false;
        bannerInitialized = false; bannerShowing = false; _counterForAdsRevenue = 0; _sumAdsRewarded = 0;
        _interstitialLoopRunning = false; _rewardedLoopRunning = false; _interstitialLoopWake = false; _rewardedLoopWake = false;
    }

    /// <summary>What this type keeps between calls, once per running game (each engine loop holds its own).</summary>
    private sealed class PerGame
    {
        public CorvantisAds? adsInstance;
        public bool adsSdkInitialized;
        public string interstitialCreativeIdentifier = "";
        public string rewardedCreativeIdentifier = "";
        public bool interstitialInit;
        public bool bannerInit;
        public bool interstitialFetching;
        public bool interstitialFetched;
        /// <summary>
        /// False while the start wait applies, true once the interval rules have taken over.
        /// </summary>
        public bool _skipStartInterstitialAds;
        public bool showAlwaysIntersitial;
        public float fetchRewardDelay;
        public float fetchInterstitialDelay;
        public float gameStartTime;
        /// <summary>
        /// Despite the name, this and the next field hold the moment of the last ad on the Now
        /// clock, not a span; the span is worked out at each check.
        /// </summary>
        public float timeSinceLastInterstitial;
        public float timeSinceLastRewarded;
        /// <summary>
        /// Longest step between loads. At 5 s per load it is reached once seven loads have started
        /// without success (7 * 5 = 35).
        /// </summary>
        public float timeBetweenFetch = 35f;
        public int[]? betweenInterstitialArray;
        /// <summary>
        /// Interstitials started in this run; it is not stored, so the interval array begins again
        /// from its first entry in the next run.
        /// </summary>
        public int interstitalCounter;
        public float interstitialFetchCount;
        public float rewardedFetchCount;
        public int watchedAdsCounter;
        public Action? CloseInterstitialCallback;
        public Action<bool>? ShowRewardedCallback;
        /// <summary>
        /// Result of the rewarded ad on show: cleared at its start, set by the reward answer, read
        /// at its close.
        /// </summary>
        public bool rewarded;
        public bool rewardedFetching;
        public bool rewardedFetched;
        public bool rewardedShowing;
        public bool interstitialShowing;
        public string interstitial_placement = "";
        public string rewarded_placement = "";
        public string _bannerAdUnits = "";
        public string _interstitialAdUnits = "";
        public string _rewardedVideoAdUnits = "";
        /// <summary>
        /// The two start times use real time since startup, not the Now clock, and serve only the
        /// reported durations.
        /// </summary>
        public float _interstitialAdStartTime;
        public float _rewardedAdStartTime;
        public float _adDuration;
        public bool showBannerWhenReady;
        public bool bannerInitialized;
        public bool bannerShowing;
        public int _counterForAdsRevenue;
        public double _sumAdsRewarded;
        /// <summary>
        /// Set while a loop lives and cleared in its finally block; together with the wake flags
        /// below, it keeps a format to a single loop.
        /// </summary>
        public bool _interstitialLoopRunning;
        public bool _rewardedLoopRunning;
        public bool _interstitialLoopWake;
        public bool _rewardedLoopWake;
    }

    /// <summary>
    /// Looked up anew at each access, so the static members follow whichever engine loop is
    /// current. Keep no reference to it beyond one game.
    /// </summary>
    private static PerGame Own => EngineLoop.Current.State<PerGame>();
}
