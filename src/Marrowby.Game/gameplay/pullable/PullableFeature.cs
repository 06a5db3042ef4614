using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Pullable;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class PullableFeature : Feature
{
    public PullableFeature(ISystemFactory systems)
    {
        _ = systems;
    }
}
