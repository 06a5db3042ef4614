using CorvantisSpace;
using Marrowby.Platform.Injection;

namespace Code.Gameplay.Remote.Services;

/// <summary>The game's remote tuning: the one <see cref="RemoteGameConfig"/> the publishing layer fills.</summary>
public sealed class RemoteConfigService : IRemoteConfigService, IInitializable
{
    public RemoteGameConfig Config => CorvantisConfig.remoteConfig;

    public void Initialize()
    {
    }

    /// <summary>
    /// The remote debug switch, honoured only where the local settings allow remote debugging: a document from the
    /// service alone never opens the debug panel for a player.
    /// </summary>
    public bool IsDebugEnabled() => Config.DebugEnabled && CorvantisHost.Settings.AllowRemoteDebug;
}
