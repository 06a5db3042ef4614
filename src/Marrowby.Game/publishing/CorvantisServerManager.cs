using System.Globalization;
using Marrowby.Platform.Engine;
using Newtonsoft.Json;

namespace CorvantisSpace;

/// <summary>What one server-time request learned: the server's time, or -1 (the server counts as unreachable then).</summary>
public readonly record struct ServerTimeAnswer(int Time)
{
    public static readonly ServerTimeAnswer None = new(-1);

    public bool Reached => !CorvantisServerManager.IsServerOffline(Time);
}

/// <summary>
/// Server time from the maker's info service. The request runs in the background and never holds the frame;
/// <see cref="GetServerTime"/> gives what the last request that ended learned: the server's time then, moved on by
/// the local clock since, or -1 when that request got no time.
/// </summary>
public static class CorvantisServerManager
{
    public sealed class CorvantisServerTime
    {
        public int ts_int = -1;
    }

    private static ref Task<ServerTimeAnswer>? _refresh => ref Own._refresh;
    private static ref int _lastServerTime => ref Own._lastServerTime;
    private static ref double _lastServerTimeAt => ref Own._lastServerTimeAt;
    private static ref bool _refusalLogged => ref Own._refusalLogged;

    /// <summary>The last answer's time plus the seconds since, or -1; starts a refresh when none runs.</summary>
    public static int GetServerTime()
    {
        if (_refresh == null || _refresh.IsCompleted)
            _refresh = RefreshAsync();
        if (_lastServerTime < 0) return -1;
        return _lastServerTime + (int)(Time.realtimeSinceStartupAsDouble - _lastServerTimeAt);
    }

    public static bool IsServerOffline(int serverTime) => serverTime == -1;

    private static async Task<ServerTimeAnswer> RefreshAsync()
    {
        var answer = await RequestAsync(CancellationToken.None).ConfigureAwait(false);
        // A request that got no time makes the time unknown again: it is never an older answer moved on.
        CorvantisHost.Post(() =>
        {
            _lastServerTime = answer.Reached ? answer.Time : -1;
            _lastServerTimeAt = Time.realtimeSinceStartupAsDouble;
        });
        return answer;
    }

    /// <summary>Most bytes of an "/info" answer; the real one is a few dozen.</summary>
    public const int MaxAnswerBytes = 16 * 1024;

    /// <summary>
    /// One request to "/info"; every failure is -1, never an exception. The address must be https, or plain http on
    /// this machine; no redirect is followed, so the token goes nowhere else.
    /// </summary>
    public static async Task<ServerTimeAnswer> RequestAsync(CancellationToken cancellationToken)
    {
        var address = CorvantisHost.Settings.ServerInfoAddress;
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address, UriKind.Absolute, out var uri))
            return ServerTimeAnswer.None;
        if (!CorvantisHttp.IsAllowedServiceAddress(uri))
        {
            CorvantisHost.Post(() =>
            {
                if (_refusalLogged) return;
                _refusalLogged = true;
                CorvantisLog.Warning("Refused the info service address " + CorvantisHttp.ForLog(address) + ": "
                    + CorvantisHttp.ServiceAddressRule + ".");
            });
            return ServerTimeAnswer.None;
        }
        try
        {
            var fetch = await CorvantisHttp.GetAsync(uri.AbsoluteUri, (_, _) => false, CorvantisRemoteConfig.Authorize, MaxAnswerBytes,
                CorvantisHost.Settings.ServerInfoTimeoutSeconds, cancellationToken).ConfigureAwait(false);
            if (fetch.Status != 200 || fetch.Body == null) return ServerTimeAnswer.None;
            try
            {
                var parsed = JsonConvert.DeserializeObject<CorvantisServerTime>(fetch.Body);
                return new ServerTimeAnswer(parsed?.ts_int ?? -1);
            }
            catch (JsonException e)
            {
                var message = LogText.Outside(CorvantisDebug.Scrub(e.Message));
                CorvantisHost.Post(() => CorvantisLog.ErrorText("Error parsing server response: " + message));
                return ServerTimeAnswer.None;
            }
        }
        catch (Exception)
        {
            return ServerTimeAnswer.None;
        }
    }

    internal static void Reset()
    {
        _refresh = null;
        _lastServerTime = -1;
        _lastServerTimeAt = 0;
        _refusalLogged = false;
    }

    /// <summary>What this type keeps between calls, once per running game (each engine loop holds its own).</summary>
    private sealed class PerGame
    {
        public Task<ServerTimeAnswer>? _refresh;
        public int _lastServerTime = -1;
        public double _lastServerTimeAt;
        public bool _refusalLogged;
    }

    private static PerGame Own => EngineLoop.Current.State<PerGame>();
}

