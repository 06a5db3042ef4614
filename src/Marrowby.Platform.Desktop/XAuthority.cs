using System.Buffers.Binary;

namespace Marrowby.Platform.Desktop;

/// <summary>
/// The X authority file (<c>XAUTHORITY</c>, else <c>~/.Xauthority</c>) read as the X library reads it: entries of a
/// family, an address, a display number, an authorization name and its data, each field a big-endian 16-bit length and
/// its bytes. The first entry of the one authorization the library sends itself (MIT-MAGIC-COOKIE-1) that fits the
/// connection is taken: of any family ("wild") or of the connection's own with its address, and of its display number
/// or of every display.
/// </summary>
internal static class XAuthority
{
    public const ushort FamilyInternet = 0;
    public const ushort FamilyInternet6 = 6;
    public const ushort FamilyLocal = 256;
    public const ushort FamilyWild = 65535;

    /// <summary>An authority file larger than this is no authority file: it is not read.</summary>
    public const long LargestFile = 1 << 20;

    private static readonly byte[] Cookie = "MIT-MAGIC-COOKIE-1"u8.ToArray();

    public static string? FilePath(Func<string, string?> environment)
    {
        if (environment("XAUTHORITY") is { Length: > 0 } file) return file;
        return environment("HOME") is { Length: > 0 } home ? Path.Combine(home, ".Xauthority") : null;
    }

    /// <summary>The authorization's name and data for the connection, or null when the file holds none for it.</summary>
    public static (byte[] Name, byte[] Data)? Find(ReadOnlySpan<byte> file, ushort family, ReadOnlySpan<byte> address, string number)
    {
        var display = System.Text.Encoding.ASCII.GetBytes(number);
        while (file.Length >= 2)
        {
            var entryFamily = BinaryPrimitives.ReadUInt16BigEndian(file);
            file = file[2..];
            if (!Field(ref file, out var entryAddress) || !Field(ref file, out var entryNumber)
                || !Field(ref file, out var name) || !Field(ref file, out var data))
                return null; // cut short: nothing past here is an entry

            var forConnection = entryFamily == FamilyWild || (entryFamily == family && entryAddress.SequenceEqual(address));
            var forDisplay = entryNumber.Length == 0 || entryNumber.SequenceEqual(display);
            if (forConnection && forDisplay && name.SequenceEqual(Cookie)) return (name.ToArray(), data.ToArray());
        }

        return null;
    }

    private static bool Field(ref ReadOnlySpan<byte> file, out ReadOnlySpan<byte> field)
    {
        field = default;
        if (file.Length < 2) return false;
        var length = BinaryPrimitives.ReadUInt16BigEndian(file);
        if (file.Length < 2 + length) return false;
        field = file.Slice(2, length);
        file = file[(2 + length)..];
        return true;
    }
}
