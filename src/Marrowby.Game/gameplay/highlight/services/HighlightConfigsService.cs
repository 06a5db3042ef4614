using Code.Gameplay.Highlight.Configs;
using Code.Infrastructure.Configs;
using Marrowby.Platform.Engine;
using QuorrinKit.AssetManagement;

namespace Code.Gameplay.Highlight.Services;

public interface IHighlightConfigsService : IConfigsService
{
    HighlightConfig? GetConfig(HighlightTypeId typeId);
}

/// <summary>Loads the highlight configs (label "highlight_configs") by type; two configs of one type fail the load.</summary>
public sealed class HighlightConfigsService : LabelledConfigsService, IHighlightConfigsService
{
    public const string HighlightConfigsLabel = "highlight_configs";

    private readonly Dictionary<HighlightTypeId, HighlightConfig> _configsByTypeId = new();

    public HighlightConfigsService(IAssetsService assets) : base(assets, HighlightConfigsLabel)
    {
    }

    public override void LoadConfigs()
    {
        base.LoadConfigs();
        _configsByTypeId.Clear();
        // Two configs of one type fail the load with the map's own duplicate-key error.
        foreach (var config in Loaded.OfType<HighlightConfig>())
            _configsByTypeId.Add(config.typeId, config);
    }

    public HighlightConfig? GetConfig(HighlightTypeId typeId) => _configsByTypeId.GetValueOrDefault(typeId);
}
