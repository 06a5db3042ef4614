/*
 * Breaks a whole font in one chosen way by overwriting bytes at known places in its TrueType
 * tables. Make reads the file afresh, finds the tables through the font's directory, and runs the
 * switch case for the named damage; RandomGlyphs does the same with seeded noise. The private
 * helpers turn a table tag or glyph number into a file position and read or write big-endian
 * numbers there. The edits are made in place and move no table, so positions taken before the
 * damage still hold after it. FixChecksums has to run last, because it sums the bytes as they then
 * stand.
 */
using System.Buffers.Binary;

namespace Marrowby.Platform.Assets;

/// <summary>
/// The shipped fonts damaged as a hostile or broken file would be, each with its tables' checksums made right again
/// after the damage, so only a check of what the tables say can tell it from a whole font. Every damage is named;
/// <see cref="Make"/> gives the font it names.
/// </summary>
public static class DamagedFonts
{
    /// <summary>The damages the check refuses, each with words of the problem it says.</summary>
    public static readonly IReadOnlyList<(string Damage, string Problem)> Refused =
    [
        ("cmap counts 65535 subtables", "'cmap' table does not hold together"),
        ("cmap subtable offset past the table", "'cmap' table does not hold together"),
        ("cmap format 4 search range wrong", "search range"),
        ("cmap format 4 segment count odd", "'cmap' table does not hold together"),
        ("cmap maps past the glyphs", "maps to a glyph the font does not have"),
        ("cmap subtable of an unread form", "of a form the game does not read"),
        ("cmap has no Unicode subtable", "has no Unicode character map"),
        ("head index format flipped", "'loca' table does not hold together"),
        ("head index format 7", "glyph index format (7)"),
        ("head units per em 0", "units per em"),
        ("head box tiny", "lies outside the font's box"),
        ("maxp counts more glyphs", "'hmtx' table does not hold together"),
        ("maxp counts no glyph", "counts no glyph"),
        ("hhea line of no height", "has no height"),
        ("hhea counts no metrics", "'hhea' table does not hold together"),
        ("hhea widest advance 1", "wider than the widest"),
        ("hmtx cut short", "'hmtx' table does not hold together"),
        ("loca offsets out of order", "comes before"),
        ("loca past glyf", "past the 'glyf' table"),
        ("glyph contours out of order", "contours out of order"),
        ("glyph point count past its bytes", "is cut short"),
        ("glyph box inside out", "box inside out"),
        ("composite glyph made of itself", "made of itself"),
        ("composite glyph of a glyph the font lacks", "which the font does not have"),
        ("composite glyph placed by points", "by its points"),
        ("glyf random from the first glyph", "'glyf' table does not hold together"),
        ("no outline table", "has no glyph outlines"),
        ("outlines not TrueType", "not TrueType outlines"),
        ("no loca table", "no 'loca' table"),
        ("larger than 16 MB", "larger than 16 MB"),
    ];

