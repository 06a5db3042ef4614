using System.Numerics;

namespace Code.Gameplay.Movement;

/// <summary>The vector tests shared by the movement, player and camera systems.</summary>
public static class MovementMath
{
    /// <summary>Squared length below which a direction counts as zero (1e-5 squared, in single precision).</summary>
    public const float ZeroSquaredLength = 9.9999994e-11f;

    public static bool IsZero(Vector3 v) => v.LengthSquared() < ZeroSquaredLength;

    /// <summary>The vector without its height.</summary>
    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
