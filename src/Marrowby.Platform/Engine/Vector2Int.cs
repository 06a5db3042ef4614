namespace Marrowby.Platform.Engine;

/// <summary>A pair of 32-bit integers, for grid sizes and cells.</summary>
public readonly record struct Vector2Int(int X, int Y);
