/*
 * Turns the two JSON answers of the config service, the short version answer and the full
 * document, into plain objects. Field names match the JSON members, and field initializers are the
 * values that stay when a written section omits a member. ReadVersionAnswer deserializes in one
 * step. ReadDocument first parses the whole text into a tree, then passes the root members one by
 * one to Read, so a bad section costs only itself. Both readers report problems through the
 * logError callback rather than by throwing, so callers must be ready for a null result and for
 * null sections.
 */
using CorvantisRemote;
using Newtonsoft.Json;

#pragma warning disable IDE1006 // member names are the config service's own

namespace CorvantisSpace;

/// <summary>Answer of the version request: where the full document for this game and version lives.</summary>
public sealed class RemoteConfigResponse
{
    public string? version;
    public bool debug;
    public bool mediation_debugger;
    /// <summary>
    /// A bool here, while the full document carries gdpr as text, so the two cannot be compared
    /// without a conversion.
    /// </summary>
    public bool gdpr;
    public string? country;
    public string? country_code;
    public string? url;
}

/// <summary>The full remote document. Before reading, <see cref="game_config"/> holds the game's own config object.</summary>
public sealed class CorvantisRemoteJSONConfig
{
    /// <summary>
    /// Set from ReadDocument's argument and never created from the text, because an interface gives
    /// the serializer no type to build. It stays null when the caller passes null.
    /// </summary>
    public IRemoteGameConfig? game_config;
    public CorvantisGameSettings? game_settings;
    public CorvantisGameInternals? internals;
    public CorvantisAdsConfig? ad_config;
    public CorvantisAdsInternals? ad_internals;
    public CorvantisAdsPlacments[]? ads_placements;
    public CorvantisCrossPromoConfig? ads_cross_promo;
    public LocalizationData[]? localization;
    public string? version;
    public bool debug;
    public bool mediation_debugger;
    public string? gdpr;
}

public sealed class CorvantisGameSettings
{
    public string facebook_id = "";
    public string facebook_name = "";
    public string facebook_client_token = "";
    public string ga_key = "";
    public string ga_secret = "";
    public string admob_id = "";
    public string adjust_id = "";
    public List<string>? adjust_level_end_tokens;
    /// <summary>
    /// Stays -1 when the section does not write it, which keeps a written 0 distinguishable from an
    /// absent member.
    /// </summary>
    public int firebase_level_end = -1;
    public string adjust_generic_iap_token = "";
    /// <summary>
    /// An absent member leaves the empty array, but a JSON null is written over it, since the
    /// settings include nulls. Readers must therefore allow for null despite the non-nullable type;
    /// the same goes for the strings with a "" default.
    /// </summary>
    public string[] adjust_iap_tokens = [];
    public int notification_level_show;
    public string live_version = "";
    public string drevanest_schema = "";
    public string drevanest_host = "";
    public string drevanest_port = "";
    public string drevanest_key = "";
    public string anzu_app_key = "";
    public string appharbr_api_key = "";
    public string deeplink_scheme = "";
    public string associated_domain = "";

    // Outside-service keys never reach a log line through a careless interpolation.
    public override string ToString() => "CorvantisGameSettings { keys hidden }";
}

public sealed class CorvantisGameInternals
{
    public bool gdpr_enabled;
    public bool native_rate_us = true;
    public bool offline_time_enabled;
    public bool banner_enabled = true;
    public bool interstitial_enabled = true;
    public bool rewarded_enabled = true;
    public bool notification_enabled;
    public bool firebase_ads_events_enabled = true;
    public bool use_banner_version_settings;
    public bool s2s_adjust_iap_events = true;
    public bool events_disable_all;
    public bool events_disable_custom;
    public List<string>? block_fraud_events;
    public bool appharbr_enabled;
    public bool use_appharbr_version_settings;
}

public sealed class CorvantisAdsConfig
{
    public int after_start = 30;
    public int between_interstitial = 35;
    /// <summary>
    /// Null when the section does not write it. ClampTimings changes its elements in place, so
    /// whoever holds the same array sees the clamped numbers.
    /// </summary>
    public int[]? between_interstitial_array;
    public int after_rewarded = 45;
    public int after_first_start;
    public AdsAdditionalSettings? additional_time_settings;
    public bool test_ads;
    public string banner_position = "bottom";
    public bool banner_background_on = true;
    public bool disable_interstitial;
    public bool disable_banner;

