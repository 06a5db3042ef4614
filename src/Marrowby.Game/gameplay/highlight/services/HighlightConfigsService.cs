using Code.Gameplay.Highlight.Configs;
using Code.Infrastructure.Configs;
using Marrowby.Platform.Engine;
using QuorrinKit.AssetManagement;

namespace Code.Gameplay.Highlight.Services;

public interface IHighlightConfigsService : IConfigsService
{
    HighlightConfig? GetConfig(HighlightTypeId typeId);
}

/// <summary>Loads the highlight configs (label "highlight_configs") by type; a second config of a type is ignored with a warning.</summary>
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
        foreach (var config in Loaded.OfType<HighlightConfig>())
        {
            if (!_configsByTypeId.TryAdd(config.typeId, config))
                EngineLog.LogWarning($"[Highlight] A second highlight config for {config.typeId} is ignored; the first one is kept.");
        }
    }

    public HighlightConfig? GetConfig(HighlightTypeId typeId) => _configsByTypeId.GetValueOrDefault(typeId);
}
