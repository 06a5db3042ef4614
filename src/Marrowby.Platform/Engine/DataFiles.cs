using System.Runtime.InteropServices;
using System.Text;

namespace Marrowby.Platform.Engine;

/// <summary>What <see cref="DataFiles.Read"/> found at a path.</summary>
public enum DataFileState
{
    /// <summary>A regular file within the limit: its bytes were read.</summary>
    Read,

    /// <summary>Nothing (or only a folder) has the path.</summary>
    Missing,

    /// <summary>A pipe, a device, a socket: opening or reading it could wait forever or never end; not touched.</summary>
    NotAFile,

    /// <summary>Larger than the reader's limit: not read.</summary>
    TooLarge,

    /// <summary>The read failed (refused access, an I/O error).</summary>
    Unreadable,
}

/// <summary>The outcome of one read: the bytes when read, otherwise why not (for the log).</summary>
public readonly record struct DataFileRead(DataFileState State, byte[]? Bytes, string Problem)
{
    public bool Succeeded => State == DataFileState.Read;

    /// <summary>The bytes as UTF-8 text (a byte-order mark dropped); only after a successful read.</summary>
    public string Text => DataFiles.DecodeText(Bytes ?? throw new InvalidOperationException("nothing was read: " + Problem));
}

/// <summary>
/// Reads the game's own files (the data folder, the content) only when they are regular files and only up to a size
/// limit: a pipe would block the read forever and a link to an endless device would fill the memory. Links to
/// regular files are followed. Nothing here throws for a file that is odd, too big or refused: the caller gets the
/// reason and decides what to skip.
/// </summary>
public static class DataFiles
{
    /// <summary>Large enough for any document the game writes or ships; the snow cover's data is under 2 MB.</summary>
    public const long DefaultMaxBytes = 64L * 1024 * 1024;

    public static DataFileRead Read(string path, long maxBytes = DefaultMaxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        try
        {
            if (!File.Exists(path))
                return new DataFileRead(DataFileState.Missing, null, "there is no such file");
            if (!IsRegularFile(path))
                return new DataFileRead(DataFileState.NotAFile, null, "it is not a regular file (a pipe, a device or a socket)");
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1, FileOptions.SequentialScan);
            var buffer = new MemoryStream();
            var chunk = new byte[81920];
            int read;
            while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (buffer.Length + read > maxBytes)
                    return new DataFileRead(DataFileState.TooLarge, null, $"it is larger than {SizeText(maxBytes)}");
                buffer.Write(chunk, 0, read);
            }

            return new DataFileRead(DataFileState.Read, buffer.ToArray(), "");
        }
        catch (FileNotFoundException)
        {
            return new DataFileRead(DataFileState.Missing, null, "there is no such file");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return new DataFileRead(DataFileState.Unreadable, null, exception.Message);
        }
    }

    /// <summary>
    /// Whether the path (followed through links) is a regular file. Where the kind of a file cannot be asked, every
    /// existing file counts as regular.
    /// </summary>
    public static bool IsRegularFile(string path)
    {
        if (OperatingSystem.IsWindows())
            return File.Exists(path) && (File.GetAttributes(path) & FileAttributes.Device) == 0;
        if (!OperatingSystem.IsLinux())
            return File.Exists(path);
        var mode = LinuxFileMode(path);
        return mode is null ? File.Exists(path) : (mode.Value & FileTypeMask) == RegularFileType;
    }

    public static string SizeText(long bytes) =>
        bytes >= 1024 * 1024 && bytes % (1024 * 1024) == 0 ? $"{bytes / (1024 * 1024)} MB"
        : bytes >= 1024 && bytes % 1024 == 0 ? $"{bytes / 1024} KB"
        : $"{bytes} bytes";

    internal static string DecodeText(byte[] bytes)
    {
        var span = bytes.AsSpan();
        return span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? Encoding.UTF8.GetString(span[3..]) : Encoding.UTF8.GetString(span);
    }

    private const int FileTypeMask = 0xF000;
    private const int RegularFileType = 0x8000;

    // statx's buffer has one layout on every Linux architecture: the mode is the 16-bit field at byte 28.
    private const int AtCurrentDirectory = -100;
    private const uint StatxType = 0x1;
    private const int StatxBufferSize = 256;
    private const int StatxModeOffset = 28;

    private static bool statxMissing;

    /// <summary>The file's mode, following links; null when the system call is not there or fails.</summary>
    private static int? LinuxFileMode(string path)
    {
        if (statxMissing)
            return null;
        var buffer = new byte[StatxBufferSize];
        try
        {
            if (statx(AtCurrentDirectory, path, 0, StatxType, buffer) != 0)
                return null;
        }
        catch (Exception exception) when (exception is EntryPointNotFoundException or DllNotFoundException)
        {
            statxMissing = true;
            return null;
        }

        return BitConverter.ToUInt16(buffer, StatxModeOffset);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int directoryFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}
