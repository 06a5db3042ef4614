using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Environment;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class EnvironmentFeature : Feature
{
    public EnvironmentFeature(ISystemFactory systems)
    {
        _ = systems;
    }
}
