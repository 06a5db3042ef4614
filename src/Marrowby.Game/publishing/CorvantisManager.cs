/*
 * Brings the publishing layer up once per game and holds the state its other classes read. Init
 * does the immediate part: it counts the start, migrates older settings, fills the identity values
 * from the store and the device side, then starts InitRoutine. That coroutine waits in turn for
 * consent, the advertising id and the remote config, initialises the services that depend on them,
 * and sets initialized before it sends the first events. The state sits in a PerGame object
 * belonging to the current engine loop, and the static ref properties read and write it as if it
 * were plain static fields.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using CorvantisRemote;
using Marrowby.Platform.Engine;
using Newtonsoft.Json;

namespace CorvantisSpace;

/// <summary>
/// The heart of the publishing layer: its static state, the one-time start and the initialisation routine that
/// brings the layer up in a fixed order, the event operations, and the reactions to focus and pause.
/// </summary>
public partial class CorvantisManager : Behaviour
{
    /// <summary>
    /// Init gives this name to the scene object that carries the component, whose instance methods
    /// take the messages from the device side.
    /// </summary>
    public const string ObjectName = "[Corvantis]";
    public const string FirstGameInstallVersionKey = CorvantisKeys.InitAppVersion;
    public const string FirstGameInstallTimeKey = CorvantisKeys.InitInstallTime;
    public const string CORVANTIS_GAME_START_COUNT = CorvantisKeys.GameStartCount;

    /// <summary>
    /// Each of these properties returns a reference into the current loop's PerGame, so an
    /// assignment such as initialized = true changes the stored field itself. A new piece of state
    /// needs a field in PerGame as well as a property here.
    /// </summary>
    public static ref string corvantisVersion => ref Own.corvantisVersion;
    public static ref CorvantisManager? instance => ref Own.instance;
    public static ref CorvantisSavedSettings? corvantisSavedSettings => ref Own.corvantisSavedSettings;
    public static ref bool initialized => ref Own.initialized;
    public static ref bool initStarted => ref Own.initStarted;
    public static ref string trackingPopupStatus => ref Own.trackingPopupStatus;
    /// <summary>
    /// Set by GooleCMPCallback; InitRoutine polls it and goes on early for the exact text "Done".
    /// Another status keeps it waiting until the consent deadline.
    /// </summary>
    public static ref string googleCMPPopupStatus => ref Own.googleCMPPopupStatus;
    public static ref string FCMTokenFromIos => ref Own.FCMTokenFromIos;
    /// <summary>
    /// Runs from Init until InitRoutine has set initialized; the elapsed time goes into the
    /// app_start context.
    /// </summary>
    public static ref Stopwatch? stopwatch => ref Own.stopwatch;
    public static ref IRemoteGameConfig? remoteConfig => ref Own.remoteConfig;
    public static ref int framesCountFPS => ref Own.framesCountFPS;
    public static ref int timePause => ref Own.timePause;
    /// <summary>
    /// Holds this application's version at first; InitRoutine replaces it when the remote config
    /// reports a version that is not empty. Code that needs the installed version reads
    /// CorvantisHost.ApplicationVersion instead.
    /// </summary>
    public static ref string? appVersion => ref Own.appVersion;
    public static ref string? buildVersionCode => ref Own.buildVersionCode;
    public static ref string? sessionId => ref Own.sessionId;
    public static ref string? device => ref Own.device;
    public static ref string? deviceId => ref Own.deviceId;
    public static ref string? deviceIDFA => ref Own.deviceIDFA;
    public static ref string? deviceOS => ref Own.deviceOS;
    public static ref string? country => ref Own.country;
    public static ref string? countryCode => ref Own.countryCode;
    public static ref string? liveVersion => ref Own.liveVersion;
    public static ref string? corvantisSavePath => ref Own.corvantisSavePath;
    public static ref bool _level_started => ref Own._level_started;
    public static ref string source => ref Own.source;
    public static ref string campaign => ref Own.campaign;
    public static ref string creative => ref Own.creative;
    public static ref string tracker => ref Own.tracker;
    public static ref string externalDeviceId => ref Own.externalDeviceId;
    public static ref string sourceAppId => ref Own.sourceAppId;
    public static ref string installStore => ref Own.installStore;
    public static ref float offlineWaitForSeconds => ref Own.offlineWaitForSeconds;
    public static ref int firstGameInstallTime => ref Own.firstGameInstallTime;
    public static ref string? firstGameInstallAppVersion => ref Own.firstGameInstallAppVersion;
    public static ref bool noAds => ref Own.noAds;
    /// <summary>
    /// Written by CorvantisRemoteConfig.CheckFraudInstallation and read for each event in
    /// CorvantisPlatformManager.BlockFraudEvents.
    /// </summary>
    public static ref bool blockFraudEvents => ref Own.blockFraudEvents;
    public static ref string gameId => ref Own.gameId;
    public static ref int gameStartCount => ref Own.gameStartCount;
    public static ref bool isLoadTimeAlreadySent => ref Own.isLoadTimeAlreadySent;

    /// <summary>The app signature hash as the device side gave it at the start; requests send it as "X-SIGN".</summary>
    public static ref string appSignatureHash => ref Own.appSignatureHash;

    /// <summary>The layer's bearer token, from the publishing settings.</summary>
    public static string appToken => CorvantisHost.Settings.AppToken;

    /// <summary>
    /// UTC seconds since the Unix epoch, rounded to the nearest whole second. A half goes to the
    /// even neighbour: 10.5 gives 10 and 11.5 gives 12.
    /// </summary>
    public static int CurrentTimestampInSeconds =>
        (int)Math.Round((DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds, MidpointRounding.ToEven);

    /// <summary>
    /// Asks the device side on each read and puts a colon between the byte pairs, while
    /// appSignatureHash keeps the plain form read once in Init.
    /// </summary>
    public static string? sha1 => CorvantisPlatformManager.GetAppSignatureHash().AddColons();

    public static int eventSeq => CorvantisPlatformManager.GetEventSeq();

    public static CorvantisCrossPromoConfig crossPromoConfig => CorvantisRemoteConfig.crossPromoConfig;

    private static PreferencesStore Store => CorvantisHost.Store;

    /// <summary>
    /// Writes the layer's keys; a data folder that refuses the write is the game's saving's to report, so the layer
    /// logs one warning and goes on (the keys are written with the next save that succeeds).
    /// </summary>
    private static void SaveStore()
    {
        // The filter takes just the two failures a refused write raises; another exception passes
        // on to the caller.
        try
        {
            Store.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogWarning("The publishing layer's keys could not be saved yet: " + LogText.Outside(e.Message));
        }
    }

    /// <summary>
    /// Turns "1-2-3" into "123"; text without dashes comes back with the same content.
    /// </summary>
    public static string StripDashes(string version) => version.Replace("-", "", StringComparison.Ordinal);

    /// <summary>The one-time start; returns at once, the routine goes on over later frames.</summary>
    public static void Init()
    {
        // The flag is set before any work, so a second call, even one made while the first is
        // still running, neither counts another start nor creates a second holder.
        if (initStarted) return;
        initStarted = true;
        stopwatch = Stopwatch.StartNew();
        IncreaseGameStartSessionCount();
        // LoadSettings returns at once while this path is null, so the path has to be set before
        // that call.
        corvantisSavePath = CorvantisHost.PersistentDataPath + "/CorvantisSettings.json";
        var holder = new SceneObject(ObjectName);
        // The holder must outlive scene changes, because the coroutines started on its component
        // run across them.
        EngineObject.DontDestroyOnLoad(holder);
        instance = holder.AddComponent<CorvantisManager>();
        CorvantisAds.LoadRevenueData();
        // An empty object stands in until LoadSettings replaces it, which happens when a file was
        // parsed and no device id was stored yet.
        corvantisSavedSettings = new CorvantisSavedSettings();
        // Must run before the values below are read, since it copies the older file into the store
        // they come from. It must also run before a device id is created, because an existing
        // DeviceId key makes it skip the migration.
        LoadSettings();
        deviceId = Store.GetString(CorvantisKeys.DeviceId);
        source = Store.GetString(CorvantisKeys.Source);
        campaign = Store.GetString(CorvantisKeys.Campaign);
        creative = Store.GetString(CorvantisKeys.Creative);
        tracker = Store.GetString(CorvantisKeys.Tracker);
        externalDeviceId = Store.GetString(CorvantisKeys.ExternalDeviceId);
        sourceAppId = Store.GetString(CorvantisKeys.SourceAppId);
        noAds = Store.GetInt(CorvantisKeys.NoAds) == 1;
        appVersion = CorvantisHost.ApplicationVersion;
        buildVersionCode = CorvantisPlatformManager.GetBuildVersionCode();
        device = CorvantisHost.DeviceModel;
        // Covers a migrated file whose device id was null too, as LoadSettings stores that as an
        // empty string. An id that is already stored is kept, so it stays the same from one start
        // to the next.
        if (deviceId == "")
        {
            Store.SetString(CorvantisKeys.DeviceId, CorvantisHost.Bridge.DeviceUniqueIdentifier);
            SaveStore();
        }
        deviceId = Store.GetString(CorvantisKeys.DeviceId);
        deviceOS = CorvantisHost.OperatingSystemDescription;
        installStore = CorvantisPlatformManager.getInstallStore() ?? "";
        appSignatureHash = CorvantisPlatformManager.GetAppSignatureHash() ?? "";
        // Comes last because the routine uses values filled above, among them deviceId and
        // installStore.
        instance.StartCoroutine(InitRoutine());
    }

    /// <summary>
    /// The order of the steps matters: identity and consent come first, then the remote config,
    /// then the services that read their ids and switches from it, and the events at the end. Each
    /// wait yields, so the game keeps drawing frames meanwhile.
    /// </summary>
    public static IEnumerator InitRoutine()
    {
        var settings = CorvantisHost.Settings;
        CorvantisPlatformManager.ShowGoogleCMPPopup();
        // The deadline is a point on the real-time clock. With a timeout of 10 and a clock at 3.5,
        // the wait ends at 13.5 at the latest, give or take a frame.
        var consentDeadline = Time.realtimeSinceStartup + settings.ConsentTimeoutSeconds;
        while (googleCMPPopupStatus != "Done")
        {
            if (Time.realtimeSinceStartup >= consentDeadline)
            {
                CorvantisLog.Warning("No consent answer in time; starting without one.");
                break;
            }
            yield return null;
        }
        // Waits for the whole nested routine, so deviceIDFA is filled before the remote config
        // request starts and before any event is built.
        yield return CheckIdfa();
        CorvantisPlatformManager.CrashlyticsSetUserId(deviceId ?? "");
        CorvantisPlatformManager.CrashlyticsCustomKey("app_init", "");
        // The first-install values go into the version request and are those of this application, not of a
        // version the remote document reports later.
        LoadFirstTimeInstallInfo();
        // The request runs as its own coroutine and this one checks its flag every 0.1 seconds.
        // There is no deadline here, so RemoteConfigRoutine has to set its initialized flag after
        // a failure as well, or the start goes no further.
        instance!.StartCoroutine(CorvantisRemoteConfig.RemoteConfigRoutine());
        while (!CorvantisRemoteConfig.initialized)
            yield return new WaitForSecondsRealtime(0.1f);
        CorvantisPlatformManager.CrashlyticsCustomKey("remote_config_init", "");
        // An empty remote version leaves the application's own version in place. Events then carry
        // this value as app_ver, while init_app_ver keeps the version of the first install.
        if (!string.IsNullOrEmpty(CorvantisRemoteConfig.version))
            appVersion = CorvantisRemoteConfig.version;
        country = CorvantisRemoteConfig.country;
        countryCode = CorvantisRemoteConfig.countryCode;
        liveVersion = CorvantisRemoteConfig.gameSettings.live_version;
        // The device side is initialised before it is asked for the session id in the next step.
        CorvantisPlatformManager.Init(appToken, gameId);
        sessionId = CorvantisPlatformManager.GetSessionId();
        SetDrevanestSettings();
        // An empty adjust_id means the service is not configured and is left out; facebook_id
        // below works the same way.
        if (!string.IsNullOrEmpty(CorvantisRemoteConfig.gameSettings.adjust_id))
            CorvantisAdjust.Init();
        CorvantisPlatformManager.CrashlyticsCustomKey("adjust_init", "");
        if (!string.IsNullOrEmpty(CorvantisRemoteConfig.gameSettings.facebook_id))
            CorvantisPlatformManager.initializeFB();
        // The stored level must have reached the threshold: with notification_level_show at 5,
        // level 4 does not ask and level 5 does.
        if (CorvantisRemoteConfig.gameInternalSettings.notification_enabled
            && Store.GetInt(CorvantisKeys.Level) >= CorvantisRemoteConfig.gameSettings.notification_level_show)
            CorvantisPlatformManager.FirebaseNotifications();
        CorvantisAds.Init();
        // Passing false keeps the files whose path contains the installed version, so cached
        // configs of other versions go and the current one stays.
        RemoveUnusedFiles(CorvantisHost.PersistentDataPath, "GameConfig_*", false);
        // CorvantisPlatformManager.SendEvent drops events while this is false, so it has to be set
        // before app_start is sent.
        initialized = true;
        stopwatch?.Stop();
        // The time counts from Init and includes the waits for consent, advertising id and remote
        // config. It is formatted with the invariant culture so that the text does not vary with
        // the device language.
        var context = corvantisVersion + "; Load time: "
            + (stopwatch?.ElapsedMilliseconds ?? 0).ToString(CultureInfo.InvariantCulture) + "ms";
        CorvantisPlatformManager.CrashlyticsCustomKey("app_start", deviceId ?? "");
        // app_start and app_store are the two events BlockFraudEvents lets through once for a
        // blocked install, so their names must match the ones tested there.
        SendEvent("app_start", context, true);
        CorvantisPlatformManager.CrashlyticsCustomKey("app_store", installStore);
        SendEvent("app_store", installStore, false);
        SendEvent("app_signature", sha1 ?? "", false);
        SendEvent("fcm_token", CorvantisPlatformManager.FirebaseFcmToken() ?? "", true);
        instance!.StartCoroutine(PingRoutine());
        if (CorvantisRemoteConfig.gameInternalSettings.offline_time_enabled)
            OfflineTimePingRoutine();
        SendEventAfterInit("ads_timing_config", CorvantisRemoteConfig.statusOfAdsTimeConfig);
        if (!string.IsNullOrEmpty(CorvantisRemoteConfig.gameSettings.deeplink_scheme))
        {
            // Removing the handler before adding it leaves one subscription even if this routine
            // runs again; otherwise each link would be reported twice.
            Application.deepLinkActivated -= OnDeepLinkActivated;
            Application.deepLinkActivated += OnDeepLinkActivated;
            // A link that launched the game came before the handler was attached, so it is taken
            // from absoluteURL instead.
            if (!string.IsNullOrEmpty(Application.absoluteURL)) OnDeepLinkActivated(Application.absoluteURL);
        }
        if (CorvantisRemoteConfig.IsGdprForEurope())
            SendEvent("iabtcf_purposeconsents", CorvantisPlatformManager.GetIABTCFPurposeConsents() ?? "");
    }

    /// <summary>
    /// Fills deviceIDFA, and gives up waiting after AdvertisingIdTimeoutSeconds. C# does not allow
    /// a yield inside a try block that has a catch, so each bridge call has its own small try and
    /// the yields stand between them.
    /// </summary>
    public static IEnumerator CheckIdfa()
    {
        string? idfa;
        try
        {
            // A failure here is logged and the routine still goes on to poll and read the id, so
            // it cannot stop the start.
            CorvantisHost.Bridge.DetermineAdvertisingInfo();
        }
        catch (Exception e)
        {
            CorvantisLog.ErrorText(LogText.Outside(CorvantisDebug.Scrub(e.Message)));
        }
        yield return null;
        var deadline = Time.realtimeSinceStartup + CorvantisHost.Settings.AdvertisingIdTimeoutSeconds;
        while (true)
        {
            bool running;
            try
            {
                // True means the device side is still working on the answer. An exception ends the
                // wait but not the routine.
                running = CorvantisHost.Bridge.CheckIdfa;
            }
            catch (Exception e)
            {
                CorvantisLog.ErrorText(LogText.Outside(CorvantisDebug.Scrub(e.Message)));
                break;
            }
            // Tested before the deadline, so an answer that arrives in the last moment is not
            // logged as a timeout.
            if (!running) break;
            if (Time.realtimeSinceStartup >= deadline)
            {
                CorvantisLog.Warning("The advertising id did not come in time.");
                break;
            }
            yield return null;
        }
        try
        {
            // Read after a timeout or a failed poll as well, so deviceIDFA takes whatever the
            // device side returns by then.
            idfa = CorvantisHost.Bridge.IDFA;
        }
        catch (Exception e)
        {
            // Keeps the value in the usual id format when the read throws, so deviceIDFA is still
            // assigned.
            idfa = "00000000-0000-0000-0000-000000000000";
            CorvantisLog.ErrorText(LogText.Outside(CorvantisDebug.Scrub(e.Message)));
        }
        deviceIDFA = idfa;
    }

    // Messages from the device side.
    public void GooleCMPCallback(string status) => googleCMPPopupStatus = status;
    public void TrackingPopupCallback(string status) => trackingPopupStatus = status;
    public void GetFcmTokenFromIos(string token) => FCMTokenFromIos = token;

    public static void OnDeepLinkActivated(string url) => SendEventAfterInit("deeplink", url);

    public static int GetServerTime() => CorvantisServerManager.GetServerTime();

    /// <summary>Puts the layer's static state back as at process start (tests only).</summary>
    internal static void ResetStaticState()
    {
        // The values set here repeat the initialisers in PerGame, so a default changed there has
        // to be changed here too.
        instance = null; corvantisSavedSettings = null; initialized = false; initStarted = false;
        trackingPopupStatus = ""; googleCMPPopupStatus = ""; FCMTokenFromIos = ""; stopwatch = null; remoteConfig = null;
        framesCountFPS = 0; timePause = 0; appVersion = null; buildVersionCode = null; sessionId = null; device = null;
        deviceId = null; deviceIDFA = null; deviceOS = null; country = null; countryCode = null; liveVersion = null;
        corvantisSavePath = null; _level_started = false; source = ""; campaign = ""; creative = ""; tracker = "";
        externalDeviceId = ""; sourceAppId = ""; installStore = ""; firstGameInstallTime = 0;
        firstGameInstallAppVersion = null; noAds = false; blockFraudEvents = false; gameId = ""; gameStartCount = 0;
        isLoadTimeAlreadySent = false; appSignatureHash = ""; DrevanestSchema = ""; DrevanestHost = ""; DrevanestPort = ""; DrevanestKey = "";
        // The list is readonly in PerGame, so it is emptied in place and not replaced.
        PendingBeforeInit.Clear();
        Own.WaitingForInit = 0;
        Own.WaitingOverflowLogged = false;
    }

    /// <summary>What this type keeps between calls, once per running game (each engine loop holds its own).</summary>
    private sealed class PerGame
    {
        /// <summary>
        /// Goes out without its dashes as sdk_version in each event, and opens the app_start
        /// context.
        /// </summary>
        public string corvantisVersion = StripDashes("09-06-2026");
        public CorvantisManager? instance;
        public CorvantisSavedSettings? corvantisSavedSettings;
        public bool initialized;
        public bool initStarted;
        public string trackingPopupStatus = "";
        public string googleCMPPopupStatus = "";
        public string FCMTokenFromIos = "";
        public Stopwatch? stopwatch;
        public IRemoteGameConfig? remoteConfig;
        public int framesCountFPS;
        public int timePause;
        public string? appVersion;
        public string? buildVersionCode;
        public string? sessionId;
        public string? device;
        public string? deviceId;
        public string? deviceIDFA;
        public string? deviceOS;
        public string? country;
        public string? countryCode;
        public string? liveVersion;
        public string? corvantisSavePath;
        public bool _level_started;
        public string source = "";
        public string campaign = "";
        public string creative = "";
        public string tracker = "";
        public string externalDeviceId = "";
        public string sourceAppId = "";
        public string installStore = "";
        public float offlineWaitForSeconds = 10f;
        public int firstGameInstallTime;
        public string? firstGameInstallAppVersion;
        public bool noAds;
        public bool blockFraudEvents;
        public string gameId = "";
        public int gameStartCount;
        public bool isLoadTimeAlreadySent;
        public string appSignatureHash = "";
        public string DrevanestSchema = "";
        public string DrevanestHost = "";
        public string DrevanestPort = "";
        public string DrevanestKey = "";
        public readonly System.Text.StringBuilder FpsText = new(128);
        public readonly List<(string Name, string? Context)> PendingBeforeInit = new();
        public int WaitingForInit;
        public bool WaitingOverflowLogged;
    }

    /// <summary>
    /// Looked up on each access and not cached in a static field, as a cached object would tie the
    /// layer to one engine loop.
    /// </summary>
    private static PerGame Own => EngineLoop.Current.State<PerGame>();
}

/// <summary>The contents of the older settings file.</summary>
public sealed class CorvantisSavedSettings
{
    /// <summary>
    /// The field names are the JSON names in the file, so renaming one loses its value in the
    /// migration. A name missing from the file keeps the initialiser, while an explicit null
    /// arrives as null and LoadSettings turns it into an empty string.
    /// </summary>
    public string? deviceId = "";
    public string? source = "";
    public string? campaign = "";
    public string? creative = "";
    public string? tracker = "";
    public string? externalDeviceId = "";
    public string? sourceAppId = "";
    /// <summary>
    /// Numbers and flags missing from the file stay 0 or false. LoadSettings stores the flags as 1
    /// or 0, and Init reads noads back by comparing with 1.
    /// </summary>
    public float offlineTime;
    public int level;
    public int stage;
    public bool trackingPopupShown;
    public bool registeredSKAD;
    public bool noads;
}
