namespace Code;

/// <summary>Anchor for reflection over the game assembly (registries, tests).</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Value => typeof(GameAssembly).Assembly;
}
