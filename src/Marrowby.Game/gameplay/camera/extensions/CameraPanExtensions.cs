using System.Numerics;
using Code.Gameplay.Movement;

namespace Code.Gameplay.Camera;

public static class CameraPanExtensions
{
    /// <summary>Follows the player again from where the camera stands now, so the end of a pan does not jump.</summary>
    public static GameEntity RestoreSmoothFollow(this GameEntity camera, Vector3 followOffset, float followSmoothSpeed) =>
        camera.SetupSmoothFollowMovement(camera.WorldPosition, followOffset, followSmoothSpeed);
}
