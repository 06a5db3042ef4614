/*
 * Gives the game a single static entry to events, ads, purchases of the ad-free state, and device
 * and session values. Init stores the game id and remote config and then starts CorvantisManager;
 * nearly everything after that is forwarded to the manager, CorvantisAds or another type of the
 * layer. The facade keeps no changing state of its own, so its properties show the current values
 * of those types on each read. It adds decisions in a few places: custom events can be switched
 * off remotely, interstitials are held back in the ad-free state, and web addresses are checked
 * before opening.
 */
using CorvantisRemote;

namespace CorvantisSpace;

/// <summary>The publishing layer's static facade: the one type the game calls.</summary>
public static class Corvantis
{
    /// <summary>
    /// One shared object is enough because it stores nothing; each property reads the current value
    /// from the layer.
    /// </summary>
    public static readonly CorvantisInfo info = new();

    public static bool initialized => CorvantisManager.initialized;
    public static string? appVersion => CorvantisManager.appVersion;
    public static IRemoteGameConfig? remoteConfig => CorvantisManager.remoteConfig;
    public static bool debug => CorvantisRemoteConfig.debug;
    public static bool noAds => CorvantisManager.noAds;
    public static bool isInterstitialShowing => CorvantisAds.interstitialShowing;
    public static bool isRewardedShowing => CorvantisAds.rewardedShowing;
    public static CorvantisCrossPromoConfig crossPromoConfig => CorvantisRemoteConfig.crossPromoConfig;

    // The outside cloud-service settings stay inside the layer: the facade does not hand its keys to the game.

    public static void Init(string gameId, IRemoteGameConfig remoteGameConfigInstance)
    {
        // Both values are set before CorvantisManager.Init, which takes no arguments and so can
        // find them only in these static members.
        CorvantisManager.gameId = gameId;
        CorvantisManager.remoteConfig = remoteGameConfigInstance;
        CorvantisManager.Init();
    }

    public static void SendEvent(string eventName, string context)
    {
        // The remote switch stops only events that the game sends through the two SendEvent
        // methods. Events the layer sends itself go to CorvantisManager directly and do not pass
        // this check.
        if (CorvantisRemoteConfig.gameInternalSettings.events_disable_custom) return;
        CorvantisManager.SendEvent(eventName, context);
    }

    public static void SendEvent(string eventName, int level, int stage, string context)
    {
        // The same switch as in the shorter overload, so both forms of custom event stop together.
        if (CorvantisRemoteConfig.gameInternalSettings.events_disable_custom) return;
        CorvantisManager.SendEvent(eventName, level, stage, context);
    }

    /// <summary>
    /// From here to HardOutcome the calls are forwarded without looking at events_disable_custom,
    /// so these reports are not stopped here when custom events are off.
    /// </summary>
    public static void SendEventPromoShow(string promoTargetAppName, string placement) => CorvantisManager.SendEventPromoShow(promoTargetAppName, placement);
    public static void SendEventPromoClick(string promoTargetAppName, string placement) => CorvantisManager.SendEventPromoClick(promoTargetAppName, placement);
    public static void LevelStart(int level, string context) => CorvantisManager.LevelStart(level, context);
    public static void LevelComplete(int level, string context) => CorvantisManager.LevelComplete(level, context);
    public static void LevelFail(int level, string context) => CorvantisManager.LevelFail(level, context);
    public static void StageStart(int level, int stage, string context) => CorvantisManager.StageStart(level, stage, context);
    public static void StageComplete(int level, int stage, string context) => CorvantisManager.StageComplete(level, stage, context);
    public static void StageFail(int level, int stage, string context) => CorvantisManager.StageFail(level, stage, context);
    public static void SoftIncome(int amount, int total, string place) => CorvantisManager.SoftIncome(amount, total, place);
    public static void SoftOutcome(int amount, int total, string place) => CorvantisManager.SoftOutcome(amount, total, place);
    public static void HardIncome(int amount, int total, string place) => CorvantisManager.HardIncome(amount, total, place);
    public static void HardOutcome(int amount, int total, string place) => CorvantisManager.HardOutcome(amount, total, place);

    public static void NoAds()
    {
        // The flag is set before the banner is hidden, so a ShowBanner call that comes afterwards
        // is refused. Storing 1 and saving keeps the choice on the device. Rewarded ads are not
        // blocked by this state in the facade.
        CorvantisManager.noAds = true;
        CorvantisHost.Store.SetInt(CorvantisKeys.NoAds, 1);
        CorvantisHost.Store.Save();
        CorvantisAds.HideBanner();
        CorvantisManager.SendEventAfterInit("enable_noads", "");
    }

    public static void DisableNoAds()
    {
        // Cleared before the ad parts are started, because the banner routine reads the flag after
        // its wait and gives up while it is set. InitializeBanner itself does nothing if a banner
        // start was already asked for.
        CorvantisManager.noAds = false;
        CorvantisHost.Store.SetInt(CorvantisKeys.NoAds, 0);
        CorvantisHost.Store.Save();
        CorvantisAds.InitInterstitial();
        CorvantisAds.InitializeBanner();
        CorvantisManager.SendEventAfterInit("disable_noads", "");
    }

    public static void ShowBanner()
    {
        // Reports the request, even if no banner appears; banner_show is sent by CorvantisAds only
        // when the banner is really put on screen.
        CorvantisManager.SendEventAfterInit("banner_start", "");
        CorvantisAds.ShowBanner();
    }

