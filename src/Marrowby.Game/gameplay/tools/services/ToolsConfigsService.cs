using Code.Gameplay.Loot;
using Code.Gameplay.Tools.Configs;
using Code.Infrastructure.Configs;
using QuorrinKit.AssetManagement;

namespace Code.Gameplay.Tools.Services;

public interface IToolsConfigsService : IConfigsService
{
    /// <summary>The config of a tool type, or null when there is none.</summary>
    ToolConfig? GetToolConfig(ToolTypeId toolTypeId);

    /// <summary>The config of the tool that an item is, or null when the item is no tool.</summary>
    ToolConfig? GetToolConfigByItemType(ItemTypeId itemTypeId);
}

/// <summary>Loads this area's data assets by label when the game boots; finding none is not a failure.</summary>
public sealed class ToolsConfigsService : LabelledConfigsService, IToolsConfigsService
{
    public const string ToolsConfigsLabel = "tools_configs";

    public ToolsConfigsService(IAssetsService assets) : base(assets, ToolsConfigsLabel)
    {
    }

    public ToolConfig? GetToolConfig(ToolTypeId toolTypeId) => Loaded.OfType<ToolConfig>().FirstOrDefault(c => c.ToolTypeId == toolTypeId);

    public ToolConfig? GetToolConfigByItemType(ItemTypeId itemTypeId) =>
        Loaded.OfType<ToolConfig>().FirstOrDefault(c => c.ItemTypeId == itemTypeId);
}
