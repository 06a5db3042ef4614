using System.Globalization;
using System.Text;

namespace Marrowby.Platform.Engine;

/// <summary>
/// Makes text that came from outside the program (a server's answer, an address, a file's content, a parser's
/// message about it) safe to put into a log line: it can neither start a line of its own nor hide in one.
/// </summary>
public static class LogText
{
    /// <summary>Longest piece of outside text a log line carries by default, in characters.</summary>
    public const int DefaultMaxLength = 200;

    /// <summary>Marks where a too long text was cut.</summary>
    public const string CutMark = "…";

    /// <summary>
    /// The text with every control, format and line or paragraph separator character escaped (\n, \r, \t, \uXXXX,
    /// and a backslash doubled), cut after <paramref name="maxLength"/> characters of the result with
    /// <see cref="CutMark"/> appended; an escape or a surrogate pair is never split. Null gives "".
    /// </summary>
    public static string Outside(string? text, int maxLength = DefaultMaxLength) =>
        string.IsNullOrEmpty(text) ? "" : Escape(text, Math.Max(1, maxLength));

    /// <summary>The escaping of <see cref="Outside"/> without any cut: a whole message stays on its one line.</summary>
    public static string OneLine(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        int width;
        for (var i = 0; i < text.Length; i += width)
        {
            var escape = Unit(text, i, out width);
            if (escape != null && text[i] != '\\') return Escape(text, int.MaxValue);
        }
        return text;
    }

    private static string Escape(string text, int maxLength)
    {
        var sb = new StringBuilder(Math.Min(text.Length, maxLength) + 8);
        for (var i = 0; i < text.Length; i++)
        {
            var unit = Unit(text, i, out var width) ?? text.Substring(i, width);
            if (sb.Length + unit.Length > maxLength)
                return sb.Append(CutMark).ToString();
            sb.Append(unit);
            i += width - 1;
        }
        return sb.ToString();
    }

    /// <summary>The escape of the character at <paramref name="i"/>, or null when it may stay as it is.</summary>
    private static string? Unit(string text, int i, out int width)
    {
        var c = text[i];
        width = 1;
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            width = 2;
            return CharUnicodeInfo.GetUnicodeCategory(text, i) == UnicodeCategory.Format ? Hex(c) + Hex(text[i + 1]) : null;
        }
        switch (c)
        {
            case '\\': return @"\\";
            case '\n': return @"\n";
            case '\r': return @"\r";
            case '\t': return @"\t";
        }
        return char.GetUnicodeCategory(c) switch
        {
            // Control: C0, DEL, C1 (with NEL); Format: bidi overrides and invisible marks; a lone surrogate.
            UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate => Hex(c),
            _ => null,
        };
    }

    private static string Hex(char c) => @"\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture);
}
