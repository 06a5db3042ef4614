/*
 * Turns exceptions from the engine log into analytics events, holding back repeats. LogCallback
 * cuts the text to size, compares it with the records in _exceptionList and uses
 * _lastEventTimestamp to decide whether a repeat may go out. Scrub stands apart from that path: it
 * cleans text for log lines, and the event itself is not passed through it.
 */
using System.Text.RegularExpressions;
using Marrowby.Platform.Engine;
using Newtonsoft.Json;

namespace CorvantisSpace;

/// <summary>
/// Forwards engine exceptions as "engine_exception" events, throttled, with the log message and the stack as they
/// are (cut only to fit the event). <see cref="Scrub"/> serves the layer's own log lines.
/// </summary>
public static partial class CorvantisDebug
{
    public const int MaxLength = 9000;
    public static ref float _lastEventTimestamp => ref Own._lastEventTimestamp;
    public static List<CorvantisEngineException> _exceptionList => Own._exceptionList;
    /// <summary>
    /// Stops an exception logged during a send from starting another send. It is per thread, so a
    /// send on one thread does not silence the others.
    /// </summary>
    [ThreadStatic] private static bool _sending;

    public sealed record CorvantisEngineException(string scene, string exception, string stackTrace, string? build)
    {
        /// <summary>
        /// The build is left out, so records differing in build alone are duplicates for the
        /// Contains check in LogCallback; GetHashCode has to use the same three fields.
        /// </summary>
        public bool Equals(CorvantisEngineException? other) =>
            other is not null && scene == other.scene && exception == other.exception && stackTrace == other.stackTrace;

        public override int GetHashCode() => HashCode.Combine(scene, exception, stackTrace);

        public string ToJson() => JsonConvert.SerializeObject(new { scene, exception, stackTrace, build });
    }

    public static void LogCallback(string condition, string stackTrace, LogType type)
    {
        if (type != LogType.Exception || _sending) return;
        var scene = SceneManagerName();
        var build = CorvantisPlatformManager.GetBuildVersionCode();
        condition ??= "";
        stackTrace ??= "";
        if (scene.Length + condition.Length + stackTrace.Length > MaxLength)
        {
            // The stack gives way first: scene 10, message 2000 and stack 8000 leave 8990 for the
            // last two, so the stack is cut to 6990. A message of 9500 is cut to 8990 and the
            // stack dropped. Max with 0 covers a scene name longer than the limit.
            var r = MaxLength - scene.Length;
            if (r - condition.Length < 1)
            {
                condition = condition[..Math.Max(Math.Min(r, condition.Length), 0)];
                stackTrace = "";
            }
            else
            {
                stackTrace = stackTrace[..(r - condition.Length)];
            }
        }
        var record = new CorvantisEngineException(scene, condition, stackTrace, build);
        var known = _exceptionList.Contains(record);
        if (!known) _exceptionList.Add(record);
        var now = Time.realtimeSinceStartup;
        // New records go out at once; a known one waits until more than 5 seconds have passed
        // since the last attempt. A held-back repeat returns here and does not move the timestamp.
        if (known && now - _lastEventTimestamp <= 5f) return;
        try
        {
            _sending = true;
            Corvantis.SendEvent("engine_exception", record.ToJson());
        }
        catch (Exception e)
        {
            EngineLog.Log(LogText.Outside(Scrub(e.Message)));
        }
        finally
        {
            _sending = false;
        }
        // After a quiet spell the list is emptied, the current record included, so it counts as
        // new next time. A failed send gets here as well.
        if (now - _lastEventTimestamp > 5f) _exceptionList.Clear();
        _lastEventTimestamp = now;
    }

    private static string SceneManagerName()
    {
        try
        {
            return SceneManager.ActiveScene.Name ?? "";
        }
        catch (Exception)
        {
            return "";
        }
    }

    /// <summary>Removes what could identify a player or a machine from an exception text.</summary>
    public static string Scrub(string text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        // Addresses go first, because the Unix path pattern would otherwise match inside them.
        text = UrlPattern().Replace(text, m => m.Groups["scheme"].Value + "://<host>");
        text = WindowsPathPattern().Replace(text, m => "<path>" + Path.GetFileName(m.Value.TrimEnd('\\')));
        text = UnixPathPattern().Replace(text, m => "<path>/" + Path.GetFileName(m.Value.TrimEnd('/')));
        text = QuotedPattern().Replace(text, m => m.Value[0] + "…" + m.Value[^1]);
        // Ids and e-mail addresses go before long numbers, which could replace a run of digits
        // inside them and spoil the match.
        text = GuidPattern().Replace(text, "<id>");
        text = EmailPattern().Replace(text, "<email>");
        text = LongNumberPattern().Replace(text, "<n>");
        return text;
    }

    internal static void Reset()
    {
        _lastEventTimestamp = 0;
        _exceptionList.Clear();
    }

    [GeneratedRegex(@"(?<scheme>[a-zA-Z][a-zA-Z0-9+.-]*)://[^\s""'<>]+")]
    private static partial Regex UrlPattern();

    [GeneratedRegex(@"[a-zA-Z]:\\[^\s""'<>:]+")]
    private static partial Regex WindowsPathPattern();

    /// <summary>
    /// Needs at least two slashes: "/home/u/save.dat" becomes "&lt;path&gt;/save.dat", while "/tmp"
    /// stays.
    /// </summary>
    [GeneratedRegex(@"(?<![\w>])(?:~|\.{1,2})?/(?:[^\s/""'<>:]+/)+[^\s/""'<>:]*")]
    private static partial Regex UnixPathPattern();

    [GeneratedRegex(@"""[^""]*""|'[^']*'")]
    private static partial Regex QuotedPattern();

    [GeneratedRegex(@"\b[0-9a-fA-F]{8}-?[0-9a-fA-F]{4}-?[0-9a-fA-F]{4}-?[0-9a-fA-F]{4}-?[0-9a-fA-F]{12}\b")]
    private static partial Regex GuidPattern();

    [GeneratedRegex(@"[\w.+-]+@[\w-]+\.[\w.-]+")]
    private static partial Regex EmailPattern();

    /// <summary>
    /// Five or more digits standing alone match: 12345 is replaced, but 1234 and id12345 stay.
    /// </summary>
    [GeneratedRegex(@"\b\d{5,}\b")]
    private static partial Regex LongNumberPattern();

    /// <summary>What this type keeps between calls, once per running game (each engine loop holds its own).</summary>
    private sealed class PerGame
    {
        public float _lastEventTimestamp;
        public readonly List<CorvantisEngineException> _exceptionList = new();
    }

    private static PerGame Own => EngineLoop.Current.State<PerGame>();
}
