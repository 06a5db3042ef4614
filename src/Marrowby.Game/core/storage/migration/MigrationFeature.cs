using Code.Infrastructure.EntityComponentSystem;

namespace Code.Storage.Migration;

/// <summary>Upgrades the in-memory progress to the current scheme, one step per system; it writes nothing itself.</summary>
public sealed class MigrationFeature : Feature
{
    public MigrationFeature(ISystemFactory systems)
    {
        Add(systems.Create<Migrate0ExampleSystem>());
    }
}
