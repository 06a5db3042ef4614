using System.Buffers.Binary;

namespace Marrowby.Platform.Assets;

/// <summary>
/// The tables a font's text is drawn from, read for their own consistency: the native font loader trusts every count
/// and offset in them, so a damaged one (a character map claiming 65535 subtables, a glyph index format the offsets do
/// not have, a glyph's points running past its end, a composite glyph made of itself) made it read past the file,
/// allocate a raster of any size, or never finish. Every number the loader follows is held here against the table it
/// points into and against the font's other tables:
/// <list type="bullet">
/// <item><c>head</c>: units per em, the index format of <c>loca</c> (0 or 1) and the font's box;</item>
/// <item><c>maxp</c>: the glyph count; <c>hhea</c> and <c>hmtx</c>: the line's height, the metrics' count and size, the
/// widest advance;</item>
/// <item><c>cmap</c>: every subtable the loader may pick (Unicode, or Windows' Unicode), of a form it reads, inside
/// the table, mapping only to glyphs the font has;</item>
/// <item><c>loca</c> and <c>glyf</c>: offsets in order and inside <c>glyf</c>; each simple glyph's contours, flags and
/// points inside its own bytes and its box; each composite glyph's parts glyphs of the font, placed by offsets, and
/// no deeper than <see cref="MaxComponentDepth"/> (so never made of itself).</item>
/// </list>
/// </summary>
internal static class TrueTypeTables
{
    /// <summary>The deepest a composite glyph may nest (fonts nest a few levels at most).</summary>
    public const int MaxComponentDepth = 16;

    /// <summary>How many times the line's height a glyph's box or advance may be: a raster beyond it is no text.</summary>
    public const int MaxGlyphToLineHeight = 4;

    private readonly ref struct Font(ReadOnlySpan<byte> head, ReadOnlySpan<byte> maxp, ReadOnlySpan<byte> hhea,
        ReadOnlySpan<byte> hmtx, ReadOnlySpan<byte> cmap, ReadOnlySpan<byte> loca, ReadOnlySpan<byte> glyf)
    {
        public readonly ReadOnlySpan<byte> Head = head, Maxp = maxp, Hhea = hhea, Hmtx = hmtx, Cmap = cmap, Loca = loca, Glyf = glyf;
    }

    /// <summary>Null when the tables hold together; otherwise what is wrong, as words that follow the file's name.</summary>
    public static string? Problem(ReadOnlySpan<byte> head, ReadOnlySpan<byte> maxp, ReadOnlySpan<byte> hhea,
        ReadOnlySpan<byte> hmtx, ReadOnlySpan<byte> cmap, ReadOnlySpan<byte> loca, ReadOnlySpan<byte> glyf)
    {
        var font = new Font(head, maxp, hhea, hmtx, cmap, loca, glyf);
        if (head.Length < 54) return Damaged("head", "it is too short");
        var unitsPerEm = U16(head, 18);
        if (unitsPerEm is < 16 or > 16384) return Damaged("head", $"its units per em ({unitsPerEm}) are out of range");
        int xMin = S16(head, 36), yMin = S16(head, 38), xMax = S16(head, 40), yMax = S16(head, 42);
        if (xMin > xMax || yMin > yMax) return Damaged("head", "its box is inside out");
        var locaFormat = S16(head, 50);
        if (locaFormat is not (0 or 1)) return Damaged("head", $"its glyph index format ({locaFormat}) is neither 0 nor 1");

        if (maxp.Length < 6) return Damaged("maxp", "it is too short");
        var maxpVersion = U32(maxp, 0);
        if (maxpVersion is not (0x00005000 or 0x00010000) || (maxpVersion == 0x00010000 && maxp.Length < 32))
            return Damaged("maxp", "its version is not one");
        var glyphs = U16(maxp, 4);
        if (glyphs == 0) return Damaged("maxp", "it counts no glyph");

        if (hhea.Length < 36) return Damaged("hhea", "it is too short");
        int ascender = S16(hhea, 4), descender = S16(hhea, 6);
        var lineHeight = ascender - descender;
        if (lineHeight <= 0) return Damaged("hhea", $"its line has no height (ascender {ascender}, descender {descender})");
        var widest = U16(hhea, 10);
        var metrics = U16(hhea, 34);
        if (metrics == 0 || metrics > glyphs) return Damaged("hhea", $"it counts {metrics} metrics for {glyphs} glyphs");
        long maxSize = (long)MaxGlyphToLineHeight * lineHeight;
        if ((long)xMax - xMin > maxSize || (long)yMax - yMin > maxSize || widest > maxSize)
            return Damaged("head", $"its glyphs are more than {MaxGlyphToLineHeight} times the height of its line");
        if (hmtx.Length < 4L * metrics + 2L * (glyphs - metrics))
            return Damaged("hmtx", $"it is shorter than the metrics of {glyphs} glyphs");
        for (var g = 0; g < metrics; g++)
        {
            if (U16(hmtx, g * 4) > widest) return Damaged("hmtx", $"the advance of glyph {g} is wider than the widest 'hhea' gives");
        }

        return CharacterMapProblem(cmap, glyphs) ?? GlyphsProblem(font, glyphs, locaFormat == 1, (xMin, yMin, xMax, yMax));
    }

