/*
 * Starts the attribution SDK once the layer is initialized, and turns its answer into the source,
 * campaign and related values that CorvantisManager holds and the store keeps. Init creates a
 * lasting scene object whose coroutine starts the SDK, asks for the device id and, after a delay,
 * for the attribution. If the network differs from the known source, SendAttributionToCorvantis
 * picks the values, passes them to SendAttribution for saving, and reports the raw data as an
 * event. SDK answers go through CorvantisHost.Post before they touch shared state. Without an SDK
 * the sequence ends early and the current values stay.
 */
using System.Collections;
using System.Globalization;
using Marrowby.Platform.Engine;
using Newtonsoft.Json;

namespace CorvantisSpace;

/// <summary>Connects the layer to an attribution SDK when the remote settings name one and the host provides one.</summary>
public sealed class CorvantisAdjust : Behaviour
{
    public const string ObjectName = "Adjust";
    /// <summary>
    /// Returned by reference, so assigning to it writes into the state of the current engine loop.
    /// </summary>
    public static ref CorvantisAdjust? adjustInstance => ref Own.adjustInstance;

    /// <summary>
    /// The field names become the JSON keys of the conversion_data event, so renaming one changes
    /// what the receiver gets.
    /// </summary>
    public sealed class AttributionRawData
    {
        public string? adid, network, adgroup, campaign, creative, clickLabel, trackerName, trackerToken, costType;
        public double costAmount;
        public string? costCurrency, fbInstallReferrer;
        public int tryCount;
    }

    /// <summary>
    /// The fields are matched by name to the keys of the referrer JSON; a key that is missing
    /// leaves its field null.
    /// </summary>
    public sealed class FbInstallReferrerData
    {
        public string? fb_install_referrer_publisher_platform;
        public string? fb_install_referrer_campaign_group_name;
        public string? fb_install_referrer_adgroup_name;
    }

    private static IAttributionSdk? Sdk => CorvantisHost.AttributionSdk;

    public static void Init()
    {
        // A second call does nothing, so the SDK is not started twice in one game.
        if (adjustInstance != null) return;
        var holder = new SceneObject(ObjectName);
        EngineObject.DontDestroyOnLoad(holder);
        // Assigned before the coroutine starts, because the routine later uses this instance to
        // start the attribution request.
        adjustInstance = holder.AddComponent<CorvantisAdjust>();
        adjustInstance.StartCoroutine(SendAdjustRoutine());
    }

    private static IEnumerator SendAdjustRoutine()
    {
        while (!CorvantisManager.initialized) yield return null;
        var sdk = Sdk;
        if (sdk == null)
        {
            CorvantisLog.Info("No attribution service on this platform.");
            yield break;
        }
        // Added before Start, so the parameter is already in place when the SDK begins its work.
        sdk.AddGlobalCallbackParameter("app_version", CorvantisManager.appVersion ?? "");
        var appToken = CorvantisRemoteConfig.gameSettings.adjust_id;
        CorvantisManager.SendEvent("attribution_start", appToken);
        sdk.Start(appToken, CorvantisManager.deviceId ?? "");
        sdk.GetAdid(adid => CorvantisHost.Post(() =>
        {
            // A missing id leaves the earlier externalDeviceId untouched. The new id is only held
            // in memory here; it reaches the store when ApplyAttribution runs.
            if (!string.IsNullOrEmpty(adid)) CorvantisManager.externalDeviceId = adid;
            else CorvantisLog.InfoText("[Corvantis Adjust] Failed to retrieve Adjust Adid: Adid is null or empty.");
        }));
        adjustInstance!.StartCoroutine(TryToGetAttribution());
    }

    private static IEnumerator TryToGetAttribution()
    {
        var tryCount = 0;
        // Waits five seconds of real time, independent of the game's time scale, before asking,
        // which gives the SDK time to obtain an answer after its start.
        yield return new WaitForSecondsRealtime(5f);
        Sdk?.GetAttribution(attribution => CorvantisHost.Post(() =>
        {
            if (attribution == null)
            {
                CorvantisLog.ErrorText("Adjust attribution is null.");
                return;
            }
            CorvantisLog.InfoText("Adjust attribution retrieved: " + LogText.Outside(attribution.Network));
            // When the network equals the source already held, nothing is stored or reported
            // again.
            if (attribution.Network != CorvantisManager.source) SendAttributionToCorvantis(attribution, tryCount);
        }));
    }