    /// <summary>The font at <paramref name="path"/> with <paramref name="damage"/> done to it.</summary>
    public static byte[] Make(string path, string damage)
    {
        var font = File.ReadAllBytes(path);
        // All six tables are looked up whichever damage is asked for, so a font lacking one of
        // them throws here even when the damage does not touch that table.
        var head = Table(font, "head");
        var maxp = Table(font, "maxp");
        var hhea = Table(font, "hhea");
        var cmap = Table(font, "cmap");
        var loca = Table(font, "loca");
        var glyf = Table(font, "glyf");
        // Read before any damage, so later cases use the true count. The 'loca' table holds one
        // entry more than this, the last marking the end of the last glyph.
        var glyphs = U16(font, maxp.Offset + 4);
        var longOffsets = U16(font, head.Offset + 50) == 1;
        // SubtableOffset counts from the start of 'cmap', so the table's own offset is added to
        // get a file position. A font with no format 4 subtable throws here for every damage.
        var format4 = cmap.Offset + (int)SubtableOffset(font, cmap.Offset, 4);
        switch (damage)
        {
            case "cmap counts 65535 subtables": W16(font, cmap.Offset + 2, 0xFFFF); break;
            // The first encoding record starts 4 bytes into 'cmap' and keeps its subtable offset 4
            // bytes further in. The new value lies 100 bytes beyond the table's end.
            case "cmap subtable offset past the table": W32(font, cmap.Offset + 4 + 4, (uint)cmap.Length + 100); break;
            case "cmap format 4 search range wrong": W16(font, format4 + 8, 0xFFFE); break;
            // The field holds twice the segment count, so a whole font has an even number here: 10
            // segments are stored as 20, and 21 fits no count.
            case "cmap format 4 segment count odd": W16(font, format4 + 6, U16(font, format4 + 6) + 1); break;
            case "cmap maps past the glyphs":
            {
                // The first segment's delta moved so its characters map past the last glyph.
                var segments = U16(font, format4 + 6) / 2;
                // Before the deltas come 14 bytes of header, the end codes, 2 bytes of padding and
                // the start codes, with 2 bytes per segment in each array. For 10 segments the
                // deltas start at 16 + 40 = 56 and the range offsets at 76.
                var deltas = format4 + 16 + 4 * segments;
                W16(font, deltas, glyphs + 10);
                W16(font, deltas + 2 * segments, 0); // its range offset: by delta alone
                break;
            }
            case "cmap subtable of an unread form": W16(font, format4, 8); break;
            case "cmap has no Unicode subtable":
                // Each encoding record is 8 bytes, its platform and encoding first. Only these
                // labels change; the subtables they point to stay as they were.
                for (var i = 0; i < U16(font, cmap.Offset + 2); i++)
                {
                    W16(font, cmap.Offset + 4 + 8 * i, 1); // Macintosh
                    W16(font, cmap.Offset + 6 + 8 * i, 0);
                }

                break;
            // The 'loca' bytes are untouched but now read at the wrong width. With 99 glyphs the
            // table has 100 entries: 200 bytes in short form, where the long form needs 400.
            case "head index format flipped": W16(font, head.Offset + 50, longOffsets ? 0 : 1); break;
            case "head index format 7": W16(font, head.Offset + 50, 7); break;
            case "head units per em 0": W16(font, head.Offset + 18, 0); break;
            case "head box tiny":
                // The four writes are the box's xMin, yMin, xMax and yMax, leaving a square one
                // unit wide that ordinary outlines cannot fit in.
                W16(font, head.Offset + 36, 0);
                W16(font, head.Offset + 38, 0);
                W16(font, head.Offset + 40, 1);
                W16(font, head.Offset + 42, 1);
                break;
            // The 'hmtx' and 'loca' tables keep the size they had for the true count, so they are
            // too short for this one.
            case "maxp counts more glyphs": W16(font, maxp.Offset + 4, 0xFFFF); break;
            case "maxp counts no glyph": W16(font, maxp.Offset + 4, 0); break;
            case "hhea line of no height": W16(font, hhea.Offset + 6, (ushort)U16(font, hhea.Offset + 4)); break; // descender = ascender
            case "hhea counts no metrics": W16(font, hhea.Offset + 34, 0); break;
            case "hhea widest advance 1": W16(font, hhea.Offset + 10, 1); break;
            case "hmtx cut short": SetLength(font, "hmtx", 8); break;
            // Entry 5 now lies beyond entry 6 as long as glyph 5 takes less than 40,000 bytes. In
            // short form an offset of 1,000 becomes 41,000 and is stored as 20,500.
            case "loca offsets out of order": WriteOffset(font, loca.Offset, longOffsets, 5, ReadOffset(font, loca.Offset, longOffsets, 5) + 40_000); break;
            // Entry number glyphs is the extra last one, so the last glyph seems to end far
            // outside 'glyf' while each glyph's start stays right.
            case "loca past glyf": WriteOffset(font, loca.Offset, longOffsets, glyphs, glyf.Length * 2L + 64); break;
            case "glyph contours out of order":
            {
                var g = FirstGlyph(font, loca.Offset, glyf.Offset, longOffsets, glyphs, contours => contours >= 2);
                // The contours' end points follow the 10-byte glyph header, so the first is at g +
                // 10 and the second at g + 12. That is why a glyph of at least two contours is
                // needed.
                W16(font, g + 12, 0); // the second contour ends before the first
                break;
            }
            case "glyph point count past its bytes":
            {
                var g = FirstGlyph(font, loca.Offset, glyf.Offset, longOffsets, glyphs, contours => contours >= 1);
                // Changes the last contour's end point, from which the number of points follows.
                // With 3 contours it is at g + 14, and 0xFFF0 then claims 65,521 points.
                W16(font, g + 10 + 2 * (S16(font, g) - 1), 0xFFF0);
                break;
            }
            case "glyph box inside out":
            {
                var g = FirstGlyph(font, loca.Offset, glyf.Offset, longOffsets, glyphs, contours => contours >= 1);
                // Taken as raw 16-bit patterns and written back unchanged, so negative coordinates
                // survive the swap.
                var (xMin, xMax) = (U16(font, g + 2), U16(font, g + 6));
                W16(font, g + 2, xMax);
                W16(font, g + 6, xMin);
                break;
            }
            case "composite glyph made of itself":
            case "composite glyph of a glyph the font lacks":
            case "composite glyph placed by points":
            {
                // A negative contour count marks a composite glyph. The index is kept as well as
                // the position, because a glyph made of itself must name its own number.
                var index = FirstGlyphIndex(font, loca.Offset, glyf.Offset, longOffsets, glyphs, contours => contours < 0);
                var g = glyf.Offset + (int)ReadOffset(font, loca.Offset, longOffsets, index);
                // The first component's flags are at g + 10 and its glyph number at g + 12.
                // Clearing bit 0x0002 makes its two arguments point numbers instead of x and y
                // distances.
                if (damage == "composite glyph placed by points") W16(font, g + 10, U16(font, g + 10) & ~0x0002);
                else W16(font, g + 12, damage == "composite glyph made of itself" ? index : glyphs + 3);
                break;
            }
            case "glyf random from the first glyph":
            {
                // The fixed seed gives the same bytes on each run of one runtime, so a failing
                // test can be repeated.
                var random = new Random(74);
                var first = glyf.Offset + (int)ReadOffset(font, loca.Offset, longOffsets, 0);
                for (var at = first; at < glyf.Offset + glyf.Length; at++) font[at] = (byte)random.Next(256);
                break;
            }
            case "no outline table": Rename(font, "glyf", "glyq"); break;
            // Tags are four bytes, so the trailing space is part of the name.
            case "outlines not TrueType": Rename(font, "glyf", "CFF "); break;
            case "no loca table": Rename(font, "loca", "locq"); break;
            case "larger than 16 MB":
            {
                // A table of its own at the end, 16 MB of zeros (its checksum is 0), listed over the font's 'FFTM'.
                var grown = new byte[font.Length + 16 * 1024 * 1024 + 4];
                font.CopyTo(grown, 0);
                var record = Record(grown, "FFTM");
                W32(grown, record + 4, 0);
                W32(grown, record + 8, (uint)font.Length);
                W32(grown, record + 12, (uint)(grown.Length - font.Length));
                // Returns without FixChecksums, as the one changed record already has its sum, 0,
                // written by hand.
                return grown;
            }
            // The names in Refused must match the case labels letter for letter, or a test ends
            // here instead of getting a font.
            default: throw new ArgumentOutOfRangeException(nameof(damage), damage, "no such damage");
        }

        FixChecksums(font);
        return font;
    }