    private static string Damaged(string table, string what) => $"is damaged: its '{table}' table does not hold together ({what})";

    // ---- cmap ----

    private static string? CharacterMapProblem(ReadOnlySpan<byte> cmap, int glyphs)
    {
        if (cmap.Length < 4) return Damaged("cmap", "it is too short");
        var count = U16(cmap, 2);
        if (4L + 8L * count > cmap.Length) return Damaged("cmap", $"its {count} subtables do not fit in it");
        var usable = false;
        for (var i = 0; i < count; i++)
        {
            var record = cmap.Slice(4 + i * 8, 8);
            int platform = U16(record, 0), encoding = U16(record, 2);
            var offset = U32(record, 4);
            if (offset + 4L > cmap.Length) return Damaged("cmap", $"its subtable {i} lies outside it");
            // The loader reads Unicode's subtables and Windows' Unicode ones; it skips the others unread.
            if (!(platform == 0 || (platform == 3 && encoding is 1 or 10))) continue;
            var problem = SubtableProblem(cmap[(int)offset..], glyphs);
            if (problem is not null) return Damaged("cmap", $"its subtable {i} {problem}");
            usable = true;
        }

        return usable ? null : "is not a usable font: it has no Unicode character map";
    }

    private static string? SubtableProblem(ReadOnlySpan<byte> table, int glyphs)
    {
        var format = U16(table, 0);
        switch (format)
        {
            case 0:
            {
                if (table.Length < 262) return "is cut short";
                for (var c = 0; c < 256; c++)
                {
                    if (table[6 + c] >= glyphs) return "maps to a glyph the font does not have";
                }

                return null;
            }
            case 4:
                return Format4Problem(table, glyphs);
            case 6:
            {
                if (table.Length < 10) return "is cut short";
                int length = U16(table, 2), entries = U16(table, 8);
                if (length > table.Length || 10 + 2 * entries > length) return "is cut short";
                if (U16(table, 6) + entries > 0x10000) return "maps past the last character";
                for (var e = 0; e < entries; e++)
                {
                    if (U16(table, 10 + 2 * e) >= glyphs) return "maps to a glyph the font does not have";
                }

                return null;
            }
            case 12 or 13:
            {
                if (table.Length < 16) return "is cut short";
                long length = U32(table, 4), groups = U32(table, 12);
                if (length > table.Length || 16 + 12 * groups > length) return "is cut short";
                long last = -1;
                for (var g = 0; g < groups; g++)
                {
                    var group = table.Slice(16 + g * 12, 12);
                    long first = U32(group, 0), end = U32(group, 4), glyph = U32(group, 8);
                    if (first <= last || end < first || end > 0x10FFFF) return "has its character groups out of order";
                    var highest = format == 12 ? glyph + (end - first) : glyph;
                    if (highest >= glyphs) return "maps to a glyph the font does not have";
                    last = end;
                }

                return null;
            }
            default:
                return $"is of a form the game does not read ({format})";
        }
    }

