using Code.Infrastructure.Randomization;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Injection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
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
    private readonly RandomService _random;
    private readonly Code.Infrastructure.StateManagement.IGameStateMachine _stateMachine;

    public PublishingStartup(PreferencesStore store, IAssetsService assets, IUiService ui, IUiDefinitionService definitions,
        RandomService random, Code.Infrastructure.StateManagement.IGameStateMachine stateMachine)
    {
        _store = store;
        _assets = assets;
        _ui = ui;
        _definitions = definitions;
        _random = random;
        _stateMachine = stateMachine;
    }

    public DesktopPlatformBridge? Bridge { get; private set; }
    public LocalAdNetwork? AdNetwork { get; private set; }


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
        // Without a window nobody can answer: the question waits for the next start in a window.
        if (!Application.isBatchMode)
            Bridge.ConsentQuestionRequested += AskConsent;
        CorvantisHost.Bridge = Bridge;
        // Whether an ad or a bid fills follows the game's seed.
        AdNetwork = new LocalAdNetwork(settings, _random.Stream("ads"));
        AdNetwork.ShowRequested += ShowAd;
        CorvantisHost.AdSdk = AdNetwork;
        CorvantisHost.BidSdk = new LocalBidNetwork(random: _random.Stream("bids"));
        CorvantisHost.TextAsset = name => _assets.Load<TextAsset>(name)?.text;
        CorvantisHost.OpenUrl = url => CorvantisLog.Info("Would open " + CorvantisHttp.ForLog(url) + " in a browser.");
        // The game's first scene is where a restart begins.
        CorvantisHost.LoadFirstScene = _stateMachine.RebootGame;
        Code.UI.Windows.RateUsWindow.RatePromptRequested -= Corvantis.ShowRatePopup;
        Code.UI.Windows.RateUsWindow.RatePromptRequested += Corvantis.ShowRatePopup;
        CorvantisConfig.init();
    }

    private PublishingSettings LoadSettings() =>
        LoadSettings(_assets.Load<TextAsset>(SettingsAssetKey)?.text, Path.Combine(Application.persistentDataPath, SettingsOverrideFile));

    /// <summary>Largest settings file read; a real one is a few hundred bytes.</summary>
    public const int MaxSettingsBytes = 64 * 1024;

    /// <summary>
    /// The coded defaults, then the shipped settings, then the player's own file over them. Each member is read on
    /// its own: one that cannot be read (a wrong type, a null) is skipped with its name and the rest apply; a file
    /// that is no JSON object at all is skipped whole, with its name, and what was in force stays.
    /// </summary>
    public static PublishingSettings LoadSettings(string? shippedText, string overridePath)
    {
        var settings = new PublishingSettings();
        if (shippedText != null) Apply(settings, shippedText, "content/publishing/" + SettingsOverrideFile);
        string? local = null;
        var read = DataFiles.Read(overridePath, MaxSettingsBytes);
        if (read.Succeeded) local = read.Text;
        else if (read.State != DataFileState.Missing)
            CorvantisLog.ErrorLine("The publishing settings file " + LogText.Outside(overridePath) + " " + read.Problem
                + "; the shipped settings apply.");
        if (local != null) Apply(settings, local, overridePath);
        return settings;
    }

    private static void Apply(PublishingSettings settings, string text, string fileName)
    {
        var file = LogText.Outside(fileName);
        JObject root;
        try
        {
            var token = JToken.Parse(text);
            if (token is not JObject o)
            {
                CorvantisLog.ErrorLine("The publishing settings file " + file + " is not a JSON object; it is skipped.");
                return;
            }
            root = o;
        }
        catch (JsonException e)
        {
            CorvantisLog.ErrorLine("The publishing settings file " + file + " is not readable; it is skipped: "
                + LogText.Outside(CorvantisDebug.Scrub(e.Message)));
            return;
        }
        var serializer = JsonSerializer.Create(new JsonSerializerSettings
        {
            TypeNameHandling = TypeNameHandling.None,
            ObjectCreationHandling = ObjectCreationHandling.Replace,
            MissingMemberHandling = MissingMemberHandling.Ignore,
        });
        foreach (var member in root.Properties())
        {
            var name = LogText.Outside(member.Name, 80);
            if (member.Value.Type == JTokenType.Null || (member.Value is JArray list && list.Any(v => v.Type == JTokenType.Null)))
            {
                CorvantisLog.ErrorLine("The publishing settings file " + file + ": " + name + " is null; it is skipped.");
                continue;
            }
            try
            {
                using var reader = new JObject(new JProperty(member.Name, member.Value)).CreateReader();
                serializer.Populate(reader, settings);
            }
            catch (JsonException)
            {
                CorvantisLog.ErrorLine("The publishing settings file " + file + ": " + name + " is not readable; it is skipped.");
            }
        }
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
        // Without a window (a headless run) nobody can close an ad's overlay, and the game would stand paused behind
        // it for the rest of the run: the ad is closed as soon as it is shown, as skipped (an interstitial ends, a
        // rewarded ad pays nothing).
        if (Application.isBatchMode)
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
