/*
 * Creates the banner some time after the layer and the ad SDK are ready, and then shows, hides and
 * refreshes it on request. Three shared flags mark its progress: bannerInit says the start was
 * asked for, bannerInitialized that the SDK banner exists, and bannerShowing that it is on screen.
 * A show request that comes before creation is remembered in showBannerWhenReady and carried out
 * by CreateMaxBanner.
 */
using System.Collections;
using System.Globalization;
using Marrowby.Platform.Engine;
using Newtonsoft.Json;

namespace CorvantisSpace;

/// <summary>The banner: created once after the start, shown and hidden on request.</summary>
public sealed partial class CorvantisAds
{
    // ---- banner ----

    /// <summary>The banner's width on a landscape screen when it has a background.</summary>
    public const float LandscapeBannerWidth = 320f;

    public static void InitializeBanner()
    {
        // Returns without setting bannerInit when there is no ads instance yet, so a later call
        // can still start the routine.
        if (bannerInit || adsInstance == null) return;
        bannerInit = true;
        adsInstance.StartCoroutine(BannerRoutine());
    }

    private static IEnumerator BannerRoutine()
    {
        while (!(CorvantisManager.initialized && adsSdkInitialized && Sdk.IsInitialized)) yield return null;
        yield return new WaitForSecondsRealtime(5f);
        // Checked after the wait, so an ad-free purchase made during those five seconds still
        // prevents the banner.
        if (_bannerAdUnits == "" || bannerShowing || CorvantisManager.noAds) yield break;
        Sdk.SetBannerListener(BannerListener.Instance);
        CreateBannerAd();
        CorvantisManager.SendAdEvent("banner_init", "", "", true);
    }

    private static void CreateBannerAd()
    {
        // With header bidding, CreateMaxBanner is passed on as the continuation, so the banner may
        // not exist yet when this method returns.
        if (CorvantisRemoteConfig.adsInternalSettings.amazon_app_id == "") CreateMaxBanner();
        else CorvantisAmazon.RequestBanner(_bannerAdUnits, CreateMaxBanner);
    }

    private static void CreateMaxBanner()
    {
        if (bannerInitialized) return;
        var config = CorvantisRemoteConfig.adsConfig;
        Sdk.SetBannerCustomData(_bannerAdUnits, BuildAdCustomData("banner"));
        // Only the exact text "top" puts the banner at the top; any other value passes false.
        Sdk.CreateBanner(_bannerAdUnits, config.banner_position == "top");
        if (config.banner_background_on)
        {
            // The fixed width applies only to a landscape screen with the background on; in
            // portrait only the colour is set.
            if (CorvantisHost.ScreenIsLandscape()) Sdk.SetBannerWidth(_bannerAdUnits, LandscapeBannerWidth);
            Sdk.SetBannerBackgroundColor(_bannerAdUnits, 1f, 1f, 1f, 0.75f);
        }
        // Has to be set before ShowBanner is called below, which would otherwise only remember the
        // request again.
        bannerInitialized = true;
        if (showBannerWhenReady)
        {
            ShowBanner();
            showBannerWhenReady = false;
            bannerShowing = true;
        }
    }

    public static void ShowBanner()
    {
        if (!bannerInitialized)
        {
            showBannerWhenReady = true;
            return;
        }
        // The bannerShowing test keeps repeated calls from sending banner_show more than once per
        // showing.
        if (CorvantisManager.noAds || CorvantisRemoteConfig.adsConfig.disable_banner || bannerShowing) return;
        CorvantisManager.SendAdEvent("banner_show", "", "", true);
        Sdk.ShowBanner(_bannerAdUnits);
        bannerShowing = true;
    }

    public static void HideBanner()
    {
        if (bannerInitialized && bannerShowing)
        {
            CorvantisManager.SendAdEvent("banner_hide", "", "", true);
            Sdk.HideBanner(_bannerAdUnits);
        }
        bannerShowing = false;
    }

    public static void StartBannerAutoRefresh()
    {
        // Has no effect while the banner is hidden, and the request is not remembered for later.
        if (bannerInitialized && bannerShowing) Sdk.SetBannerAutoRefresh(_bannerAdUnits, true);
    }

    public static void StopBannerAutoRefresh()
    {
        if (bannerInitialized && bannerShowing) Sdk.SetBannerAutoRefresh(_bannerAdUnits, false);
    }

    public static bool IsBannerEnabled() =>
        CorvantisRemoteConfig.gameInternalSettings.use_banner_version_settings
            ? CorvantisRemoteConfig.adsInternalSettings.banner_enabled
            : CorvantisRemoteConfig.gameInternalSettings.banner_enabled;

    public static void SendBannerRemoteDisabledEvent()
    {
        if (!IsBannerEnabled())
            CorvantisManager.SendAdEvent("banner_disabled", "", "Banner disabled in remote config.", true);
    }

    public static void ShowMediationDebugger()
    {
        if (CorvantisRemoteConfig.mediation_debugger) Sdk.ShowMediationDebugger();
    }
}
