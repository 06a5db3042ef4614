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
