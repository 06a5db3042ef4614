using Marrowby.Platform.Engine;

namespace CorvantisSpace.Desktop;

/// <summary>
/// The desktop's stand-in for the phone's platform classes: consent from a stored choice (asked once), an install id
/// in place of the advertising id, events into the local analytics files, sessions counted here.
/// </summary>
public sealed class DesktopPlatformBridge : IPlatformBridge
{
    public const string ConsentKey = "desktop_usage_consent";
    public const string InstallIdKey = "desktop_install_id";
    public const string DeviceKey = "desktop_device_id";

    private readonly PreferencesStore _store;
    private readonly AnalyticsSink _sink;
    private readonly int _startTimestamp = CorvantisManager.CurrentTimestampInSeconds;
    private int _eventSeq;
    private int _session;

    public DesktopPlatformBridge(PreferencesStore store, AnalyticsSink sink)
    {
        _store = store;
        _sink = sink;
    }

    /// <summary>Raised when the player must be asked whether anonymous usage data may be kept; answer with <see cref="AnswerConsent"/>.</summary>
    public event Action? ConsentQuestionRequested;

    public AnalyticsSink Sink => _sink;

    /// <summary>1 yes, 0 no, absent: never asked.</summary>
    public bool? StoredConsent => _store.HasKey(ConsentKey) ? _store.GetInt(ConsentKey) == 1 : null;

    /// <summary>Raised when the stored answer changes, with whether usage data is kept now.</summary>
    public event Action<bool>? ConsentChanged;

    public void AnswerConsent(bool share)
    {
        StoreConsent(share);
        CorvantisHost.Post(() => CorvantisManager.instance?.GooleCMPCallback("Done"));
    }

    /// <summary>
    /// The player changes the answer in the settings: the same stored answer as the question's, in force from the
    /// next event on (sharing off writes no more events, on writes them again).
    /// </summary>
    public void ChangeConsent(bool share)
    {
        if (StoredConsent == share) return;
        StoreConsent(share);
    }

    private void StoreConsent(bool share)
    {
        _store.SetInt(ConsentKey, share ? 1 : 0);
        _store.Save();
        CorvantisLog.Info(share ? "Usage data is kept on this machine." : "No usage data is kept.");
        CorvantisHost.AdSdk.SetHasUserConsent(share);
        ConsentChanged?.Invoke(share);
    }

    public void ShowGoogleCMPPopup()
    {
        if (StoredConsent.HasValue || ConsentQuestionRequested == null)
            CorvantisHost.Post(() => CorvantisManager.instance?.GooleCMPCallback("Done"));
        else
            ConsentQuestionRequested.Invoke();
    }

    public void Init(string appToken, string gameId) => _session++;
    public string? GetSessionId() => InstallId + "-" + _session.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void SendEvent(string eventName, string envelopeJson, string fps)
    {
        _eventSeq++;
        if (StoredConsent == true) _sink.Write(eventName, envelopeJson, fps, _eventSeq);
    }

    public int GetEventSeq() => _eventSeq;
    public string? GetBuildVersionCode() => Code.Common.Utilities.GameVersion.Android_BuildNumber_int.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public string? GetInstallStore() => "desktop";
    public string? GetAppSignatureHash() => "";
    public void ShowGoogleUMPPrivacyOptions() => ConsentQuestionRequested?.Invoke();
    public string? GetIABTCFPurposeConsents() => "";
    public int GetGDPRStatus() => StoredConsent == true ? 1 : 0;
    public void InitializeFB() { }
    public void ShowRatePopup() => CorvantisLog.Info("Rating is not offered on the desktop.");
    public void DetermineAdvertisingInfo() { }
    public bool CheckIdfa => false;
    public string? IDFA => InstallId;
    public int GetApplicationStartTimestamp() => _startTimestamp;
    public void CrashlyticsCustomKey(string key, string value) { }
    public void CrashlyticsSetUserId(string userId) { }
    public void FirebaseNotifications() { }
    public string? FirebaseFcmToken() => "";
    public void FirebaseLevelEnd(long level) { }
    public void FirebaseAdRevenue(string adType, double revenue, string networkName, string adUnitId, bool banner) { }
    public void FirebaseCustomLogEvent(string eventName, IReadOnlyList<KeyValuePair<string, object?>> parameters) { }
    public void Tick() { }

    /// <summary>A random id made on the first start; nothing of the machine goes into it.</summary>
    public string InstallId => StoredId(InstallIdKey);

    public string DeviceUniqueIdentifier => StoredId(DeviceKey);

    private string StoredId(string key)
    {
        var id = _store.GetString(key);
        if (id != "") return id;
        id = System.Guid.NewGuid().ToString();
        _store.SetString(key, id);
        _store.Save();
        return id;
    }
}
