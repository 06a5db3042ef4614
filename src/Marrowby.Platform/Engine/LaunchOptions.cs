namespace Marrowby.Platform.Engine;

/// <summary>
/// Options the program was started with that the game reads once at start-up. The executable sets them from its
/// command line before the game's containers start.
/// </summary>
public static class LaunchOptions
{
    /// <summary>Seed of the game's random choices ("--seed N"); null for a time-dependent seed.</summary>
    public static int? Seed { get; set; }

    /// <summary>Developer tools on ("--debug"): the '/' key opens the debug panel.</summary>
    public static bool Debug { get; set; }
}