    public static void HideBanner() => CorvantisAds.HideBanner();
    public static void StopBannerAutoRefresh() => CorvantisAds.StopBannerAutoRefresh();
    public static void StartBannerAutoRefresh() => CorvantisAds.StartBannerAutoRefresh();

    /// <summary>
    /// In the ad-free state the &amp;&amp; stops before CorvantisAds is reached, so the result is
    /// false and no ad is tried. Use the overload with a callback when the game has to continue
    /// after the ad.
    /// </summary>
    public static bool ShowInterstitial(string placement, bool showAlways) =>
        !CorvantisManager.noAds && CorvantisAds.ShowInterstitial(placement, null, showAlways);

    public static bool ShowInterstitial(string placement, Action? onInterstitialCallback, bool showAlways)
    {
        // The callback still runs, directly and before this method returns, so a game flow that
        // continues from it does not stall in the ad-free state. The false result tells the caller
        // that no ad was shown; a caller that continues on both the callback and false would go on
        // twice.
        if (CorvantisManager.noAds)
        {
            onInterstitialCallback?.Invoke();
            return false;
        }
        return CorvantisAds.ShowInterstitial(placement, onInterstitialCallback, showAlways);
    }

    public static bool InterstitialAvailable(string placement) => !CorvantisManager.noAds && CorvantisAds.InterstitialAvailable(placement);
    /// <summary>
    /// Unlike InterstitialAvailable, this does not look at noAds, so the ad-free state does not
    /// hide rewarded offers here.
    /// </summary>
    public static bool RewardedAvailable(string placement) => CorvantisAds.RewardedAvailable(placement);
    public static void RewardedButtonActive(string placement) => CorvantisManager.RewardedButtonActive(placement);
    public static void ShowRewarded(string placement, Action<bool>? onRewardedCallback) => CorvantisAds.ShowRewarded(placement, onRewardedCallback);
    public static int GetServerTime() => CorvantisServerManager.GetServerTime();
    public static void ShowRatePopup() => CorvantisPlatformManager.showRatePopup();
    public static void ShowGDPRPopup() => GdprPopup.ShowPopup();
    public static void ProgressionStart(string world, string stage, int seq) => CorvantisManager.ProgressionStart(world, stage, seq);
    public static void ProgressionCompleted(string world, string stage, int seq, int duration) => CorvantisManager.ProgressionCompleted(world, stage, seq, duration);
    public static void ProgressionFailed(string world, string stage, int seq) => CorvantisManager.ProgressionFailed(world, stage, seq);
    public static void LogGameLoadTime() => CorvantisManager.LogGameLoadTime();
    public static void CrashlyticsCustomKey(string key, string value) => CorvantisPlatformManager.CrashlyticsCustomKey(key, value);

    /// <summary>
    /// Sends the text down the same path as engine log messages of the exception type, so there is
    /// one place that handles exceptions.
    /// </summary>
    public static void LogException(string exception, string stackTrace) =>
        CorvantisDebug.LogCallback(exception, stackTrace, Marrowby.Platform.Engine.LogType.Exception);

    /// <summary>Opens an address only when it is a well-formed https address; anything else is refused and logged.</summary>
    public static bool OpenSafeUrl(string? address)
    {
        // A null or relative text fails to parse, and an http or file address parses but fails the
        // scheme test. Uri gives the scheme in lower case, so an address written with HTTPS in
        // capitals passes.
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            CorvantisLog.Warning("Refused to open an address that is not https.");
            return false;
        }
        // Opens the parsed and normalised form, so what is opened is exactly what was checked and
        // not the raw input.
        CorvantisHost.OpenUrl(uri.AbsoluteUri);
        return true;
    }

    /// <summary>Puts the whole layer back as at process start (tests only).</summary>
    internal static void ResetForTests()
    {
        // A type in the layer that gains static state needs its own reset here, or values leak
        // from one test into the next.
        CorvantisManager.ResetStaticState();
        CorvantisRemoteConfig.Reset();
        CorvantisAds.Reset();
        CorvantisAmazon.Reset();
        CorvantisAdjust.Reset();
        CorvantisDebug.Reset();
        CorvantisServerManager.Reset();
        CorvantisOfflineManager.Reset();
        CorvantisLocalization.Reset();
        GdprPopup.instance = null;
        // Comes last, so messages posted before or during the resets are dropped too and cannot
        // write into the fresh state.
        CorvantisHost.ClearMessages();
    }
}

/// <summary>Read-only identity and session values of the layer.</summary>
public sealed class CorvantisInfo
{
    /// <summary>
    /// Empty or null results are possible before Init has run, since these properties only pass on
    /// what the manager holds at that moment.
    /// </summary>
    public string gameId => CorvantisManager.gameId;
    public string? deviceId => CorvantisManager.deviceId;
    public string? deviceIDFA => CorvantisManager.deviceIDFA;
    public string? sessionId => CorvantisManager.sessionId;
    public string? deviceOS => CorvantisManager.deviceOS;
    public string? deviceModel => CorvantisManager.device;
    public string? gameVersion => CorvantisManager.appVersion;
    public string? buildVersionCode => CorvantisManager.buildVersionCode;
    public string? country => CorvantisManager.country;
    public string? countryCode => CorvantisManager.countryCode;
    public string? liveVersion => CorvantisManager.liveVersion;
    public int eventSeq => CorvantisManager.eventSeq;
    public string interstitialCreativeIdentifier => CorvantisAds.interstitialCreativeIdentifier;
    public string rewardedCreativeIdentifier => CorvantisAds.rewardedCreativeIdentifier;
}
