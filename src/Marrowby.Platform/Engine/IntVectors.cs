namespace Marrowby.Platform.Engine;

/// <summary>A 2-vector of integers (grid sizes, cells).</summary>
public readonly record struct Vector2Int(int X, int Y)
{
    public static Vector2Int Zero => default;

    public override string ToString() => $"({X}, {Y})";
}

/// <summary>A 3-vector of integers.</summary>
public readonly record struct Vector3Int(int X, int Y, int Z)
{
    public static Vector3Int Zero => default;

    public override string ToString() => $"({X}, {Y}, {Z})";
}
