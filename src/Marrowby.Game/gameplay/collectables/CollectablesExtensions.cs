using System.Numerics;

namespace Code.Gameplay.Collectables;

public static class CollectablesExtensions
{
    /// <summary>The distance in the ground plane from the entity to the target; height is ignored.</summary>
    public static float GetHorizontalDistanceTo(this GameEntity entity, Vector3 targetPosition)
    {
        var dx = entity.WorldPosition.X - targetPosition.X;
        var dz = entity.WorldPosition.Z - targetPosition.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
