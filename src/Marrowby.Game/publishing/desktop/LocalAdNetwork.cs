/*
 * Simulates a mediation network and a header bidder in memory, with delays and random fill. Each
 * queues its delayed answers in a LocalTimers of its own, so nothing arrives until its Tick is
 * called. In the mediation network, Load marks an ad ready, Show uses it up and raises
 * ShowRequested, and Close reports the end to the listener. Many of the other members merely
 * record what was set, so that it can be read back.
 */
using System.Globalization;
using Marrowby.Platform.Engine;

namespace CorvantisSpace.Desktop;

/// <summary>Actions due at a time of a clock, run from a tick on the main thread.</summary>
public sealed class LocalTimers
{
    private readonly Func<float> _now;
    /// <summary>
    /// Kept in the order added, not sorted by time; actions due in the same tick run in that order.
    /// </summary>
    private readonly List<(float At, Action Action)> _due = new();

    public LocalTimers(Func<float> now) => _now = now;

    public float Now => _now();

    /// <summary>
    /// A negative delay counts as zero. Even then the action waits for a Tick and does not run
    /// inside this call.
    /// </summary>
    public void After(float seconds, Action action) => _due.Add((_now() + Math.Max(0f, seconds), action));

    public void Tick()
    {
        // Read once, so the whole pass is judged against one moment. An action added during the
        // pass joins the end and runs in it only if its time is not later than this.
        var now = _now();
        // The index moves on only when an entry is kept, because removal shifts the next entry
        // into the same place. At time 5, entries due at 3, 7 and 5 run as 3 and 5, and the 7
        // stays.
        for (var i = 0; i < _due.Count;)
        {
            if (_due[i].At > now)
            {
                i++;
                continue;
            }
            var action = _due[i].Action;
            // Removed before it runs, so an action may add new entries, and one that throws is not
            // run again on the next tick.
            _due.RemoveAt(i);
            action();
        }
    }
}

/// <summary>One ad the local network is showing; the overlay closes it.</summary>
public sealed class LocalAdShow
{
    internal LocalAdShow(AdFormat format, string adUnit, string placement, AdInfo info, float countdown)
    {
        Format = format;
        AdUnit = adUnit;
        Placement = placement;
        Info = info;
        CountdownSeconds = countdown;
    }

    public AdFormat Format { get; }
    public string AdUnit { get; }
    public string Placement { get; }
    public AdInfo Info { get; }
    public float CountdownSeconds { get; }
    /// <summary>
    /// Set once by Close, which uses it to ignore a second close of the same show.
    /// </summary>
    public bool Closed { get; internal set; }
}

/// <summary>
/// A simulated mediation network: loads finish after a delay and fill at a settable rate; a show raises
/// <see cref="ShowRequested"/> for a full-window overlay, which calls <see cref="Close"/>. All answers come on the
/// main thread, from <see cref="Tick"/>.
/// </summary>
public sealed class LocalAdNetwork : IAdMediationSdk
{
    private readonly PublishingSettings _settings;
    private readonly Random _random;
    private readonly LocalTimers _timers;
    private readonly Dictionary<AdFormat, IFullScreenAdListener?> _listeners = new();
    /// <summary>
    /// Ads loaded and not yet used by Show. Loading the same format and ad unit twice still leaves
    /// one ready ad.
    /// </summary>
    private readonly HashSet<(AdFormat, string)> _ready = new();
    private IBannerAdListener? _bannerListener;
    private bool _initialized;
    private int _creative;

    public LocalAdNetwork(PublishingSettings settings, Random? random = null, Func<float>? now = null)
    {
        _settings = settings;
        // The random source and the clock can be passed in, which makes a run repeatable.
        _random = random ?? new Random();
        _timers = new LocalTimers(now ?? (() => Time.realtimeSinceStartup));
    }

    public event Action? Initialized;

    /// <summary>An ad is to be shown: open the overlay, and call <see cref="Close"/> when the player closes it.</summary>
    public event Action<LocalAdShow>? ShowRequested;

    public LocalAdShow? Current { get; private set; }
    public bool IsInitialized => _initialized;
    public int? ConsentFlowUserGeography => 0;
    public IReadOnlyList<MediatedNetwork> AvailableMediatedNetworks { get; } = [new("LocalNetwork", "1.0.0", "1.0.0")];
    public bool IsTablet => false;
    public string? UserId { get; private set; }
    public List<(AdFormat Format, string AdUnit, string Name, object? Value)> ExtraParameters { get; } = new();
    /// <summary>
    /// One flag for all banners, whichever ad unit is shown or hidden.
    /// </summary>
    public bool BannerShown { get; private set; }
    public string? SdkKey { get; private set; }
    public bool VerboseLogging { get; private set; }
    public bool CreativeDebugger { get; private set; }
    /// <summary>The width the controller last gave a banner, if any (the banner keeps its own otherwise).</summary>
    public float? BannerWidth { get; private set; }
    /// <summary>The banners created and not destroyed since.</summary>
    public HashSet<string> Banners { get; } = new();

