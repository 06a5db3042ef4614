using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Marrowby.Platform.Engine;

/// <summary>
/// The few file operations the preferences store needs. Every write goes through <see cref="WriteDurably"/>,
/// every commit through <see cref="Move"/>, so a test file system can fail or "crash" between any two steps.
/// </summary>
public interface IPreferencesFileSystem
{
    bool FileExists(string path);

    byte[] ReadAllBytes(string path);

    /// <summary>Creates or truncates the file, writes all bytes and flushes them to the disk before returning; a failed flush throws.</summary>
    void WriteDurably(string path, byte[] bytes);

    /// <summary>Renames a file, replacing the target when it exists; a single atomic step on the disk.</summary>
    void Move(string from, string to);

    void Delete(string path);

    void CreateDirectory(string path);

    /// <summary>Whether a folder (not a file) has the path.</summary>
    bool DirectoryExists(string path) => false;

    /// <summary>Renames a folder.</summary>
    void MoveDirectory(string from, string to) => throw new IOException($"cannot move the folder '{from}'");
}

/// <summary>The real disk.</summary>
public sealed class DiskPreferencesFileSystem : IPreferencesFileSystem
{
    public static readonly DiskPreferencesFileSystem Instance = new();

    private readonly Func<SafeFileHandle, int> flushToDisk;

    public DiskPreferencesFileSystem()
        : this(FlushToDisk)
    {
    }

    /// <param name="flushToDisk">Flushes an open file to the disk; returns 0 or the system's error number.</param>
    internal DiskPreferencesFileSystem(Func<SafeFileHandle, int> flushToDisk)
    {
        this.flushToDisk = flushToDisk;
    }

    public bool FileExists(string path) => File.Exists(path);

    /// <summary>Reads a regular file of at most <see cref="DataFiles.DefaultMaxBytes"/>; anything else fails with the reason.</summary>
    public byte[] ReadAllBytes(string path)
    {
        var read = DataFiles.Read(path);
        return read.State switch
        {
            DataFileState.Read => read.Bytes!,
            DataFileState.Missing => throw new FileNotFoundException("No such file", path),
            _ => throw new IOException(read.Reason),
        };
    }

    public void WriteDurably(string path, byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes, 0, bytes.Length);
        stream.Flush(flushToDisk: false);
        // The runtime's own flush to disk may swallow an error; the result of the flush decides whether the file is kept.
        var error = flushToDisk(stream.SafeFileHandle);
        if (error != 0)
            throw new IOException($"Could not flush '{path}' to the disk (error {error}: {Marshal.GetPInvokeErrorMessage(error)}).", error);
    }

    public void Move(string from, string to) => File.Move(from, to, overwrite: true);

    public void Delete(string path) => File.Delete(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public bool DirectoryExists(string path) => Directory.Exists(path);

    public void MoveDirectory(string from, string to) => Directory.Move(from, to);

    private static int FlushToDisk(SafeFileHandle handle)
    {
        if (OperatingSystem.IsWindows())
        {
            RandomAccess.FlushToDisk(handle);
            return 0;
        }

        var added = false;
        handle.DangerousAddRef(ref added);
        try
        {
            return fsync((int)handle.DangerousGetHandle()) == 0 ? 0 : Marshal.GetLastPInvokeError();
        }
        finally
        {
            if (added)
                handle.DangerousRelease();
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);
}
