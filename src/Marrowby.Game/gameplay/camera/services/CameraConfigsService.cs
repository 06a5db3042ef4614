using Code.Gameplay.Camera.Configs;
using Code.Gameplay.Movement;
using Code.Infrastructure.Configs;
using Marrowby.Platform.Engine;
using QuorrinKit.AssetManagement;

namespace Code.Gameplay.Camera;

public interface ICameraConfigsService : IConfigsService
{
    CameraConfig PlayerCameraConfig { get; }

    /// <summary>The pan settings of one pan type, or null when there are none.</summary>
    PanConfig? GetCameraPanConfig(CameraPanTypeId panTypeId);
}

/// <summary>Loads the player camera's settings and one pan config per pan type when the game boots.</summary>
public sealed class CameraConfigsService : ICameraConfigsService
{
    public const string CameraPanConfigsLabel = "camera_pan_configs";
    public const string PlayerCameraConfigKey = "player_camera_config";

    private readonly IAssetsService _assets;
    private readonly List<PanConfig> _cameraPanConfigs = new();
    private readonly Dictionary<CameraPanTypeId, PanConfig> _cameraPanConfigsByTypeId = new();

    public CameraConfigsService(IAssetsService assets) => _assets = assets;

    public CameraConfig PlayerCameraConfig { get; private set; } = null!;

    public void LoadConfigs()
    {
        var loaded = _assets.TryLoad<CameraConfig>(PlayerCameraConfigKey, out var problem);
        if (loaded is null)
        {
            // Without it the camera would have no place to stand; this one looks at the player from above and behind.
            // The content is at fault, not the code: one line naming the file and the reason.
            EngineLog.LogWarning($"[CameraConfigsService] {problem}; the camera uses a default view.");
            loaded = new CameraConfig(new System.Numerics.Vector3(0f, 11f, -11f), 5f, new System.Numerics.Vector3(45f, 0f, 0f));
        }
        PlayerCameraConfig = loaded;

        _cameraPanConfigs.Clear();
        _cameraPanConfigsByTypeId.Clear();
        foreach (var config in _assets.GetAssetsByLabel<PanConfig>(CameraPanConfigsLabel))
        {
            if (config is null)
                continue;
            _cameraPanConfigs.Add(config);
            // Two assets of one pan type are a content mistake the start-up reports.
            _cameraPanConfigsByTypeId.Add(config.panTypeId, config);
        }
    }

    public PanConfig? GetCameraPanConfig(CameraPanTypeId panTypeId) =>
        _cameraPanConfigsByTypeId.TryGetValue(panTypeId, out var config) ? config : null;
}
