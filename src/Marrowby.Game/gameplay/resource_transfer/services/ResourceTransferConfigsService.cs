/*
 * Loads the unloading configuration through the assets service and keeps it for the systems that
 * read it each frame. LoadConfigs must run before the property is read.
 */
using Code.Gameplay.ResourceTransfer.Configs;
using Code.Infrastructure.Configs;
using QuorrinKit.AssetManagement;

namespace Code.Gameplay.ResourceTransfer.Services;

public interface IResourceTransferConfigsService : IConfigsService
{
    DeloadAccelerationConfig DeloadAccelerationConfig { get; }
}

/// <summary>Loads the deload acceleration's tuning asset once when the game boots.</summary>
public sealed class ResourceTransferConfigsService : IResourceTransferConfigsService
{
    public const string DeloadAccelerationConfigKey = "deload_acceleration_config";

    private readonly IAssetsService _assets;

    public ResourceTransferConfigsService(IAssetsService assets) => _assets = assets;

    /// <summary>
    /// Null until LoadConfigs has succeeded, despite the non-nullable type.
    /// </summary>
    public DeloadAccelerationConfig DeloadAccelerationConfig { get; private set; } = null!;

    /// <summary>
    /// A missing asset stops loading here with its key in the message, instead of surfacing later
    /// as a null reference inside a system.
    /// </summary>
    public void LoadConfigs() =>
        DeloadAccelerationConfig = _assets.Load<DeloadAccelerationConfig>(DeloadAccelerationConfigKey)
            ?? throw new InvalidOperationException($"[ResourceTransferConfigsService] The asset '{DeloadAccelerationConfigKey}' could not be loaded.");
}
