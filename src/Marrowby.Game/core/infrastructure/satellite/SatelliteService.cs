/*
 * Combines the engine's network reachability with a force-offline switch that overrides it.
 */
using Marrowby.Platform.Engine;

namespace Code.Infrastructure.Satellite;

public sealed class SatelliteService : ISatelliteService, IDebugSatelliteService
{
    private bool _isForceOfflineEnabled;

    public event Action<bool>? OnConnectionChanged;

    public bool HasConnection() =>
        !_isForceOfflineEnabled && Application.internetReachability != NetworkReachability.NotReachable;

    public bool IsForceOfflineEnabled() => _isForceOfflineEnabled;

    public void SetForceOfflineEnabled(bool enabled)
    {
        if (enabled == _isForceOfflineEnabled)
            return;
        _isForceOfflineEnabled = enabled;
        // Sends the combined state, not the switch: turning the switch off without a network still
        // passes false.
        OnConnectionChanged?.Invoke(HasConnection());
    }
}
