namespace Code.Gameplay.Remote.Services;

/// <summary>The game's remotely tunable values (coded defaults until the publishing layer fills them).</summary>
public interface IRemoteConfigService
{
    /// <summary>The one config object of the run; read its fields at each use.</summary>
    RemoteGameConfig Config => CorvantisConfig.remoteConfig;

    bool IsDebugEnabled();
}