    public void SetUserId(string userId) => UserId = userId;
    public void SetSdkKey(string sdkKey) => SdkKey = sdkKey;
    public void SetCreativeDebuggerEnabled(bool on) => CreativeDebugger = on;

    /// <summary>
    /// IsInitialized stays false until the first Tick at least 0.1 seconds later.
    /// </summary>
    public void Initialize() => After(0.1f, () =>
    {
        _initialized = true;
        Initialized?.Invoke();
    });

    public void SetVerboseLogging(bool on) => VerboseLogging = on;
    public void SetHasUserConsent(bool consent) { }
    public void SetListener(AdFormat format, IFullScreenAdListener? listener) => _listeners[format] = listener;
    public void SetBannerListener(IBannerAdListener? listener) => _bannerListener = listener;

    public void Load(AdFormat format, string adUnit)
    {
        // Latency is measured to the tick that delivers the answer, not taken from the setting: a
        // 1.5 second load ticked after 1.6 seconds reports about 1600 ms.
        var started = _timers.Now;
        After(_settings.AdLoadSeconds, () =>
        {
            var latency = (long)((_timers.Now - started) * 1000);
            // Drawn when the load finishes, so a fill rate changed meanwhile counts. The draw is
            // at least 0 and below 1: a rate of 0 never fills and a rate of 1 always does.
            var filled = _random.NextDouble() < _settings.AdFillRate;
            var response = new NetworkResponse("LocalNetwork", filled ? "AD_LOADED" : "FAILED_TO_LOAD", latency,
                filled ? null : new AdError("NO_FILL", "No fill", null));
            var waterfall = new WaterfallInfo("local-waterfall", latency, [response]);
            if (filled)
            {
                // Marked ready before the callback, because a listener may call Show from inside
                // OnLoaded, as AmazonMaxDemo does.
                _ready.Add((format, adUnit));
                _listeners.GetValueOrDefault(format)?.OnLoaded(adUnit, Info(format, adUnit, "", waterfall));
            }
            else
            {
                _listeners.GetValueOrDefault(format)?.OnLoadFailed(adUnit, new AdError("NO_FILL", "No fill", waterfall));
            }
        });
    }

    public bool IsReady(AdFormat format, string adUnit) => _ready.Contains((format, adUnit));

    public void Show(AdFormat format, string adUnit, string placement, string customData)
    {
        var listener = _listeners.GetValueOrDefault(format);
        var info = Info(format, adUnit, placement, null);
        // Remove both tests for the ad and uses it up, so a show that fails by setting or for lack
        // of an overlay also needs a new Load.
        if (!_ready.Remove((format, adUnit)) || _settings.AdShowFails || ShowRequested == null)
        {
            // Queued even with no delay, so the caller is not called back from within its own
            // Show.
            After(0f, () => listener?.OnDisplayFailed(adUnit, new AdError("DISPLAY_FAILED", "The ad could not be shown", null), info));
            return;
        }
        // Set before ShowRequested is raised, so a handler can already read it.
        Current = new LocalAdShow(format, adUnit, placement, info, _settings.AdCountdownSeconds);
        After(0f, () =>
        {
            listener?.OnDisplayed(adUnit, info);
            listener?.OnRevenuePaid(adUnit, info);
        });
        ShowRequested.Invoke(Current);
    }

    /// <summary>The overlay closed; a rewarded ad pays its reward only when it was watched to the end.</summary>
    public void Close(LocalAdShow show, bool watchedToEnd)
    {
        // A second close does nothing. The flag is set before the callbacks, so a listener that
        // closes again from inside one cannot cause a second reward.
        if (show.Closed) return;
        show.Closed = true;
        // A newer show that has taken over Current is left in place.
        if (Current == show) Current = null;
        var listener = _listeners.GetValueOrDefault(show.Format);
        // The reward comes before OnHidden, so a listener knows by then whether it was earned.
        // Both are called directly from Close, without waiting for a Tick.
        if (show.Format == AdFormat.Rewarded && watchedToEnd) listener?.OnRewardReceived(show.AdUnit, show.Info);
        listener?.OnHidden(show.AdUnit, show.Info);
    }

