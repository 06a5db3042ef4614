using System.Globalization;
using System.Text;

namespace Marrowby.Platform.Desktop;

/// <summary>
/// Text from outside the game (the <c>DISPLAY</c> variable, an X server's reason, the window library's errors) made
/// fit for the game's one line on a terminal: every control or formatting character (escape sequences, a bell, a
/// newline, a direction override) is shown as its code (<c>\x1b</c>, <c>\u202e</c>) instead of reaching the terminal,
/// and the text is cut at a length of its own with "…" where it went on.
/// </summary>
internal static class PrintableText
{
    /// <summary>The longest display name said in full.</summary>
    public const int DisplayLength = 120;

    /// <summary>The longest reason (a server's, the library's) said in full.</summary>
    public const int ReasonLength = 300;

    /// <summary><paramref name="text"/> with its unprintable characters shown as codes, cut after <paramref name="maxLength"/> characters.</summary>
    public static string Of(string? text, int maxLength)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        var line = new StringBuilder(Math.Min(text.Length, maxLength) + 8);
        foreach (var rune in text.EnumerateRunes())
        {
            if (line.Length >= maxLength)
            {
                line.Append('…');
                break;
            }

            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
                or UnicodeCategory.OtherNotAssigned)
                line.Append(rune.Value < 0x100 ? $"\\x{rune.Value:x2}" : rune.Value < 0x10000 ? $"\\u{rune.Value:x4}" : $"\\U{rune.Value:x8}");
            else
                line.Append(rune.ToString());
        }

        return line.ToString();
    }

    /// <summary>The display's name as the one line says it.</summary>
    public static string Display(string? display) => Of(display, DisplayLength);
}
