using System.Text;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Tests.Preferences;

/// <summary>A store over an in-memory disk in "/data" with a fixed clock, reopened as a new start would open it.</summary>
public abstract class MemoryStoreTests
{
    protected const string Dir = "/data";
    protected static readonly DateTime Now = new(2025, 1, 31, 14, 3, 27, DateTimeKind.Utc);
    protected static readonly string MainPath = Path.Combine(Dir, PreferencesStore.FileName);
    protected static readonly string BackupPath = MainPath + ".bak";

    protected readonly MemoryPreferencesFileSystem fs = new();
    protected readonly List<string> log = [];

    protected PreferencesStore Open() => new(Dir, fs, log.Add, () => Now);

    protected Dictionary<string, byte[]> Files() => fs.Paths.ToDictionary(p => p, p => fs.GetFile(p)!);

    /// <summary>The bytes with one bit flipped just inside the first <paramref name="marker"/>: still JSON, failing its checksum.</summary>
    protected static byte[] FlipInside(byte[] bytes, string marker)
    {
        var text = Encoding.UTF8.GetString(bytes);
        var at = text.IndexOf(marker, StringComparison.Ordinal);
        Assert.True(at >= 0, marker);
        var copy = (byte[])bytes.Clone();
        copy[Encoding.UTF8.GetByteCount(text[..at]) + 1] ^= 0x04;
        return copy;
    }
}
