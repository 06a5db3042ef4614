using Marrowby.Platform.Engine;

namespace Marrowby.Game.Tests.CoreServices;

/// <summary>An engine loop on a test clock with console output off, current for the calling test.</summary>
internal static class TestLoop
{
    public static EngineLoop Create()
    {
        var loop = new EngineLoop(new TestClock());
        loop.Log.ConsoleOutput = false;
        return loop;
    }

    /// <summary>Collects every line of the loop's log as it is written.</summary>
    public static List<(string Condition, string StackTrace, LogType Type)> Capture(EngineLoop loop)
    {
        var lines = new List<(string, string, LogType)>();
        loop.Log.logMessageReceivedThreaded += (c, s, t) =>
        {
            lock (lines)
                lines.Add((c, s, t));
        };
        return lines;
    }
}
