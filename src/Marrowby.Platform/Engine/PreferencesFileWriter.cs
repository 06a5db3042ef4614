using System.Globalization;

namespace Marrowby.Platform.Engine;

/// <summary>
/// The store's file handling: every replacement goes through a flushed temporary file and one rename, every copy of a
/// damaged file is read back before it is called kept, and nothing half-written is left behind by a refused write.
/// </summary>
internal sealed class PreferencesFileWriter
{
    public const string TempSuffix = ".tmp";

    private readonly IPreferencesFileSystem fileSystem;
    private readonly Action<string> log;
    private readonly Func<DateTime> utcNow;

    public PreferencesFileWriter(IPreferencesFileSystem fileSystem, Action<string> log, Func<DateTime> utcNow)
    {
        this.fileSystem = fileSystem;
        this.log = log;
        this.utcNow = utcNow;
    }

    public IPreferencesFileSystem FileSystem => fileSystem;

    /// <summary>Writes the bytes to a temporary file beside <paramref name="path"/>, flushed, and renames it over the file.
    /// On failure the file is as it was and the temporary file is gone.</summary>
    public void WriteAndReplace(string path, byte[] bytes)
    {
        var temp = path + TempSuffix;
        try
        {
            fileSystem.WriteDurably(temp, bytes);
            fileSystem.Move(temp, path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            if (fileSystem.FileExists(temp))
                TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Writes a copy to a new file and reads it back. A copy that cannot be written whole is removed again and the
    /// failure thrown: a file is only ever called kept once its copy is known to be complete.
    /// </summary>
    public void WriteVerifiedCopy(string path, byte[] bytes)
    {
        try
        {
            fileSystem.WriteDurably(path, bytes);
            if (!fileSystem.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
                throw new IOException($"the copy {Path.GetFileName(path)} did not read back as written");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            if (fileSystem.FileExists(path))
                TryDelete(path);
            throw;
        }
    }

    /// <summary>
    /// The file as read, or null when it does not exist. A file the disk refuses to read (access denied, an I/O error,
    /// not a regular file) is not damaged: it comes back with the reason and no bytes, and the caller leaves it alone.
    /// </summary>
    public StoreFile? Read(string path)
    {
        if (!fileSystem.FileExists(path))
            return null;
        try
        {
            return PreferencesDocument.Decode(fileSystem.ReadAllBytes(path));
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return new StoreFile([], null, false, exception.Message);
        }
    }

    /// <summary>Removes an unfinished write, or moves a folder that sits where the temporary file belongs out of the way.</summary>
    public void ClearTemporary(string path)
    {
        if (MoveFolderAside(path))
            return;

        if (!fileSystem.FileExists(path))
            return;
        log($"Preferences: discarded an unfinished write ({Path.GetFileName(path)}); the last complete save is used.");
        TryDelete(path);
    }

    /// <summary>
    /// A folder where one of the store's files belongs (the main file, the backup or a temporary file) would make every
    /// save fail: it is moved aside as <c>*.blocked-&lt;time&gt;</c>, with one line saying so. True when there was a folder.
    /// </summary>
    public bool MoveFolderAside(string path)
    {
        if (!fileSystem.DirectoryExists(path))
            return false;
        var aside = UniquePath($"{path}.blocked-{Stamp()}", "", []);
        try
        {
            fileSystem.MoveDirectory(path, aside);
            log($"Preferences: a folder named {Path.GetFileName(path)} was in the way of every save; it was moved aside as {Path.GetFileName(aside)}.");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            log($"Preferences: a folder named {Path.GetFileName(path)} is in the way of every save and could not be moved aside ({exception.Message}); remove it to save again.");
        }

        return true;
    }

    public void TryDelete(string path)
    {
        try
        {
            fileSystem.Delete(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            log($"Preferences: could not delete {Path.GetFileName(path)}: {exception.Message}");
        }
    }

    public string Stamp() => utcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    /// <summary>A path that names no file or folder yet and none of the <paramref name="reserved"/> ones.</summary>
    public string UniquePath(string stem, string extension, IEnumerable<string> reserved)
    {
        var taken = reserved.ToHashSet(StringComparer.Ordinal);
        var path = stem + extension;
        for (var i = 1; fileSystem.FileExists(path) || fileSystem.DirectoryExists(path) || taken.Contains(path); i++)
            path = $"{stem}-{i}{extension}";
        return path;
    }
}
