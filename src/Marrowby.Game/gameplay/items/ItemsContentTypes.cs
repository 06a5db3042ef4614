/*
 * Fills a ContentTypeRegistry with pairs of a string name and a C# type, scene components through
 * RegisterComponent and data assets through RegisterAsset. It keeps no state of its own, so the
 * registry passed in is the one thing it changes. The names are literals that match the short
 * class names: renaming a class leaves its registered name as it was until the string is edited
 * too.
 */
using Code.Gameplay.Inventory.Behaviours;
using Code.Gameplay.Items.Behaviours;
using Code.Gameplay.Loot.Behaviours;
using Code.Gameplay.Loot.Configs;
using Code.Gameplay.ResourceBox.Behaviours;
using Code.Gameplay.ResourceBox.Configs;
using Code.Gameplay.ResourceTransfer.Behaviours;
using Code.Gameplay.ResourceTransfer.Configs;
using Marrowby.Platform.Assets;

namespace Code.Gameplay.Items;

/// <summary>The scene components and data assets of items, the inventory, the box stack, resource transfer, loot, tools and harvesting.</summary>
public static class ItemsContentTypes
{
    /// <summary>
    /// Returns nothing: the caller reads the result from the same registry object it handed in.
    /// </summary>
    public static void Register(ContentTypeRegistry registry)
    {
        // The result of one call is the receiver of the next, so a new entry belongs inside the
        // chain, before the closing semicolon. A behaviour that sits on a scene object, such as
        // ItemVisual, goes through RegisterComponent; a config, such as ItemConfig, goes through
        // RegisterAsset. Types from namespaces that are not imported above are written in full, as
        // with LootDrop, which is both a namespace and a class inside it.
        registry
            .RegisterComponent<ItemView>("ItemView")
            .RegisterComponent<ItemVisual>("ItemVisual")
            .RegisterComponent<ItemVisualHolderProvider>("ItemVisualHolderProvider")
            .RegisterComponent<ItemsStackVisual>("ItemsStackVisual")
            .RegisterComponent<InventoryFullAnimator>("InventoryFullAnimator")
            .RegisterComponent<ResourceBoxView>("ResourceBoxView")
            .RegisterComponent<ResourceBoxHolderProvider>("ResourceBoxHolderProvider")
            .RegisterComponent<CarriedStackFade>("CarriedStackFade")
            .RegisterComponent<ResourceTransferPointProvider>("ResourceTransferPointProvider")
            .RegisterComponent<ResourceTransferProvider>("ResourceTransferProvider")
            .RegisterComponent<Code.Gameplay.Loot.LootDrop.Scene.LootDropAnimations>("LootDropAnimations")
            .RegisterComponent<LootAnimator>("LootAnimator")
            .RegisterComponent<LootNumbersAnimator>("LootNumbersAnimator")
            .RegisterComponent<Code.Gameplay.ResourcePile.Scene.ResourcePileSceneEntity>("ResourcePileSceneEntity")
            .RegisterComponent<Code.Gameplay.ResourcePile.Behaviours.ResourcePileAnimator>("ResourcePileAnimator")
            .RegisterAsset<Code.Gameplay.ResourcePile.Configs.ResourcePileConfig>("ResourcePileConfig")
            .RegisterComponent<Code.Gameplay.LootPile.Behaviours.LootPileItemAnimator>("LootPileItemAnimator")
            .RegisterComponent<Code.Gameplay.LootPile.Scene.LootPileSceneEntity>("LootPileSceneEntity")
            .RegisterComponent<Code.Gameplay.Loot.Scene.LootSceneEntity>("LootSceneEntity")
            .RegisterComponent<Code.Gameplay.Loot.LootDrop.Scene.LootDrop>("LootDrop")
            .RegisterComponent<Code.Gameplay.Harvesting.Scene.HarvestableSceneEntity>("HarvestableSceneEntity")
            .RegisterComponent<Code.Gameplay.Harvesting.Behaviours.HarvestableAnimator>("HarvestableAnimator")
            .RegisterComponent<Code.Gameplay.Tools.Behaviours.ToolHolderProvider>("ToolHolderProvider")
            .RegisterAsset<ItemConfig>("ItemConfig")
            .RegisterAsset<LootTableConfig>("LootTableConfig")
            .RegisterAsset<Code.Gameplay.Pullable.Configs.PullableSettingsConfig>("PullableSettingsConfig")
            .RegisterAsset<Code.Gameplay.Tools.Configs.ToolConfig>("ToolConfig")
            .RegisterAsset<ResourceBoxConfig>("ResourceBoxConfig")
            .RegisterAsset<DeloadAccelerationConfig>("DeloadAccelerationConfig");
    }
}
