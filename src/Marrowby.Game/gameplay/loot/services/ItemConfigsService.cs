using Code.Gameplay.Loot.Configs;
using Code.Infrastructure.Configs;
using QuorrinKit.AssetManagement;

namespace Code.Gameplay.Loot.Services;

public interface IItemConfigsService : IConfigsService
{
    /// <summary>The config of the type; null when there is none or the configs are not loaded yet.</summary>
    ItemConfig? GetItemConfig(ItemTypeId itemTypeId);

    /// <summary>Every loaded config, in load order.</summary>
    IReadOnlyList<ItemConfig> GetAllConfigs();
}

/// <summary>The item configs, loaded by label when the game boots and served by item type.</summary>
public sealed class ItemConfigsService : IItemConfigsService
{
    public const string ItemConfigsLabel = "item_configs";

    private readonly IAssetsService _assets;
    private readonly List<ItemConfig> _configs = new();
    private readonly Dictionary<ItemTypeId, ItemConfig> _byType = new();

    public ItemConfigsService(IAssetsService assets) => _assets = assets;

    public ItemConfig? GetItemConfig(ItemTypeId itemTypeId) => _byType.GetValueOrDefault(itemTypeId);

    public IReadOnlyList<ItemConfig> GetAllConfigs() => _configs;

    public void LoadConfigs()
    {
        _configs.Clear();
        _byType.Clear();
        foreach (var config in _assets.GetAssetsByLabel<ItemConfig>(ItemConfigsLabel))
        {
            if (config is null)
                continue;
            if (!_byType.TryAdd(config.LootType, config))
                throw new InvalidOperationException($"[ItemConfigsService] Two item configs describe {config.LootType}.");
            _configs.Add(config);
        }
    }
}

/// <summary>Where the content keeps the config of each item type.</summary>
public static class ItemConfigFiles
{
    /// <summary>The content file of the type's config, e.g. <c>configs/items/item_config_fishing_rod.json</c>.</summary>
    public static string Of(ItemTypeId itemTypeId)
    {
        var name = new System.Text.StringBuilder();
        foreach (var c in itemTypeId.ToString())
        {
            if (char.IsUpper(c) && name.Length > 0)
                name.Append('_');
            name.Append(char.ToLowerInvariant(c));
        }

        return $"configs/items/item_config_{name}.json";
    }
}

/// <summary>Reading the config of an item type that must have one.</summary>
public static class ItemConfigsServiceExtensions
{
    /// <summary>The config of the type; fails when the type has none (every type used in play needs one).</summary>
    public static ItemConfig GetRequiredItemConfig(this IItemConfigsService service, ItemTypeId itemTypeId) =>
        service.GetItemConfig(itemTypeId)
        ?? throw new InvalidOperationException($"[ItemConfigsService] Item type {itemTypeId} has no item config.");
}
