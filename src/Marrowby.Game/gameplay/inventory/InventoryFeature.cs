using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Inventory;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class InventoryFeature : Feature
{
    public InventoryFeature(ISystemFactory systems)
    {
        _ = systems;
    }
}
