namespace Marrowby.Tools.EcsGen;

public static class Naming
{
    private const string ComponentSuffix = "Component";

    /// <summary>The own type name less one trailing "Component".</summary>
    public static string ComponentName(string typeName) =>
        typeName.EndsWith(ComponentSuffix, StringComparison.Ordinal) && typeName.Length > ComponentSuffix.Length
            ? typeName[..^ComponentSuffix.Length]
            : typeName;

    /// <summary>The name with only its first character lowered (<c>AIPath</c> gives <c>aIPath</c>).</summary>
    public static string LowerFirst(string name) =>
        name.Length == 0 ? name : char.ToLowerInvariant(name[0]) + name[1..];

    public static ComponentKind KindOf(IReadOnlyList<FieldModel> fields) => fields.Count switch
    {
        0 => ComponentKind.Flag,
        1 when fields[0].Name == "Value" => ComponentKind.Value,
        1 => ComponentKind.SingleField,
        _ => ComponentKind.MultiField,
    };

    public static string ParameterName(string fieldName) => "new" + fieldName;

    public static string SharedFlagField(string componentName) => LowerFirst(componentName) + ComponentSuffix;
}

/// <summary>
/// Orders full type names the way component indices are numbered: character by character, ASCII letters compared
/// as their lower-case forms and every other character by its code; a name that is a prefix of another sorts first.
/// </summary>
public sealed class FullNameComparer : IComparer<string>
{
    public static readonly FullNameComparer Instance = new();

    public int Compare(string? x, string? y)
    {
        if (ReferenceEquals(x, y)) return 0;
        if (x is null) return -1;
        if (y is null) return 1;
        var length = Math.Min(x.Length, y.Length);
        for (var i = 0; i < length; i++)
        {
            int a = Fold(x[i]), b = Fold(y[i]);
            if (a != b) return a - b;
        }
        return x.Length - y.Length;
    }

    private static int Fold(char c) => c is >= 'A' and <= 'Z' ? c + ('a' - 'A') : c;
}
