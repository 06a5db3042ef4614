/*
 * Builds analytics events and passes them, with the layer's other device calls, to the platform
 * bridge. SendEvent applies the gates in order (started, named, not switched off, not blocked as
 * fraud), fills a CorvantisSendEventJson from the state in CorvantisManager, and gives its JSON to
 * the bridge. The state it reads is filled by CorvantisManager.Init and InitRoutine, so an event
 * sent before initialized is set is dropped. The remaining methods are mostly plain forwards, so
 * callers need not know the bridge.
 */
using System.Globalization;
using System.Text;
using Newtonsoft.Json;

namespace CorvantisSpace;

/// <summary>The fixed envelope every analytics event travels in; <see cref="ToJson"/> writes its 25 keys in order.</summary>
public sealed class CorvantisSendEventJson
{
    /// <summary>
    /// ToJson names each field by hand, so a new field here is not sent until it is written there
    /// as well.
    /// </summary>
    public int level;
    public int stage;
    public string? context;
    public string? app_ver;
    public string? device;
    public string? device_id;
    public string? device_idfa;
    public string? device_os;
    public string? source;
    public string? campaign;
    public string? creative;
    public string? tracker;
    public string? external_device_id;
    public string? source_app_id;
    public string? placement;
    public string? ad_network;
    public string? network_placement_id;
    public string? init_app_ver;
    public int init_ts;
    public string? bundle_id;
    public string? sdk_version;
    public int play_time;
    public double revenue;
    public string? install_store;
    public bool batch_mode;

    /// <summary>
    /// Written key by key, without reflection, which fixes the key order and keeps each key present
    /// even when its value is null.
    /// </summary>
    public string ToJson()
    {
        var sb = new StringBuilder(512);
        // The invariant culture keeps a decimal point in revenue on devices that use a comma. The
        // using block closes the writer before the text is taken from the builder.
        using (var w = new JsonTextWriter(new StringWriter(sb, CultureInfo.InvariantCulture)) { Formatting = Formatting.None, Culture = CultureInfo.InvariantCulture })
        {
            w.WriteStartObject();
            w.WritePropertyName("level"); w.WriteValue(level);
            w.WritePropertyName("stage"); w.WriteValue(stage);
            Str(w, "context", context);
            Str(w, "app_ver", app_ver);
            Str(w, "device", device);
            Str(w, "device_id", device_id);
            Str(w, "device_idfa", device_idfa);
            Str(w, "device_os", device_os);
            Str(w, "source", source);
            Str(w, "campaign", campaign);
            Str(w, "creative", creative);
            Str(w, "tracker", tracker);
            Str(w, "external_device_id", external_device_id);
            Str(w, "source_app_id", source_app_id);
            Str(w, "placement", placement);
            Str(w, "ad_network", ad_network);
            Str(w, "network_placement_id", network_placement_id);
            Str(w, "init_app_ver", init_app_ver);
            w.WritePropertyName("init_ts"); w.WriteValue(init_ts);
            Str(w, "bundle_id", bundle_id);
            Str(w, "sdk_version", sdk_version);
            w.WritePropertyName("play_time"); w.WriteValue(play_time);
            w.WritePropertyName("revenue"); w.WriteValue(revenue);
            Str(w, "install_store", install_store);
            w.WritePropertyName("batch_mode"); w.WriteValue(batch_mode);
            w.WriteEndObject();
        }
        return sb.ToString();
    }

    /// <summary>
    /// Writes null as an empty string, so the receiver finds a string under each text key and no
    /// JSON null.
    /// </summary>
    private static void Str(JsonTextWriter w, string name, string? value)
    {
        w.WritePropertyName(name);
        w.WriteValue(value ?? "");
    }
}

public static class StringExtensions
{
    /// <summary>"a1b2c3" becomes "a1:b2:c3"; null or empty stays as it is.</summary>
    public static string? AddColons(this string? hex)
    {
        if (string.IsNullOrEmpty(hex)) return hex;
        // Reserves enough for the result: 6 characters need 8 with colons and get 9, and 40 need
        // 59 and get 60.
        var sb = new StringBuilder(hex.Length * 3 / 2);
        for (var i = 0; i < hex.Length; i++)
        {
            // A colon goes before each even index except 0. An odd length leaves a single
            // character at the end: "abc" becomes "ab:c".
            if (i > 0 && i % 2 == 0) sb.Append(':');
            sb.Append(hex[i]);
        }
        return sb.ToString();
    }
}

