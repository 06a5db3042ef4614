/*
 * Turns what happens in the game into events, which leave through
 * CorvantisPlatformManager.SendEvent with a level, a stage and a context text. LevelStart and
 * StageStart also store their number, and the sending forms without a level or stage read those
 * stored numbers back. Events raised before the layer is initialised go through
 * SendEventAfterInit, which holds a bounded number of them until the start. The level methods also
 * set _level_started, which the ping routine watches to split its frame-rate lists.
 */
using System.Collections;
using System.Globalization;
using Marrowby.Platform.Engine;
using Newtonsoft.Json;

namespace CorvantisSpace;

/// <summary>The manager's event operations: the sending forms of the envelope and the game-facing events.</summary>
public partial class CorvantisManager
{
    // ---- sending operations ----

    private static int StoredLevel => Store.GetInt(CorvantisKeys.Level);
    /// <summary>
    /// Level and stage are stored separately: LevelStart writes only the level, StageStart only the
    /// stage.
    /// </summary>
    private static int StoredStage => Store.GetInt(CorvantisKeys.Stage);

    /// <summary>
    /// Level and stage are read from the store at the moment of sending; the closing true is the
    /// batch mode.
    /// </summary>
    public static void SendEvent(string eventName, string? context) =>
        CorvantisPlatformManager.SendEvent(eventName, StoredLevel, StoredStage, context, "", "", "", "", 0, true);

    public static void SendEvent(string eventName, int level, int stage, string? context) =>
        CorvantisPlatformManager.SendEvent(eventName, level, stage, context, "", "", "", "", 0, true);

    public static void SendEvent(string eventName, string? context, bool batchMode) =>
        CorvantisPlatformManager.SendEvent(eventName, StoredLevel, StoredStage, context, "", "", "", "", 0, batchMode);

    /// <summary>
    /// The frame-rate list travels in its own argument after the context, which stays empty here.
    /// </summary>
    public static void SendFPSEvent(string eventName, int level, int stage, string fps) =>
        CorvantisPlatformManager.SendEvent(eventName, level, stage, "", fps, "", "", "", 0, true);

    public static void SendAdEvent(string eventName, string placement, string networkName, string networkPlacementID,
        double revenue, string context, bool batchMode) =>
        CorvantisPlatformManager.SendEvent(eventName, StoredLevel, StoredStage, context, "", placement, networkName,
            networkPlacementID, revenue, batchMode);

    public static void SendAdEvent(string eventName, string placement, string context, bool batchMode) =>
        CorvantisPlatformManager.SendEvent(eventName, StoredLevel, StoredStage, context, "", placement, "", "", 0, batchMode);

    /// <summary>
    /// Purchase events have no path of their own: this form sends a plain event, and the one with a
    /// placement goes out as an ad event with empty network names and zero revenue.
    /// </summary>
    public static void SendIAPEvent(string eventName, string context, bool batchMode) => SendEvent(eventName, context, batchMode);

    public static void SendIAPEvent(string eventName, string placement, string context, bool batchMode) =>
        SendAdEvent(eventName, placement, context, batchMode);

    /// <summary>
    /// Most events that wait for the layer's start at one time; later ones are dropped (logged once). The start may
    /// never come (no consent answer, a layer that is not started at all), and each waiting event holds its routine
    /// and its text for the whole run: without a bound the queue would grow for as long as the game plays.
    /// </summary>
    public const int MaxEventsWaitingForInit = 100;

    /// <summary>Sends the event once the layer is initialised; before <see cref="Init"/> it waits for that too.</summary>
    public static void SendEventAfterInit(string eventName, string? context)
    {
        // The count covers events in PendingBeforeInit as well as those already held by a routine,
        // so the limit applies to both together. With 100 waiting, the next one is dropped.
        if (Own.WaitingForInit >= MaxEventsWaitingForInit)
        {
            if (!Own.WaitingOverflowLogged)
                CorvantisLog.Warning("More than " + MaxEventsWaitingForInit.ToString(CultureInfo.InvariantCulture)
                    + " events wait for the publishing layer's start; the later ones are dropped.");
            // Set on the first drop, so the drops after it are silent.
            Own.WaitingOverflowLogged = true;
            return;
        }
        // Counted before the path is chosen; either way SendAfterInitRoutine gives the place back
        // once, after initialisation.
        Own.WaitingForInit++;
        if (instance == null)
        {
            // Without an instance there is no object to run a routine on, so the event is parked
            // until Awake starts one for it.
            PendingBeforeInit.Add((eventName, context));
            return;
        }
        instance.StartCoroutine(SendAfterInitRoutine(eventName, context));
    }