    /// <summary>The font with <paramref name="bytes"/> random bytes (from <paramref name="seed"/>) written over its glyphs from the start of glyph 1.</summary>
    public static byte[] RandomGlyphs(string path, int seed, int bytes)
    {
        var font = File.ReadAllBytes(path);
        var head = Table(font, "head");
        var loca = Table(font, "loca");
        var glyf = Table(font, "glyf");
        var longOffsets = U16(font, head.Offset + 50) == 1;
        var random = new Random(seed);
        // Starting at glyph 1 leaves glyph 0 whole, so reading gets past the first glyph before it
        // meets the noise.
        var first = glyf.Offset + (int)ReadOffset(font, loca.Offset, longOffsets, 1);
        // The noise stops at the end of 'glyf' even when more bytes are asked for, so the tables
        // after it are not touched.
        for (var at = first; at < Math.Min(first + bytes, glyf.Offset + glyf.Length); at++) font[at] = (byte)random.Next(256);
        FixChecksums(font);
        return font;
    }

    /// <summary>Every table's checksum in the directory made to match the table as it now is.</summary>
    public static void FixChecksums(byte[] font)
    {
        int tables = U16(font, 4);
        for (var i = 0; i < tables; i++)
        {
            var record = 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(font, record, 4);
            var offset = (int)U32(font, record + 8);
            var length = (int)U32(font, record + 12);
            // A table said to run past the file's end cannot be summed, so its stored checksum is
            // left as it is.
            if ((long)offset + length > font.Length) continue;
            uint sum = 0;
            for (var w = 0; w * 4 < length; w++)
            {
                // Bytes 8 to 11 of 'head' hold the adjustment for the whole file, which the
                // table's checksum counts as zero.
                if (tag == "head" && w == 2) continue;
                uint word = 0;
                // Bytes missing from the last word count as zero: a table of 10 bytes is summed as
                // 3 words, the third ending in two zero bytes.
                for (var b = 0; b < 4; b++) word = (word << 8) | (w * 4 + b < length ? font[offset + w * 4 + b] : (byte)0);
                sum += word;
            }

            W32(font, record + 4, sum);
        }
    }

