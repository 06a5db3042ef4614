using System.Numerics;

namespace Code.Gameplay.Camera.Factory;

public interface ICameraFactory
{
    GameEntity? CreateCamera(int playerId, Vector3 position);
}

public sealed class CameraFactory : ICameraFactory
{
    public GameEntity? CreateCamera(int playerId, Vector3 position) => null;
}
