using Marrowby.Platform.Injection;

namespace Code.Gameplay.Remote.Services;

/// <summary>Remote tuning with the coded defaults; nothing is fetched yet, so the defaults always apply.</summary>
public sealed class RemoteConfigService : IRemoteConfigService, IInitializable
{
    public void Initialize()
    {
    }

    public bool IsDebugEnabled() => false;
}
