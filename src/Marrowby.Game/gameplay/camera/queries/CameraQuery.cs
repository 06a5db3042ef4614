namespace Code.Gameplay.Camera.Queries;

public interface ICameraQuery
{
}

public sealed class CameraQuery : ICameraQuery
{
}
