using Code.Infrastructure.Configs;
using QuorrinKit.AssetManagement;

namespace Code.Gameplay.Highlight.Services;

public interface IHighlightConfigsService : IConfigsService
{}

/// <summary>Loads this area's data assets by label when the game boots; finding none is not a failure.</summary>
public sealed class HighlightConfigsService : LabelledConfigsService, IHighlightConfigsService
{
    public const string HighlightConfigsLabel = "highlight_configs";

    public HighlightConfigsService(IAssetsService assets) : base(assets, HighlightConfigsLabel)
    {
    }
}