/// <summary>The layer's one door to its device side, and the path every analytics event takes.</summary>
public static class CorvantisPlatformManager
{
    /// <summary>
    /// Limits the context text itself; the note that TruncateContextIfNeeded adds comes on top.
    /// </summary>
    public const int MaxContextLength = 10000;
    public const string FraudSuffix = "; Fraud: All events blocked!";

    private static IPlatformBridge Bridge => CorvantisHost.Bridge;

    /// <summary>
    /// Returns silently when a gate refuses the event; nothing is queued here for later.
    /// </summary>
    public static void SendEvent(string? eventName, int level, int stage, string? context, string fps, string placement,
        string adNetwork, string networkPlacementID, double revenue, bool batchMode)
    {
        if (!CorvantisManager.initialized || IsEmptyEventName(eventName)) return;
        // Stands before the fraud test because BlockFraudEvents uses up a one-time pass, which
        // would be lost on an event that is then not sent.
        if (CorvantisRemoteConfig.gameInternalSettings.events_disable_all) return;
        if (BlockFraudEvents(eventName!)) return;
        // With blocking on, app_start gets this far just for its one-time pass, and the suffix
        // tells the receiver that the events after it are held back.
        if (eventName == "app_start" && CorvantisManager.blockFraudEvents)
            context = (context ?? "") + FraudSuffix;
        // Values come from the state at the moment of sending, so a later change, such as a new
        // PlayTime, shows in the next event. A revenue of -1 or below, or NaN, is sent as 0, while
        // 0.02 passes unchanged.
        var envelope = new CorvantisSendEventJson
        {
            level = level,
            stage = stage,
            context = TruncateContextIfNeeded(context, MaxContextLength),
            app_ver = CorvantisManager.appVersion,
            device = CorvantisManager.device,
            device_id = CorvantisManager.deviceId,
            device_idfa = CorvantisManager.deviceIDFA,
            device_os = CorvantisManager.deviceOS,
            source = CorvantisManager.source,
            campaign = CorvantisManager.campaign,
            creative = CorvantisManager.creative,
            tracker = CorvantisManager.tracker,
            external_device_id = CorvantisManager.externalDeviceId,
            source_app_id = CorvantisManager.sourceAppId,
            placement = placement,
            ad_network = adNetwork,
            network_placement_id = networkPlacementID,
            init_app_ver = CorvantisManager.firstGameInstallAppVersion,
            init_ts = CorvantisManager.firstGameInstallTime,
            bundle_id = CorvantisHost.BundleId,
            sdk_version = CorvantisManager.corvantisVersion,
            play_time = CorvantisHost.Store.GetInt(CorvantisKeys.PlayTime),
            revenue = revenue > -1 ? revenue : 0,
            install_store = CorvantisManager.installStore,
            batch_mode = batchMode,
        };
        SendEventAndroid(eventName!, envelope.ToJson(), fps);
    }

    /// <summary>
    /// Returns true when the event must be dropped. It is more than a test: letting app_start or
    /// app_store through marks that pass as used, so it should be called once per event.
    /// </summary>
    public static bool BlockFraudEvents(string eventName)
    {
        if (CorvantisManager.blockFraudEvents)
        {
            var store = CorvantisHost.Store;
            if (eventName == "app_start" && !store.HasKey(CorvantisKeys.SendFraudAppStart))
            {
                // Stored and saved at once, so the pass stays used after a restart.
                // CheckFraudInstallation deletes both marks under the "none" rule.
                store.SetInt(CorvantisKeys.SendFraudAppStart, 1);
                store.Save();
                return false;
            }
            if (eventName == "app_store" && !store.HasKey(CorvantisKeys.SendFraudAppStore))
            {
                store.SetInt(CorvantisKeys.SendFraudAppStore, 1);
                store.Save();
                return false;
            }
        }
        return CorvantisManager.blockFraudEvents;
    }