    private static List<(string Name, string? Context)> PendingBeforeInit => Own.PendingBeforeInit;

    /// <summary>
    /// Checks once per frame until the layer is initialised. Level and stage are read only when the
    /// event is finally sent, so they are those of that moment and not of the call that queued it.
    /// </summary>
    private static IEnumerator SendAfterInitRoutine(string eventName, string? context)
    {
        while (!initialized) yield return null;
        // Released before the send, so a send that throws still frees its place.
        Own.WaitingForInit--;
        try
        {
            SendEvent(eventName, context);
        }
        catch (Exception)
        {
            // a queued send never disturbs its caller
        }
    }

    // ---- game-facing operations ----

    private static string LevelContext(string? context) =>
        string.IsNullOrEmpty(context) || context.StartsWith('{') ? context ?? "" : Json(new Dictionary<string, object?> { ["level_name"] = context });

    /// <summary>
    /// Writes a small context object through the serializer, so no text can break out of its value: a place, a level
    /// name or an app name from outside, inserted as it is, could close its string and add keys of its own.
    /// </summary>
    internal static string Json(IDictionary<string, object?> members) =>
        JsonConvert.SerializeObject(members, Formatting.None, new JsonSerializerSettings { Culture = CultureInfo.InvariantCulture });

    public static void LevelStart(int level, string? context)
    {
        // The stage is sent as 0. A plain context such as forest becomes {"level_name":"forest"},
        // one that begins with a brace passes unchanged, and null becomes empty text.
        SendEvent("level_start", level, 0, LevelContext(context));
        Store.SetInt(CorvantisKeys.Level, level);
        SaveStore();
        CorvantisPlatformManager.CrashlyticsCustomKey("level_name", level.ToString(CultureInfo.InvariantCulture));
        // PingRoutine sees the change on its next tick and sends the rates gathered before the
        // level began.
        _level_started = true;
    }

    public static void LevelComplete(int level, string? context)
    {
        SendEvent("level_complete", level, 0, LevelContext(context));
        _level_started = false;
        // The first entry for this level decides: the loop ends there even if its token is empty,
        // so a second entry for the same level is not reached.
        foreach (var token in CorvantisRemoteConfig.parsedEndTokens)
        {
            if (token.endLevel != level) continue;
            if (!string.IsNullOrEmpty(token.endToken))
                CorvantisAdjust.TrackLevelEnd(token.endToken, level);
            break;
        }
        // Zero or less turns this report off; otherwise it is sent only for exactly that level.
        var firebaseLevel = CorvantisRemoteConfig.gameSettings.firebase_level_end;
        if (firebaseLevel > 0 && firebaseLevel == level)
            CorvantisPlatformManager.FirebaseLevelEnd(level);
    }

    public static void LevelFail(int level, string? context)
    {
        SendEvent("level_fail", level, 0, LevelContext(context));
        // A failed level ends the level state as a completed one does, but reports no end token
        // and no Firebase level end.
        _level_started = false;
    }

    public static void StageStart(int level, int stage, string? context)
    {
        // Unlike the level events, the stage events pass their context on as it is, without
        // wrapping a plain name.
        SendEvent("stage_start", level, stage, context);
        Store.SetInt(CorvantisKeys.Stage, stage);
        SaveStore();
    }

    public static void StageComplete(int level, int stage, string? context) => SendEvent("stage_complete", level, stage, context);
    public static void StageFail(int level, int stage, string? context) => SendEvent("stage_fail", level, stage, context);

