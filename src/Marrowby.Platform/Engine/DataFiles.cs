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

/// <summary>
/// The outcome of one read: the bytes when read, otherwise why not, as words that follow the file's name in a log line
/// ("is not a regular file (…)", "is larger than 64 KB", "cannot be read (…)"). <see cref="Reason"/> is the bare cause.
/// </summary>
public readonly record struct DataFileRead(DataFileState State, byte[]? Bytes, string Problem, string Reason)
{
    public bool Succeeded => State == DataFileState.Read;

    /// <summary>The bytes as text (UTF-8 unless a byte-order mark says otherwise); only after a successful read.</summary>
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

    private const string NotAFileReason = "not a regular file (a pipe, a device or a socket)";
    private static readonly DataFileRead Missing = new(DataFileState.Missing, null, "does not exist", "no such file");

    public static DataFileRead Read(string path, long maxBytes = DefaultMaxBytes) => Read(path, maxBytes, OpenForReading);

    /// <summary>As <see cref="Read(string, long)"/>, with the regular file opened by <paramref name="open"/>.</summary>
    internal static DataFileRead Read(string path, long maxBytes, Func<string, Stream> open)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        try
        {
            if (!File.Exists(path))
                return Missing;
            if (!IsRegularFile(path))
                return new DataFileRead(DataFileState.NotAFile, null, "is " + NotAFileReason, NotAFileReason);
            // The file may go, or be locked, between the checks and the opening: that is answered below.
            using var stream = open(path);
            var buffer = new MemoryStream();
            var chunk = new byte[81920];
            int read;
            while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (buffer.Length + read > maxBytes)
                    return new DataFileRead(DataFileState.TooLarge, null, $"is larger than {SizeText(maxBytes)}", $"larger than {SizeText(maxBytes)}");
                buffer.Write(chunk, 0, read);
            }

            return new DataFileRead(DataFileState.Read, buffer.ToArray(), "", "");
        }
        catch (Exception exception) when (exception is FileNotFoundException or DirectoryNotFoundException)
        {
            // Gone since the check (a folder deleted with it, too): missing, as it would have been a moment later.
            return Missing;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return new DataFileRead(DataFileState.Unreadable, null, $"cannot be read ({exception.Message})", exception.Message);
        }
    }

    private static Stream OpenForReading(string path) =>
        new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1, FileOptions.SequentialScan);

    /// <summary>
    /// The file's text (UTF-8 unless a byte-order mark says otherwise), for readers that report a failed read as an
    /// I/O error: a missing file throws <see cref="FileNotFoundException"/>, an odd, too large or refused one an
    /// <see cref="IOException"/> naming the file and the reason.
    /// </summary>
    public static string ReadAllText(string path, long maxBytes = DefaultMaxBytes) => DecodeText(ReadAllBytes(path, maxBytes));

    /// <inheritdoc cref="ReadAllText"/>
    public static byte[] ReadAllBytes(string path, long maxBytes = DefaultMaxBytes)
    {
        var read = Read(path, maxBytes);
        return read.State switch
        {
            DataFileState.Read => read.Bytes!,
            DataFileState.Missing => throw new FileNotFoundException($"'{path}' does not exist", path),
            _ => throw new IOException($"'{path}' {read.Problem}"),
        };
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

    /// <summary>As the runtime reads a text file: UTF-8 unless a byte-order mark says otherwise.</summary>
    internal static string DecodeText(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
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