    private static string? Format4Problem(ReadOnlySpan<byte> table, int glyphs)
    {
        if (table.Length < 14) return "is cut short";
        var length = U16(table, 2);
        if (length > table.Length || length < 14) return "is cut short";
        table = table[..length];
        var doubled = U16(table, 6);
        if (doubled == 0 || doubled % 2 != 0) return "has an odd count of segments";
        var segments = doubled / 2;
        if (16 + 4 * doubled > length) return "is cut short";
        // The loader's search is led by these three fields, not by the count: they must agree with it.
        var searchRange = 2;
        var selector = 0;
        while (searchRange * 2 <= doubled)
        {
            searchRange *= 2;
            selector++;
        }

        if (U16(table, 8) != searchRange || U16(table, 10) != selector || U16(table, 12) != doubled - searchRange)
            return "has a search range that does not fit its segments";
        int ends = 14, starts = 16 + doubled, deltas = starts + doubled, ranges = deltas + doubled;
        var previous = -1;
        for (var s = 0; s < segments; s++)
        {
            int end = U16(table, ends + 2 * s), start = U16(table, starts + 2 * s);
            if (start > end || start <= previous) return "has its segments out of order";
            previous = end;
            var delta = U16(table, deltas + 2 * s);
            var rangeAt = ranges + 2 * s;
            var range = U16(table, rangeAt);
            for (var c = start; c <= end; c++)
            {
                int glyph;
                if (range == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    var at = rangeAt + range + 2L * (c - start);
                    if (at + 2 > length) return "points past its end";
                    var stored = U16(table, (int)at);
                    glyph = stored == 0 ? 0 : (stored + delta) & 0xFFFF;
                }

                if (glyph >= glyphs) return "maps to a glyph the font does not have";
            }
        }

        return previous == 0xFFFF ? null : "does not end at the last character";
    }

    // ---- loca and glyf ----

    private const string TooDeep = "is made of itself, or nests its parts too deep";

    private static string? GlyphsProblem(Font font, int glyphs, bool longOffsets, (int XMin, int YMin, int XMax, int YMax) box)
    {
        var entry = longOffsets ? 4 : 2;
        if (font.Loca.Length < (glyphs + 1L) * entry)
            return Damaged("loca", $"it is shorter than the offsets of {glyphs} glyphs in its format");
        var starts = new long[glyphs + 1];
        for (var g = 0; g <= glyphs; g++)
        {
            starts[g] = longOffsets ? U32(font.Loca, g * 4) : U16(font.Loca, g * 2) * 2L;
            if (g > 0 && starts[g] < starts[g - 1]) return Damaged("loca", $"the offset of glyph {g} comes before the one of glyph {g - 1}");
        }

        if (starts[glyphs] > font.Glyf.Length) return Damaged("loca", "its glyphs end past the 'glyf' table");

        var depth = new sbyte[glyphs]; // 0 unknown, -1 being read, else the glyph's depth
        for (var g = 0; g < glyphs; g++)
        {
            var problem = GlyphProblem(font.Glyf, starts, g, box, depth, 1);
            if (problem is not null) return Damaged("glyf", $"glyph {g} {problem}");
        }

        return null;
    }

