using Marrowby.Platform.Engine;

namespace CorvantisSpace;

/// <summary>
/// The device side of the publishing layer: what a phone's platform classes do (consent, advertising id, sessions,
/// event upload, crash keys, rate prompt). <see cref="CorvantisPlatformManager"/> is the only caller.
/// </summary>
public interface IPlatformBridge
{
    void Init(string appToken, string gameId);
    string? GetSessionId();
    void SendEvent(string eventName, string envelopeJson, string fps);
    int GetEventSeq();
    string? GetBuildVersionCode();
    string? GetInstallStore();
    string? GetAppSignatureHash();
    /// <summary>Runs the consent flow; answers later with the message "GooleCMPCallback" "Done".</summary>
    void ShowGoogleCMPPopup();
    void ShowGoogleUMPPrivacyOptions();
    string? GetIABTCFPurposeConsents();
    int GetGDPRStatus();
    void InitializeFB();
    void ShowRatePopup();
    void DetermineAdvertisingInfo();
    /// <summary>True while the advertising-id lookup runs.</summary>
    bool CheckIdfa { get; }
    string? IDFA { get; }
    int GetApplicationStartTimestamp();
    void CrashlyticsCustomKey(string key, string value);
    void CrashlyticsSetUserId(string userId);
    void FirebaseNotifications();
    string? FirebaseFcmToken();
    void FirebaseLevelEnd(long level);
    void FirebaseAdRevenue(string adType, double revenue, string networkName, string adUnitId, bool banner);
    void FirebaseCustomLogEvent(string eventName, IReadOnlyList<KeyValuePair<string, object?>> parameters);
    /// <summary>A unique identifier of this install (never derived from the machine).</summary>
    string DeviceUniqueIdentifier { get; }
    /// <summary>Called once per frame on the main thread.</summary>
    void Tick();
}

/// <summary>Settings of the publishing layer that a build or a tester may change.</summary>
public sealed class PublishingSettings
{
    /// <summary>Base address of the config service, ending in "/configs/version/"; empty: no network at all.</summary>
    public string RemoteConfigBaseAddress = "";

    /// <summary>Address of the info service's "/info" (server time); empty: no server time.</summary>
    public string ServerInfoAddress = "";

    /// <summary>Bearer token of the layer for the config and info services.</summary>
    public string AppToken = "5f0c2a9e-4b7d-4e21-9a63-d18c7b42e0f5";

    /// <summary>Hosts besides the config service's own from which a full document may be downloaded (https only).</summary>
    public List<string> DocumentHosts = [];

    /// <summary>Seconds one config request may take.</summary>
    public float RequestTimeoutSeconds = 5f;

    /// <summary>Seconds one server-time request to the info service may take.</summary>
    public float ServerInfoTimeoutSeconds = 3f;

    /// <summary>Seconds the start-up waits for the consent answer before it goes on without it.</summary>
    public float ConsentTimeoutSeconds = 60f;

    /// <summary>Seconds the start-up waits for the advertising id.</summary>
    public float AdvertisingIdTimeoutSeconds = 5f;

    /// <summary>Whether a remote debug switch may open the debug panel on this machine.</summary>
    public bool AllowRemoteDebug;

    public string TermsOfUseLink = "https://corvantis.example/terms-of-use";
    public string PrivacyPolicyLink = "https://corvantis.example/privacy-policy";
    public string StoreHost = "https://store.corvantis.example";

    /// <summary>Simulated ad network: chance that a load fills, seconds a load takes, and whether shows fail.</summary>
    public double AdFillRate = 1.0;
    public float AdLoadSeconds = 1.5f;
    public bool AdShowFails;
    public float AdCountdownSeconds = 5f;
    public double AdRevenueUsd = 0.0123;

    /// <summary>Analytics files: size of one file before it is rotated, and the most all of them may hold.</summary>
    public long AnalyticsFileBytes = 256 * 1024;
    public long AnalyticsTotalBytes = 2 * 1024 * 1024;
}

/// <summary>Everything the publishing layer needs of the engine and the machine, set once before the layer starts.</summary>
public static class CorvantisHost
{
    private static Queue<Action> Messages => Own.Messages;

    public static ref PreferencesStore? Prefs => ref Own.Prefs;
    public static ref IPlatformBridge Bridge => ref Own.Bridge;
    public static ref IAdMediationSdk AdSdk => ref Own.AdSdk;
    public static ref IHeaderBiddingSdk BidSdk => ref Own.BidSdk;
    public static ref IAttributionSdk? AttributionSdk => ref Own.AttributionSdk;
    public static ref PublishingSettings Settings => ref Own.Settings;
    /// <summary>Built-in text assets by name; null when there is none.</summary>
    public static ref Func<string, string?> TextAsset => ref Own.TextAsset;
    /// <summary>The message handler of the layer's HTTP requests (tests put a loopback-only one here).</summary>
    public static ref Func<HttpMessageHandler> HttpHandler => ref Own.HttpHandler;
    public static ref Action<string> OpenUrl => ref Own.OpenUrl;
    public static ref string BundleId => ref Own.BundleId;
    public static ref string DeviceModel => ref Own.DeviceModel;
    public static ref string OperatingSystemDescription => ref Own.OperatingSystemDescription;
    public static ref CorvantisLanguages SystemLanguage => ref Own.SystemLanguage;
    public static ref Random Random => ref Own.Random;
    /// <summary>Whether the screen is in landscape orientation (wider than high).</summary>
    public static ref Func<bool> ScreenIsLandscape => ref Own.ScreenIsLandscape;
    /// <summary>Goes back to the application's first scene (the pre-bid test screen's way out).</summary>
    public static ref Action LoadFirstScene => ref Own.LoadFirstScene;