    private static (int Offset, int Length) Table(byte[] font, string tag)
    {
        var record = Record(font, tag);
        return ((int)U32(font, record + 8), (int)U32(font, record + 12));
    }

    /// <summary>
    /// Gives the position of the 16-byte directory record, not of the table. In it the tag is at 0,
    /// the checksum at 4, the offset at 8 and the length at 12.
    /// </summary>
    private static int Record(byte[] font, string tag)
    {
        int tables = U16(font, 4);
        for (var i = 0; i < tables; i++)
        {
            if (System.Text.Encoding.ASCII.GetString(font, 12 + 16 * i, 4) == tag) return 12 + 16 * i;
        }

        throw new InvalidOperationException($"no table {tag}");
    }

    /// <summary>
    /// Changes the directory's tag and leaves the table's data in place. The new name must be four
    /// characters, since a longer one would run into the checksum.
    /// </summary>
    private static void Rename(byte[] font, string tag, string to) => System.Text.Encoding.ASCII.GetBytes(to).CopyTo(font, Record(font, tag));

    private static void SetLength(byte[] font, string tag, int length) => W32(font, Record(font, tag) + 12, (uint)length);

    private static long SubtableOffset(byte[] font, int cmap, int format)
    {
        for (var i = 0; i < U16(font, cmap + 2); i++)
        {
            var offset = U32(font, cmap + 4 + 8 * i + 4);
            if (U16(font, cmap + (int)offset) == format) return offset;
        }

        throw new InvalidOperationException($"no character map of format {format}");
    }

    /// <summary>
    /// Short entries hold half the offset, so a stored 500 means byte 1,000. The result counts from
    /// the start of 'glyf', not of the file.
    /// </summary>
    private static long ReadOffset(byte[] font, int loca, bool longOffsets, int glyph) =>
        longOffsets ? U32(font, loca + 4 * glyph) : U16(font, loca + 2 * glyph) * 2L;

    private static void WriteOffset(byte[] font, int loca, bool longOffsets, int glyph, long value)
    {
        if (longOffsets) W32(font, loca + 4 * glyph, (uint)value);
        else W16(font, loca + 2 * glyph, (int)(value / 2));
    }

    /// <summary>
    /// An empty glyph starts where the next one does and has no header, so the size is tested
    /// before the contour count is read; otherwise the count would come from another glyph's bytes.
    /// </summary>
    private static int FirstGlyphIndex(byte[] font, int loca, int glyf, bool longOffsets, int glyphs, Func<int, bool> contours)
    {
        for (var g = 0; g < glyphs; g++)
        {
            var start = ReadOffset(font, loca, longOffsets, g);
            if (ReadOffset(font, loca, longOffsets, g + 1) > start && contours(S16(font, glyf + (int)start))) return g;
        }

        throw new InvalidOperationException("no such glyph");
    }

    private static int FirstGlyph(byte[] font, int loca, int glyf, bool longOffsets, int glyphs, Func<int, bool> contours) =>
        glyf + (int)ReadOffset(font, loca, longOffsets, FirstGlyphIndex(font, loca, glyf, longOffsets, glyphs, contours));

    private static int U16(byte[] data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));

    private static int S16(byte[] data, int at) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(at));

    private static long U32(byte[] data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));

    /// <summary>
    /// Takes an int and keeps the low 16 bits, so callers can pass sums and masked flags without a
    /// cast.
    /// </summary>
    private static void W16(byte[] data, int at, int value) => BinaryPrimitives.WriteUInt16BigEndian(data.AsSpan(at), (ushort)value);

    private static void W32(byte[] data, int at, uint value) => BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(at), value);
}
