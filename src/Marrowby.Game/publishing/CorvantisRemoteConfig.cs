using System.Collections;
using System.Globalization;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using CorvantisRemote;
using Marrowby.Platform.Engine;

namespace CorvantisSpace;

/// <summary>
/// The remote configuration client: asks the config service which document applies, downloads and caches it (checked
/// by its MD5), or falls back to the cached copy, the built-in copy and the coded defaults; applies the ad timing
/// tiers, the level-end tokens and the install-fraud rule.
/// </summary>
public static partial class CorvantisRemoteConfig
{
    public static ref CorvantisGameSettings gameSettings => ref Own.gameSettings;
    public static ref CorvantisGameInternals gameInternalSettings => ref Own.gameInternalSettings;
    public static ref CorvantisAdsConfig adsConfig => ref Own.adsConfig;
    public static ref CorvantisAdsInternals adsInternalSettings => ref Own.adsInternalSettings;
    public static ref CorvantisAdsPlacments[]? adsPlacmentSettings => ref Own.adsPlacmentSettings;
    public static ref CorvantisCrossPromoConfig crossPromoConfig => ref Own.crossPromoConfig;
    public static ref List<AdjustLevelEndTokens> parsedEndTokens => ref Own.parsedEndTokens;
    public static ref string version => ref Own.version;
    public static ref bool debug => ref Own.debug;
    public static ref bool mediation_debugger => ref Own.mediation_debugger;
    public static ref bool gdpr => ref Own.gdpr;
    public static ref string country => ref Own.country;
    public static ref string countryCode => ref Own.countryCode;
    public static ref string statusOfAdsTimeConfig => ref Own.statusOfAdsTimeConfig;
    public static ref bool initialized => ref Own.initialized;
    public static ref string configCacheFileName => ref Own.configCacheFileName;
    public static ref string configCachePath => ref Own.configCachePath;

    /// <summary>Where the applied configuration came from: "remote", "cached", "built-in" or "defaults".</summary>
    public static ref string appliedFrom => ref Own.appliedFrom;

    private static PreferencesStore Store => CorvantisHost.Store;

    public static string CacheFileNameFor(string gameId, string applicationVersion) => "GameConfig_" + gameId + "_" + applicationVersion;

    public static IEnumerator RemoteConfigRoutine()
    {
        configCacheFileName = CacheFileNameFor(CorvantisManager.gameId, CorvantisHost.ApplicationVersion);
        configCachePath = CorvantisHost.PersistentDataPath + "/" + configCacheFileName;
        CorvantisManager.blockFraudEvents = Store.GetInt(CorvantisKeys.Fraud) == 1;
        if (CorvantisManager.blockFraudEvents)
        {
            // A flagged install never contacts the config service again.
            LoadLocalGameConfig(CorvantisManager.gameId, CorvantisHost.ApplicationVersion);
            yield break;
        }
        var baseAddress = CorvantisHost.Settings.RemoteConfigBaseAddress;
        if (string.IsNullOrWhiteSpace(baseAddress))
        {
            LoadLocalGameConfig(CorvantisManager.gameId, CorvantisHost.ApplicationVersion);
            yield break;
        }
        if (!CorvantisHttp.IsAllowedServiceAddress(baseAddress))
        {
            // The token and the device ids never travel in the clear to another machine.
            CorvantisLog.Warning("Refused the config service address " + CorvantisHttp.ForLog(baseAddress) + ": "
                + CorvantisHttp.ServiceAddressRule + ".");
            LoadLocalGameConfig(CorvantisManager.gameId, CorvantisHost.ApplicationVersion);
            yield break;
        }
        var versionRequest = GetRemoteConfigAsync(BuildRemoteConfigUrl(), true);
        while (!versionRequest.IsCompleted) yield return null;
        var versionBody = versionRequest.Result;
        if (string.IsNullOrEmpty(versionBody))
        {
            LoadLocalGameConfig(CorvantisManager.gameId, CorvantisHost.ApplicationVersion);
            yield break;
        }
        // A text that is no version answer (the reader has logged what it could not read) goes the failed fetch's way.
        var answer = CorvantisJson.ReadVersionAnswer(versionBody, LogReadError);
        if (answer == null)
        {
            LoadLocalGameConfig(CorvantisManager.gameId, CorvantisHost.ApplicationVersion);
            yield break;
        }
        debug = answer.debug;
        mediation_debugger = answer.mediation_debugger;
        gdpr = answer.gdpr;
        country = answer.country ?? "";
        countryCode = answer.country_code ?? "";
        Store.SetString(CorvantisKeys.Country, country);
        Store.SetString(CorvantisKeys.CountryCode, countryCode);
        Store.SetInt(CorvantisKeys.Gdpr, gdpr ? 1 : 0);
        Store.Save();
        var documentUrl = answer.url ?? "";
        if (!IsAllowedDocumentAddress(documentUrl))
        {
            CorvantisLog.Warning("Refused the config document address " + CorvantisHttp.ForLog(documentUrl)
                + ": only https addresses on the config service's host are accepted.");
            LoadLocalGameConfig(CorvantisManager.gameId, CorvantisHost.ApplicationVersion);
            yield break;
        }
        if (Store.GetString(CorvantisKeys.ConfigUrl) == documentUrl && File.Exists(configCachePath))
        {
            var cached = ReadCacheFile();
            var stored = Store.GetString(CorvantisKeys.ConfigHash);
            if (cached != null && stored != "" && ComputeHash(cached) == stored)
            {
                LoadLocalGameConfig(CorvantisManager.gameId, CorvantisHost.ApplicationVersion);
                yield break;
            }
            CorvantisManager.SendEventAfterInit("config_hash", "invalid");
        }
        var download = GetRemoteConfigAsync(documentUrl, false);
        while (!download.IsCompleted) yield return null;
        var body = download.Result;
        if (string.IsNullOrEmpty(body) || !ApplyDocument(body, remotePath: true))
        {
            LoadLocalGameConfig(CorvantisManager.gameId, CorvantisHost.ApplicationVersion);
            yield break;
        }
        // Only a document that was downloaded and applied makes its address the known one. Stored as soon as the
        // answer named it, the address of a download that then failed would match the next answer, and the next start
        // would take the older cache file (its own hash still right) for that address, for good.
        Store.SetString(CorvantisKeys.ConfigUrl, documentUrl);
        Store.Save();
        EmbedConfig(WithoutSecrets(body), CorvantisManager.gameId);
        initialized = true;
        appliedFrom = "remote";
        CorvantisManager.SendEventAfterInit("remote_config", "remote");
    }

