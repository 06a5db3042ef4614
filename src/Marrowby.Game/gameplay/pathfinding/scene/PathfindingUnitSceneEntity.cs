using System.Numerics;
using Code.Infrastructure.EntityComponentSystem.SceneEntities;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Pathfinding.Scene;

/// <summary>
/// A unit placed in the scene that walks by pathfinding from where it stands: its view carries the seeker and agent
/// providers and, usually, a tree that tells it where to go. It lets the grid be tried in the scene before the
/// customers, workers and wolves that walk it are spawned by their own features.
/// </summary>
public sealed class PathfindingUnitSceneEntity : SceneGameEntityView
{
    /// <summary>Walking speed in world units per second.</summary>
    [Serialized] private float movementSpeed = 2f;

    /// <summary>Turning rate toward a destination rotation, in degrees per second.</summary>
    [Serialized] private float rotationSpeed = 360f;

    protected override void Awake()
    {
        if (IsNullOrDestroyed(entityView))
            entityView = GetComponent<Code.Infrastructure.EntityComponentSystem.Views.EntityView>()!;
    }

    protected override GameEntity BuildEntity()
    {
        var entity = Game.CreateEntity();
        entity.isAlive = true;
        entity.AddLookDirection(Vector3.Transform(Vector3.UnitZ, Transform.rotation));
        entity.AddRotationSpeed(rotationSpeed);
        // What the pathfinding movement kind sets up on a fresh entity.
        entity.isPathfindingMovement = true;
        entity.ReplaceWorldPosition(Transform.position);
        if (movementSpeed > 0f)
            entity.ReplaceMovementSpeed(movementSpeed);
        entity.ReplaceMovementDirection(Vector3.Zero);
        entity.ReplaceVelocity(Vector3.Zero);
        // Living units with a speed may move; the movement gate keeps this up to date once it runs.
        entity.isCanMove = movementSpeed > 0f;
        return entity;
    }

    public override void ResolveReferences()
    {
    }
}
