namespace Code.Gameplay.Camera.Factory;

public interface ICameraFactory
{
}

public sealed class CameraFactory : ICameraFactory
{
}
