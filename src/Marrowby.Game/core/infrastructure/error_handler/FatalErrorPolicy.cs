namespace Code.Infrastructure.ErrorHandler;

/// <summary>
/// Every exception is fatal except those that mention one of the known noisy sources in their message or stack trace:
/// the developer console, anything that says "Pathfinding" (the platform's pathfinding layer and the game's own
/// pathfinding alike) and the pathfinding layer's main class. The sources are matched as ordinal, case-sensitive
/// substrings.
/// </summary>
public sealed class FatalErrorPolicy : IFatalErrorPolicy
{
    /// <summary>Namespace of the in-game developer console; its own lines are not even recorded.</summary>
    public const string DebugConsoleNamespace = "Marrowby.Platform.DebugConsole";

    /// <summary>Any pathfinding: <c>Marrowby.Platform.Pathfinding</c> and <c>Code.Gameplay.Pathfinding</c> both.</summary>
    public const string Pathfinding = "Pathfinding";

    /// <summary>The pathfinding layer's main class, the scene's set of navigation graphs.</summary>
    public const string PathfindingMainClass = "GraphSet";

    private static readonly string[] NonFatalSubstrings =
    {
        DebugConsoleNamespace,
        Pathfinding,
        PathfindingMainClass,
    };

    public static IReadOnlyList<string> NonFatal => NonFatalSubstrings;

    public bool IsFatal(string? message, string? stackTrace) =>
        !ContainsAny(message) && !ContainsAny(stackTrace);

    private static bool ContainsAny(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return false;
        foreach (var substring in NonFatalSubstrings)
        {
            if (text.Contains(substring, StringComparison.Ordinal))
                return true;
        }

        return false;
    }
}
