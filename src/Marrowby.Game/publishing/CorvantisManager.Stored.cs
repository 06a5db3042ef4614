using System.Globalization;
using Marrowby.Platform.Engine;
using Newtonsoft.Json;

namespace CorvantisSpace;

/// <summary>The manager's stored values: the start count, the first install, the older settings file, the cache sweep.</summary>
public partial class CorvantisManager
{
    public static void IncreaseGameStartSessionCount()
    {
        gameStartCount = Store.GetInt(CorvantisKeys.GameStartCount) + 1;
        Store.SetInt(CorvantisKeys.GameStartCount, gameStartCount);
        SaveStore();
    }

    public static void LoadFirstTimeInstallInfo()
    {
        if (!Store.HasKey(FirstGameInstallVersionKey))
        {
            Store.SetString(FirstGameInstallVersionKey, CorvantisHost.ApplicationVersion);
            SaveStore();
        }
        if (!Store.HasKey(FirstGameInstallTimeKey))
        {
            Store.SetInt(FirstGameInstallTimeKey, CurrentTimestampInSeconds);
            SaveStore();
        }
        firstGameInstallAppVersion = Store.GetString(FirstGameInstallVersionKey);
        firstGameInstallTime = Store.GetInt(FirstGameInstallTimeKey);
    }

    // The older settings file is a few hundred bytes; a larger one (or a pipe, a device) is not read.
    private const long MaxSavedSettingsBytes = 64 * 1024;

    /// <summary>Migrates the older settings file into the preferences, once, before any device id was stored.</summary>
    public static void LoadSettings()
    {
        try
        {
            if (corvantisSavePath == null || !File.Exists(corvantisSavePath)) return;
            var parsed = JsonConvert.DeserializeObject<CorvantisSavedSettings>(DataFiles.ReadAllText(corvantisSavePath, MaxSavedSettingsBytes),
                new JsonSerializerSettings { TypeNameHandling = TypeNameHandling.None });
            if (parsed == null || Store.HasKey(CorvantisKeys.DeviceId)) return;
            corvantisSavedSettings = parsed;
            Store.SetString(CorvantisKeys.DeviceId, parsed.deviceId ?? "");
            Store.SetString(CorvantisKeys.Source, parsed.source ?? "");
            Store.SetString(CorvantisKeys.Campaign, parsed.campaign ?? "");
            Store.SetString(CorvantisKeys.Creative, parsed.creative ?? "");
            Store.SetString(CorvantisKeys.Tracker, parsed.tracker ?? "");
            Store.SetString(CorvantisKeys.ExternalDeviceId, parsed.externalDeviceId ?? "");
            Store.SetString(CorvantisKeys.SourceAppId, parsed.sourceAppId ?? "");
            Store.SetFloat(CorvantisKeys.OfflineTime, parsed.offlineTime);
            Store.SetInt(CorvantisKeys.Level, parsed.level);
            Store.SetInt(CorvantisKeys.Stage, parsed.stage);
            Store.SetInt(CorvantisKeys.TrackingPopupShown, parsed.trackingPopupShown ? 1 : 0);
            Store.SetInt(CorvantisKeys.RegisteredSkad, parsed.registeredSKAD ? 1 : 0);
            Store.SetInt(CorvantisKeys.NoAds, parsed.noads ? 1 : 0);
            SaveStore();
        }
        catch (Exception e)
        {
            CorvantisLog.ErrorText("Error loading settings from JSON: " + LogText.Outside(CorvantisDebug.Scrub(e.Message)));
        }
    }

    public static bool CheckSource() => Store.GetString(CorvantisKeys.Source) == "";

    public static void SetDrevanestSettings()
    {
        // Kept for the layer's own cloud-service use; the facade does not hand these keys out.
        DrevanestSchema = CorvantisRemoteConfig.gameSettings.drevanest_schema;
        DrevanestHost = CorvantisRemoteConfig.gameSettings.drevanest_host;
        DrevanestPort = CorvantisRemoteConfig.gameSettings.drevanest_port;
        DrevanestKey = CorvantisRemoteConfig.gameSettings.drevanest_key;
    }

    internal static ref string DrevanestSchema => ref Own.DrevanestSchema;
    internal static ref string DrevanestHost => ref Own.DrevanestHost;
    internal static ref string DrevanestPort => ref Own.DrevanestPort;
    internal static ref string DrevanestKey => ref Own.DrevanestKey;

    /// <summary>
    /// Deletes the files of <paramref name="path"/> matching <paramref name="pattern"/>; unless
    /// <paramref name="forceDelete"/>, a file whose full path contains this application's own version string stays
    /// (the current cache file among them).
    /// </summary>
    public static void RemoveUnusedFiles(string path, string pattern, bool forceDelete)
    {
        try
        {
            if (!Directory.Exists(path)) return;
            var version = CorvantisHost.ApplicationVersion;
            foreach (var file in Directory.GetFiles(path, pattern))
            {
                if (!forceDelete && file.Contains(version, StringComparison.Ordinal)) continue;
                File.Delete(file);
            }
        }
        catch (Exception e)
        {
            EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "[Corvantis] GameConfig problem: {0}", LogText.Outside(CorvantisDebug.Scrub(e.Message))));
        }
    }
}