    /// <summary>
    /// Keeps every ad timing a document or a tier wrote between 0 and one day: a negative wait would put interstitials
    /// back to back.
    /// </summary>
    public void ClampTimings()
    {
        // The bounds are inclusive and in seconds, 86,400 being 24 * 60 * 60: -5 becomes 0, 90,000
        // becomes 86,400 and 30 stays. Reading a document does not call this, and the tiers inside
        // additional_time_settings are not touched, so a tier's number is bounded only if it was
        // copied into these fields before the call.
        after_start = Math.Clamp(after_start, 0, 86_400);
        between_interstitial = Math.Clamp(between_interstitial, 0, 86_400);
        after_rewarded = Math.Clamp(after_rewarded, 0, 86_400);
        after_first_start = Math.Clamp(after_first_start, 0, 86_400);
        if (between_interstitial_array is { } array)
            for (var i = 0; i < array.Length; i++)
                array[i] = Math.Clamp(array[i], 0, 86_400);
    }
}

public sealed class AdsAdditionalSettings
{
    public List<CountryTier>? countries;
    public List<CampaignTier>? campaigns;
}

/// <summary>
/// The shape both tier kinds share, so one routine can apply either. Null means the tier does not
/// set that timing, which differs from a written 0.
/// </summary>
public interface IAdsTimeSettings
{
    int? after_first_start { get; set; }
    int? after_start { get; set; }
    int? after_rewarded { get; set; }
    int? between_interstitial { get; set; }
}

/// <summary>
/// A mutable struct: an element taken from the list is a copy, and so is one boxed as
/// IAdsTimeSettings. Changing it does not change the list until it is stored back.
/// </summary>
public record struct CountryTier : IAdsTimeSettings
{
    public string? id { get; set; }
    public List<string>? countries { get; set; }
    public int? after_first_start { get; set; }
    public int? after_start { get; set; }
    public int? after_rewarded { get; set; }
    public int? between_interstitial { get; set; }
}

/// <summary>
/// Also a copied value, like CountryTier. Its two switches are not nullable, so an absent switch
/// and a written false look the same.
/// </summary>
public record struct CampaignTier : IAdsTimeSettings
{
    public string? id { get; set; }
    public List<string>? campaigns { get; set; }
    public int? after_first_start { get; set; }
    public int? after_start { get; set; }
    public int? after_rewarded { get; set; }
    public int? between_interstitial { get; set; }
    public bool disable_interstitial { get; set; }
    public bool disable_banner { get; set; }
}

public sealed class CorvantisAdsInternals
{
    public string banner_id = "";
    public string interstitial_id = "";
    public string rewarded_id = "";
    public bool banner_enabled = true;
    public int appharbr_inter_ad_time_limit = 30;
    public string appharbr_api_key = "";
    public bool appharbr_enabled;
    public bool appharbr_interstitial_watch;
    public bool appharbr_rewarded_watch;
    public bool appharbr_banner_watch;
    public string amazon_app_id = "";
    public string amazon_banner_id = "";
    public string amazon_banner_tablet_id = "";
    public string amazon_interstital_id = "";
    public string amazon_rewarded_id = "";

    /// <summary>
    /// Keeps the ids out of text made by interpolating or logging the object; the fields themselves
    /// remain readable.
    /// </summary>
    public override string ToString() => "CorvantisAdsInternals { ids hidden }";
}

public sealed class CorvantisAdsPlacments
{
    public string? placement;
    public string? status;
    public string? type;
}

public sealed class CorvantisCrossPromoConfig
{
    public int showCrossPromoAfterInterstitialCount;
    public float showCrossPromoAfterTimeSeconds;
    public string gameIdCode = "";
    /// <summary>
    /// Cross promotion stays disabled unless the section writes false.
    /// </summary>
    public bool disableCrossPromo = true;
    public int timeToShowClose;
    public bool allowCloseOutside = true;
    public int testGroup = 1;
}

public sealed class LocalizationData
{
    public string? code;
    /// <summary>
    /// No language has a default, so one that the entry omits is null.
    /// </summary>
    public string? ar, de, en, fr, hi, it, jp, ko, pt, ru, sp, tr, zh;
}

/// <summary>Level-end attribution token of one level.</summary>
public readonly record struct AdjustLevelEndTokens(int endLevel, string endToken);

public enum FraudRule
{
    none = 0,
    all = 1,
}

