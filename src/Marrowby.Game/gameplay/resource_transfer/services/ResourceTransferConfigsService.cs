using Code.Infrastructure.Configs;
using QuorrinKit.AssetManagement;

namespace Code.Gameplay.ResourceTransfer.Services;

public interface IResourceTransferConfigsService : IConfigsService
{}

/// <summary>Loads this area's data assets by label when the game boots; finding none is not a failure.</summary>
public sealed class ResourceTransferConfigsService : LabelledConfigsService, IResourceTransferConfigsService
{
    public const string DeloadAccelerationConfigLabel = "deload_acceleration_config";

    public ResourceTransferConfigsService(IAssetsService assets) : base(assets, DeloadAccelerationConfigLabel)
    {
    }
}
