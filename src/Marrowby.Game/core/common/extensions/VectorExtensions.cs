/*
 * Copies vectors with one component set or shifted, and turns them into integer vectors through
 * one shared rounding rule.
 */
using System.Numerics;
using Marrowby.Platform.Engine;

namespace Code.Common.Extensions;

/// <summary>Vector shorthands; each returns a new vector. Rounding sends an exact half to the even neighbour.</summary>
public static class VectorExtensions
{
    /// <summary>
    /// The vector arrives by value, so the caller must use the result; calling v.SetX(5) alone
    /// leaves v as it was.
    /// </summary>
    public static Vector3 SetX(this Vector3 v, float x) => new(x, v.Y, v.Z);

    public static Vector3 SetY(this Vector3 v, float y) => new(v.X, y, v.Z);

    public static Vector3 SetZ(this Vector3 v, float z) => new(v.X, v.Y, z);

    public static Vector2 SetX(this Vector2 v, float x) => new(x, v.Y);

    public static Vector2 SetY(this Vector2 v, float y) => new(v.X, y);

    public static Vector3 AddX(this Vector3 v, float xDelta) => new(v.X + xDelta, v.Y, v.Z);

    public static Vector3 AddY(this Vector3 v, float yDelta) => new(v.X, v.Y + yDelta, v.Z);

    public static Vector2 AddX(this Vector2 v, float xDelta) => new(v.X + xDelta, v.Y);

    public static Vector2 AddY(this Vector2 v, float yDelta) => new(v.X, v.Y + yDelta);

    /// <summary>
    /// Z is dropped: (2.5, 3.5, 9) gives (2, 4).
    /// </summary>
    public static Vector2Int ToVector2Int(this Vector3 vector) => new(Round(vector.X), Round(vector.Y));

    public static Vector3Int ToVector3Int(this Vector3 vector) => new(Round(vector.X), Round(vector.Y), Round(vector.Z));

    /// <summary>
    /// 0.5 gives 0, 1.5 gives 2 and -2.5 gives -2; the cast is meaningful only for results within
    /// the range of int.
    /// </summary>
    private static int Round(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);
}
