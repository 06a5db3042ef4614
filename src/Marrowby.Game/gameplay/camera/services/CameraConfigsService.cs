using Code.Infrastructure.Configs;
using QuorrinKit.AssetManagement;

namespace Code.Gameplay.Camera;

public interface ICameraConfigsService : IConfigsService
{}

/// <summary>Loads this area's data assets by label when the game boots; finding none is not a failure.</summary>
public sealed class CameraConfigsService : LabelledConfigsService, ICameraConfigsService
{
    public const string PlayerCameraConfigLabel = "player_camera_config";
    public const string CameraPanConfigsLabel = "camera_pan_configs";

    public CameraConfigsService(IAssetsService assets) : base(assets, PlayerCameraConfigLabel, CameraPanConfigsLabel)
    {
    }
}