    public static bool IsEmptyEventName(string? eventName) => string.IsNullOrEmpty(eventName);

    /// <summary>
    /// Null becomes an empty string, and a text of exactly maxLength stays whole. A longer one is
    /// cut and gets a note: with 10000, a text of 10001 characters becomes 10000 plus the 41 of the
    /// note.
    /// </summary>
    public static string TruncateContextIfNeeded(string? context, int maxLength)
    {
        if (context == null) return "";
        if (context.Length <= maxLength) return context;
        return context[..maxLength] + string.Format(CultureInfo.InvariantCulture, " [Max context length {0} chars reached]", maxLength);
    }

    /// <summary>
    /// Calls the configured bridge without a platform check; fps travels beside the JSON, not
    /// inside it.
    /// </summary>
    public static void SendEventAndroid(string eventName, string sendEventJsonString, string fps) =>
        Bridge.SendEvent(eventName, sendEventJsonString, fps);

    /// <summary>
    /// From here on most methods forward unchanged. Results declared as string? can be null, which
    /// is why CorvantisManager puts ?? "" after several of these calls.
    /// </summary>
    public static void Init(string appToken, string gameId) => Bridge.Init(appToken, gameId);
    public static string? GetSessionId() => Bridge.GetSessionId();
    public static int GetEventSeq() => Bridge.GetEventSeq();
    public static string? GetBuildVersionCode() => Bridge.GetBuildVersionCode();
    public static string? getInstallStore() => Bridge.GetInstallStore();
    public static string? GetAppSignatureHash() => Bridge.GetAppSignatureHash();
    public static void ShowGoogleCMPPopup() => Bridge.ShowGoogleCMPPopup();
    public static void ShowGoogleUMPPrivacyOptions() => Bridge.ShowGoogleUMPPrivacyOptions();
    public static string? GetIABTCFPurposeConsents() => Bridge.GetIABTCFPurposeConsents();
    public static int getGDPRStatus() => Bridge.GetGDPRStatus();
    public static void initializeFB() => Bridge.InitializeFB();
    public static int GetApplicationStartTimestamp() => Bridge.GetApplicationStartTimestamp();
    public static void CrashlyticsCustomKey(string key, string value) => Bridge.CrashlyticsCustomKey(key, value);
    public static void CrashlyticsSetUserId(string userId) => Bridge.CrashlyticsSetUserId(userId);
    public static void FirebaseNotifications() => Bridge.FirebaseNotifications();
    public static string? FirebaseFcmToken() => Bridge.FirebaseFcmToken();
    public static void FirebaseLevelEnd(long levelNum) => Bridge.FirebaseLevelEnd(levelNum);

    public static void FirebaseAdRevenue(string adType, double adRevenue, string adNetworkName, string adUnitIdentifier, bool banner) =>
        Bridge.FirebaseAdRevenue(adType, adRevenue, adNetworkName, adUnitIdentifier, banner);

    /// <summary>Hands the parameters of the supported kinds (int, float, double, string, long, bool) on, in order.</summary>
    public static void FirebaseCustomLogEvent(string eventName, IEnumerable<KeyValuePair<string, object?>> parameters)
    {
        // A new list is built so the caller's collection is not changed. Null and other types are
        // left out without a message: level = 3, name = null and price = 1.5m leave level alone.
        var bundle = new List<KeyValuePair<string, object?>>();
        foreach (var (key, value) in parameters)
            if (value is int or float or double or string or long or bool)
                bundle.Add(new(key, value));
        Bridge.FirebaseCustomLogEvent(eventName, bundle);
    }

    /// <summary>The device's rate prompt, or the store page of this app.</summary>
    public static void showRatePopup()
    {
        if (CorvantisRemoteConfig.gameInternalSettings.native_rate_us)
        {
            Bridge.ShowRatePopup();
            return;
        }
        // Trimming the slash lets the setting be written with or without one, as the path added
        // below starts with its own.
        var host = CorvantisHost.Settings.StoreHost.TrimEnd('/');
        Corvantis.OpenSafeUrl(host + "/store/apps/details?id=" + Uri.EscapeDataString(CorvantisHost.BundleId));
    }
}
