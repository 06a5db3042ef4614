namespace Code.Infrastructure.ErrorHandler;

/// <summary>
/// Every exception is fatal except those that mention one of the known noisy sources in their message or stack trace.
/// The sources are matched as ordinal, case-sensitive substrings.
/// </summary>
public sealed class FatalErrorPolicy : IFatalErrorPolicy
{
    /// <summary>Namespace of the in-game developer console; its own lines are not even recorded.</summary>
    public const string DebugConsoleNamespace = "Marrowby.Platform.DebugConsole";

    /// <summary>
    /// Namespace of the pathfinding platform layer. Only its own frames are exempt: the game's
    /// <c>Code.Gameplay.Pathfinding</c> failures are ours and stay fatal, which a bare "Pathfinding" would not give.
    /// </summary>
    public const string PathfindingPlatformNamespace = "Marrowby.Platform.Pathfinding";

    private static readonly string[] NonFatalSubstrings =
    {
        DebugConsoleNamespace,
        PathfindingPlatformNamespace,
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
