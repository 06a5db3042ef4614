using Code.Gameplay.Loot.Configs;
using Code.Infrastructure.Configs;
using QuorrinKit.AssetManagement;

namespace Code.Gameplay.Loot.Services;

public interface IItemConfigsService : IConfigsService
{
    IEnumerable<ItemConfig> GetAllConfigs();

    /// <summary>The config of an item type, or null when there is none (or the configs are not loaded yet).</summary>
    ItemConfig? GetItemConfig(ItemTypeId itemTypeId);
}

/// <summary>Loads this area's data assets by label when the game boots; finding none is not a failure.</summary>
public sealed class ItemConfigsService : LabelledConfigsService, IItemConfigsService
{
    public const string ItemConfigsLabel = "item_configs";

    public ItemConfigsService(IAssetsService assets) : base(assets, ItemConfigsLabel)
    {
    }

    public IEnumerable<ItemConfig> GetAllConfigs() => Loaded.OfType<ItemConfig>();

    public ItemConfig? GetItemConfig(ItemTypeId itemTypeId)
    {
        foreach (var config in GetAllConfigs())
        {
            if (config.itemTypeId == itemTypeId)
                return config;
        }
        return null;
    }
}
