using System.Buffers.Binary;
using System.Numerics;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Environment.SnowSystem.Services;

public interface ISnowSaveLoadService
{
    /// <summary>The copies stored in a snow data file, or null when the file is missing or damaged (logged).</summary>
    Matrix4x4[]? LoadInstances(BinaryAsset? dataFile);
}

/// <summary>
/// Reads the snow data file: a little-endian int32 count N, then N transforms of 16 float32 each, stored column by
/// column (which is exactly the row-vector matrix's own field order). Bytes past the last transform are ignored.
/// </summary>
public sealed class SnowSaveLoadService : ISnowSaveLoadService
{
    private const int MatrixSize = 64;

    /// <summary>
    /// Null when the file holds every copy its count names; otherwise what is wrong, as words that follow "the file"
    /// (the start's content check: a cut file stops the start naming it, as a missing one does).
    /// </summary>
    public static string? FileProblem(byte[] bytes)
    {
        if (bytes.Length <= 3)
            return $"is empty or corrupt ({bytes.Length} bytes, shorter than its count of copies)";
        var count = BinaryPrimitives.ReadInt32LittleEndian(bytes);
        var needed = (long)count * MatrixSize;
        var remaining = bytes.Length - 4;
        if (count < 0)
            return $"is corrupt: its count of copies is {count}";
        return needed > remaining
            ? $"is cut short: its header claims {count} copies ({needed} bytes) but only {remaining} bytes follow"
            : null;
    }

    public Matrix4x4[]? LoadInstances(BinaryAsset? dataFile)
    {
        if (dataFile is null)
        {
            EngineLog.LogError("[SnowSaveLoadService] No data file assigned.");
            return null;
        }

        var bytes = dataFile.bytes;
        var size = bytes?.Length ?? 0;
        if (size <= 3)
        {
            EngineLog.LogError(string.Format("Data file '{0}' is empty or corrupt (size: {1} bytes). Re-save the snow data.", dataFile.name, size));
            return null;
        }

        var count = BinaryPrimitives.ReadInt32LittleEndian(bytes);
        var needed = (long)count * MatrixSize;
        var remaining = size - 4;
        if (count < 0 || needed > remaining)
        {
            EngineLog.LogError("Data file '" + dataFile.name + "' is truncated. "
                + string.Format("Header claims {0} instances ({1} bytes) but only {2} bytes remain. Re-save the snow data.", count, needed, remaining));
            return null;
        }

        var instances = new Matrix4x4[count];
        var span = bytes.AsSpan(4);
        for (var i = 0; i < count; i++)
        {
            var m = span.Slice(i * MatrixSize, MatrixSize);
            instances[i] = new Matrix4x4(
                F(m, 0), F(m, 1), F(m, 2), F(m, 3),
                F(m, 4), F(m, 5), F(m, 6), F(m, 7),
                F(m, 8), F(m, 9), F(m, 10), F(m, 11),
                F(m, 12), F(m, 13), F(m, 14), F(m, 15));
        }
        return instances;
    }

    /// <summary>Writes copies in the same layout (used by the snow baking tool).</summary>
    public static byte[] Write(ReadOnlySpan<Matrix4x4> instances)
    {
        var bytes = new byte[4 + instances.Length * MatrixSize];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, instances.Length);
        for (var i = 0; i < instances.Length; i++)
        {
            var m = instances[i];
            var at = bytes.AsSpan(4 + i * MatrixSize);
            Span<float> values = [m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44];
            for (var k = 0; k < 16; k++)
                BinaryPrimitives.WriteSingleLittleEndian(at.Slice(k * 4), values[k]);
        }
        return bytes;
    }

    private static float F(ReadOnlySpan<byte> m, int index) => BinaryPrimitives.ReadSingleLittleEndian(m.Slice(index * 4));
}