    /// <summary>The version request address; the device values are percent-encoded.</summary>
    public static string BuildRemoteConfigUrl()
    {
        var b = CorvantisHost.Settings.RemoteConfigBaseAddress;
        if (!b.EndsWith('/')) b += "/";
        static string E(string? v) => Uri.EscapeDataString(v ?? "");
        var requestId = CorvantisHost.Random.Next(100000000, 900000000);
        return b + E(CorvantisManager.gameId) + "/" + E(CorvantisHost.ApplicationVersion)
            + "?request_id=" + requestId.ToString(CultureInfo.InvariantCulture)
            + "&device_idfa=" + E(CorvantisManager.deviceIDFA)
            + "&device_id=" + E(CorvantisManager.deviceId)
            + "&bundle_id=" + E(CorvantisHost.BundleId)
            + "&sdk_version=" + E(CorvantisManager.corvantisVersion)
            + "&init_app_ver=" + E(CorvantisManager.firstGameInstallAppVersion)
            + "&init_ts=" + CorvantisManager.firstGameInstallTime.ToString(CultureInfo.InvariantCulture)
            + "&install_store=" + E(CorvantisManager.installStore);
    }

    public static string GetRemoteConfigUrl() => BuildRemoteConfigUrl();

    /// <summary>An address for log lines and error texts: scheme, host and path, never the query.</summary>
    public static string AddressWithoutQuery(string url)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return uri.GetLeftPart(UriPartial.Path);
        var q = url.IndexOfAny(['?', '#']);
        return q < 0 ? url : url[..q];
    }

    /// <summary>
    /// Only https, and only the config service's own host or one the settings allow; plain http only to the
    /// service's own address on this machine (same host and port).
    /// </summary>
    public static bool IsAllowedDocumentAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && IsAllowedDocumentAddress(uri);

    public static bool IsAllowedDocumentAddress(Uri uri)
    {
        var hasService = Uri.TryCreate(CorvantisHost.Settings.RemoteConfigBaseAddress, UriKind.Absolute, out var service);
        var sameHost = hasService && string.Equals(uri.Host, service!.Host, StringComparison.OrdinalIgnoreCase);
        if (uri.Scheme == Uri.UriSchemeHttp)
            return sameHost && uri.IsLoopback && service!.IsLoopback && CorvantisHttp.SameOrigin(uri, service);
        if (uri.Scheme != Uri.UriSchemeHttps) return false;
        if (sameHost) return true;
        return CorvantisHost.Settings.DocumentHosts.Any(h => string.Equals(h, uri.Host, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// One GET; the body on success, null on any failure (no message is logged: the cached path takes over). The version request
    /// (<paramref name="useAuth"/>) follows redirects only within the service's own address, the download only to
    /// another allowed document address; an answer over <see cref="CorvantisHttp.MaxDocumentBytes"/> is refused.
    /// </summary>
    public static async Task<string?> GetRemoteConfigAsync(string url, bool useAuth)
    {
        Func<Uri, Uri, bool> mayFollow = useAuth ? CorvantisHttp.SameOrigin : (_, to) => IsAllowedDocumentAddress(to);
        var fetch = await CorvantisHttp.GetAsync(url, mayFollow, useAuth ? Authorize : null, CorvantisHttp.MaxDocumentBytes,
            CorvantisHost.Settings.RequestTimeoutSeconds).ConfigureAwait(false);
        return fetch.Body;
    }

    /// <summary>The layer's bearer token and the app signature, for the maker's own services only.</summary>
    internal static void Authorize(HttpRequestMessage request)
    {
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", CorvantisManager.appToken);
        request.Headers.TryAddWithoutValidation("X-SIGN", CorvantisManager.appSignatureHash);
    }

    /// <summary>
    /// The cache file's text; null when it is missing, unreadable or larger than a document may be (not read then).
    /// Any file error counts as no text, without a message.
    /// </summary>
    private static string? ReadCacheFile()
    {
        var read = DataFiles.Read(configCachePath, CorvantisHttp.MaxDocumentBytes);
        return read.Succeeded ? read.Text : null;
    }

    /// <summary>Applies the cached copy (checked by its stored hash), else the built-in copy, else keeps the defaults.</summary>
    public static void LoadLocalGameConfig(string gameId, string baseVersion)
    {
        _ = gameId;
        _ = baseVersion;
        string? text = null;
        var from = "cached";
        if (ReadCacheFile() is { } cached)
        {
            // An empty stored hash takes the file as it is; one that differs discards it, without a message.
            var stored = Store.GetString(CorvantisKeys.ConfigHash);
            if (stored == "" || stored == ComputeHash(cached)) text = cached;
        }
        if (text == null)
        {
            text = CorvantisHost.TextAsset(configCacheFileName);
            from = "built-in";
        }
        var applied = false;
        if (!string.IsNullOrEmpty(text))
        {
            // An exception while applying is swallowed: whatever was already assigned stays.
            try
            {
                applied = ApplyDocument(text, remotePath: false);
                if (applied)
                {
                    gdpr = Store.GetInt(CorvantisKeys.Gdpr) == 1;
                    country = Store.GetString(CorvantisKeys.Country);
                    countryCode = Store.GetString(CorvantisKeys.CountryCode);
                    ApplyTiers();
                }
            }
            catch (Exception)
            {
            }
        }
        initialized = true;
        appliedFrom = applied ? from : "defaults";
        // Sent whatever the cached path applied: the cached copy, the built-in one or nothing at all.
        CorvantisManager.SendEventAfterInit("remote_config", "cached");
    }

    /// <summary>Reads and applies a full document; false when the text is no document at all.</summary>
    private static bool ApplyDocument(string body, bool remotePath)
    {
        var document = CorvantisJson.ReadDocument(body, CorvantisManager.remoteConfig, LogReadError);
        if (document == null) return false;
        CorvantisLocalization.Setup(document.localization ?? []);
        if (document.game_config is { } gameConfig)
        {
            CorvantisManager.remoteConfig = gameConfig;
            if (gameConfig is RemoteGameConfig game)
                foreach (var field in game.ClampToSaneRanges())
                    CorvantisLog.Warning("Remote value of " + LogText.Outside(field) + " was out of range and was clamped.");
        }
        // A section the document lacks keeps what is in place (the coded defaults) instead of becoming null.
        if (document.game_settings != null) gameSettings = document.game_settings;
        if (document.internals != null) gameInternalSettings = document.internals;
        if (document.ad_config != null) adsConfig = document.ad_config;
        if (document.ad_internals != null) adsInternalSettings = document.ad_internals;
        if (document.ads_placements != null) adsPlacmentSettings = document.ads_placements;
        if (document.ads_cross_promo != null) crossPromoConfig = document.ads_cross_promo;
        version = document.version ?? "";
        if (!remotePath) return true;
        ApplyTiers();
        ParseAdjustLevelEndTokens();
        CheckFraudInstallation(country, CorvantisPlatformManager.getInstallStore() ?? "");
        return true;
    }

    private static void ApplyTiers()
    {
        UpdateCountryTimeSettings(adsConfig.additional_time_settings, country);
        UpdateCampaignTimeSettings(adsConfig.additional_time_settings, CorvantisManager.campaign);
        // "ad_config"'s own timings are held to sane ranges too, whether or not a tier applied.
        adsConfig.ClampTimings();
    }

    /// <summary>A reader's complaint about a remote document quotes the document: it is logged as outside text.</summary>
    private static void LogReadError(string message)
    {
        var text = LogText.Outside(message, 300);
        CorvantisHost.Post(() => CorvantisLog.ErrorText(text));
    }

    /// <summary>
    /// The document as it is kept on disk: the outside services' keys, secrets and client tokens are blanked (the
    /// layer needs them only in the run that downloaded them). Ids such as the attribution app token stay.
    /// </summary>
    public static string WithoutSecrets(string body)
    {
        try
        {
            if (Newtonsoft.Json.Linq.JToken.Parse(body) is not Newtonsoft.Json.Linq.JObject root) return body;
            var changed = false;
            foreach (var section in root.Properties().Where(p => p.Name.Equals("game_settings", StringComparison.OrdinalIgnoreCase) || p.Name.Equals("ad_internals", StringComparison.OrdinalIgnoreCase)))
            {
                if (section.Value is not Newtonsoft.Json.Linq.JObject members) continue;
                foreach (var member in members.Properties())
                {
                    var name = member.Name.ToLowerInvariant();
                    if (!(name.EndsWith("_key", StringComparison.Ordinal) || name.Contains("secret", StringComparison.Ordinal) || name.EndsWith("client_token", StringComparison.Ordinal))) continue;
                    if (member.Value.Type == Newtonsoft.Json.Linq.JTokenType.String && (string?)member.Value == "") continue;
                    member.Value = "";
                    changed = true;
                }
            }
            return changed ? root.ToString(Newtonsoft.Json.Formatting.None) : body;
        }
        catch (Newtonsoft.Json.JsonException)
        {
            return body;
        }
    }

    public static void EmbedConfig(string jsonString, string gameId)
    {
        _ = gameId;
        // The next start would refuse a larger file unread: it is not written at all.
        if (Encoding.UTF8.GetByteCount(jsonString) > CorvantisHttp.MaxDocumentBytes) return;
        try
        {
            var temp = configCachePath + ".tmp";
            File.WriteAllText(temp, jsonString, new UTF8Encoding(false));
            File.Move(temp, configCachePath, overwrite: true);
            Store.SetString(CorvantisKeys.ConfigHash, ComputeHash(jsonString));
            Store.Save();
        }
        catch (Exception)
        {
            // the applied configuration stays in memory; the stored hash is not updated
        }
    }

    public static string ComputeHash(string content) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(content)));

    public static bool IsGdprEnabled() => gameInternalSettings.gdpr_enabled;
    public static bool IsGdprForEurope() => gdpr;
    public static bool IsNotUserConsentSet() => IsGdprEnabled() && gdpr;
    public static List<AdjustLevelEndTokens> GetParsedTokens() => parsedEndTokens;
    public static bool IsNullOrEmpty<T>(ICollection<T>? collection) => collection == null || collection.Count == 0;

    internal static void Reset()
    {
        gameSettings = new(); gameInternalSettings = new(); adsConfig = new(); adsInternalSettings = new();
        adsPlacmentSettings = null; crossPromoConfig = new(); parsedEndTokens = new(); version = ""; debug = false;
        mediation_debugger = false; gdpr = false; country = ""; countryCode = ""; statusOfAdsTimeConfig = "default";
        initialized = false; configCacheFileName = ""; configCachePath = ""; appliedFrom = "defaults";
    }

    /// <summary>What this type keeps between calls, once per running game (each engine loop holds its own).</summary>
    private sealed class PerGame
    {
        public CorvantisGameSettings gameSettings = new();
        public CorvantisGameInternals gameInternalSettings = new();
        public CorvantisAdsConfig adsConfig = new();
        public CorvantisAdsInternals adsInternalSettings = new();
        public CorvantisAdsPlacments[]? adsPlacmentSettings;
        public CorvantisCrossPromoConfig crossPromoConfig = new();
        public List<AdjustLevelEndTokens> parsedEndTokens = new();
        public string version = "";
        public bool debug;
        public bool mediation_debugger;
        public bool gdpr;
        public string country = "";
        public string countryCode = "";
        public string statusOfAdsTimeConfig = "default";
        public bool initialized;
        public string configCacheFileName = "";
        public string configCachePath = "";
        public string appliedFrom = "defaults";
    }

    private static PerGame Own => EngineLoop.Current.State<PerGame>();
}
