using System.Numerics;
using Marrowby.Platform.Engine;

/// <summary>
/// The equality the generated in-place Replace uses before it assigns a new Value: held value first, new value second.
/// Overload resolution picks the rule from the static type of Value.
/// </summary>
public static class ComponentValueEquality
{
    /// <summary>Equal numbers, +0 equal to -0, and NaN equal to NaN.</summary>
    public static bool AreEqual(float held, float value) => held == value || (float.IsNaN(held) && float.IsNaN(value));

    public static bool AreEqual(double held, double value) => held == value || (double.IsNaN(held) && double.IsNaN(value));

    /// <summary>Component by component under plain float equality: a vector holding NaN never equals anything.</summary>
    public static bool AreEqual(Vector2 held, Vector2 value) => held.X == value.X && held.Y == value.Y;

    /// <summary>x, then y, then z under plain float equality: a vector holding NaN never equals anything.</summary>
    public static bool AreEqual(Vector3 held, Vector3 value) => held.X == value.X && held.Y == value.Y && held.Z == value.Z;

    public static bool AreEqual(Vector4 held, Vector4 value) =>
        held.X == value.X && held.Y == value.Y && held.Z == value.Z && held.W == value.W;

    /// <summary>x, y, z, w under the float rule, so NaN equals NaN.</summary>
    public static bool AreEqual(Quaternion held, Quaternion value) =>
        AreEqual(held.X, value.X) && AreEqual(held.Y, value.Y) && AreEqual(held.Z, value.Z) && AreEqual(held.W, value.W);

    /// <summary>The same characters, ordinal and case-sensitive; null equals only null.</summary>
    public static bool AreEqual(string? held, string? value) => string.Equals(held, value, StringComparison.Ordinal);

    /// <summary>
    /// Value types (integers, enumerations by their numbers, other structs) by their own equality. Engine objects are
    /// the same object, a destroyed one counting as null. Other references: a held null equals only null; otherwise
    /// the held object's own equality decides, which is identity for the game's plain objects and collections.
    /// </summary>
    public static bool AreEqual<T>(T held, T value)
    {
        if (typeof(T).IsValueType) return EqualityComparer<T>.Default.Equals(held, value);
        if (held is EngineObject heldObject)
            return heldObject.IsDestroyed ? IsGone(value) : ReferenceEquals(heldObject, value);
        if (held is null) return IsGone(value);
        return held.Equals(value);
    }

    private static bool IsGone(object? value) => value is null || value is EngineObject { IsDestroyed: true };
}