/// <summary>
/// Reads the two remote formats: member names without regard to letter case, every unreadable member logged as an
/// error and skipped, an unreadable text giving no object. Only the fixed document types are ever created.
/// </summary>
public static class CorvantisJson
{
    /// <summary>
    /// Built anew for each read because the error handler captures that caller's logError. Members
    /// unknown to the target type are passed over without a log line.
    /// </summary>
    public static JsonSerializerSettings Settings(Action<string> logError) => new()
    {
        TypeNameHandling = TypeNameHandling.None,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        NullValueHandling = NullValueHandling.Include,
        MaxDepth = 64,
        Error = (_, args) =>
        {
            // Json.NET offers an error to each enclosing level until it is marked handled. Marking
            // it here stops it at the innermost one, so only that member is lost: "after_start":
            // "abc" is logged and after_start stays 30.
            logError(args.ErrorContext.Error.Message);
            args.ErrorContext.Handled = true;
        },
    };

    public static RemoteConfigResponse? ReadVersionAnswer(string text, Action<string> logError)
    {
        try
        {
            // An empty text or a JSON null gives null without a log line. The catch takes what is
            // thrown outside the error handler, such as the exception for a null text.
            return JsonConvert.DeserializeObject<RemoteConfigResponse>(text, Settings(logError));
        }
        catch (Exception e)
        {
            logError(e.Message);
            return null;
        }
    }

    /// <summary>
    /// Reads a full document. The "game_config" section fills <paramref name="gameConfig"/> in place; a section the
    /// text lacks (or holds as null) stays null here and the caller keeps its defaults.
    /// </summary>
    public static CorvantisRemoteJSONConfig? ReadDocument(string text, IRemoteGameConfig? gameConfig, Action<string> logError)
    {
        Newtonsoft.Json.Linq.JObject root;
        try
        {
            // The whole text is parsed before anything is filled, so a syntax error returns null
            // with gameConfig untouched. A valid array or bare value is refused as well.
            var token = Newtonsoft.Json.Linq.JToken.Parse(text);
            if (token is not Newtonsoft.Json.Linq.JObject obj)
            {
                logError("The remote document is not a JSON object.");
                return null;
            }
            root = obj;
        }
        catch (Exception e)
        {
            logError(e.Message);
            return null;
        }
        var settings = Settings(logError);
        var serializer = JsonSerializer.Create(settings);
        // The document holds the caller's own object, not a copy, so values read into it remain
        // there even if later sections fail.
        var document = new CorvantisRemoteJSONConfig { game_config = gameConfig };
        foreach (var property in root.Properties())
        {
            try
            {
                // One try for each member: a failed bool conversion, for instance, leaves debug
                // false and the loop goes on to the next section.
                Read(document, property, serializer);
            }
            catch (Exception e)
            {
                logError(e.Message);
            }
        }
        return document;
    }

    private static void Read(CorvantisRemoteJSONConfig d, Newtonsoft.Json.Linq.JProperty p, JsonSerializer s)
    {
        var v = p.Value;
        // The invariant culture matters: under Turkish rules "INTERNALS" would lower to a dotless
        // i and miss its case. Names that differ only in case reach the same case, and the later
        // one wins. Unknown names do nothing.
        switch (p.Name.ToLowerInvariant())
        {
            case "game_config":
                // A section that is not an object, or a missing target, is passed over silently.
                // Populate writes only the members present, so the others keep the values the
                // caller gave them.
                if (v is Newtonsoft.Json.Linq.JObject obj && d.game_config is { } target)
                    using (var reader = obj.CreateReader())
                        s.Populate(reader, target);
                break;
            // This and the sections below create a fresh object, or null for a JSON null.
            // "ad_config": {"after_start": 10} gives 10 there, while between_interstitial keeps
            // its 35.
            case "game_settings": d.game_settings = v.ToObject<CorvantisGameSettings>(s); break;
            case "internals": d.internals = v.ToObject<CorvantisGameInternals>(s); break;
            case "ad_config": d.ad_config = v.ToObject<CorvantisAdsConfig>(s); break;
            case "ad_internals": d.ad_internals = v.ToObject<CorvantisAdsInternals>(s); break;
            case "ads_placements": d.ads_placements = v.ToObject<CorvantisAdsPlacments[]>(s); break;
            case "ads_cross_promo": d.ads_cross_promo = v.ToObject<CorvantisCrossPromoConfig>(s); break;
            case "localization": d.localization = v.ToObject<LocalizationData[]>(s); break;
            case "version": d.version = v.ToObject<string>(s); break;
            case "debug": d.debug = v.ToObject<bool>(s); break;
            case "mediation_debugger": d.mediation_debugger = v.ToObject<bool>(s); break;
            // Takes a value of any JSON kind as text: true becomes "True", with a capital, and
            // null becomes an empty string.
            case "gdpr": d.gdpr = v.ToString(); break;
        }
    }
}
