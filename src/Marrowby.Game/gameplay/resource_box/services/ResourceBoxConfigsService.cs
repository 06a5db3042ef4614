using Code.Infrastructure.Configs;
using QuorrinKit.AssetManagement;

namespace Code.Gameplay.ResourceBox.Services;

public interface IResourceBoxConfigsService : IConfigsService
{}

/// <summary>Loads this area's data assets by label when the game boots; finding none is not a failure.</summary>
public sealed class ResourceBoxConfigsService : LabelledConfigsService, IResourceBoxConfigsService
{
    public const string ResourceStackConfigLabel = "resource_stack_config";

    public ResourceBoxConfigsService(IAssetsService assets) : base(assets, ResourceStackConfigLabel)
    {
    }
}
