using Code.Infrastructure.EntityComponentSystem;

namespace Code.Storage.Migration;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class MigrationFeature : Feature
{
    public MigrationFeature(ISystemFactory systems)
    {
        _ = systems;
    }
}
