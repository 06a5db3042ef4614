using System.Text.RegularExpressions;

namespace Marrowby.Platform.Engine;

/// <summary>The rich-text markup that log lines and UI texts may carry: colour, bold, italic and size tags.</summary>
public static partial class RichText
{
    [GeneratedRegex(@"</?(?:color|b|i|size)(?:=[^>]*)?>", RegexOptions.CultureInvariant)]
    private static partial Regex Tags();

    /// <summary>The text without its markup tags; text without tags comes back unchanged.</summary>
    public static string Strip(string text) => text.IndexOf('<') < 0 ? text : Tags().Replace(text, "");
}
