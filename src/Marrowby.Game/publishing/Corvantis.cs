namespace CorvantisSpace;

/// <summary>The publishing layer's static front.</summary>
public static class Corvantis
{
    private static bool _gameLoadTimeLogged;

    /// <summary>Reports how long the game took to load, once per launch.</summary>
    public static void LogGameLoadTime()
    {
        if (_gameLoadTimeLogged)
            return;
        _gameLoadTimeLogged = true;
    }
}

/// <summary>The publishing layer's static state that the game reads.</summary>
public class CorvantisManager : Marrowby.Platform.Engine.Behaviour
{
    /// <summary>Whether the layer has finished starting.</summary>
    public static bool initialized;

    /// <summary>The application's version string, set when the layer starts; null before.</summary>
    public static string? appVersion;
}
