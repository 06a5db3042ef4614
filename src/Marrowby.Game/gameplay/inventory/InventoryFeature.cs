using Code.Gameplay.Inventory.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Inventory;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class InventoryFeature : Feature
{
    public InventoryFeature(ISystemFactory systems)
    {
        Add(systems.Create<InitializeInventorySystem>());
        Add(systems.Create<ChangeItemByRequestSystem>());
        Add(systems.Create<MarkPlayerInventoryItemsSystem>());
        Add(systems.Create<MarkInventoryFullSystem>());
        Add(systems.Create<ReturnOrphanedItemsSystem>());
    }
}
