using Code.Gameplay.Inventory.Behaviours;
using Code.Gameplay.Inventory.Configs;
using Code.Gameplay.Items.Behaviours;
using Code.Gameplay.Loot.Behaviours;
using Code.Gameplay.Loot.Configs;
using Code.Gameplay.ResourceBox.Behaviours;
using Code.Gameplay.ResourceBox.Configs;
using Code.Gameplay.ResourceTransfer.Behaviours;
using Code.Gameplay.ResourceTransfer.Configs;
using Marrowby.Platform.Assets;

namespace Code.Gameplay.Items;

/// <summary>The scene components and data assets of items, the inventory, the box stack and resource transfer.</summary>
public static class ItemsContentTypes
{
    public static void Register(ContentTypeRegistry registry)
    {
        registry
            .RegisterComponent<ItemView>("ItemView")
            .RegisterComponent<ItemVisual>("ItemVisual")
            .RegisterComponent<ItemVisualHolderProvider>("ItemVisualHolderProvider")
            .RegisterComponent<ItemsStackVisual>("ItemsStackVisual")
            .RegisterComponent<InventoryFullAnimator>("InventoryFullAnimator")
            .RegisterComponent<ResourceBoxView>("ResourceBoxView")
            .RegisterComponent<ResourceBoxHolderProvider>("ResourceBoxHolderProvider")
            .RegisterComponent<ResourceTransferPointProvider>("ResourceTransferPointProvider")
            .RegisterComponent<ResourceTransferProvider>("ResourceTransferProvider")
            .RegisterComponent<Code.Gameplay.Loot.LootDrop.Scene.LootDropAnimations>("LootDropAnimations")
            .RegisterAsset<ItemConfig>("ItemConfig")
            .RegisterAsset<StartingInventoryConfig>("StartingInventoryConfig")
            .RegisterAsset<ResourceBoxConfig>("ResourceBoxConfig")
            .RegisterAsset<DeloadAccelerationConfig>("DeloadAccelerationConfig");
    }
}