    /// <summary>The application's own version (never the one a remote document reports).</summary>
    public static string ApplicationVersion => Application.version;

    public static string PersistentDataPath => Application.persistentDataPath;

    public static PreferencesStore Store =>
        Prefs ?? throw new InvalidOperationException("The publishing layer has no preferences store.");

    /// <summary>Queues a message or callback for the main thread; it runs at the manager's next frame.</summary>
    public static void Post(Action message)
    {
        lock (Messages)
            Messages.Enqueue(message);
    }

    /// <summary>Delivers the queued messages; called once per frame by the manager.</summary>
    public static void Pump()
    {
        while (true)
        {
            Action next;
            lock (Messages)
            {
                if (Messages.Count == 0) break;
                next = Messages.Dequeue();
            }
            try
            {
                next();
            }
            catch (Exception e)
            {
                CorvantisLog.Error("A platform message failed: " + LogText.Outside(CorvantisDebug.Scrub(e.Message)));
            }
        }
        Bridge.Tick();
        AdSdk.Tick();
        BidSdk.Tick();
    }

    internal static void ClearMessages()
    {
        lock (Messages) Messages.Clear();
    }

    /// <summary>What this type keeps between calls, once per running game (each engine loop holds its own).</summary>
    private sealed class PerGame
    {
        public readonly Queue<Action> Messages = new();
        public PreferencesStore? Prefs;
        public IPlatformBridge Bridge = new NullPlatformBridge();
        public IAdMediationSdk AdSdk = new NullAdMediationSdk();
        public IHeaderBiddingSdk BidSdk = new NullHeaderBiddingSdk();
        public IAttributionSdk? AttributionSdk;
        public PublishingSettings Settings = new();
        public Func<string, string?> TextAsset = _ => null;
        public Func<HttpMessageHandler> HttpHandler = () => new SocketsHttpHandler();
        public Action<string> OpenUrl = _ => { };
        public string BundleId = "com.marrowby.lodge";
        public string DeviceModel = Environment.OSVersion.Platform.ToString();
        public string OperatingSystemDescription = System.Runtime.InteropServices.RuntimeInformation.OSDescription;
        public CorvantisLanguages SystemLanguage = CorvantisLanguages.English;
        public Random Random = new();
        public Func<bool> ScreenIsLandscape = () => Marrowby.Platform.Ui.UiSystem.Current.ScreenSize is var size && size.X > size.Y;
        public Action LoadFirstScene = () => CorvantisLog.Warning("There is no first scene to go back to.");
    }

    private static PerGame Own => EngineLoop.Current.State<PerGame>();
}

/// <summary>
/// The layer's log lines; never carries a token, a device id or a request query. Outside text in a message is made
/// safe by its caller (<see cref="LogText.Outside"/>); whatever slips through still cannot break the line.
/// The desktop side's own lines carry the tag "[Corvantis] "; the layer's messages of a fixed wording (the settings
/// migration, the server time, attribution, localization, the advertising id, the document reader) go out through
/// the <c>…Text</c> methods word for word, with no tag of their own added.
/// </summary>
public static class CorvantisLog
{
    public const string Tag = "[Corvantis] ";

    public static void Info(string message) => EngineLog.Log(Tag + LogText.OneLine(message));
    public static void Warning(string message) => EngineLog.LogWarning(Tag + LogText.OneLine(message));
    public static void Error(string message) => EngineLog.LogError(Tag + LogText.OneLine(message));
    /// <summary>An error the layer expects and handles (a bad settings file of the player's): the line alone, no stack trace.</summary>
    public static void ErrorLine(string message) => EngineLog.LogErrorLine(Tag + LogText.OneLine(message));

    public static void InfoText(string message) => EngineLog.Log(LogText.OneLine(message));
    public static void WarningText(string message) => EngineLog.LogWarning(LogText.OneLine(message));
    public static void ErrorText(string message) => EngineLog.LogError(LogText.OneLine(message));
}

/// <summary>A bridge that has no device side: nothing is asked, nothing is sent.</summary>
public sealed class NullPlatformBridge : IPlatformBridge
{
    public void Init(string appToken, string gameId) { }
    public string? GetSessionId() => "";
    public void SendEvent(string eventName, string envelopeJson, string fps) { }
    public int GetEventSeq() => 0;
    public string? GetBuildVersionCode() => "";
    public string? GetInstallStore() => "";
    public string? GetAppSignatureHash() => "";
    public void ShowGoogleCMPPopup() => CorvantisHost.Post(() => CorvantisManager.instance?.GooleCMPCallback("Done"));
    public void ShowGoogleUMPPrivacyOptions() { }
    public string? GetIABTCFPurposeConsents() => "";
    public int GetGDPRStatus() => 0;
    public void InitializeFB() { }
    public void ShowRatePopup() { }
    public void DetermineAdvertisingInfo() { }
    public bool CheckIdfa => false;
    public string? IDFA => "00000000-0000-0000-0000-000000000000";
    public int GetApplicationStartTimestamp() => CorvantisManager.CurrentTimestampInSeconds;
    public void CrashlyticsCustomKey(string key, string value) { }
    public void CrashlyticsSetUserId(string userId) { }
    public void FirebaseNotifications() { }
    public string? FirebaseFcmToken() => "";
    public void FirebaseLevelEnd(long level) { }
    public void FirebaseAdRevenue(string adType, double revenue, string networkName, string adUnitId, bool banner) { }
    public void FirebaseCustomLogEvent(string eventName, IReadOnlyList<KeyValuePair<string, object?>> parameters) { }
    public string DeviceUniqueIdentifier { get; } = System.Guid.NewGuid().ToString("N");
    public void Tick() { }
}
