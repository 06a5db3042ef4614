/*
 * Describes the ad mediation, header-bidding and attribution services as interfaces, with the
 * records they exchange, so that the publishing layer depends on these shapes and not on one SDK.
 * Requests go out through the SDK interfaces; answers come back through listeners set on the
 * mediation SDK or through callbacks passed with a call. The two Null classes let callers run
 * where no service exists: they keep no state, never report themselves initialized, and give only
 * one kind of answer, a failed bid. Attribution has no such class here, and CorvantisAdjust tests
 * for null instead.
 */
namespace CorvantisSpace;

public enum AdFormat
{
    Interstitial,
    Rewarded,
    Banner,
}

public sealed record NetworkResponse(string MediatedNetworkName, string AdLoadState, long LatencyMillis, AdError? Error);

/// <summary>
/// Record equality compares the response list by reference, so two waterfalls with the same entries
/// in different list objects are not equal.
/// </summary>
public sealed record WaterfallInfo(string Name, long LatencyMillis, IReadOnlyList<NetworkResponse> NetworkResponses);

/// <summary>What the mediation SDK tells about one ad.</summary>
public sealed record AdInfo(
    string NetworkName,
    string NetworkPlacement,
    string AdUnitIdentifier,
    string CreativeIdentifier,
    string Placement,
    string AdFormat,
    double Revenue,
    WaterfallInfo? Waterfall);

/// <summary>
/// Waterfall may be null, so a handler has to check it before reading the network responses.
/// </summary>
public sealed record AdError(string Code, string Message, WaterfallInfo? Waterfall)
{
    /// <summary>
    /// Replaces the default record text and leaves the waterfall out. The doubled braces print as
    /// single ones: code "7" with message "No fill" gives MaxError{code=7, message=No fill}.
    /// </summary>
    public override string ToString() => $"MaxError{{code={Code}, message={Message}}}";
}

public sealed record MediatedNetwork(string Name, string AdapterVersion, string SdkVersion);

/// <summary>The SDK's answers for full-screen ads; every handler runs on the main thread.</summary>
public interface IFullScreenAdListener
{
    void OnLoaded(string adUnit, AdInfo info);
    void OnLoadFailed(string adUnit, AdError error);
    /// <summary>
    /// Carries both the error and the ad, because at this point an ad had been chosen; OnLoadFailed
    /// has only the error.
    /// </summary>
    void OnDisplayFailed(string adUnit, AdError error, AdInfo info);
    void OnDisplayed(string adUnit, AdInfo info);
    void OnRewardReceived(string adUnit, AdInfo info);
    void OnHidden(string adUnit, AdInfo info);
    void OnRevenuePaid(string adUnit, AdInfo info);
    void OnClicked(string adUnit, AdInfo info);
    void OnReviewCreativeIdGenerated(string adUnit, string reviewCreativeId, AdInfo info);
}

/// <summary>
/// There is no callback for a loaded or displayed banner, so CorvantisAds keeps its own flags for
/// whether the banner was created and is showing.
/// </summary>
public interface IBannerAdListener
{
    void OnLoadFailed(string adUnit, AdError error);
    void OnClicked(string adUnit, AdInfo info);
    void OnRevenuePaid(string adUnit, AdInfo info);
}

/// <summary>The ad mediation SDK as the ads controller uses it.</summary>
public interface IAdMediationSdk
{
    /// <summary>Raised once, on the main thread, when the SDK is ready.</summary>
    event Action? Initialized;
    /// <summary>
    /// The banner start polls this every frame instead of subscribing to Initialized, so it also
    /// works when the SDK became ready before the polling began.
    /// </summary>
    bool IsInitialized { get; }
    /// <summary>1 when the consent flow places the user in a consent region.</summary>
    int? ConsentFlowUserGeography { get; }
    void SetUserId(string userId);
    void SetSdkKey(string sdkKey);
    void Initialize();
    void SetVerboseLogging(bool on);
    void SetCreativeDebuggerEnabled(bool on);
    void SetHasUserConsent(bool consent);
    /// <summary>
    /// Listeners are set per format, so interstitial and rewarded ads can have separate ones
    /// although both use the same listener type.
    /// </summary>
    void SetListener(AdFormat format, IFullScreenAdListener? listener);
    void SetBannerListener(IBannerAdListener? listener);
    void Load(AdFormat format, string adUnit);
    bool IsReady(AdFormat format, string adUnit);
    void Show(AdFormat format, string adUnit, string placement, string customData);
    void SetLocalExtraParameter(AdFormat format, string adUnit, string name, object? value);
    /// <summary>
    /// CorvantisAds sets the custom data before this call, and the width and background colour
    /// after it.
    /// </summary>
    void CreateBanner(string adUnit, bool top);
    void SetBannerCustomData(string adUnit, string customData);
    void SetBannerWidth(string adUnit, float width);
    /// <summary>
    /// The last component is the opacity: the banner code passes 1, 1, 1, 0.75 for a white
    /// background at three quarters opacity.
    /// </summary>
    void SetBannerBackgroundColor(string adUnit, float r, float g, float b, float a);
    void ShowBanner(string adUnit);
    void HideBanner(string adUnit);
    void DestroyBanner(string adUnit);
    void SetBannerAutoRefresh(string adUnit, bool on);
    void ShowMediationDebugger();
    IReadOnlyList<MediatedNetwork> AvailableMediatedNetworks { get; }
    bool IsTablet { get; }
    void Tick();
}

