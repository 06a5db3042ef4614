/*
 * Applies parts of the remote config to the ad timings, the level-end tokens and the event block.
 * The country and campaign methods each look for the first matching tier, copy its values into the
 * shared adsConfig, record the tier in statusOfAdsTimeConfig and clamp the result. The token
 * parser fills parsedEndTokens, and the fraud check sets the flag that CorvantisPlatformManager
 * tests for each event. All of them read settings that must have been loaded before.
 */
using System.Globalization;

namespace CorvantisSpace;

/// <summary>The rules that turn an applied document into the layer's working state: timing tiers, level-end tokens, install fraud.</summary>
public static partial class CorvantisRemoteConfig
{
    // ---- ad timing tiers ----

    public static void UpdateCountryTimeSettings(AdsAdditionalSettings? adsGameRemoteCountries, string? adsLocalCountry)
    {
        // Without tiers or a known country the timings and the status stay as they are.
        if (adsGameRemoteCountries == null || IsNullOrEmpty(adsGameRemoteCountries.countries) || string.IsNullOrEmpty(adsLocalCountry)) return;
        foreach (var tier in adsGameRemoteCountries.countries!)
        {
            if (!FindLocalCountry(tier.countries, adsLocalCountry)) continue;
            AdsAdditonalTimeSettings(tier);
            // CorvantisManager.InitRoutine reports this text in the ads_timing_config event, so it
            // shows which tier was applied.
            statusOfAdsTimeConfig = tier.id ?? "country";
            // Clamped after the copy, because the tier may have brought in values outside the
            // allowed range.
            adsConfig.ClampTimings();
            return;
        }
    }

    public static void UpdateCampaignTimeSettings(AdsAdditionalSettings? adsGameRemoteCampaigns, string? searchInCampaign)
    {
        if (adsGameRemoteCampaigns == null || IsNullOrEmpty(adsGameRemoteCampaigns.campaigns) || string.IsNullOrEmpty(searchInCampaign)) return;
        foreach (var tier in adsGameRemoteCampaigns.campaigns!)
        {
            // The first keyword that matches ends the search, so the order of tiers decides when
            // several fit. A tier without keywords is passed over.
            foreach (var keyword in tier.campaigns ?? [])
            {
                if (!IsCampaignSetInGameSettings(keyword, searchInCampaign)) continue;
                AdsAdditonalTimeSettings(tier);
                // These two are assigned directly, so the tier's values replace the current
                // switches, unlike the timings, which a tier may leave out.
                adsConfig.disable_interstitial = tier.disable_interstitial;
                adsConfig.disable_banner = tier.disable_banner;
                statusOfAdsTimeConfig = tier.id ?? "campaign";
                adsConfig.ClampTimings();
                return;
            }
        }
    }

    /// <summary>
    /// A timing the tier leaves null keeps its current value: with after_start at 30 and
    /// between_interstitial at 60, a tier giving just between_interstitial = 45 results in 30 and
    /// 45.
    /// </summary>
    public static void AdsAdditonalTimeSettings(IAdsTimeSettings tier)
    {
        SetIfHasValue(ref adsConfig.after_first_start, tier.after_first_start);
        SetIfHasValue(ref adsConfig.after_start, tier.after_start);
        SetIfHasValue(ref adsConfig.after_rewarded, tier.after_rewarded);
        SetIfHasValue(ref adsConfig.between_interstitial, tier.between_interstitial);
    }

    /// <summary>
    /// Compares whole codes without regard to case, so "de" matches "DE"; null entries are skipped.
    /// </summary>
    public static bool FindLocalCountry(List<string>? countries, string adsGameCurrentCountry)
    {
        if (countries == null) return false;
        var local = adsGameCurrentCountry.ToLowerInvariant();
        return countries.Any(c => c != null && c.ToLowerInvariant() == local);
    }

    /// <summary>
    /// Looks for the keyword anywhere in the campaign text, ignoring case: "sum" is found in
    /// "Summer_1".
    /// </summary>
    public static bool IsCampaignSetInGameSettings(string? campaignKeyword, string campaignData) =>
        campaignData.Contains(campaignKeyword ?? "", StringComparison.OrdinalIgnoreCase);

    public static void SetIfHasValue(ref bool target, bool? source)
    {
        if (source.HasValue) target = source.Value;
    }

    public static void SetIfHasValue(ref int target, int? source)
    {
        if (source.HasValue) target = source.Value;
    }

    // ---- level-end tokens ----

    public static void ParseAdjustLevelEndTokens()
    {
        // Entries have the form level:token. "12:abc" gives level 12 with token "abc", while "12",
        // "x:abc" and "1:2:3" are skipped without stopping the rest.
        var source = gameSettings.adjust_level_end_tokens;
        if (source == null) return;
        foreach (var text in source)
        {
            if (text == null) continue;
            var pieces = text.Split(':');
            if (pieces.Length != 2) continue;
            if (!int.TryParse(pieces[0].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var level)) continue;
            parsedEndTokens.Add(new AdjustLevelEndTokens(level, pieces[1]));
        }
    }

    // ---- install-fraud rule ----

    public static bool HasFraudRule(IEnumerable<string>? rules, string rule) => rules != null && rules.Any(r => r == rule);

    public static void CheckFraudInstallation(string? getCountry, string? installer)
    {
        var rules = gameInternalSettings.block_fraud_events;
        // Tested first, so "none" wins over other rules in the list. It also deletes the one-time
        // marks, so a later block lets app_start and app_store through once again.
        if (HasFraudRule(rules, nameof(FraudRule.none)))
        {
            CorvantisManager.blockFraudEvents = false;
            Store.SetInt(CorvantisKeys.Fraud, 0);
            Store.DeleteKey(CorvantisKeys.SendFraudAppStart);
            Store.DeleteKey(CorvantisKeys.SendFraudAppStore);
            Store.Save();
            return;
        }
        // This is the installer name of Google Play; such installs leave the flag and the stored
        // value untouched.
        if (installer == "com.android.vending") return;
        // The country must equal a rule exactly, case included: a rule "DE" matches "DE" but not
        // "de". The "all" rule also applies when the country is unknown.
        if ((!string.IsNullOrEmpty(getCountry) && HasFraudRule(rules, getCountry)) || HasFraudRule(rules, nameof(FraudRule.all)))
        {
            CorvantisManager.blockFraudEvents = true;
            Store.SetInt(CorvantisKeys.Fraud, 1);
            Store.Save();
        }
    }
}
