using System.Text;

namespace Code.Common.ToStrings;

/// <summary>Joins the head of an entity's text with its parts.</summary>
internal static class EntityStrings
{
    /// <summary>The head (nothing when null), then one blank and each part that is neither null nor empty.</summary>
    public static string Build(string? entityType, IEnumerable<string?> parts)
    {
        var builder = new StringBuilder(entityType ?? string.Empty);
        foreach (var part in parts)
        {
            if (string.IsNullOrEmpty(part)) continue;
            builder.Append(' ').Append(part);
        }

        return builder.ToString();
    }
}
