using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Camera.Queries;

public interface ICameraQuery
{
    /// <summary>The engine camera of the gameplay camera entity (the first entity that carries one), or null.</summary>
    Marrowby.Platform.Engine.Camera? GetCamera();
}

public sealed class CameraQuery : ICameraQuery
{
    private readonly IGroup<GameEntity> _cameras;

    public CameraQuery(GameContext game)
    {
        _cameras = game.GetGroup(GameMatcher.Camera);
    }

    public Marrowby.Platform.Engine.Camera? GetCamera()
    {
        foreach (var entity in _cameras)
            return entity.Camera;
        return null;
    }
}
