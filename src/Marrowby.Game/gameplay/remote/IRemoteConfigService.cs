namespace Code.Gameplay.Remote.Services;

/// <summary>Remote configuration flags (the part the error window uses).</summary>
public interface IRemoteConfigService
{
    bool IsDebugEnabled();
}