    public void SetLocalExtraParameter(AdFormat format, string adUnit, string name, object? value) => ExtraParameters.Add((format, adUnit, name, value));
    public void CreateBanner(string adUnit, bool top) => Banners.Add(adUnit);
    public void SetBannerCustomData(string adUnit, string customData) { }
    public void SetBannerWidth(string adUnit, float width) => BannerWidth = width;
    public void SetBannerBackgroundColor(string adUnit, float r, float g, float b, float a) { }
    public void ShowBanner(string adUnit) => BannerShown = true;
    public void HideBanner(string adUnit) => BannerShown = false;

    public void DestroyBanner(string adUnit)
    {
        // With two banners, destroying the first keeps the flag and destroying the second clears
        // it. An unknown ad unit changes nothing.
        if (Banners.Remove(adUnit) && Banners.Count == 0) BannerShown = false;
    }

    public void SetBannerAutoRefresh(string adUnit, bool on) { }
    public void ShowMediationDebugger() => CorvantisLog.Info("The local ad network has no debugger.");

    public void Tick() => _timers.Tick();

    private void After(float seconds, Action action) => _timers.After(seconds, action);

    /// <summary>
    /// Each call takes a new creative number, starting at "creative-1", so the info of a show
    /// carries a different id from that of its load. Formats other than Rewarded are labelled
    /// "INTER".
    /// </summary>
    private AdInfo Info(AdFormat format, string adUnit, string placement, WaterfallInfo? waterfall) =>
        new("LocalNetwork", "local-" + format.ToString().ToLowerInvariant(), adUnit,
            "creative-" + (++_creative).ToString(CultureInfo.InvariantCulture), placement,
            format == AdFormat.Rewarded ? "REWARDED" : "INTER", _settings.AdRevenueUsd, waterfall);
}

/// <summary>The second simulated network: every pre-bid answers after a short delay, or fails at the settable rate.</summary>
public sealed class LocalBidNetwork : IHeaderBiddingSdk
{
    private readonly LocalTimers _timers;
    private readonly Random _random;

    public LocalBidNetwork(double fillRate = 0.8, Random? random = null, Func<float>? now = null)
    {
        FillRate = fillRate;
        _random = random ?? new Random();
        _timers = new LocalTimers(now ?? (() => Time.realtimeSinceStartup));
    }

    /// <summary>
    /// Compared with a draw from 0 up to but not including 1, and not clamped: 0 or less never
    /// bids, 1 or more always does.
    /// </summary>
    public double FillRate { get; set; }
    public string? AppId { get; private set; }
    public List<BidRequest> Disposed { get; } = new();
    public List<BidRequest> Requested { get; } = new();
    /// <summary>
    /// True as soon as Initialize receives a non-empty app id, without waiting for a Tick.
    /// </summary>
    public bool IsInitialized => !string.IsNullOrEmpty(AppId);
    public bool UseGeoLocation { get; private set; }
    public bool MraidPolicyCustom { get; private set; }
    public string[] MraidVersions { get; private set; } = [];
    public bool LoggingAndTesting { get; private set; }
    public bool TestMode { get; private set; }
    public (string Advertiser, string Payer)? DigitalServicesTransparency { get; private set; }

    public void Initialize(string appId) => AppId = appId;
    public void SetUseGeoLocation(bool on) => UseGeoLocation = on;
    public void SetMraidPolicyCustom() => MraidPolicyCustom = true;
    public void SetMraidSupportedVersions(params string[] versions) => MraidVersions = versions;
    public void EnableLoggingAndTesting(bool on) => LoggingAndTesting = on;
    public void SetTestMode(bool on) => TestMode = on;
    public void SetDigitalServicesTransparency(string advertiser, string payer) => DigitalServicesTransparency = (advertiser, payer);

    public void Load(BidRequest request, Action<object> onSuccess, Action<BidError> onFailure)
    {
        Requested.Add(request);
        // Drawn at the request, unlike the fill in LocalAdNetwork, so changing FillRate does not
        // affect bids already waiting. At 0.8, a draw of 0.79 bids and one of 0.8 fails.
        var bid = _random.NextDouble() < FillRate;
        _timers.After(0.3f, () =>
        {
            // Exactly one of the two callbacks runs, on a Tick at least 0.3 seconds after the
            // request.
            if (bid) onSuccess(new { slot = request.SlotId, price = 0.5 });
            else onFailure(new BidError(204, "No bid", new { slot = request.SlotId }));
        });
    }

    /// <summary>
    /// Only records the request; an answer still waiting in the timers is delivered all the same.
    /// </summary>
    public void Dispose(BidRequest request) => Disposed.Add(request);

    public void Tick() => _timers.Tick();
}
