using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Statuses;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class StatusesFeature : Feature
{
    public StatusesFeature(ISystemFactory systems)
    {
        _ = systems;
    }
}