    /// <summary>
    /// A null place is written as empty text, so the key is present in every case: 50, 200 and null
    /// give {"amount":50,"total":200,"place":""}.
    /// </summary>
    private static string Currency(int amount, int total, string? place) =>
        Json(new Dictionary<string, object?> { ["amount"] = amount, ["total"] = total, ["place"] = place ?? "" });

    public static void SoftIncome(int amount, int total, string? place) => SendEvent("soft_income", Currency(amount, total, place));
    public static void SoftOutcome(int amount, int total, string? place) => SendEvent("soft_outcome", Currency(amount, total, place));
    public static void HardIncome(int amount, int total, string? place) => SendEvent("hard_income", Currency(amount, total, place));
    public static void HardOutcome(int amount, int total, string? place) => SendEvent("hard_outcome", Currency(amount, total, place));

    /// <summary>
    /// World and stage are free text inside the context; the event's own level and stage numbers
    /// still come from the store.
    /// </summary>
    public static void ProgressionStart(string? world, string? stage, int seq) =>
        SendEvent("progression_start", Json(new Dictionary<string, object?> { ["world"] = world ?? "", ["stage"] = stage ?? "", ["seq"] = seq }));

    public static void ProgressionCompleted(string? world, string? stage, int seq, int duration) =>
        SendEvent("progression_completed", Json(new Dictionary<string, object?> { ["world"] = world ?? "", ["stage"] = stage ?? "", ["seq"] = seq, ["duration"] = duration }));

    public static void ProgressionFailed(string? world, string? stage, int seq) =>
        SendEvent("progression_failed", Json(new Dictionary<string, object?> { ["world"] = world ?? "", ["stage"] = stage ?? "", ["seq"] = seq }));

    /// <summary>
    /// The placement goes in its own argument, and only the promoted app's name is put in the
    /// context.
    /// </summary>
    public static void SendEventPromoShow(string? promoTargetAppName, string placement) =>
        SendAdEvent("promo_show", placement, Json(new Dictionary<string, object?> { ["promo_target_app_name"] = promoTargetAppName ?? "" }), true);

    public static void SendEventPromoClick(string? promoTargetAppName, string placement) =>
        SendAdEvent("promo_click", placement, Json(new Dictionary<string, object?> { ["promo_target_app_name"] = promoTargetAppName ?? "" }), true);

    /// <summary>
    /// Availability is asked at the call and picks the event name. The placement is sent twice, as
    /// the placement and as plain context text.
    /// </summary>
    public static void RewardedButtonActive(string placement) =>
        SendAdEvent(CorvantisAds.RewardedAvailable(placement) ? "rew_pre" : "rew_nofill", placement, placement, true);

    public static void LogGameLoadTime()
    {
        if (isLoadTimeAlreadySent) return;
        // Set before the work below, so a failure there does not lead to a second game_start on a
        // later call.
        isLoadTimeAlreadySent = true;
        // With a start at 1000, a current time of 1007 and a start count of 3, the context reads
        // {"load_time": "7","session_nr": "3"}. It is put together by hand because Json writes
        // numbers unquoted and leaves no blanks; only numbers are inserted, so nothing needs
        // escaping.
        var loadTime = CurrentTimestampInSeconds - CorvantisPlatformManager.GetApplicationStartTimestamp();
        CorvantisPlatformManager.CrashlyticsCustomKey("game_start", "");
        // The service expects both values quoted with a blank after each colon.
        var context = "{\"load_time\": \"" + loadTime.ToString(CultureInfo.InvariantCulture) + "\",\"session_nr\": \""
            + gameStartCount.ToString(CultureInfo.InvariantCulture) + "\"}";
        SendEvent("game_start", context);
    }

    public static string GetLocalizedText(string key, string? val1 = null, string? val2 = null, string? val3 = null,
        string? val4 = null, string? val5 = null) => CorvantisLocalization.GetLocalizedText(key, val1, val2, val3, val4, val5);

    /// <summary>
    /// The cast does not check the number, so a value without a named language is passed on as it
    /// is.
    /// </summary>
    public static void OverrideLanguage(int language) => CorvantisLocalization.OverrideLanguage((CorvantisLanguages)language);
}
