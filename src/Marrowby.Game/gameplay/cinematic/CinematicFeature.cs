using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Cinematic;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class CinematicFeature : Feature
{
    public CinematicFeature(ISystemFactory systems)
    {
        _ = systems;
    }
}
