using Code.Infrastructure.Configs;
using QuorrinKit.AssetManagement;

namespace Code.Gameplay.Tools.Services;

public interface IToolsConfigsService : IConfigsService
{}

/// <summary>Loads this area's data assets by label when the game boots; finding none is not a failure.</summary>
public sealed class ToolsConfigsService : LabelledConfigsService, IToolsConfigsService
{
    public const string ToolsConfigsLabel = "tools_configs";

    public ToolsConfigsService(IAssetsService assets) : base(assets, ToolsConfigsLabel)
    {
    }
}
