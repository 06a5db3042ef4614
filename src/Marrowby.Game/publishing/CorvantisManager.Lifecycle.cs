/*
 * Keeps the layer running alongside the game: it counts play time, samples the frame rate and
 * reacts to the engine's callbacks. Update counts frames, and PingRoutine turns them into a rate
 * each second and sends the collected list as a ping. Awake releases events queued before the
 * manager existed, and a long absence ends in a new session when focus returns.
 */
using System.Collections;
using System.Globalization;
using Marrowby.Platform.Engine;

namespace CorvantisSpace;

/// <summary>The manager's running life: the offline-time and ping routines and the engine's callbacks.</summary>
public partial class CorvantisManager
{
    public static void OfflineTimePingRoutine()
    {
        CorvantisOfflineManager.WaitForSecounds = offlineWaitForSeconds;
        CorvantisOfflineManager.StartTracking();
    }

    // The ping's frame-rate list, "[60,59,…]", built in one buffer kept for the session.
    private static System.Text.StringBuilder FpsText => Own.FpsText;

    /// <summary>
    /// Each call overwrites the shared buffer, but the returned string is a copy; an empty list
    /// gives "[]".
    /// </summary>
    private static string FpsListText(List<int> fpsList)
    {
        FpsText.Clear().Append('[');
        for (var i = 0; i < fpsList.Count; i++)
        {
            if (i > 0)
                FpsText.Append(',');
            FpsText.Append(CultureInfo.InvariantCulture, $"{fpsList[i]}");
        }
        return FpsText.Append(']').ToString();
    }

    public static IEnumerator PingRoutine()
    {
        var timeFPS = Time.realtimeSinceStartup;
        var timeSendFPS = 0f;
        var prevLevelState = _level_started;
        var fpsList = new List<int>();
        framesCountFPS = 0;
        var second = new WaitForSecondsRealtime(1f); // one wait object for the whole routine
        while (true)
        {
            yield return second;
            // Counted on from the stored value each second, not from the one read when the routine began: the
            // progress's load may have repaired it since (a negative time made 0), and that repair is what is saved.
            var played = Store.GetInt(CorvantisKeys.PlayTime);
            // Stops at int.MaxValue, as one more would wrap to a negative time.
            Store.SetInt(CorvantisKeys.PlayTime, played < int.MaxValue ? played + 1 : played);
            timeSendFPS += 1;
            var now = Time.realtimeSinceStartup;
            var elapsed = now - timeFPS;
            // Divides by the time really passed, since a tick can come late: 90 frames in 1.5
            // seconds give 60.
            var fps = elapsed > 0 ? (int)(framesCountFPS / elapsed) : 0;
            timeFPS = now;
            framesCountFPS = 0;
            if (prevLevelState != _level_started || timeSendFPS >= 20)
            {
                var list = FpsListText(fpsList);
                // The list belongs to the state before the change, so a level that has just ended
                // still gets its own number.
                var level = prevLevelState ? Store.GetInt(CorvantisKeys.Level) : 0;
                var stage = prevLevelState ? Store.GetInt(CorvantisKeys.Stage) : 0;
                SendFPSEvent("ping", level, stage, list);
                fpsList.Clear();
                timeSendFPS = 0;
                SaveStore();
            }
            // A second in which the state changed is left out, as it mixes both. On a timed ping
            // the rate opens the next list, so an undisturbed first ping carries 19 values and
            // later ones 20.
            if (prevLevelState == _level_started) fpsList.Add(fps);
            prevLevelState = _level_started;
        }
    }

    // ---- engine callbacks ----

    protected override void Awake()
    {
        foreach (var (name, context) in PendingBeforeInit)
            this.StartCoroutine(SendAfterInitRoutine(name, context));
        PendingBeforeInit.Clear();
    }

    protected override void OnEnable() => EngineLog.logMessageReceived += CorvantisDebug.LogCallback;

    protected override void OnDisable()
    {
        EngineLog.logMessageReceived -= CorvantisDebug.LogCallback;
        if (CorvantisRemoteConfig.gameInternalSettings.offline_time_enabled)
            CorvantisOfflineManager.CancelOfflineTask();
    }

    protected override void Update()
    {
        framesCountFPS += 1;
        CorvantisHost.Pump();
    }

    protected override void OnApplicationFocus(bool focus)
    {
        if (!focus)
        {
            timePause = CurrentTimestampInSeconds;
            return;
        }
        // Focus lost at 1000 and regained at 1120 renews the session; at 1119 it does not.
        if (timePause >= 1 && CurrentTimestampInSeconds - timePause >= 120)
        {
            CorvantisPlatformManager.Init(appToken, gameId);
            // Read after Init, so that app_start follows the renewed session.
            sessionId = CorvantisPlatformManager.GetSessionId();
            if (!blockFraudEvents) SendEvent("app_start", "");
        }
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (!pause) return;
        // Only the time and the store are handled here; the return is judged in
        // OnApplicationFocus.
        timePause = CurrentTimestampInSeconds;
        SaveStore();
    }
}
