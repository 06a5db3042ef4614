using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Workers;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class WorkerFeature : Feature
{
    public WorkerFeature(ISystemFactory systems)
    {
        _ = systems;
    }
}
