using System.Numerics;

namespace Code.Gameplay.Movement;

/// <summary>Setting up how an entity moves.</summary>
public static class MovementExtensions
{
    /// <summary>The view's transform follows <c>WorldPosition</c>, which the owning feature writes.</summary>
    public static GameEntity SetupTransformMovement(this GameEntity entity, Vector3 worldPosition)
    {
        entity.isTransformMovement = true;
        entity.ReplaceWorldPosition(worldPosition);
        entity.ReplaceMovementDirection(Vector3.Zero);
        return entity;
    }
}
