namespace Marrowby.Platform.Ui;

/// <summary>Measures text for layout: width of a run at a line height, both in the same units.</summary>
public interface ITextMeasurer
{
    float MeasureWidth(string text, float size, bool bold);
}

/// <summary>The measurer used without a font: every character half as wide as the line is high.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float MeasureWidth(string text, float size, bool bold) => text.Length * size * (bold ? 0.55f : 0.5f);
}

/// <summary>Breaks text into lines: at line feeds always, and at spaces (or inside over-long words) to fit a width.</summary>
public static class TextLayout
{
    /// <summary>The text without its bold markers ("&lt;b&gt;" and "&lt;/b&gt;"), which the painter does not draw.</summary>
    public static string StripTags(string text) =>
        text.Contains('<') ? text.Replace("<b>", string.Empty, StringComparison.Ordinal).Replace("</b>", string.Empty, StringComparison.Ordinal) : text;

    public static List<string> Lines(string text, float maxWidth, float size, bool bold, bool wrap, ITextMeasurer measurer)
    {
        var lines = new List<string>();
        foreach (var raw in StripTags(text).Replace("\r\n", "\n").Split('\n'))
        {
            var paragraph = raw.Replace('\t', ' ');
            if (!wrap || maxWidth <= 0f || measurer.MeasureWidth(paragraph, size, bold) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }
            var current = string.Empty;
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (measurer.MeasureWidth(candidate, size, bold) <= maxWidth)
                {
                    current = candidate;
                    continue;
                }
                if (current.Length > 0)
                    lines.Add(current);
                current = word;
                // A word wider than the line is cut where it no longer fits.
                while (current.Length > 1 && measurer.MeasureWidth(current, size, bold) > maxWidth)
                {
                    var cut = current.Length - 1;
                    while (cut > 1 && measurer.MeasureWidth(current[..cut], size, bold) > maxWidth)
                        cut--;
                    lines.Add(current[..cut]);
                    current = current[cut..];
                }
            }
            lines.Add(current);
        }
        return lines;
    }

    public static float Height(int lineCount, float size, float lineSpacing) =>
        lineCount <= 0 ? 0f : size + (lineCount - 1) * size * lineSpacing;

    /// <summary>The smallest share of its line height a text shrinks to when it does not fit its rectangle.</summary>
    public const float MinimumFitScale = 0.5f;

    /// <summary>
    /// The line height at which the text fits its rectangle: its own when it fits, otherwise smaller (down to
    /// <see cref="MinimumFitScale"/> of it) until every line fits the width and, when wrapped, the lines fit the height.
    /// A rectangle without width or height constrains nothing in that direction.
    /// </summary>
    public static float FitSize(string text, float maxWidth, float maxHeight, float size, bool bold, bool wrap, float lineSpacing, ITextMeasurer measurer)
    {
        if (size <= 0f || string.IsNullOrEmpty(text))
            return size;
        var smallest = size * MinimumFitScale;
        if (!wrap)
        {
            if (maxWidth <= 0f)
                return size;
            var widest = 0f;
            if (text.AsSpan().IndexOfAny('\n', '<', '\t') < 0)
                widest = measurer.MeasureWidth(text, size, bold); // the usual one-line label: nothing to split
            else
                foreach (var line in StripTags(text).Replace("\r\n", "\n").Split('\n'))
                    widest = MathF.Max(widest, measurer.MeasureWidth(line.Replace('\t', ' '), size, bold));
            return widest <= maxWidth ? size : MathF.Max(smallest, size * maxWidth / widest);
        }
        if (maxHeight <= 0f)
            return size;
        var fitted = size;
        while (fitted > smallest && Height(Lines(text, maxWidth, fitted, bold, true, measurer).Count, fitted, lineSpacing) > maxHeight)
            fitted = MathF.Max(smallest, fitted * 0.9f);
        return fitted;
    }
}