/// <summary>
/// Compares by value: two requests with the same format, slot and size are equal, so a collection
/// keyed by request treats them as one.
/// </summary>
public sealed record BidRequest(AdFormat Format, string SlotId, int Width, int Height);

/// <summary>
/// NativeError can be null, as it is in the answer of NullHeaderBiddingSdk, so a failure handler
/// must not depend on it.
/// </summary>
public sealed record BidError(int Code, string Message, object? NativeError);

/// <summary>The second network's header-bidding SDK.</summary>
public interface IHeaderBiddingSdk
{
    void Initialize(string appId);
    /// <summary>Whether <see cref="Initialize"/> has run with an application id.</summary>
    bool IsInitialized { get; }
    void SetUseGeoLocation(bool on);
    void SetMraidPolicyCustom();
    void SetMraidSupportedVersions(params string[] versions);
    void EnableLoggingAndTesting(bool on);
    /// <summary>Bids answered with test ads only.</summary>
    void SetTestMode(bool on);
    /// <summary>The transparency data of the digital services rules that goes along with every bid.</summary>
    void SetDigitalServicesTransparency(string advertiser, string payer);
    /// <summary>Exactly one of the two handlers runs, on the main thread.</summary>
    void Load(BidRequest request, Action<object> onSuccess, Action<BidError> onFailure);
    void Dispose(BidRequest request);
    void Tick();
}

/// <summary>
/// Any text or the cost may be missing. CorvantisAdjust turns missing texts into empty ones and a
/// missing cost into 0 before reporting them, and reads FbInstallReferrer as JSON.
/// </summary>
public sealed record Attribution(
    string? TrackerToken, string? TrackerName, string? Network, string? Campaign, string? Adgroup, string? Creative,
    string? ClickLabel, string? CostType, double? CostAmount, string? CostCurrency, string? FbInstallReferrer);

/// <summary>The attribution SDK (none on the desktop).</summary>
public interface IAttributionSdk
{
    /// <summary>
    /// CorvantisAdjust adds its parameter before calling Start.
    /// </summary>
    void AddGlobalCallbackParameter(string key, string value);
    void Start(string appToken, string externalDeviceId);
    /// <summary>
    /// The answer may be null; CorvantisAdjust then keeps the external device id it already has.
    /// </summary>
    void GetAdid(Action<string?> answer);
    void GetAttribution(Action<Attribution?> answer);
    void TrackEvent(string token, IReadOnlyDictionary<string, string> partnerParameters);
    void TrackAdRevenue(string source, double revenue, string currency, string network, string placement, int? impressions);
}

/// <summary>
/// IsInitialized stays false, so code that waits for the SDK, such as the banner start, never gets
/// past its wait and creates nothing.
/// </summary>
public sealed class NullAdMediationSdk : IAdMediationSdk
{
    /// <summary>
    /// The empty accessors discard handlers: a subscriber is neither kept nor called.
    /// </summary>
    public event Action? Initialized { add { } remove { } }
    public bool IsInitialized => false;
    public int? ConsentFlowUserGeography => null;
    public void SetUserId(string userId) { }
    public void SetSdkKey(string sdkKey) { }
    public void Initialize() { }
    public void SetVerboseLogging(bool on) { }
    public void SetCreativeDebuggerEnabled(bool on) { }
    public void SetHasUserConsent(bool consent) { }
    public void SetListener(AdFormat format, IFullScreenAdListener? listener) { }
    public void SetBannerListener(IBannerAdListener? listener) { }
    public void Load(AdFormat format, string adUnit) { }
    public bool IsReady(AdFormat format, string adUnit) => false;
    public void Show(AdFormat format, string adUnit, string placement, string customData) { }
    public void SetLocalExtraParameter(AdFormat format, string adUnit, string name, object? value) { }
    public void CreateBanner(string adUnit, bool top) { }
    public void SetBannerCustomData(string adUnit, string customData) { }
    public void SetBannerWidth(string adUnit, float width) { }
    public void SetBannerBackgroundColor(string adUnit, float r, float g, float b, float a) { }
    public void ShowBanner(string adUnit) { }
    public void HideBanner(string adUnit) { }
    public void DestroyBanner(string adUnit) { }
    public void SetBannerAutoRefresh(string adUnit, bool on) { }
    public void ShowMediationDebugger() { }
    /// <summary>
    /// An empty list rather than null lets callers loop over it without a check.
    /// </summary>
    public IReadOnlyList<MediatedNetwork> AvailableMediatedNetworks => [];
    public bool IsTablet => false;
    public void Tick() { }
}

/// <summary>
/// Ignores settings but still answers each Load, since a caller may continue only from a handler,
/// as the banner does when it creates its ad after the bid.
/// </summary>
public sealed class NullHeaderBiddingSdk : IHeaderBiddingSdk
{
    public void Initialize(string appId) { }
    public bool IsInitialized => false;
    public void SetUseGeoLocation(bool on) { }
    public void SetMraidPolicyCustom() { }
    public void SetMraidSupportedVersions(params string[] versions) { }
    public void EnableLoggingAndTesting(bool on) { }
    public void SetTestMode(bool on) { }
    public void SetDigitalServicesTransparency(string advertiser, string payer) { }
    /// <summary>
    /// Keeps the rule that exactly one handler runs: onSuccess is never used, and onFailure is
    /// handed to CorvantisHost.Post instead of being called directly inside Load.
    /// </summary>
    public void Load(BidRequest request, Action<object> onSuccess, Action<BidError> onFailure) =>
        CorvantisHost.Post(() => onFailure(new BidError(204, "no bidder", null)));
    public void Dispose(BidRequest request) { }
    public void Tick() { }
}
