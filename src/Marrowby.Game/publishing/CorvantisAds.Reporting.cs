/*
 * Turns the ad SDK's answers into controller state, event reports and revenue figures. An answer
 * reaches one of the three listeners, which passes its work through OnMain; the full-screen
 * listeners then update the static flags that the load loops and the show methods read, run the
 * game's stored callback, and restart loading once an ad has closed or failed to display. The JSON
 * texts sent along come from the context and error builders. Paid impressions go on through
 * RevenuePaid to attribution, analytics and a stored ten-impression sum. LoadRevenueData has to
 * run before the first payment is added, because adding one overwrites the stored sum.
 */
using System.Collections;
using System.Globalization;
using Marrowby.Platform.Engine;
using Newtonsoft.Json;

namespace CorvantisSpace;

/// <summary>The controller's reports and the ad SDK's answers that drive its state.</summary>
public sealed partial class CorvantisAds
{
    // ---- reporting ----

    /// <summary>The impression's revenue in dollars as the service's cost-per-mille text: times 100, then times 1000.</summary>
    public static string Cpm(double revenue) => (revenue * 100 * 1000).ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// A name given twice keeps the later value, since the pairs are written into a dictionary by
    /// key.
    /// </summary>
    private static string Obj(params (string Key, object? Value)[] members)
    {
        var map = new Dictionary<string, object?>();
        foreach (var (k, v) in members) map[k] = v;
        return CorvantisManager.Json(map);
    }

    /// <summary>
    /// Serves the loaded and the review events. Missing texts become "" and a missing waterfall
    /// gives the latency "0", so those members are present whatever the SDK left out.
    /// </summary>
    private static string LoadedContext(AdInfo info, string? reviewId = null)
    {
        var members = new List<(string, object?)>
        {
            ("waterfall_info_name", info.Waterfall?.Name ?? ""),
            ("waterfall_info_latency", (info.Waterfall?.LatencyMillis ?? 0).ToString(CultureInfo.InvariantCulture)),
            ("network", info.NetworkName ?? ""),
            ("ad_unit_identifier", info.AdUnitIdentifier ?? ""),
            ("network_placement", info.NetworkPlacement ?? ""),
            ("creative_identifier", info.CreativeIdentifier ?? ""),
        };
        // Load reports pass no id and lack this member altogether, which keeps them distinct from
        // a review report with an empty id.
        if (reviewId != null) members.Add(("ad_review_creative_id", reviewId));
        members.Add(("ad_info_placement", info.Placement ?? ""));
        members.Add(("revenue_cpm", Cpm(info.Revenue)));
        return Obj(members.ToArray());
    }

    /// <summary>
    /// The placement argument is the one the game asked for, while ad_info_placement is the one the
    /// SDK reports; the two can differ, so both are sent.
    /// </summary>
    private static string ImpressionContext(string placement, AdInfo info, float? duration = null)
    {
        var members = new List<(string, object?)>
        {
            ("placement", placement),
            ("network", info.NetworkName ?? ""),
            ("ad_unit_identifier", info.AdUnitIdentifier ?? ""),
            ("network_placement", info.NetworkPlacement ?? ""),
            ("creative_identifier", info.CreativeIdentifier ?? ""),
            ("ad_info_placement", info.Placement ?? ""),
            ("revenue_cpm", Cpm(info.Revenue)),
        };
        // Only the close reports pass a duration. It is sent as whole seconds with halves going to
        // the even number: 2.5 gives "2" and 3.5 gives "4".
        if (duration.HasValue)
            members.Add(("duration", Math.Round(duration.Value, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture)));
        return Obj(members.ToArray());
    }

    /// <summary>
    /// Passes the latency on as a number, unlike SerializeRewardedErrorData, which passes it as
    /// text. Rewarded display failures use this form too, so whoever reads rewarded errors meets
    /// both.
    /// </summary>
    public static string SerializeErrorData(AdError error) =>
        Obj(("error_info", error.ToString()), ("waterfall_info_name", error.Waterfall?.Name ?? ""),
            ("waterfall_info_latency", error.Waterfall?.LatencyMillis ?? 0));

