using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Collisions;

/// <summary>
/// On a collision entity, the id of the entity that owns the other collider: added by CollisionBehaviour, removed by
/// CollisionsExtensions.RemoveCollisionComponents when CleanupCollisionsSystem destroys the entity at cleanup; read
/// by the zone enter and exit systems, ApplyDamageOnTriggerEnterSystem, RefreshPlayerIndoorsOnTriggerEnterSystem and
/// GoToAreaQuestHandlerSystem.
/// </summary>
[Game]
public sealed class CollidedId : IComponent
{
    public int Value;
}

/// <summary>
/// On a collision entity, the id of the entity that owns the reporting collider: same writers and readers as
/// CollidedId.
/// </summary>
[Game]
public sealed class ColliderOwnerId : IComponent
{
    public int Value;
}

/// <summary>
/// Marks a collision entity, made by CollisionBehaviour for each contact it reports; required by the readers of
/// CollidedId; CleanupCollisionsSystem clears it with the other collision components and destroys the entity at
/// cleanup.
/// </summary>
[Game]
public sealed class Collision : IComponent
{
}

/// <summary>
/// Set on a new collision entity by CollisionBehaviour when the engine reports a non-trigger collision enter
/// (CollisionTypeId 4); cleared by CollisionsExtensions.RemoveCollisionComponents just before CleanupCollisionsSystem
/// destroys the collision entity; no system selects on it.
/// </summary>
[Game]
public sealed class CollisionEnter : IComponent
{
}

/// <summary>As CollisionEnter, for a non-trigger collision exit (CollisionTypeId 5).</summary>
[Game]
public sealed class CollisionExit : IComponent
{
}

/// <summary>As CollisionEnter, for a non-trigger collision stay (CollisionTypeId 6).</summary>
[Game]
public sealed class CollisionStay : IComponent
{
}

[Game]
public sealed class TriggerEnter : IComponent
{
}

[Game]
public sealed class TriggerExit : IComponent
{
}

[Game]
public sealed class TriggerStay : IComponent
{
}
