using System.Numerics;
using Code.Gameplay.Movement;

namespace Code.Gameplay.Droppable;

public static class DroppableExtensions
{
    /// <summary>Makes the entity fly once on an arc from <paramref name="startPosition"/> to <paramref name="targetPosition"/>.</summary>
    public static GameEntity SetupDroppable(this GameEntity entity, bool shouldDestroyAfterDrop, Vector3 startPosition, Vector3 targetPosition,
        float dropDuration, float dropArcHeight, float collectDelay)
    {
        entity.isDroppable = true;
        entity.isDropping = true;
        entity.isCollectable = false;
        entity.ShouldDestroyAfterDrop = shouldDestroyAfterDrop;
        entity.SetupTransformMovement(startPosition);
        entity.ReplaceDropStartPosition(startPosition);
        entity.ReplaceDropTargetPosition(targetPosition);
        entity.ReplaceDropDuration(dropDuration);
        entity.ReplaceDropArcHeight(dropArcHeight);
        entity.ReplaceCollectDelay(collectDelay);
        entity.SafeRemoveCollectDelayLeft();
        entity.SafeRemoveDropElapsed();
        return entity;
    }

    /// <summary>Ends the flight where the entity is now and announces it.</summary>
    public static void FinishDrop(this GameEntity entity, Code.Infrastructure.EntityComponentSystem.IEntityFactory entityFactory)
    {
        entity.isDropping = false;
        entity.SafeRemoveDropStartPosition();
        entity.SafeRemoveDropTargetPosition();
        entity.SafeRemoveDropElapsed();
        entityFactory.Event().AddDropCompletedEvent(entity.Id);
    }

    /// <summary>The point on the arc at progress <paramref name="p"/> (0 to 1).</summary>
    public static Vector3 ArcPoint(Vector3 start, Vector3 target, float arcHeight, float p) =>
        start + (target - start) * p + new Vector3(0, 4 * arcHeight * p * (1 - p), 0);
}
