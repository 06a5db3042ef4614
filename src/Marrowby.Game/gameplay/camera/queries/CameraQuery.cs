using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Camera.Queries;

public interface ICameraQuery
{
    /// <summary>The engine camera of the game's camera entity, or null while there is none.</summary>
    global::Marrowby.Platform.Engine.Camera? GetCamera();
}

public sealed class CameraQuery : ICameraQuery
{
    private readonly IGroup<GameEntity> _cameras;

    public CameraQuery(GameContext game) => _cameras = game.GetGroup(GameMatcher.Camera);

    public global::Marrowby.Platform.Engine.Camera? GetCamera()
    {
        foreach (var camera in _cameras)
            return camera.Camera;
        return null;
    }
}
