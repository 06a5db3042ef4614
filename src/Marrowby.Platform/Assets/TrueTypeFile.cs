using System.Buffers.Binary;

namespace Marrowby.Platform.Assets;

/// <summary>
/// Whether a TrueType font file is whole and can be drawn from, read without loading it natively (the native font
/// loader reads past the end of a cut file, and trusts every number of the tables it draws from, and takes the
/// process down or never finishes): the file is no larger than <see cref="MaxBytes"/>, the header names a TrueType or
/// OpenType font, every table the directory lists lies inside the file and its checksum holds, the tables text is
/// drawn from are there, with TrueType outlines, and hold together (<see cref="TrueTypeTables"/>).
/// </summary>
public static class TrueTypeFile
{
    private const int HeaderSize = 12;
    private const int TableRecordSize = 16;
    private const uint HeadMagic = 0x5F0F3CF5;
    private static readonly string[] NeededTables = ["cmap", "head", "hhea", "hmtx", "maxp"];

    /// <summary>The largest font file taken: the interface's fonts are under 1 MB.</summary>
    public const long MaxBytes = 16L * 1024 * 1024;

    /// <summary>Null when the font is whole; otherwise what is wrong, as words that follow the file's name.</summary>
    public static string? Problem(ReadOnlySpan<byte> file)
    {
        if (file.Length > MaxBytes)
            return $"is larger than {MaxBytes / (1024 * 1024)} MB, more than a font of the interface can be";
        try
        {
            return ProblemOfTables(file);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            // A count no check above held against its table: damaged all the same.
            return "is damaged: one of its tables does not hold together";
        }
    }

    private static string? ProblemOfTables(ReadOnlySpan<byte> file)
    {
        if (file.Length < HeaderSize)
            return $"is not a font: {file.Length} bytes, shorter than a font's header";
        var version = BinaryPrimitives.ReadUInt32BigEndian(file);
        if (version is not (0x00010000 or 0x74727565 or 0x4F54544F)) // 1.0, "true", "OTTO"
            return "is not a TrueType or OpenType font (its header is wrong)";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
        if (tables == 0)
            return "is not a font: its table directory is empty";
        var directoryEnd = HeaderSize + (long)tables * TableRecordSize;
        if (directoryEnd > file.Length)
            return $"is cut short: its table directory of {tables} tables ends at byte {directoryEnd}, the file has {file.Length}";

        var seen = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        var hasOutlines = false;
        for (var i = 0; i < tables; i++)
        {
            var record = file.Slice(HeaderSize + i * TableRecordSize, TableRecordSize);
            var tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            var checksum = BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if ((long)offset + length > file.Length)
                return $"is cut short: its table '{tag}' ends at byte {(long)offset + length}, the file has {file.Length}";
            var table = file.Slice((int)offset, (int)length);
            if (tag == "head")
            {
                if (length < 54 || BinaryPrimitives.ReadUInt32BigEndian(table[12..]) != HeadMagic)
                    return "is damaged: its 'head' table is not one";
            }
            if (Checksum(table, tag == "head") != checksum)
                return $"is damaged: its table '{tag}' does not match its checksum";
            seen.TryAdd(tag, ((int)offset, (int)length));
            hasOutlines |= tag is "glyf" or "CFF " or "CFF2";
        }
        foreach (var needed in NeededTables)
        {
            if (!seen.ContainsKey(needed))
                return $"is not a usable font: it has no '{needed}' table";
        }
        if (!hasOutlines)
            return "is not a usable font: it has no glyph outlines";
        // Outlines of another kind are drawn by code of the loader's that no check here reads ahead of it.
        if (!seen.ContainsKey("glyf"))
            return "is not a usable font: its glyph outlines are not TrueType outlines (it has no 'glyf' table)";
        if (!seen.ContainsKey("loca"))
            return "is not a usable font: it has no 'loca' table for its glyph outlines";

        ReadOnlySpan<byte> Table(ReadOnlySpan<byte> all, string tag) => all.Slice(seen[tag].Offset, seen[tag].Length);
        return TrueTypeTables.Problem(Table(file, "head"), Table(file, "maxp"), Table(file, "hhea"), Table(file, "hmtx"),
            Table(file, "cmap"), Table(file, "loca"), Table(file, "glyf"));
    }

    /// <summary>Whether the file at <paramref name="path"/> is a regular file, within <paramref name="maxBytes"/>, and a whole font.</summary>
    public static string? ProblemOfFile(string path, long maxBytes = MaxBytes)
    {
        var read = Engine.DataFiles.Read(path, maxBytes);
        return read.Succeeded ? Problem(read.Bytes) : read.Problem;
    }

    // The sum of the table's big-endian 32-bit words, the last one padded with zeros; the head table counts its
    // checksum adjustment (bytes 8 to 11) as zero, as the font's maker did.
    private static uint Checksum(ReadOnlySpan<byte> table, bool isHead)
    {
        uint sum = 0;
        var words = table.Length / 4;
        for (var w = 0; w < words; w++)
        {
            if (isHead && w == 2)
                continue;
            sum += BinaryPrimitives.ReadUInt32BigEndian(table[(w * 4)..]);
        }
        var rest = table.Length % 4;
        if (rest > 0)
        {
            Span<byte> last = stackalloc byte[4];
            last.Clear();
            table[(words * 4)..].CopyTo(last);
            sum += BinaryPrimitives.ReadUInt32BigEndian(last);
        }
        return sum;
    }
}
