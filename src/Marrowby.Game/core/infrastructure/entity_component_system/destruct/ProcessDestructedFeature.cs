using Code.Infrastructure.EntityComponentSystem;

namespace Code.Infrastructure.EntityComponentSystem.Destruct;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class ProcessDestructedFeature : Feature
{
    public ProcessDestructedFeature(ISystemFactory systems)
    {
        _ = systems;
    }
}
