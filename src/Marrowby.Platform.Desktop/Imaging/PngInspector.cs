/*
 * Turns PNG bytes into unfiltered pixel rows in memory and draws two measures from them: the
 * number of distinct colours and the share of bright pixels. Both measures start in Decode, which
 * walks the chunks, joins and inflates the image data and then undoes the row filters. The rows
 * keep their leading filter byte from there on, so code that walks them steps by stride + 1 and
 * skips one byte. ColourAt turns each colour type into one packed value, which lets the measures
 * ignore the pixel layout. Nothing is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Marrowby.Platform.Desktop.Imaging;

/// <summary>Size and colour count of a decoded PNG.</summary>
public sealed record PngSummary(int Width, int Height, int DistinctColours)
{
    /// <summary>Counting stops here; a real frame easily has more.</summary>
    public const int ColourCountLimit = 4096;
}

/// <summary>
/// Reads an 8-bit, non-interlaced PNG (grey, grey+alpha, RGB, RGBA or palette) and counts its distinct colours,
/// so a run can tell a drawn frame from a blank one without any image library.
/// </summary>
public static class PngInspector
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>The widest or tallest image read: a screenshot of any window fits; a header claiming more is refused before its pixels are made room for.</summary>
    public const int MaxSide = 8192;

    public static PngSummary Inspect(string path) => Inspect(File.ReadAllBytes(path));

    public static PngSummary Inspect(ReadOnlySpan<byte> file)
    {
        var image = Decode(file);
        return new PngSummary(image.Width, image.Height, CountColours(image.Pixels, image.Width * image.Channels, image.Height, image.Channels, image.ColourType, image.Palette));
    }

    /// <summary>The share of pixels with a luminance of half or more: the snowy world is mostly bright, the loading and error screens are dark.</summary>
    public static double BrightShare(string path) => BrightShare(File.ReadAllBytes(path));

    /// <inheritdoc cref="BrightShare(string)"/>
    public static double BrightShare(ReadOnlySpan<byte> file)
    {
        var image = Decode(file);
        var stride = image.Width * image.Channels;
        long bright = 0;
        for (var y = 0; y < image.Height; y++)
        {
            var row = y * (stride + 1) + 1;
            for (var x = 0; x < image.Width; x++)
            {
                var colour = ColourAt(image.Pixels, row + x * image.Channels, image.ColourType, image.Palette);
                // The weights add up to 1000, so the limit is scaled by 1000 too and the sum stays
                // in whole numbers: grey 128 gives 128000 and counts as bright, grey 127 gives
                // 127000 and does not. Alpha, in the top byte, plays no part.
                var luminance = 299 * (colour & 0xFF) + 587 * ((colour >> 8) & 0xFF) + 114 * ((colour >> 16) & 0xFF);
                if (luminance >= 1000 * 128) bright++;
            }
        }

        return (double)bright / ((long)image.Width * image.Height);
    }

    /// <summary>
    /// Pixels holds Height rows of 1 + Width * Channels bytes, filter byte first. Palette is the
    /// raw PLTE data, three bytes an entry, and is never null when ColourType is 3.
    /// </summary>
    private sealed record DecodedImage(int Width, int Height, int Channels, int ColourType, byte[]? Palette, byte[] Pixels);

    private static DecodedImage Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < Signature.Length || !file[..Signature.Length].SequenceEqual(Signature)) throw new InvalidDataException("Not a PNG file.");
        var position = Signature.Length;
        int width = 0, height = 0, colourType = -1;
        byte[]? palette = null;
        using var compressed = new MemoryStream();
        var sawEnd = false;
        // A chunk's length and type take 8 bytes; with fewer left the loop ends, and the missing
        // IEND is reported below.
        while (position + 8 <= file.Length && !sawEnd)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file[position..]);
            var type = System.Text.Encoding.ASCII.GetString(file.Slice(position + 4, 4));
            // The sum is made in long because a length near the int limit would overflow and slip
            // past the check. At position 8 of a 20-byte file, length 0 just fits and length 1 is
            // refused.
            if (length < 0 || position + 12 + (long)length > file.Length) throw new InvalidDataException($"Chunk '{type}' runs past the end of the file.");
            var data = file.Slice(position + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    var bitDepth = data[8];
                    colourType = data[9];
                    var interlace = data[12];
                    if (bitDepth != 8) throw new InvalidDataException($"Bit depth {bitDepth} is not supported.");
                    if (interlace != 0) throw new InvalidDataException("Interlaced images are not supported.");
                    if (width <= 0 || height <= 0) throw new InvalidDataException("Image has no pixels.");
                    if (width > MaxSide || height > MaxSide) throw new InvalidDataException($"Image of {width}x{height} pixels is larger than {MaxSide} on a side.");
                    break;
                case "PLTE":
                    palette = data.ToArray();
                    break;
                case "IDAT":
                    // The IDAT chunks together carry one zlib stream that may be cut anywhere, so
                    // they are joined in file order and inflated only after the loop.
                    compressed.Write(data);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
            }

            // The 12 bytes are the length, type and CRC fields, four each. Chunk types without a
            // case are stepped over here as well.
            position += 12 + length;
        }

        // The starting value -1 survives only when no IHDR was read.
        if (colourType < 0) throw new InvalidDataException("Missing IHDR chunk.");
        if (!sawEnd) throw new InvalidDataException("Missing IEND chunk.");
        var channels = colourType switch
        {
            0 => 1,
            2 => 3,
            3 => 1,
            4 => 2,
            6 => 4,
            _ => throw new InvalidDataException($"Colour type {colourType} is not supported."),
        };
        if (colourType == 3 && palette is null) throw new InvalidDataException("Palette image without PLTE chunk.");

        var stride = width * channels;
        // With sides held to MaxSide and at most 4 channels, the largest buffer is (32768 + 1) *
        // 8192 = 268443648 bytes, which fits an int.
        var pixels = Inflate(compressed.ToArray(), checked((stride + 1) * height));
        Unfilter(pixels, stride, height, channels);
        return new DecodedImage(width, height, channels, colourType, palette, pixels);
    }

    private static byte[] Inflate(byte[] compressed, int expected)
    {
        var output = new byte[expected];
        using var zlib = new ZLibStream(new MemoryStream(compressed), CompressionMode.Decompress);
        var read = 0;
        while (read < expected)
        {
            // A read may return less than asked before the stream ends, hence the loop; only 0
            // means that the data has run out.
            var n = zlib.Read(output, read, expected - read);
            if (n == 0) throw new InvalidDataException("Image data is shorter than its size says.");
            read += n;
        }

        return output;
    }

    /// <summary>Undoes the per-row filters in place; each row keeps its leading filter byte.</summary>
    private static void Unfilter(byte[] data, int stride, int height, int bytesPerPixel)
    {
        // Rows go top down and bytes left to right, since the predictors need neighbours that are
        // already restored in this same array.
        for (var y = 0; y < height; y++)
        {
            var row = y * (stride + 1);
            var previous = row - (stride + 1);
            var filter = data[row];
            for (var x = 0; x < stride; x++)
            {
                var i = row + 1 + x;
                // Left means the same channel one pixel back, not the byte before. Neighbours
                // outside the image count as 0, which also keeps the negative previous of the
                // first row from being used.
                int left = x >= bytesPerPixel ? data[i - bytesPerPixel] : 0;
                int up = y > 0 ? data[previous + 1 + x] : 0;
                int upLeft = y > 0 && x >= bytesPerPixel ? data[previous + 1 + x - bytesPerPixel] : 0;
                var predictor = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"Unknown row filter {filter}."),
                };
                // The sum wraps at 256, as PNG filtering requires: 250 + 10 is stored as 4.
                data[i] = (byte)(data[i] + predictor);
            }
        }
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b; another order would
    /// decode wrongly. For a = 10, b = 20, c = 12 the estimate is 18, the distances are 8, 2 and 6,
    /// and b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    private static int CountColours(byte[] data, int stride, int height, int channels, int colourType, byte[]? palette)
    {
        var seen = new HashSet<uint>();
        var width = stride / channels;
        for (var y = 0; y < height; y++)
        {
            var row = y * (stride + 1) + 1;
            for (var x = 0; x < width; x++)
            {
                var colour = ColourAt(data, row + x * channels, colourType, palette);
                // A result equal to the limit therefore means "at least that many". Pixels
                // differing only in alpha count as two colours, while palette entries with equal
                // RGB count as one.
                if (seen.Add(colour) && seen.Count >= PngSummary.ColourCountLimit) return seen.Count;
            }
        }

        return seen.Count;
    }

    /// <summary>
    /// Packs red into the low byte, then green, blue and, for types 4 and 6, alpha on top.
    /// Multiplying grey by 0x010101 copies it into all three: 0x80 becomes 0x808080. The last arm
    /// is type 3 alone, as Decode refuses other types and a missing palette.
    /// </summary>
    private static uint ColourAt(byte[] data, int p, int colourType, byte[]? palette) => colourType switch
    {
        0 => (uint)(data[p] * 0x010101),
        4 => (uint)(data[p] * 0x010101) | ((uint)data[p + 1] << 24),
        2 => (uint)(data[p] | data[p + 1] << 8 | data[p + 2] << 16),
        6 => (uint)(data[p] | data[p + 1] << 8 | data[p + 2] << 16) | ((uint)data[p + 3] << 24),
        _ => PaletteColour(palette!, data[p]),
    };

    private static uint PaletteColour(byte[] palette, byte index)
    {
        var i = index * 3;
        // A palette may hold fewer than 256 entries: index 5 needs bytes 15 to 17, so at least 18
        // bytes.
        if (i + 2 >= palette.Length) throw new InvalidDataException($"Palette index {index} is out of range.");
        return (uint)(palette[i] | palette[i + 1] << 8 | palette[i + 2] << 16);
    }
}
