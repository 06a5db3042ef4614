namespace Marrowby.Platform.Engine;

/// <summary>
/// The few file operations the preferences store needs. Every write goes through <see cref="WriteDurably"/>,
/// every commit through <see cref="Move"/>, so a test file system can fail or "crash" between any two steps.
/// </summary>
public interface IPreferencesFileSystem
{
    bool FileExists(string path);

    byte[] ReadAllBytes(string path);

    /// <summary>Creates or truncates the file, writes all bytes and flushes them to the disk before returning.</summary>
    void WriteDurably(string path, byte[] bytes);

    /// <summary>Renames a file, replacing the target when it exists; a single atomic step on the disk.</summary>
    void Move(string from, string to);

    void Delete(string path);

    void CreateDirectory(string path);
}

/// <summary>The real disk.</summary>
public sealed class DiskPreferencesFileSystem : IPreferencesFileSystem
{
    public static readonly DiskPreferencesFileSystem Instance = new();

    public bool FileExists(string path) => File.Exists(path);

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public void WriteDurably(string path, byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes, 0, bytes.Length);
        stream.Flush(flushToDisk: true);
    }

    public void Move(string from, string to) => File.Move(from, to, overwrite: true);

    public void Delete(string path) => File.Delete(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);
}
