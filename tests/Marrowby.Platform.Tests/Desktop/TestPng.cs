/*
 * Builds a complete PNG in memory from raw pixel bytes, so that a reader can be tested against
 * known pixels under a known row filter. Encode filters the rows, compresses them as one zlib
 * stream and frames the result with signature and chunks, while WriteChunk adds each chunk's
 * length and checksum. The same filter goes on each row, and the inputs are not validated: pixels
 * must hold at least width * channels * height bytes.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Marrowby.Platform.Tests.Desktop;

/// <summary>Writes small 8-bit PNGs with a chosen row filter, to feed the PNG reader.</summary>
internal static class TestPng
{
    public static byte[] Encode(int width, int height, byte colourType, byte[] pixels, byte filter, byte[]? palette = null)
    {
        var channels = colourType switch { 2 => 3, 6 => 4, _ => 1 };
        var stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        for (var y = 0; y < height; y++)
        {
            raw[y * (stride + 1)] = filter;
            for (var x = 0; x < stride; x++)
            {
                int value = pixels[y * stride + x];
                int left = x >= channels ? pixels[y * stride + x - channels] : 0;
                int up = y > 0 ? pixels[(y - 1) * stride + x] : 0;
                int upLeft = y > 0 && x >= channels ? pixels[(y - 1) * stride + x - channels] : 0;
                var predictor = filter switch
                {
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => 0,
                };
                // The cast keeps the low eight bits: 5 after a left neighbour of 10 is stored as
                // 251, and a reader gets 5 back from 251 + 10 modulo 256.
                raw[y * (stride + 1) + 1 + x] = (byte)(value - predictor);
            }
        }

        using var compressed = new MemoryStream();
        // Disposing the zlib stream writes its last block and checksum, so it must be closed
        // before compressed is read.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) zlib.Write(raw);

        using var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = colourType;
        WriteChunk(file, "IHDR", header);
        if (palette is not null) WriteChunk(file, "PLTE", palette);
        WriteChunk(file, "IDAT", compressed.ToArray());
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void WriteChunk(Stream stream, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        stream.Write(number);
        // The checksum covers type and data but not the length, so those two are joined first.
        var typeAndData = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        stream.Write(typeAndData);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32(typeAndData));
        stream.Write(number);
    }

    private static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }

        return crc ^ 0xFFFFFFFFu;
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        // Ties go to a, then b: reader and writer must agree on this.
        return pb <= pc ? b : c;
    }
}
