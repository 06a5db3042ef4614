namespace Marrowby.Platform.Desktop.Imaging;

/// <summary>
/// Puts an encoded screenshot on the disk: written beside its path, flushed through to the disk, checked for its whole
/// length and only then renamed into place. A pipe, a device or a socket put at the path in play is replaced, never
/// written into (the write would wait on a pipe's reader for good), and no cut image is ever left there: a disk that
/// fills up under the write, or any other write that does not complete, is a screenshot not written.
/// </summary>
public static class ScreenshotFile
{
    /// <summary>
    /// Writes <paramref name="png"/> to <paramref name="path"/>. Null when it was written whole; otherwise why not
    /// (nothing is thrown, and nothing of it is left at the path or beside it).
    /// </summary>
    /// <param name="create">Opens the file written beside the path (the disk, or a stand-in for a full one).</param>
    public static string? Write(ReadOnlySpan<byte> png, string path, Func<string, Stream>? create = null)
    {
        create ??= CreateOnDisk;
        string full;
        string? folder;
        try
        {
            full = Path.GetFullPath(path);
            folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }

        var partial = Path.Combine(folder ?? ".", $".{Path.GetFileName(full)}.{Environment.ProcessId}.partial.png");
        try
        {
            long written;
            using (var stream = create(partial))
            {
                stream.Write(png);
                if (stream is FileStream file) file.Flush(flushToDisk: true);
                else stream.Flush();
                written = stream.Length;
            }

            if (written != png.Length)
                return $"only {written} of its {png.Length} bytes reached '{full}'";
            File.Move(partial, full, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return e.Message;
        }
        finally
        {
            try
            {
                File.Delete(partial);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left behind in the screenshot's folder; nothing of the game's.
            }
        }
    }

    private static Stream CreateOnDisk(string path) => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
}