    public static void SendAttributionToCorvantis(Attribution attribution, int tryCount)
    {
        string? source, campaign, creative;
        // Without a referrer the values come from the network. With one, they come from its JSON:
        // a platform of "unknown", group name "A" and no ad group give source "fb_unknown",
        // campaign "A" and an empty creative.
        if (string.IsNullOrEmpty(attribution.FbInstallReferrer))
        {
            source = attribution.Network;
            campaign = attribution.Campaign;
            creative = attribution.Creative;
        }
        else
        {
            FbInstallReferrerData? referrer = null;
            try
            {
                referrer = JsonConvert.DeserializeObject<FbInstallReferrerData>(attribution.FbInstallReferrer);
            }
            catch (JsonException)
            {
                CorvantisLog.Warning("The install referrer is not readable; the attribution network is used instead.");
            }
            // Null after a parse error, and also when the text is the JSON word null, which parses
            // without an exception. Both cases fall back to the network's values.
            if (referrer == null)
            {
                source = attribution.Network;
                campaign = attribution.Campaign;
                creative = attribution.Creative;
            }
            else
            {
                source = referrer.fb_install_referrer_publisher_platform == "unknown" ? "fb_unknown" : referrer.fb_install_referrer_publisher_platform;
                campaign = referrer.fb_install_referrer_campaign_group_name;
                creative = referrer.fb_install_referrer_adgroup_name;
            }
        }
        // Missing values become empty texts, since SendAttribution takes no nulls. The ad group
        // goes in as the last argument and ends up as sourceAppId.
        SendAttribution(source ?? "", campaign ?? "", creative ?? "", attribution.TrackerToken ?? "", CorvantisManager.externalDeviceId, attribution.Adgroup ?? "");
        // Keeps the SDK's own values, not those chosen above, so the report still shows the
        // network when the source came from the referrer.
        var raw = new AttributionRawData
        {
            adid = CorvantisManager.externalDeviceId, network = attribution.Network, adgroup = attribution.Adgroup,
            campaign = attribution.Campaign, creative = attribution.Creative, clickLabel = attribution.ClickLabel,
            trackerName = attribution.TrackerName, trackerToken = attribution.TrackerToken, costType = attribution.CostType,
            costAmount = attribution.CostAmount ?? 0, costCurrency = attribution.CostCurrency,
            fbInstallReferrer = attribution.FbInstallReferrer, tryCount = tryCount,
        };
        // The resolver writes null texts as "", and the invariant culture keeps number formatting
        // independent of the device language.
        CorvantisManager.SendEvent("conversion_data", JsonConvert.SerializeObject(raw, new JsonSerializerSettings
        {
            ContractResolver = new NullAsEmptyResolver(), Culture = CultureInfo.InvariantCulture,
        }));
        // Runs before the next line, which reports the status as it stands after this update.
        CorvantisRemoteConfig.UpdateCampaignTimeSettings(CorvantisRemoteConfig.adsConfig.additional_time_settings, attribution.Campaign);
        CorvantisManager.SendEventAfterInit("ads_timing_config", CorvantisRemoteConfig.statusOfAdsTimeConfig);
    }

    public static void SendAttribution(string source, string campaign, string creative, string tracker, string externalDeviceId, string addGroup)
    {
        // The coroutine belongs to the manager; if there is no manager instance, the attribution
        // is dropped without a message.
        CorvantisManager.instance?.StartCoroutine(ApplyAttribution(source, campaign, creative, tracker, externalDeviceId, addGroup));
    }

    private static IEnumerator ApplyAttribution(string source, string campaign, string creative, string tracker, string externalDeviceId, string addGroup)
    {
        while (!CorvantisManager.initialized) yield return null;
        try
        {
            // The same six values go to memory first and then to the store, with one Save at the
            // end. If the store throws, the memory values already set remain for this session.
            CorvantisManager.source = source;
            CorvantisManager.campaign = campaign;
            CorvantisManager.creative = creative;
            CorvantisManager.tracker = tracker;
            CorvantisManager.externalDeviceId = externalDeviceId;
            CorvantisManager.sourceAppId = addGroup;
            var store = CorvantisHost.Store;
            store.SetString(CorvantisKeys.Source, source);
            store.SetString(CorvantisKeys.Campaign, campaign);
            store.SetString(CorvantisKeys.Creative, creative);
            store.SetString(CorvantisKeys.Tracker, tracker);
            store.SetString(CorvantisKeys.ExternalDeviceId, externalDeviceId);
            store.SetString(CorvantisKeys.SourceAppId, addGroup);
            store.Save();
        }
        catch (Exception)
        {
            // attribution never disturbs the game
        }
    }

    /// <summary>The level-end report of a completed level.</summary>
    public static void TrackLevelEnd(string token, int level) =>
        Sdk?.TrackEvent(token, new Dictionary<string, string> { ["level"] = level.ToString(CultureInfo.InvariantCulture) });

    /// <summary>
    /// Changes only how text members are written: a null creative appears as "creative":"" instead
    /// of null, while numbers such as costAmount keep their normal form.
    /// </summary>
    private sealed class NullAsEmptyResolver : Newtonsoft.Json.Serialization.DefaultContractResolver
    {
        protected override IList<Newtonsoft.Json.Serialization.JsonProperty> CreateProperties(Type type, MemberSerialization memberSerialization)
        {
            var properties = base.CreateProperties(type, memberSerialization);
            foreach (var p in properties)
                if (p.PropertyType == typeof(string))
                    p.ValueProvider = new EmptyForNull(p.ValueProvider!);
            return properties;
        }

        private sealed class EmptyForNull(Newtonsoft.Json.Serialization.IValueProvider inner) : Newtonsoft.Json.Serialization.IValueProvider
        {
            /// <summary>
            /// Only reading for output is altered; SetValue passes the value on unchanged.
            /// </summary>
            public object? GetValue(object target) => inner.GetValue(target) ?? "";
            public void SetValue(object target, object? value) => inner.SetValue(target, value);
        }
    }

    /// <summary>
    /// Forgets the instance so that the next Init builds a new holder object and starts the
    /// sequence again.
    /// </summary>
    internal static void Reset() => adjustInstance = null;

    /// <summary>What this type keeps between calls, once per running game (each engine loop holds its own).</summary>
    private sealed class PerGame
    {
        public CorvantisAdjust? adjustInstance;
    }

    private static PerGame Own => EngineLoop.Current.State<PerGame>();
}
