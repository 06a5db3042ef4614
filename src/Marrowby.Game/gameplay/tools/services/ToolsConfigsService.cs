/*
 * Holds the tool configs in two dictionaries, one by tool type and one by item type, both filled
 * by LoadConfigs. Until that has run, the lookups find nothing and return null, as they do for an
 * unknown key.
 */
using Code.Gameplay.Loot;
using Code.Gameplay.Tools.Configs;
using Code.Infrastructure.Configs;
using QuorrinKit.AssetManagement;

namespace Code.Gameplay.Tools.Services;

public interface IToolsConfigsService : IConfigsService
{
    ToolConfig? GetToolConfig(ToolTypeId toolTypeId);

    ToolConfig? GetToolConfigByItemType(ItemTypeId itemTypeId);
}

/// <summary>The tool configs, loaded by label when the game boots and served by tool type and by item type.</summary>
public sealed class ToolsConfigsService : IToolsConfigsService
{
    public const string ToolsConfigsLabel = "tools_configs";

    private readonly IAssetsService _assets;
    private readonly List<ToolConfig> _configs = new();
    private readonly Dictionary<ToolTypeId, ToolConfig> _byTool = new();
    private readonly Dictionary<ItemTypeId, ToolConfig> _byItem = new();

    public ToolsConfigsService(IAssetsService assets) => _assets = assets;

    public ToolConfig? GetToolConfig(ToolTypeId toolTypeId) => _byTool.GetValueOrDefault(toolTypeId);

    public ToolConfig? GetToolConfigByItemType(ItemTypeId itemTypeId) => _byItem.GetValueOrDefault(itemTypeId);

    public void LoadConfigs()
    {
        // Emptied first so that loading again works; otherwise the old entries would make TryAdd
        // report each config as a duplicate.
        _configs.Clear();
        _byTool.Clear();
        _byItem.Clear();
        foreach (var config in _assets.GetAssetsByLabel<ToolConfig>(ToolsConfigsLabel))
        {
            if (config is null)
                continue;
            if (!_byTool.TryAdd(config.ToolTypeId, config))
                throw new InvalidOperationException($"[ToolsConfigsService] Two tool configs describe {config.ToolTypeId}.");
            // Item types must be unique too, or a lookup by item would be ambiguous. Two configs
            // left at the default item None also end up here, even if their tool types differ.
            if (!_byItem.TryAdd(config.ItemTypeId, config))
                throw new InvalidOperationException($"[ToolsConfigsService] Two tool configs are the item {config.ItemTypeId}.");
            _configs.Add(config);
        }
    }
}
