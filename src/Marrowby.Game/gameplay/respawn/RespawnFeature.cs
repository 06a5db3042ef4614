using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Respawn;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class RespawnFeature : Feature
{
    public RespawnFeature(ISystemFactory systems)
    {
        _ = systems;
    }
}
