namespace Marrowby.Platform.Input;

/// <summary>A named axis driven by keys: −1 while only a negative key is held, +1 while only a positive one is, 0 otherwise.</summary>
public sealed class InputAxis
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";

    public InputAxis(string name, IReadOnlyList<Key> negative, IReadOnlyList<Key> positive)
    {
        Name = name;
        Negative = negative;
        Positive = positive;
    }

    public string Name { get; }
    public IReadOnlyList<Key> Negative { get; }
    public IReadOnlyList<Key> Positive { get; }

    /// <summary>The axes every keyboard has: WASD and the arrow keys.</summary>
    public static IReadOnlyList<InputAxis> KeyboardDefaults { get; } =
    [
        new(Horizontal, [Key.A, Key.LeftArrow], [Key.D, Key.RightArrow]),
        new(Vertical, [Key.S, Key.DownArrow], [Key.W, Key.UpArrow]),
    ];

    public float Evaluate(Func<Key, bool> isDown)
    {
        var value = 0f;
        if (AnyDown(Negative, isDown)) value -= 1f;
        if (AnyDown(Positive, isDown)) value += 1f;
        return value;
    }

    private static bool AnyDown(IReadOnlyList<Key> keys, Func<Key, bool> isDown)
    {
        for (var i = 0; i < keys.Count; i++)
        {
            if (isDown(keys[i])) return true;
        }

        return false;
    }
}
