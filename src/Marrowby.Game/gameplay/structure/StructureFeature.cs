using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Structure;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class StructureFeature : Feature
{
    public StructureFeature(ISystemFactory systems)
    {
        _ = systems;
    }
}
