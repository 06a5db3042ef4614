using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Injection;
using Newtonsoft.Json;
using QuorrinKit.AssetManagement;
using QuorrinKit.UI.UiManagement;
using QuorrinKit.UI.UiManagement.Services;

namespace CorvantisSpace.Desktop;

/// <summary>
/// Starts the publishing layer once with the game, on its desktop side: the stored preferences, the local bridge and
/// analytics files, the simulated ad networks and the settings; the consent question and the ad overlay open as
/// windows of the game's interface.
/// </summary>
public sealed class PublishingStartup : IInitializable
{
    public const string SettingsAssetKey = "publishing_settings";
    public const string SettingsOverrideFile = "publishing_settings.json";
    public const string ConsentWindowGuid = "6c1f0e57-3a8b-4d92-b6e4-0f2d9a7c1b35";
    public const string AdOverlayWindowGuid = "a4e8d2c6-91b7-4f30-8e5d-7b6c2f1a9d04";

    private readonly PreferencesStore _store;
    private readonly IAssetsService _assets;
    private readonly IUiService _ui;
    private readonly IUiDefinitionService _definitions;

    public PublishingStartup(PreferencesStore store, IAssetsService assets, IUiService ui, IUiDefinitionService definitions)
    {
        _store = store;
        _assets = assets;
        _ui = ui;
        _definitions = definitions;
    }

    public DesktopPlatformBridge? Bridge { get; private set; }
    public LocalAdNetwork? AdNetwork { get; private set; }

    /// <summary>
    /// Without a window nobody can close an ad's overlay, and the game would stand paused behind it for the rest of the
    /// run: every ad is then closed as soon as it is shown, as skipped (an interstitial ends, a rewarded ad pays
    /// nothing). Set by the headless run.
    /// </summary>
    public bool SkipsAdsWithoutWindow { get; set; }

    public void Initialize()
    {
        _definitions
            .AddDefinition(new WindowDefinition(typeof(ConsentWindow), ConsentWindowGuid))
            .AddDefinition(new WindowDefinition(typeof(AdOverlayWindow), AdOverlayWindowGuid));
        var settings = LoadSettings();
        CorvantisHost.Settings = settings;
        CorvantisHost.Prefs = _store;
        var sink = new AnalyticsSink(Application.persistentDataPath, settings.AnalyticsFileBytes, settings.AnalyticsTotalBytes);
        Bridge = new DesktopPlatformBridge(_store, sink);
        Bridge.ConsentQuestionRequested += AskConsent;
        CorvantisHost.Bridge = Bridge;
        AdNetwork = new LocalAdNetwork(settings);
        AdNetwork.ShowRequested += ShowAd;
        CorvantisHost.AdSdk = AdNetwork;
        CorvantisHost.BidSdk = new LocalBidNetwork();
        CorvantisHost.TextAsset = name => _assets.Load<TextAsset>(name)?.text;
        CorvantisHost.OpenUrl = url => CorvantisLog.Info("Would open " + CorvantisRemoteConfig.AddressWithoutQuery(url) + " in a browser.");
        Code.UI.Windows.RateUsWindow.RatePromptRequested -= Corvantis.ShowRatePopup;
        Code.UI.Windows.RateUsWindow.RatePromptRequested += Corvantis.ShowRatePopup;
        CorvantisConfig.init();
    }

    private PublishingSettings LoadSettings()
    {
        var settings = new PublishingSettings();
        var json = new JsonSerializerSettings { TypeNameHandling = TypeNameHandling.None, ObjectCreationHandling = ObjectCreationHandling.Replace };
        try
        {
            if (_assets.Load<TextAsset>(SettingsAssetKey) is { } shipped)
                JsonConvert.PopulateObject(shipped.text, settings, json);
            var local = Path.Combine(Application.persistentDataPath, SettingsOverrideFile);
            if (File.Exists(local))
                JsonConvert.PopulateObject(File.ReadAllText(local), settings, json);
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            CorvantisLog.Error("The publishing settings are not readable; the defaults apply: " + CorvantisDebug.Scrub(e.Message));
            settings = new PublishingSettings();
        }
        return settings;
    }

    private void AskConsent()
    {
        var bridge = Bridge!;
        _ = _ui.OpenWindow<ConsentWindow>(ConsentWindowGuid, w => w.Answered = bridge.AnswerConsent, true, CancellationToken.None)
            .ContinueWith(t =>
            {
                if (t.IsFaulted) CorvantisHost.Post(() => bridge.AnswerConsent(false));
            }, TaskScheduler.Default);
    }

    private void ShowAd(LocalAdShow show)
    {
        var network = AdNetwork!;
        if (SkipsAdsWithoutWindow)
        {
            CorvantisLog.Info($"No window to show the {show.Format} ad in; it is closed at once as skipped.");
            CorvantisHost.Post(() => network.Close(show, false));
            return;
        }
        _ = _ui.OpenWindow<AdOverlayWindow>(AdOverlayWindowGuid, w => w.Setup(show, network.Close), true, CancellationToken.None)
            .ContinueWith(t =>
            {
                // An overlay that cannot open must still end the ad, or the caller would wait for ever.
                if (t.IsFaulted) CorvantisHost.Post(() => network.Close(show, false));
            }, TaskScheduler.Default);
    }
}