/// <summary>Measures how long the maker's server was unreachable and reports it once it answers again.</summary>
public static class CorvantisOfflineManager
{
    public static ref float WaitForSecounds => ref Own.WaitForSecounds;
    public static ref CancellationTokenSource? _offlineTokenSource => ref Own._offlineTokenSource;
    public static ref float _startTime => ref Own._startTime;
    public static ref bool _isServerOffline => ref Own._isServerOffline;

    /// <summary>How one check learns whether the server is reachable (tests replace it).</summary>
    internal static ref Func<CancellationToken, Task<ServerTimeAnswer>> Check => ref Own.Check;

    public static void StartTracking()
    {
        _offlineTokenSource = new CancellationTokenSource();
        _ = OfflineTimePingAsync(_offlineTokenSource);
    }

    /// <summary>One check a second; the request runs in the background, the bookkeeping on the main thread.</summary>
    public static async Task OfflineTimePingAsync(CancellationTokenSource tokenSource)
    {
        var token = tokenSource.Token;
        while (!token.IsCancellationRequested)
        {
            if (!await CheckOnceAsync(token).ConfigureAwait(false)) return;
            try
            {
                await Task.Delay(1000, token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    /// <summary>
    /// One check: the real time is taken before the request, and the stretch counted up to it; a new offline period
    /// starts where the request ended. False when the tracking was cancelled meanwhile.
    /// </summary>
    internal static async Task<bool> CheckOnceAsync(CancellationToken token)
    {
        var now = Time.realtimeSinceStartup;
        ServerTimeAnswer answer;
        try
        {
            answer = await Check(token).ConfigureAwait(false);
        }
        catch (Exception)
        {
            answer = ServerTimeAnswer.None;
        }
        if (token.IsCancellationRequested) return false;
        var ended = Time.realtimeSinceStartup;
        CorvantisHost.Post(() => OfflineTimeTracker(answer.Reached, now, ended));
        return true;
    }

    /// <summary>One check's bookkeeping, given whether the server answered and the real time of the check.</summary>
    public static void OfflineTimeTracker(bool reachable, float now) => OfflineTimeTracker(reachable, now, now);

    /// <summary>
    /// One check's bookkeeping: <paramref name="now"/> is the real time taken before the request,
    /// <paramref name="current"/> the real time when it ended, which a new offline period starts from.
    /// </summary>
    public static void OfflineTimeTracker(bool reachable, float now, float current)
    {
        var store = CorvantisHost.Store;
        _isServerOffline = !reachable;
        if (!reachable)
        {
            if (_startTime == 0)
            {
                _startTime = current;
                return;
            }
            if (now - _startTime < WaitForSecounds) return;
            store.SetFloat(CorvantisKeys.OfflineTime, store.GetFloat(CorvantisKeys.OfflineTime) + (now - _startTime));
            store.Save();
            _startTime = now;
            return;
        }
        var stored = store.GetFloat(CorvantisKeys.OfflineTime);
        if (stored == 0) return;
        SendEvent(AdjustTimeForAnalytics(stored));
        store.SetFloat(CorvantisKeys.OfflineTime, 0);
        store.Save();
        _startTime = 0;
    }

    public static string AdjustTimeForAnalytics(float seconds) =>
        Math.Round((decimal)seconds, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture);

    public static void SendEvent(string context) =>
        CorvantisPlatformManager.SendEvent("offline_time", 0, 0, context, "", "", "", "", 0, true);

    public static void CancelOfflineTask()
    {
        if (!CorvantisRemoteConfig.gameInternalSettings.offline_time_enabled) return;
        _offlineTokenSource?.Cancel();
        _offlineTokenSource?.Dispose();
        _offlineTokenSource = null;
    }

    internal static void Reset()
    {
        _offlineTokenSource?.Cancel();
        _offlineTokenSource = null;
        _startTime = 0;
        _isServerOffline = false;
        WaitForSecounds = 10f;
        Check = CorvantisServerManager.RequestAsync;
    }

    /// <summary>What this type keeps between calls, once per running game (each engine loop holds its own).</summary>
    private sealed class PerGame
    {
        public float WaitForSecounds = 10f;
        public CancellationTokenSource? _offlineTokenSource;
        public float _startTime;
        public bool _isServerOffline;
        public Func<CancellationToken, Task<ServerTimeAnswer>> Check = CorvantisServerManager.RequestAsync;
    }

    private static PerGame Own => EngineLoop.Current.State<PerGame>();
}
