using System.Numerics;
using Code.Gameplay.Movement;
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

    /// <summary>Turning rate: toward the look direction (a blend factor per second) and, after arrival, toward the destination rotation (degrees per second).</summary>
    [Serialized] private float rotationSpeed = 10f;

    protected override void Awake()
    {
        if (IsNullOrDestroyed(entityView))
            entityView = GetComponent<Code.Infrastructure.EntityComponentSystem.Views.EntityView>()!;
    }

    protected override GameEntity BuildEntity()
    {
        var entity = Game.CreateEntity();
        entity.isAlive = true;
        entity.AddWorldRotation(Transform.rotation);
        entity.AddLookDirection(Vector3.Transform(Vector3.UnitZ, Transform.rotation));
        entity.AddRotationSpeed(rotationSpeed);
        return entity.SetupPathfindingMovement(movementSpeed, Transform.position, Vector3.Zero);
    }

    public override void ResolveReferences()
    {
    }
}
