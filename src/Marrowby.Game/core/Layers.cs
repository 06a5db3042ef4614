namespace Code;

/// <summary>Physics layer numbers.</summary>
public static class Layers
{
    public const int Player = 8;
    public const int Enemy = 9;
}
