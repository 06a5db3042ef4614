using Marrowby.Platform.Engine;

namespace Marrowby;

/// <summary>
/// Keeps a data folder to one running game: a lock file in the folder, opened for this process alone and held open
/// for the whole run. The lock belongs to the open file, so the system lets go of it when the process ends, however
/// it ends: a crash leaves no lock behind, only the empty file, which the next start takes again.
/// The lock file can be deleted or replaced while the game runs (the whole folder with it); the lock held is then on a
/// file nobody else sees, so before every save <see cref="Confirm"/> checks that the held file is still the one at the
/// path and takes the new one when it is not.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "marrowby.lock";

    private readonly object gate = new();
    private readonly string path;
    private FileStream stream;
    private string? heldFile;
    private bool disposed;

    private DataFolderLock(string path, FileStream stream)
    {
        this.path = path;
        this.stream = stream;
        heldFile = OpenFileName(stream);
    }

    /// <summary>
    /// Takes the folder's lock. Null with <paramref name="heldElsewhere"/> true when another running game holds it;
    /// any other failure (a folder that cannot hold the file) is thrown.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out bool heldElsewhere) => TryTake(folder, out heldElsewhere, Open);

    /// <param name="open">Opens the lock file with the access asked for (the disk, or a stand-in that refuses writing).</param>
    internal static DataFolderLock? TryTake(string folder, out bool heldElsewhere, Func<string, FileAccess, FileStream> open)
    {
        var path = Path.Combine(folder, FileName);
        var stream = TryOpen(path, open, out heldElsewhere);
        return stream is null ? null : new DataFolderLock(path, stream) { opener = open };
    }

    private Func<string, FileAccess, FileStream> opener = Open;

    private static FileStream Open(string path, FileAccess access) =>
        new(path, access == FileAccess.Read ? FileMode.Open : FileMode.OpenOrCreate, access, FileShare.None);

    /// <summary>
    /// The lock file opened for this process alone, or null when another process holds it. A lock file that may not
    /// be written (read-only, in a folder that is not) is locked all the same: the lock needs the file open, not
    /// writable. Only a folder that refuses the file altogether fails, thrown.
    /// </summary>
    private static FileStream? TryOpen(string path, Func<string, FileAccess, FileStream> open, out bool heldElsewhere)
    {
        heldElsewhere = false;
        try
        {
            try
            {
                return open(path, FileAccess.ReadWrite);
            }
            catch (UnauthorizedAccessException) when (File.Exists(path))
            {
                return open(path, FileAccess.Read);
            }
        }
        catch (IOException exception) when (IsHeldByAnother(exception))
        {
            heldElsewhere = true;
            return null;
        }
    }

    /// <summary>
    /// Before a save: whether this run still holds the folder. When the held file is no longer the one at the path
    /// (deleted, replaced, or the folder made again), the file at the path is taken instead (made when missing);
    /// when another running game holds that one, the folder is theirs now. A folder that refuses the lock file is
    /// left as held: nothing can be saved there either. Safe to call from the thread that saves.
    /// </summary>
    public DataFolderHold Confirm()
    {
        lock (gate)
        {
            if (disposed || StillAtPath()) return DataFolderHold.Held;
            FileStream? taken;
            bool heldElsewhere;
            try
            {
                taken = TryOpen(path, opener, out heldElsewhere);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return DataFolderHold.Held;
            }

            if (taken is null) return heldElsewhere ? DataFolderHold.HeldElsewhere : DataFolderHold.Held;
            stream.Dispose();
            stream = taken;
            heldFile = OpenFileName(taken);
            return DataFolderHold.TakenAgain;
        }
    }

    /// <summary>
    /// Whether the held file is the one at the path. On Linux the system names the file an open handle is on (with
    /// " (deleted)" once it has no name left), which tells a replaced file from the held one; elsewhere the file at
    /// the path is taken to be the held one while there is one (Windows does not let a held file be deleted).
    /// </summary>
    private bool StillAtPath()
    {
        if (!File.Exists(path)) return false;
        return heldFile is null || OpenFileName(stream) == heldFile;
    }

    /// <summary>The name the system gives the file a handle is open on (Linux), or null where it cannot say.</summary>
    private static string? OpenFileName(FileStream stream)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var descriptor = stream.SafeFileHandle.DangerousGetHandle().ToInt64();
            return new FileInfo($"/proc/self/fd/{descriptor}").LinkTarget;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            return null;
        }
    }

    /// <summary>
    /// The refusal of a lock another process holds: "would block" from the system's lock call (its number on Linux
    /// and on macOS), or a sharing or lock violation on Windows.
    /// </summary>
    private static bool IsHeldByAnother(IOException exception) =>
        exception.HResult is 11 or 35 || (exception.HResult & 0xFFFF) is 32 or 33;

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            stream.Dispose();
        }
    }
}
