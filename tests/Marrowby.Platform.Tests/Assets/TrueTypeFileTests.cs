using System.Buffers.Binary;
using Marrowby.Platform.Assets;

namespace Marrowby.Platform.Tests.Assets;

/// <summary>
/// A font is checked from its own table directory before the native loader ever sees it: a cut or damaged one took a
/// window start down (the loader read past its end) or drew no text, without a word.
/// </summary>
public sealed class TrueTypeFileTests
{
    private static readonly string Fonts = Path.Combine(AppContext.BaseDirectory, "content", "fonts");

    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("DejaVuSans-Bold.ttf")]
    public void TheShippedFontsAreWhole(string file) =>
        Assert.Null(TrueTypeFile.Problem(File.ReadAllBytes(Path.Combine(Fonts, file))));

    [Theory]
    // what is done to the regular font, what the problem says
    [InlineData("cut to half", "is cut short: its table")]
    [InlineData("cut by one byte", "is cut short: its table")]
    [InlineData("cut inside its directory", "is cut short: its table directory")]
    [InlineData("empty", "is not a font")]
    [InlineData("a byte of a glyph changed", "does not match its checksum")]
    [InlineData("text", "is not a TrueType or OpenType font")]
    [InlineData("no character map", "has no 'cmap' table")]
    public void ACutOrDamagedFontIsNamedForWhatIsWrong(string damage, string expected)
    {
        var font = File.ReadAllBytes(Path.Combine(Fonts, "DejaVuSans.ttf"));
        var broken = damage switch
        {
            "cut to half" => font[..(font.Length / 2)],
            "cut by one byte" => font[..^1],
            "cut inside its directory" => font[..100],
            "empty" => [],
            "a byte of a glyph changed" => Changed(font, TableOffset(font, "glyf") + 1000),
            "text" => "just some words, not a font"u8.ToArray(),
            "no character map" => Renamed(font, "cmap", "cmaq"),
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };

        var problem = TrueTypeFile.Problem(broken);

        Assert.NotNull(problem);
        Assert.Contains(expected, problem);
    }

    public static TheoryData<string, string, string> TablesThatDoNotHoldTogether()
    {
        var rows = new TheoryData<string, string, string>();
        foreach (var file in (string[])["DejaVuSans.ttf", "DejaVuSans-Bold.ttf"])
        {
            foreach (var (damage, problem) in DamagedFonts.Refused) rows.Add(file, damage, problem);
        }

        return rows;
    }

    /// <summary>
    /// Damage inside the tables text is drawn from, with every checksum made right again after it: the directory
    /// holds, yet the native loader crashed on such fonts (a character map of 65535 subtables, offsets read in the
    /// wrong format, a glyph made of itself), allocated a raster of any size or drew nothing with exit 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(TablesThatDoNotHoldTogether))]
    public void AFontWhoseTablesDoNotHoldTogetherIsRefusedForWhatIsWrong(string file, string damage, string expected)
    {
        var broken = DamagedFonts.Make(Path.Combine(Fonts, file), damage);

        var problem = TrueTypeFile.Problem(broken);

        Assert.NotNull(problem);
        Assert.Contains(expected, problem);
    }

    [Fact]
    public void APipeIsNotOpenedAsAFont()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.Contains("not a regular file", TrueTypeFile.ProblemOfFile("/dev/zero"));
    }

    private static int TableOffset(byte[] font, string tag)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < tables; i++)
        {
            var record = font.AsSpan(12 + i * 16);
            if (System.Text.Encoding.ASCII.GetString(record[..4]) == tag)
                return (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
        }
        throw new InvalidOperationException($"no table {tag}");
    }

    private static byte[] Changed(byte[] font, int at)
    {
        var copy = (byte[])font.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }

    private static byte[] Renamed(byte[] font, string tag, string to)
    {
        var copy = (byte[])font.Clone();
        int tables = BinaryPrimitives.ReadUInt16BigEndian(copy.AsSpan(4));
        for (var i = 0; i < tables; i++)
        {
            var record = copy.AsSpan(12 + i * 16, 4);
            if (System.Text.Encoding.ASCII.GetString(record) == tag)
                System.Text.Encoding.ASCII.GetBytes(to).CopyTo(record);
        }
        return copy;
    }
}
