/*
 * Holds the string names under which the layer's values sit in the preferences store, so that the
 * code that writes a value and the code that reads it use the same name. Changing a string cuts
 * the layer off from the value already stored under the old one.
 */
namespace CorvantisSpace;

/// <summary>The layer's keys in the preferences store.</summary>
public static class CorvantisKeys
{
    public const string DeviceId = "corvantis_deviceId";
    public const string Source = "corvantis_source";
    public const string Campaign = "corvantis_campaign";
    public const string Creative = "corvantis_creative";
    public const string Tracker = "corvantis_tracker";
    public const string ExternalDeviceId = "corvantis_externalDeviceId";
    public const string SourceAppId = "corvantis_sourceAppId";
    public const string OfflineTime = "corvantis_offlineTime";
    /// <summary>
    /// LevelStart writes it; events sent without a level of their own, and the ping during a level,
    /// read it back.
    /// </summary>
    public const string Level = "corvantis_level";
    public const string Stage = "corvantis_stage";
    public const string TrackingPopupShown = "corvantis_trackingPopupShown";
    public const string RegisteredSkad = "corvantis_registeredSKAD";
    public const string NoAds = "corvantis_noads";
    public const string GameStartCount = "corvantis_game_start_count";
    public const string InitAppVersion = "corvantis_init_app_version";
    public const string InitInstallTime = "corvantis_init_install_time";
    /// <summary>
    /// Whole seconds: PingRoutine adds one on each tick and stops at int.MaxValue.
    /// </summary>
    public const string PlayTime = "corvantis_play_time";
    public const string SendFraudAppStart = "corvantis_send_fraud_app_start";
    public const string SendFraudAppStore = "corvantis_send_fraud_app_store";
    public const string Fraud = "corvantis_fraud";
    public const string Country = "corvantis_country";
    public const string CountryCode = "corvantis_country_code";
    public const string Gdpr = "corvantis_gdpr";
    public const string ConfigUrl = "corvantis_config_url";
    public const string ConfigHash = "corvantis_config_hash";
    public const string Revenue10xSum = "corvantis_revenue10x_sum";
    public const string Revenue10xCount = "corvantis_revenue10x_count";
    /// <summary>
    /// This name and the three after it lack the corvantis_ prefix, so a search or clean-up by
    /// prefix would miss them.
    /// </summary>
    public const string FirstInstallation = "firstInstallation";
    public const string WatchedInterstitialCounter = "WATCHED_INTERSTITIAL_AD_COUNTER";
    public const string WatchedRewardedCounter = "WATCHED_REWARDED_AD_COUNTER";
    public const string GdprConsent = "GDPRConsent";
}
