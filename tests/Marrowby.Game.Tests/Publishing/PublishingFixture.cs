using CorvantisSpace;
using Marrowby.Platform.Engine;
using Newtonsoft.Json.Linq;

namespace Marrowby.Game.Tests.Publishing;

/// <summary>A bridge that records what the layer hands to the device side.</summary>
public sealed class RecordingBridge : IPlatformBridge
{
    public readonly List<(string Name, JObject Envelope, string Fps)> Events = new();
    public bool AnswerConsent = true;
    public int Sessions;
    public void Init(string appToken, string gameId) => Sessions++;
    public string? GetSessionId() => "s" + Sessions;
    public void SendEvent(string eventName, string envelopeJson, string fps) => Events.Add((eventName, JObject.Parse(envelopeJson), fps));
    public int GetEventSeq() => Events.Count;
    public string? GetBuildVersionCode() => "4";
    public string? GetInstallStore() => "desktop";
    public string? GetAppSignatureHash() => "a1b2c3";
    public void ShowGoogleCMPPopup()
    {
        if (AnswerConsent) CorvantisHost.Post(() => CorvantisManager.instance?.GooleCMPCallback("Done"));
    }
    public void ShowGoogleUMPPrivacyOptions() { }
    public string? GetIABTCFPurposeConsents() => "";
    public int GetGDPRStatus() => 0;
    public void InitializeFB() { }
    public void ShowRatePopup() { }
    public void DetermineAdvertisingInfo() { }
    public bool CheckIdfa => false;
    public string? IDFA => "idfa-1";
    public int GetApplicationStartTimestamp() => CorvantisManager.CurrentTimestampInSeconds;
    public void CrashlyticsCustomKey(string key, string value) { }
    public void CrashlyticsSetUserId(string userId) { }
    public void FirebaseNotifications() { }
    public string? FirebaseFcmToken() => "";
    public void FirebaseLevelEnd(long level) { }
    public void FirebaseAdRevenue(string adType, double revenue, string networkName, string adUnitId, bool banner) { }
    public void FirebaseCustomLogEvent(string eventName, IReadOnlyList<KeyValuePair<string, object?>> parameters) { }
    public string DeviceUniqueIdentifier => "device-7f3a9c";
    public void Tick() { }
    public IEnumerable<string> Names => Events.Select(e => e.Name);
}

/// <summary>
/// The publishing layer on a headless engine loop with a test clock, a temporary data folder and a recording bridge;
/// every static of the layer is reset before and after.
/// </summary>
public sealed class PublishingFixture : IDisposable
{
    public readonly EngineLoop Loop;
    public readonly TestClock Clock = new();
    public readonly string DataDir;
    private readonly bool _ownsDataDir;
    public readonly RecordingBridge Bridge = new();
    public readonly List<string> LogLines = new();
    /// <summary>The stack trace each line of <see cref="LogLines"/> carried (empty for a line logged alone).</summary>
    public readonly List<string> LogStackTraces = new();
    public PreferencesStore Store;
    public RemoteGameConfig Config = new();
    public string? BuiltIn;

    /// <param name="dataDir">A data folder the caller keeps across fixtures (the next launch); by default a fresh one.</param>
    public PublishingFixture(PublishingSettings? settings = null, string? dataDir = null)
    {
        _ownsDataDir = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "mrwby-pub-" + System.Guid.NewGuid().ToString("N"));
        Corvantis.ResetForTests();
        Directory.CreateDirectory(DataDir);
        Loop = new EngineLoop(Clock);
        Loop.Log.ConsoleOutput = false;
        Loop.Application.persistentDataPath = DataDir;
        Loop.MakeCurrent();
        Loop.Log.logMessageReceived += (c, s, t) =>
        {
            lock (LogLines)
            {
                LogLines.Add(t + ": " + c);
                LogStackTraces.Add(s);
            }
        };
        Store = new PreferencesStore(DataDir);
        CorvantisHost.Prefs = Store;
        CorvantisHost.Bridge = Bridge;
        CorvantisHost.Settings = settings ?? new PublishingSettings();
        CorvantisHost.AdSdk = new NullAdMediationSdk();
        CorvantisHost.BidSdk = new NullHeaderBiddingSdk();
        CorvantisHost.TextAsset = _ => BuiltIn;
        CorvantisHost.HttpHandler = () => new SocketsHttpHandler();
        CorvantisHost.Random = new Random(7);
    }

    public void Start() => Corvantis.Init("GAMEID", Config);

    /// <summary>Runs frames of <paramref name="frameSeconds"/> until the condition holds or the real-time budget ends.</summary>
    public bool RunUntil(Func<bool> condition, double gameSeconds = 30, float frameSeconds = 0.05f, double realSeconds = 60, bool waitForRequests = true)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var steps = 0;
        while (!condition())
        {
            if (steps * frameSeconds > gameSeconds || watch.Elapsed.TotalSeconds > realSeconds) return false;
            Loop.Step(frameSeconds);
            steps++;
            // Let background requests progress in real time while the game clock is stepped.
            if (waitForRequests && !condition()) Thread.Sleep(1);
        }
        return true;
    }

    public void Frames(int count, float frameSeconds = 0.05f)
    {
        for (var i = 0; i < count; i++) Loop.Step(frameSeconds);
    }

    public void Dispose()
    {
        try { Loop.Shutdown(); } catch (Exception) { }
        Corvantis.ResetForTests();
        CorvantisHost.Prefs = null;
        CorvantisHost.Bridge = new NullPlatformBridge();
        CorvantisHost.Settings = new PublishingSettings();
        CorvantisHost.TextAsset = _ => null;
        Store.Save();
        if (_ownsDataDir)
            try { Directory.Delete(DataDir, true); } catch (Exception) { }
    }
}