    /// <summary>
    /// Used for rewarded load failures only; merging it with SerializeErrorData would change the
    /// type of the latency member in those reports.
    /// </summary>
    private static string SerializeRewardedErrorData(AdError error) =>
        Obj(("error_info", error.ToString()), ("waterfall_info_name", error.Waterfall?.Name ?? ""),
            ("waterfall_info_latency", (error.Waterfall?.LatencyMillis ?? 0).ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// Gives a JSON array with one object per network the waterfall asked. A missing waterfall or
    /// response list gives "[]", and a response without an error gets empty error members.
    /// </summary>
    private static string WaterfallList(WaterfallInfo? waterfall) =>
        JsonConvert.SerializeObject((waterfall?.NetworkResponses ?? []).Select(r => new Dictionary<string, object?>
        {
            ["network_name"] = r.MediatedNetworkName ?? "",
            ["ad_load_state"] = r.AdLoadState ?? "",
            ["latency"] = r.LatencyMillis.ToString(CultureInfo.InvariantCulture),
            ["error_code"] = r.Error?.Code ?? "",
            ["error_message"] = r.Error?.Message ?? "",
        }));

    /// <summary>
    /// Successful loads carry their waterfall in the ad info and failed ones in the error, hence
    /// the two senders over the same list builder.
    /// </summary>
    public static void SendWaterfallInfo(string eventName, AdInfo info) => CorvantisManager.SendEvent(eventName, WaterfallList(info.Waterfall));
    public static void SendWaterfallErrorInfo(string eventName, AdError error) => CorvantisManager.SendEvent(eventName, WaterfallList(error.Waterfall));

    /// <summary>
    /// Networks are keyed by name, so two entries with the same name leave only the later one.
    /// InitRoutine calls this after the SDK reports itself initialized.
    /// </summary>
    public static void SendNetworkSdkInfo()
    {
        var networks = new Dictionary<string, object>();
        foreach (var n in Sdk.AvailableMediatedNetworks)
            networks[n.Name] = new Dictionary<string, string> { ["AdapterVersion"] = n.AdapterVersion, ["SdkVersion"] = n.SdkVersion };
        CorvantisManager.SendEvent("networks_info", JsonConvert.SerializeObject(new Dictionary<string, object> { ["network_info"] = networks }));
    }

    /// <summary>
    /// Both show methods call this right before handing the ad to the SDK, so level, play time and
    /// session values are those at the moment of the show, not of the load.
    /// </summary>
    public static string BuildAdCustomData(string placement) =>
        JsonConvert.SerializeObject(new Dictionary<string, object?>
        {
            ["placement"] = placement,
            ["level"] = Store.GetInt(CorvantisKeys.Level),
            ["app_version"] = CorvantisManager.appVersion,
            ["app_init_version"] = CorvantisManager.firstGameInstallAppVersion,
            ["play_time"] = Store.GetInt(CorvantisKeys.PlayTime),
            ["session_count"] = Store.GetInt(CorvantisKeys.GameStartCount),
            ["session_id"] = CorvantisManager.sessionId,
            ["source"] = CorvantisManager.source,
            ["campaign"] = CorvantisManager.campaign,
            ["creative"] = CorvantisManager.creative,
        });

    /// <summary>
    /// Attribution comes before the settings check, so switching the analytics events off does not
    /// stop it. It does stop the ten-impression sum, which banners never enter.
    /// </summary>
    private static void RevenuePaid(AdInfo info, bool banner)
    {
        SendAdInfoAdjust(info);
        if (!CorvantisRemoteConfig.gameInternalSettings.firebase_ads_events_enabled) return;
        CorvantisPlatformManager.FirebaseAdRevenue(info.AdFormat ?? "", info.Revenue, info.NetworkName ?? "", info.AdUnitIdentifier ?? "", banner);
        if (!banner) LogAggregatedAdRevenue(info);
    }

    /// <summary>
    /// Has a lasting side effect: CountWatchedAds raises a stored counter, even when no attribution
    /// SDK is present. Call it once per paid impression. With a stored rewarded count of 4, the
    /// placement "Rewarded_shop" stores 5 and sends 5; a placement of neither kind sends null.
    /// </summary>
    public static void SendAdInfoAdjust(AdInfo info)
    {
        int? impressions = CountWatchedAds(info.Placement ?? "") ? watchedAdsCounter : null;
        CorvantisHost.AttributionSdk?.TrackAdRevenue("applovin_max_sdk", info.Revenue, "USD", info.NetworkName ?? "", info.Placement ?? "", impressions);
    }

    /// <summary>
    /// Collects ten payments into one event. Ten impressions of 0.5 dollars send 5 once, after
    /// which count and sum start again from zero.
    /// </summary>
    public static void LogAggregatedAdRevenue(AdInfo info)
    {
        _counterForAdsRevenue += 1;
        _sumAdsRewarded += info.Revenue;
        // Saving before the test lets an unfinished batch be picked up by LoadRevenueData in a
        // later run.
        SaveRevenueData();
        if (_counterForAdsRevenue != 10) return;
        CorvantisPlatformManager.FirebaseCustomLogEvent("AdsShown10", [new("RevenueAdsShown10", _sumAdsRewarded)]);
        _counterForAdsRevenue = 0;
        _sumAdsRewarded = 0;
        // The emptied batch is saved as well; otherwise a restart would load the sum that was just
        // sent and count it again.
        SaveRevenueData();
    }

    /// <summary>
    /// The sum is stored as round-trip text in the invariant culture, so no digits are lost and a
    /// device that writes decimals with a comma still reads it back. Sum and count belong together
    /// and are written in one go.
    /// </summary>
    public static void SaveRevenueData()
    {
        Store.SetString(CorvantisKeys.Revenue10xSum, _sumAdsRewarded.ToString("R", CultureInfo.InvariantCulture));
        Store.SetInt(CorvantisKeys.Revenue10xCount, _counterForAdsRevenue);
        Store.Save();
    }

    /// <summary>
    /// Replaces the values in memory, so payments counted earlier in the run would be dropped. Text
    /// that does not parse gives a sum of 0, while the count is read on its own.
    /// </summary>
    public static void LoadRevenueData()
    {
        _sumAdsRewarded = double.TryParse(Store.GetString(CorvantisKeys.Revenue10xSum, "0"), NumberStyles.Float, CultureInfo.InvariantCulture, out var sum) ? sum : 0;
        _counterForAdsRevenue = Store.GetInt(CorvantisKeys.Revenue10xCount);
    }

    /// <summary>
    /// Counts a paid impression by the kind its placement names: "rewarded" or "interstitial" anywhere in it, in any
    /// letter case. Other placements (the game's interstitial "int_placememt" among them) count nowhere.
    /// </summary>
    public static bool CountWatchedAds(string placement)
    {
        if (string.IsNullOrEmpty(placement)) return false;
        // The rewarded test comes first, so a placement naming both kinds, such as
        // "interstitial_or_rewarded", counts as rewarded only. Either way watchedAdsCounter ends
        // up with the total of the kind just counted, not of both together.
        if (FindAdsWatchedCounter("rewarded", placement))
            watchedAdsCounter = IncreaseWatchedAdsCounter(CorvantisKeys.WatchedRewardedCounter);
        else if (FindAdsWatchedCounter("interstitial", placement))
            watchedAdsCounter = IncreaseWatchedAdsCounter(CorvantisKeys.WatchedInterstitialCounter);
        else return false;
        return true;
    }

    /// <summary>
    /// The ordinal comparison keeps the match independent of the device's language. The data must
    /// not be null; CountWatchedAds has ruled that out before calling.
    /// </summary>
    public static bool FindAdsWatchedCounter(string keyword, string data) => data.Contains(keyword, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Saves at once and returns the new total, so the count does not depend on a later save.
    /// </summary>
    public static int IncreaseWatchedAdsCounter(string counterName)
    {
        var value = Store.GetInt(counterName) + 1;
        Store.SetInt(counterName, value);
        Store.Save();
        return value;
    }

    // ---- SDK answers ----

    private sealed class InterstitialListener : IFullScreenAdListener
    {
        /// <summary>
        /// One shared instance is enough because the listener holds no fields; what it changes
        /// lives in the controller's static state.
        /// </summary>
        public static readonly InterstitialListener Instance = new();

        /// <summary>
        /// Setting interstitialFetched ends the load loop at its next check. Zeroing the count
        /// makes the next loop begin without a wait, unless the delay has already reached
        /// timeBetweenFetch and stays there.
        /// </summary>
        public void OnLoaded(string adUnit, AdInfo info) => OnMain(() =>
        {
            interstitialFetching = false;
            interstitialFetched = true;
            interstitialFetchCount = 0;
            interstitialCreativeIdentifier = info.CreativeIdentifier ?? "";
            CorvantisManager.SendAdEvent("int_loaded", "", info.NetworkName ?? "", info.NetworkPlacement ?? "", info.Revenue, LoadedContext(info), false);
            SendWaterfallInfo("waterfall_info_int_loaded", info);
        });

        /// <summary>
        /// Starts no loop itself: the running one goes on because interstitialFetched is false, and
        /// clearing interstitialFetching lets its next wake-up load again. The count is kept, so
        /// the waits grow: after the third load has started, the next wait is 3 * 5 = 15 s.
        /// </summary>
        public void OnLoadFailed(string adUnit, AdError error) => OnMain(() =>
        {
            interstitialFetching = false;
            interstitialFetched = false;
            CorvantisManager.SendAdEvent("int_not_loaded", "", SerializeErrorData(error), false);
            SendWaterfallErrorInfo("waterfall_info_int_not_loaded", error);
            interstitial_placement = "";
        });

        public void OnDisplayed(string adUnit, AdInfo info) => OnMain(() =>
        {
            // An ad shown with showAlways leaves the interstitial clock alone, so it does not push
            // back the next paced one.
            if (!showAlwaysIntersitial) timeSinceLastInterstitial = Now;
            CorvantisManager.SendAdEvent("int_shown", interstitial_placement, info.NetworkName ?? "", info.NetworkPlacement ?? "", info.Revenue, interstitial_placement, false);
        });

        /// <summary>
        /// The game waits for its close callback to go on, so a failed display runs it just as a
        /// close does.
        /// </summary>
        public void OnDisplayFailed(string adUnit, AdError error, AdInfo info) => OnMain(() =>
        {
            interstitialShowing = false;
            // The callback is taken out of the field before it runs. It can then run only once,
            // and a callback that starts another ad does not have its newly stored callback wiped.
            var callback = CloseInterstitialCallback;
            CloseInterstitialCallback = null;
            callback?.Invoke();
            interstitialFetching = false;
            // Has to be false before the loop starts, since the loop ends at once while an ad
            // counts as loaded.
            interstitialFetched = false;
            CorvantisManager.SendAdEvent("int_show_failed", "", SerializeErrorData(error), false);
            StartInterstitialLoop();
        });

        /// <summary>
        /// Finishes a shown interstitial: frees the showing flag, lets the game go on, reports the
        /// duration and starts loading the next ad.
        /// </summary>
        public void OnHidden(string adUnit, AdInfo info) => OnMain(() =>
        {
            interstitialShowing = false;
            var callback = CloseInterstitialCallback;
            CloseInterstitialCallback = null;
            callback?.Invoke();
            _adDuration = Time.realtimeSinceStartup - _interstitialAdStartTime;
            CorvantisManager.SendAdEvent("int_closed", "", info.NetworkName ?? "", info.NetworkPlacement ?? "", info.Revenue, ImpressionContext(interstitial_placement, info, _adDuration), false);
            // The pause is measured from the close, not from the start: with a 30 s interval, an
            // ad closed at 100 s allows the next at 130 s, however long it was on screen.
            if (!showAlwaysIntersitial) timeSinceLastInterstitial = Now;
            interstitialFetching = false;
            interstitialFetched = false;
            StartInterstitialLoop();
        });

        public void OnRevenuePaid(string adUnit, AdInfo info) => OnMain(() =>
        {
            CorvantisManager.SendAdEvent("int_paid", interstitial_placement, info.NetworkName ?? "", info.NetworkPlacement ?? "", info.Revenue, ImpressionContext(interstitial_placement, info), false);
            RevenuePaid(info, false);
        });

        public void OnClicked(string adUnit, AdInfo info) => OnMain(() =>
            CorvantisManager.SendAdEvent("int_clicked", "", info.NetworkName ?? "", info.NetworkPlacement ?? "", info.Revenue, ImpressionContext(interstitial_placement, info), false));

        public void OnReviewCreativeIdGenerated(string adUnit, string reviewCreativeId, AdInfo info) => OnMain(() =>
            CorvantisManager.SendAdEvent("int_review", "", info.NetworkName ?? "", info.NetworkPlacement ?? "", info.Revenue, LoadedContext(info, reviewCreativeId), false));

        /// <summary>
        /// Required by the shared listener interface; interstitials carry no reward to record.
        /// </summary>
        public void OnRewardReceived(string adUnit, AdInfo info)
        {
        }
    }

    /// <summary>
    /// The reward and the close are separate answers: OnRewardReceived only notes the reward, and
    /// OnHidden hands the result to the game.
    /// </summary>
    private sealed class RewardedListener : IFullScreenAdListener
    {
        public static readonly RewardedListener Instance = new();

        /// <summary>
        /// Ends the rewarded load loop through rewardedFetched and sets the retry count back, as
        /// for interstitials.
        /// </summary>
        public void OnLoaded(string adUnit, AdInfo info) => OnMain(() =>
        {
            rewardedFetching = false;
            rewardedFetched = true;
            rewardedFetchCount = 0;
            rewardedCreativeIdentifier = info.CreativeIdentifier ?? "";
            CorvantisManager.SendAdEvent("rew_loaded", "", info.NetworkName ?? "", info.NetworkPlacement ?? "", info.Revenue, LoadedContext(info), false);
            SendWaterfallInfo("waterfall_info_rew_loaded", info);
        });

        /// <summary>
        /// Leaves the retry to the loop that is still running; the untouched count makes its next
        /// wait longer.
        /// </summary>
        public void OnLoadFailed(string adUnit, AdError error) => OnMain(() =>
        {
            rewardedFetching = false;
            rewardedFetched = false;
            CorvantisManager.SendAdEvent("rew_not_loaded", "", SerializeRewardedErrorData(error), false);
            SendWaterfallErrorInfo("waterfall_info_rew_not_loaded", error);
            rewarded_placement = "";
        });

        /// <summary>
        /// Must be handled before OnHidden for the game's callback to receive true. The rew_shown
        /// event is sent here and not from OnDisplayed, so it stands for rewards earned rather than
        /// ads opened.
        /// </summary>
        public void OnRewardReceived(string adUnit, AdInfo info) => OnMain(() =>
        {
            rewarded = true;
            CorvantisManager.SendAdEvent("rew_shown", rewarded_placement, info.NetworkName ?? "", info.NetworkPlacement ?? "", info.Revenue, rewarded_placement, false);
        });

        /// <summary>
        /// Answers the game with false, since no ad was seen. The showing flag is cleared before
        /// the loop restarts because FetchRewarded refuses to load while it is set.
        /// </summary>
        public void OnDisplayFailed(string adUnit, AdError error, AdInfo info) => OnMain(() =>
        {
            var callback = ShowRewardedCallback;
            ShowRewardedCallback = null;
            callback?.Invoke(false);
            rewardedFetched = false;
            rewardedShowing = false;
            CorvantisManager.SendAdEvent("rew_show_failed", "", SerializeErrorData(error), false);
            StartRewardedLoop();
        });

        public void OnHidden(string adUnit, AdInfo info) => OnMain(() =>
        {
            var callback = ShowRewardedCallback;
            ShowRewardedCallback = null;
            // The flag is true only if a reward answer arrived since ShowRewarded cleared it, so
            // closing the ad early gives false.
            callback?.Invoke(rewarded);
            _adDuration = Time.realtimeSinceStartup - _rewardedAdStartTime;
            CorvantisManager.SendAdEvent("rew_closed", "", info.NetworkName ?? "", info.NetworkPlacement ?? "", info.Revenue, ImpressionContext(rewarded_placement, info, _adDuration), false);
            // Now is the unscaled time since the application started, not since the controller did.
            if (Now + CorvantisRemoteConfig.adsConfig.after_rewarded > TimeAfterStart())
            {
                // Ends the wait at game start when the pause after this rewarded ad would outlast
                // it; the interval rules apply from then on. With after_rewarded 30 and a start
                // wait of 60, a close at 40 s switches over (70 > 60), while one at 20 s does not
                // (50).
                _skipStartInterstitialAds = true;
                Store.SetInt(CorvantisKeys.FirstInstallation, 1);
            }
            // Starts the after_rewarded pause that holds back interstitials, replacing the earlier
            // value set when the ad was started.
            timeSinceLastRewarded = Now;
            rewardedFetching = false;
            rewardedFetched = false;
            rewardedShowing = false;
            StartRewardedLoop();
        });

        public void OnRevenuePaid(string adUnit, AdInfo info) => OnMain(() =>
        {
            CorvantisManager.SendAdEvent("rew_paid", rewarded_placement, info.NetworkName ?? "", info.NetworkPlacement ?? "", info.Revenue, ImpressionContext(rewarded_placement, info), false);
            RevenuePaid(info, false);
        });

        public void OnClicked(string adUnit, AdInfo info) => OnMain(() =>
            CorvantisManager.SendAdEvent("rew_clicked", "", info.NetworkName ?? "", info.NetworkPlacement ?? "", info.Revenue, ImpressionContext(rewarded_placement, info), false));

        /// <summary>
        /// Nothing to do here: ShowRewarded has already set the showing flag and the start time.
        /// </summary>
        public void OnDisplayed(string adUnit, AdInfo info)
        {
        }

        public void OnReviewCreativeIdGenerated(string adUnit, string reviewCreativeId, AdInfo info) => OnMain(() =>
            CorvantisManager.SendAdEvent("rew_review", "", info.NetworkName ?? "", info.NetworkPlacement ?? "", info.Revenue, LoadedContext(info, reviewCreativeId), false));
    }

    /// <summary>
    /// Only reports. It changes none of the loading or showing flags, and a failed banner load
    /// starts no retry here.
    /// </summary>
    private sealed class BannerListener : IBannerAdListener
    {
        public static readonly BannerListener Instance = new();

        public void OnLoadFailed(string adUnit, AdError error) => OnMain(() =>
        {
            CorvantisManager.SendAdEvent("banner_not_loaded", "", SerializeErrorData(error), true);
            SendWaterfallErrorInfo("waterfall_info_banner_not_loaded", error);
        });

        public void OnClicked(string adUnit, AdInfo info) => OnMain(() =>
            CorvantisManager.SendAdEvent("banner_clicked", "", info.NetworkName ?? "", info.NetworkPlacement ?? "", info.Revenue, ImpressionContext("banner", info), true));

        /// <summary>
        /// One payment answer yields both the shown and the paid event, so banner_shown counts paid
        /// impressions. The banner flag passed on keeps this revenue out of the ten-impression sum.
        /// </summary>
        public void OnRevenuePaid(string adUnit, AdInfo info) => OnMain(() =>
        {
            CorvantisManager.SendAdEvent("banner_shown", "banner", info.NetworkName ?? "", info.NetworkPlacement ?? "", info.Revenue, "", true);
            CorvantisManager.SendAdEvent("banner_paid", "banner", info.NetworkName ?? "", info.NetworkPlacement ?? "", info.Revenue, ImpressionContext("banner", info), false);
            RevenuePaid(info, true);
        });
    }
}
