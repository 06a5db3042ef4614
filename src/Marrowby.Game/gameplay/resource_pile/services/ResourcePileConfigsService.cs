using Code.Infrastructure.Configs;
using QuorrinKit.AssetManagement;

namespace Code.Gameplay.ResourcePile.Services;

public interface IResourcePileConfigsService : IConfigsService
{}

/// <summary>Loads this area's data assets by label when the game boots; finding none is not a failure.</summary>
public sealed class ResourcePileConfigsService : LabelledConfigsService, IResourcePileConfigsService
{
    public const string ResourcePileConfigsLabel = "resource_pile_configs";

    public ResourcePileConfigsService(IAssetsService assets) : base(assets, ResourcePileConfigsLabel)
    {
    }
}
