namespace Marrowby.Platform.Engine;

/// <summary>
/// Options the program was started with that the game reads once at start-up. The executable sets them from its
/// command line before the game's containers start. They hold for the flow of execution that set them (the run that
/// parsed the command line and everything it starts), so runs side by side in one process keep their own.
/// </summary>
public static class LaunchOptions
{
    private static readonly AsyncLocal<int?> seed = new();
    private static readonly AsyncLocal<bool> debug = new();

    /// <summary>Seed of the game's random choices ("--seed N"); null for a time-dependent seed.</summary>
    public static int? Seed
    {
        get => seed.Value;
        set => seed.Value = value;
    }

    /// <summary>Developer tools on ("--debug"): the '/' key opens the debug panel.</summary>
    public static bool Debug
    {
        get => debug.Value;
        set => debug.Value = value;
    }
}
