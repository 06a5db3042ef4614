using Marrowby.Platform.Engine;
using System.Runtime.CompilerServices;

namespace QuorrinKit.Audio.Utils;

/// <summary>
/// The audio package's log gate. Its messages (refusals, warnings, diagnostics) are discarded: they change nothing
/// and are written nowhere, so the package stays quiet in the game's log. The switches are set by the core.
/// </summary>
public static class DebugAudio
{
    public static ref bool ShowLogs => ref Own.ShowLogs;
    public static ref bool ShowWarnings => ref Own.ShowWarnings;
    public static ref bool ShowErrors => ref Own.ShowErrors;

    /// <summary>When set (tests, debugging), every message is handed to it as well; the game leaves it empty.</summary>
    public static ref Action<string>? Listener => ref Own.Listener;

    /// <summary>Whether a message would go anywhere: messages built from names and numbers are only built then, since
    /// refused and distant plays happen many times a second.</summary>
    public static bool Listening => Listener is not null;

    public static void Log(string message, [CallerMemberName] string memberName = "", [CallerFilePath] string sourceFilePath = "", [CallerLineNumber] int sourceLineNumber = 0) =>
        Listener?.Invoke(message);

    public static void LogWarning(string message, [CallerMemberName] string memberName = "", [CallerFilePath] string sourceFilePath = "", [CallerLineNumber] int sourceLineNumber = 0) =>
        Listener?.Invoke(message);

    public static void LogPriorityWarning(string message, [CallerMemberName] string memberName = "", [CallerFilePath] string sourceFilePath = "", [CallerLineNumber] int sourceLineNumber = 0) =>
        Listener?.Invoke(message);

    public static void LogError(string message, [CallerMemberName] string memberName = "", [CallerFilePath] string sourceFilePath = "", [CallerLineNumber] int sourceLineNumber = 0) =>
        Listener?.Invoke(message);

    public static string FormatMessage(string message, string memberName = "", string sourceFilePath = "", int sourceLineNumber = 0) => message;

    /// <summary>What this type keeps between calls, once per running game (each engine loop holds its own).</summary>
    private sealed class PerGame
    {
        public bool ShowLogs = true;
        public bool ShowWarnings = true;
        public bool ShowErrors = true;
        public Action<string>? Listener;
    }

    private static PerGame Own => EngineLoop.Current.State<PerGame>();
}

/// <summary>Decibel conversions of the package.</summary>
public static class AudioMath
{
    public const float MinDb = -80f;
    public const float MaxDb = 0f;

    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    public static float LinearToDb(float linearVolume)
    {
        if (Approximately(linearVolume, 0f))
            return MinDb;
        var db = 20f * MathF.Log10(linearVolume);
        return float.IsNaN(db) ? MinDb : Math.Clamp(db, MinDb, MaxDb);
    }

    public static float DbToLinear(float db) => MathF.Pow(10f, Math.Clamp(db, MinDb, MaxDb) / 20f);
}

/// <summary>Reusable wait objects, one per distinct duration, so routines allocate nothing after their first use.</summary>
public static class AudioWaitCache
{
    private static Dictionary<float, Marrowby.Platform.Engine.WaitForSeconds> _scaled => Own._scaled;
    private static Dictionary<float, Marrowby.Platform.Engine.WaitForSecondsRealtime> _realtime => Own._realtime;

    public static Marrowby.Platform.Engine.WaitForSeconds ForSeconds(float duration)
    {
        if (!_scaled.TryGetValue(duration, out var wait))
            _scaled[duration] = wait = new Marrowby.Platform.Engine.WaitForSeconds(duration);
        return wait;
    }

    public static Marrowby.Platform.Engine.WaitForSecondsRealtime ForRealtimeSeconds(float duration)
    {
        if (!_realtime.TryGetValue(duration, out var wait))
            _realtime[duration] = wait = new Marrowby.Platform.Engine.WaitForSecondsRealtime(duration);
        return wait;
    }

    /// <summary>What this type keeps between calls, once per running game (each engine loop holds its own).</summary>
    private sealed class PerGame
    {
        public readonly Dictionary<float, Marrowby.Platform.Engine.WaitForSeconds> _scaled = new();
        public readonly Dictionary<float, Marrowby.Platform.Engine.WaitForSecondsRealtime> _realtime = new();
    }

    private static PerGame Own => EngineLoop.Current.State<PerGame>();
}
