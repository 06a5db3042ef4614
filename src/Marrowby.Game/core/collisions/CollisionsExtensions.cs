/*
 * Strips a collision record before CleanupCollisionsSystem destroys it. The ids go through the
 * SafeRemove calls because CollisionBehaviour leaves an id out when a collider has no registered
 * entity.
 */
namespace Code.Gameplay.Collisions;

public static class CollisionsExtensions
{
    /// <summary>Clears the record flags and removes the two ids.</summary>
    public static GameEntity RemoveCollisionComponents(this GameEntity entity)
    {
        entity.isCollision = false;
        entity.isTriggerEnter = false;
        entity.isTriggerExit = false;
        entity.isTriggerStay = false;
        entity.isCollisionEnter = false;
        entity.isCollisionExit = false;
        entity.isCollisionStay = false;
        entity.SafeRemoveCollidedId();
        entity.SafeRemoveColliderOwnerId();
        return entity;
    }
}
