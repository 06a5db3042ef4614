namespace Code.Infrastructure.Satellite;

/// <summary>Whether the game may count on an internet connection.</summary>
public interface ISatelliteService
{
    /// <summary>Raised with the new state when the force-offline switch changes it; network changes are not watched.</summary>
    event Action<bool>? OnConnectionChanged;

    bool HasConnection();
}

/// <summary>The debug switch that forces the game offline.</summary>
public interface IDebugSatelliteService
{
    bool IsForceOfflineEnabled();

    void SetForceOfflineEnabled(bool enabled);
}
