using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Collisions.Systems;

/// <summary>Destroys every collision record in the cleanup pass of the frame that made it.</summary>
public sealed class CleanupCollisionsSystem : ICleanupSystem
{
    private readonly IGroup<GameEntity> _collisions;
    private readonly List<GameEntity> _buffer = new(4);

    public CleanupCollisionsSystem(GameContext game)
    {
        _collisions = game.GetGroup(GameMatcher.Collision);
    }

    public void Cleanup()
    {
        foreach (var entity in _collisions.GetEntities(_buffer))
        {
            entity.RemoveCollisionComponents();
            entity.Destroy();
        }
    }
}