    private static string? GlyphProblem(ReadOnlySpan<byte> glyf, long[] starts, int g, (int XMin, int YMin, int XMax, int YMax) box,
        sbyte[] depth, int level)
    {
        if (depth[g] > 0) return level + depth[g] - 1 > MaxComponentDepth ? TooDeep : null;
        if (depth[g] < 0 || level > MaxComponentDepth) return TooDeep;
        var length = starts[g + 1] - starts[g];
        if (length == 0)
        {
            depth[g] = 1;
            return null;
        }

        if (length < 10) return "is cut short";
        var glyph = glyf.Slice((int)starts[g], (int)length);
        int contours = S16(glyph, 0), xMin = S16(glyph, 2), yMin = S16(glyph, 4), xMax = S16(glyph, 6), yMax = S16(glyph, 8);
        if (xMin > xMax || yMin > yMax) return "has its box inside out";
        if (xMin < box.XMin || yMin < box.YMin || xMax > box.XMax || yMax > box.YMax) return "lies outside the font's box";
        if (contours >= 0)
        {
            depth[g] = 1;
            return contours == 0 ? null : SimpleGlyphProblem(glyph, contours, (xMin, yMin, xMax, yMax));
        }

        depth[g] = -1;
        var deepest = 0;
        var at = 10;
        while (true)
        {
            if (at + 4 > glyph.Length) return "is cut short";
            int flags = U16(glyph, at), part = U16(glyph, at + 2);
            at += 4 + ((flags & 0x0001) != 0 ? 4 : 2);
            if ((flags & 0x0008) != 0) at += 2;
            else if ((flags & 0x0040) != 0) at += 4;
            else if ((flags & 0x0080) != 0) at += 8;
            if (at > glyph.Length) return "is cut short";
            // A part placed by matching points rather than by an offset is a form the loader does not draw.
            if ((flags & 0x0002) == 0) return "places a part by its points, not by an offset";
            if (part >= starts.Length - 1) return $"is made of glyph {part}, which the font does not have";
            var problem = GlyphProblem(glyf, starts, part, box, depth, level + 1);
            if (problem is not null) return problem == TooDeep ? problem : $"is made of glyph {part}, which {problem}";
            deepest = Math.Max(deepest, depth[part]);
            if ((flags & 0x0020) == 0) break;
        }

        depth[g] = (sbyte)(deepest + 1);
        return null;
    }

    private static string? SimpleGlyphProblem(ReadOnlySpan<byte> glyph, int contours, (int XMin, int YMin, int XMax, int YMax) box)
    {
        var at = 10 + 2 * contours;
        if (at + 2 > glyph.Length) return "is cut short";
        var last = -1;
        for (var c = 0; c < contours; c++)
        {
            var end = U16(glyph, 10 + 2 * c);
            if (end <= last) return "has its contours out of order";
            last = end;
        }

        var points = last + 1;
        at += 2 + U16(glyph, at);
        var flags = new byte[points];
        for (var p = 0; p < points;)
        {
            if (at >= glyph.Length) return "is cut short";
            var flag = glyph[at++];
            var repeat = 0;
            if ((flag & 0x08) != 0)
            {
                if (at >= glyph.Length) return "is cut short";
                repeat = glyph[at++];
            }

            for (var r = 0; r <= repeat && p < points; r++) flags[p++] = flag;
        }

        var xs = new int[points];
        if (Coordinates(glyph, ref at, flags, 0x02, 0x10, xs) is { } xProblem) return xProblem;
        var ys = new int[points];
        if (Coordinates(glyph, ref at, flags, 0x04, 0x20, ys) is { } yProblem) return yProblem;
        for (var p = 0; p < points; p++)
        {
            if (xs[p] < box.XMin || xs[p] > box.XMax || ys[p] < box.YMin || ys[p] > box.YMax) return "has a point outside its box";
        }

        return null;
    }

    private static string? Coordinates(ReadOnlySpan<byte> glyph, ref int at, byte[] flags, int shortFlag, int sameFlag, int[] into)
    {
        var value = 0;
        for (var p = 0; p < flags.Length; p++)
        {
            if ((flags[p] & shortFlag) != 0)
            {
                if (at + 1 > glyph.Length) return "is cut short";
                var step = glyph[at++];
                value += (flags[p] & sameFlag) != 0 ? step : -step;
            }
            else if ((flags[p] & sameFlag) == 0)
            {
                if (at + 2 > glyph.Length) return "is cut short";
                value += S16(glyph, at);
                at += 2;
            }

            into[p] = value;
        }

        return null;
    }

    private static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data[at..]);

    private static int S16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadInt16BigEndian(data[at..]);

    private static long U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
}
