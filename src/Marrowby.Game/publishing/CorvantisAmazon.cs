/*
 * Gets a bid from a second ad SDK before a mediation ad is loaded and hands the answer or the
 * error to that load as an extra parameter. Init builds a lasting scene object whose coroutine
 * waits for the remote config, sets up the bidder and then raises initialized. Until that happens,
 * or when a format has no slot id, the Request methods skip the bidder and go straight to
 * mediation. The state belongs to the current engine loop.
 */
using System.Collections;
using System.Globalization;
using Marrowby.Platform.Engine;

namespace CorvantisSpace;

/// <summary>Lets the second ad network bid before the mediation SDK loads; its answer or error rides along the load.</summary>
public sealed class CorvantisAmazon : Behaviour
{
    public const string ObjectName = "[Amazon]";

    public static ref CorvantisAmazon? amazonInstance => ref Own.amazonInstance;
    public static ref bool initialized => ref Own.initialized;
    public static ref BidRequest? bannerRequest => ref Own.bannerRequest;
    public static ref BidRequest? interstitialRequest => ref Own.interstitialRequest;
    public static ref BidRequest? rewardedRequest => ref Own.rewardedRequest;

    private static IHeaderBiddingSdk Bidder => CorvantisHost.BidSdk;
    private static IAdMediationSdk Mediation => CorvantisHost.AdSdk;
    private static CorvantisAdsInternals Ids => CorvantisRemoteConfig.adsInternalSettings;

    public static void Init()
    {
        // A second call does nothing while an instance is set, so the start routine is not run
        // twice.
        if (amazonInstance != null) return;
        var holder = new SceneObject(ObjectName);
        EngineObject.DontDestroyOnLoad(holder);
        amazonInstance = holder.AddComponent<CorvantisAmazon>();
        amazonInstance.StartCoroutine(StartRoutine());
    }

    private static IEnumerator StartRoutine()
    {
        while (!CorvantisRemoteConfig.initialized) yield return null;
        // Without an app id the routine ends with initialized still false, which sends later
        // requests straight to mediation.
        if (string.IsNullOrEmpty(Ids.amazon_app_id)) yield break;
        Bidder.Initialize(Ids.amazon_app_id);
        Bidder.SetUseGeoLocation(true);
        Bidder.SetMraidPolicyCustom();
        Bidder.SetMraidSupportedVersions("1.0", "2.0", "3.0");
        CorvantisManager.SendEventAfterInit("amazon_init", "");
        // Set last, so that no request reaches the bidder before it is initialized and configured.
        initialized = true;
    }

    private static string ErrorContext(BidError error) => error.Code.ToString(CultureInfo.InvariantCulture) + ": " + error.Message;

    public static void RequestInterstitial(string maxAdUnitId)
    {
        var slot = Ids.amazon_interstital_id;
        // Without a ready bidder or a slot id the ad still loads, just without a bid, and
        // interstitialRequest stays as it was.
        if (initialized && !string.IsNullOrEmpty(slot))
            interstitialRequest = RequestThenLoad(AdFormat.Interstitial, maxAdUnitId, new BidRequest(AdFormat.Interstitial, slot, 0, 0), "amazon_int");
        else
            Mediation.Load(AdFormat.Interstitial, maxAdUnitId);
    }

    public static void RequestRewarded(string maxAdUnitId)
    {
        var slot = Ids.amazon_rewarded_id;
        if (initialized && !string.IsNullOrEmpty(slot))
            rewardedRequest = RequestThenLoad(AdFormat.Rewarded, maxAdUnitId, new BidRequest(AdFormat.Rewarded, slot, 320, 480), "amazon_rew");
        else
            Mediation.Load(AdFormat.Rewarded, maxAdUnitId);
    }

    /// <summary>Asks for a bid; its answer or error goes along as a local extra parameter of the load that follows.</summary>
    private static BidRequest RequestThenLoad(AdFormat format, string maxAdUnitId, BidRequest request, string eventPrefix)
    {
        // The load sits in both callbacks because it has to wait for the outcome of the bid; a
        // failed bid still leads to a load.
        Bidder.Load(request,
            response =>
            {
                // The parameter has to be set before Load, or this load would start without the
                // bid.
                Mediation.SetLocalExtraParameter(format, maxAdUnitId, "amazon_ad_response", response);
                Mediation.Load(format, maxAdUnitId);
                CorvantisManager.SendEvent(eventPrefix + "_loaded", "");
            },
            error =>
            {
                Mediation.SetLocalExtraParameter(format, maxAdUnitId, "amazon_ad_error", error.NativeError);
                Mediation.Load(format, maxAdUnitId);
                CorvantisManager.SendEvent(eventPrefix + "_error", ErrorContext(error));
            });
        return request;
    }

    public static void RequestBanner(string maxAdUnitId, Action createMaxBanner)
    {
        // Read once, so that slot and size agree: 728 by 90 with the tablet slot, 320 by 50 with
        // the other.
        var tablet = Mediation.IsTablet;
        var slot = tablet ? Ids.amazon_banner_tablet_id : Ids.amazon_banner_id;
        if (!initialized || string.IsNullOrEmpty(slot))
        {
            createMaxBanner();
            return;
        }
        // The callbacks capture this local and not bannerRequest, so each disposes the request it
        // belongs to even if a later call has replaced the field.
        var request = bannerRequest = new BidRequest(AdFormat.Banner, slot, tablet ? 728 : 320, tablet ? 90 : 50);
        Bidder.Load(request,
            response =>
            {
                Mediation.SetLocalExtraParameter(AdFormat.Banner, maxAdUnitId, "amazon_ad_response", response);
                createMaxBanner();
                Bidder.Dispose(request);
                CorvantisManager.SendEvent("amazon_banner_loaded", "");
            },
            error =>
            {
                Mediation.SetLocalExtraParameter(AdFormat.Banner, maxAdUnitId, "amazon_ad_error", error.NativeError);
                createMaxBanner();
                Bidder.Dispose(request);
                CorvantisManager.SendEvent("amazon_banner_error", ErrorContext(error));
            });
    }

    internal static void Reset()
    {
        // With the instance forgotten, the next Init can build a new holder; requests bypass the
        // bidder until StartRoutine has run to its end.
        amazonInstance = null;
        initialized = false;
        bannerRequest = interstitialRequest = rewardedRequest = null;
    }

    /// <summary>What this type keeps between calls, once per running game (each engine loop holds its own).</summary>
    private sealed class PerGame
    {
        public CorvantisAmazon? amazonInstance;
        public bool initialized;
        public BidRequest? bannerRequest;
        public BidRequest? interstitialRequest;
        public BidRequest? rewardedRequest;
    }

    private static PerGame Own => EngineLoop.Current.State<PerGame>();
}
