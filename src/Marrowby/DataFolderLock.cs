using Marrowby.Platform.Engine;

namespace Marrowby;

/// <summary>
/// Keeps a data folder to one running game: a lock file in the folder, opened for this process alone and held open
/// for the whole run. The lock belongs to the open file, so the system lets go of it when the process ends, however
/// it ends: a crash leaves no lock behind, only the empty file, which the next start takes again.
/// The lock file can be deleted or replaced while the game runs (the whole folder with it, or a folder put where the
/// file belongs); the lock held is then on a file nobody else sees. The lock watches its path (the folder's changes as
/// they come, and every <see cref="CheckInterval"/> besides) and takes the path back at once: the folder made again
/// when it is gone, a folder at the lock file's path moved aside, the file made again and locked before anything else is
/// written there. Before every save <see cref="Confirm"/> checks the same; a folder another copy took meanwhile is
/// theirs from then on, and this run writes nothing more there.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "marrowby.lock";

    /// <summary>How often the lock's path is looked at besides the folder's change notices (which a removed folder ends).</summary>
    public static readonly TimeSpan CheckInterval = TimeSpan.FromMilliseconds(250);

    private readonly object gate = new();
    private readonly string path;
    private readonly string folder;
    private FileStream stream;
    private string? heldFile;
    private bool disposed;
    private bool heldElsewhere;
    private Timer? timer;
    private FileSystemWatcher? changes;

    private DataFolderLock(string path, FileStream stream, bool nameOpenFiles)
    {
        this.path = path;
        folder = Path.GetDirectoryName(path)!;
        this.stream = stream;
        this.nameOpenFiles = nameOpenFiles;
        heldFile = HeldFileName(stream);
    }

    /// <summary>Whether the system is asked which file a handle is open on (where it cannot say, nothing is asked).</summary>
    private readonly bool nameOpenFiles;

    private string? HeldFileName(FileStream held) => nameOpenFiles ? OpenFileName(held) : null;

    /// <summary>
    /// Said (on a thread of the lock's own) when the watch took the lock back or found it taken by another copy, with
    /// whether the folder had to be made again.
    /// </summary>
    public event Action<DataFolderHold, bool>? Changed;

    /// <summary>
    /// Starts watching the lock's path (see the class); the lock is watched until disposed. Without
    /// <paramref name="noticeChanges"/> (as where the folder's change notices fail) the timer alone looks.
    /// </summary>
    private void Watch(bool noticeChanges)
    {
        timer = new Timer(_ => Check(), null, CheckInterval, CheckInterval);
        this.noticeChanges = noticeChanges;
        WatchFolder();
    }

    private bool noticeChanges = true;

    /// <summary>The folder's notices of the lock file's name: deleted, renamed over, made.</summary>
    private void WatchFolder()
    {
        changes?.Dispose();
        changes = null;
        if (!noticeChanges) return;
        try
        {
            var watcher = new FileSystemWatcher(folder, FileName)
            {
                NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.Attributes,
            };
            watcher.Deleted += (_, _) => Check();
            watcher.Renamed += (_, _) => Check();
            watcher.Created += (_, _) => Check();
            watcher.Error += (_, _) => Check();
            watcher.EnableRaisingEvents = true;
            changes = watcher;
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            // The timer still looks.
        }
    }

    /// <summary>The watch's look: the lock taken back when lost, said once.</summary>
    private void Check()
    {
        DataFolderHold hold;
        bool madeAgain;
        lock (gate)
        {
            if (disposed || heldElsewhere) return;
            hold = TakeBack(out madeAgain);
            if (madeAgain && hold != DataFolderHold.HeldElsewhere) WatchFolder();
        }

        if (hold != DataFolderHold.Held) Changed?.Invoke(hold, madeAgain);
    }

    /// <summary>
    /// Takes the folder's lock. Null with <paramref name="heldElsewhere"/> true when another running game holds it;
    /// any other failure (a folder that cannot hold the file) is thrown.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out bool heldElsewhere) => TryTake(folder, out heldElsewhere, Open);

    /// <param name="open">Opens the lock file with the access asked for (the disk, or a stand-in that refuses writing).</param>
    /// <param name="noticeChanges">Whether the folder's change notices are asked for (for tests: a watch without them).</param>
    /// <param name="nameOpenFiles">
    /// Whether the system is asked which file the held handle is open on (for tests: as where the system cannot say).
    /// </param>
    internal static DataFolderLock? TryTake(string folder, out bool heldElsewhere, Func<string, FileAccess, FileStream> open, bool noticeChanges = true,
        bool nameOpenFiles = true)
    {
        var path = Path.Combine(folder, FileName);
        MoveFolderAside(path);
        var stream = TryOpen(path, open, out heldElsewhere);
        if (stream is null) return null;
        var taken = new DataFolderLock(path, stream, nameOpenFiles) { opener = open };
        taken.Watch(noticeChanges);
        return taken;
    }

    /// <summary>
    /// A folder where the lock file belongs holds no lock and would keep every copy from taking one; a socket, a pipe
    /// or a device there cannot be opened as one (or can, and holds nothing), nor can a link that loops (to itself, or
    /// through others back to itself), which would leave every copy unlocked. Each is moved aside (as
    /// "marrowby.lock.blocked-TIME"), a folder with its contents kept, a link as the link itself.
    /// </summary>
    private static void MoveFolderAside(string path)
    {
        var folder = Directory.Exists(path);
        var loop = !folder && IsLoopingLink(path);
        if (!folder && !loop && (!File.Exists(path) || DataFiles.IsRegularFile(path))) return;
        var aside = $"{path}.blocked-{DateTime.Now:yyyyMMdd-HHmmss-fff}";
        try
        {
            if (folder) Directory.Move(path, aside);
            else File.Move(path, aside);
            EngineLog.LogWarning(folder
                ? $"A folder stood where the lock file {path} belongs; it was moved aside to {aside}."
                : loop
                    ? $"A link that loops stood where the lock file {path} belongs; it was moved aside to {aside}."
                    : $"Something that is no file (a socket, a pipe or a device) stood where the lock file {path} belongs; it was moved aside to {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Still there: the open below fails as for any folder that refuses the file.
        }
    }

    /// <summary>Whether the path is a link the system gives up following (it leads back to itself, or too far).</summary>
    private static bool IsLoopingLink(string path)
    {
        try
        {
            var link = new FileInfo(path);
            if (link.LinkTarget is null) return false;
            link.ResolveLinkTarget(returnFinalTarget: true);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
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
            if (heldElsewhere) return DataFolderHold.HeldElsewhere;
            return disposed ? DataFolderHold.Held : TakeBack(out _);
        }
    }

    /// <summary>
    /// Under the gate: the file at the path taken when the held one is no longer there, the folder made again first
    /// when it is gone (<paramref name="madeAgain"/>) and a folder at the path moved aside. Nothing is written into a
    /// folder made again before its lock file is locked.
    /// </summary>
    private DataFolderHold TakeBack(out bool madeAgain)
    {
        madeAgain = false;
        if (StillAtPath()) return DataFolderHold.Held;
        FileStream? taken;
        bool takenElsewhere;
        try
        {
            if (!Directory.Exists(folder))
            {
                Directory.CreateDirectory(folder);
                madeAgain = true;
            }

            MoveFolderAside(path);
            taken = TryOpen(path, opener, out takenElsewhere);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DataFolderHold.Held;
        }

        if (taken is null)
        {
            heldElsewhere = takenElsewhere;
            return takenElsewhere ? DataFolderHold.HeldElsewhere : DataFolderHold.Held;
        }

        stream.Dispose();
        stream = taken;
        heldFile = HeldFileName(taken);
        return DataFolderHold.TakenAgain;
    }

    /// <summary>Whether the file this run holds is the one at the lock's path (for tests: the watch took it back).</summary>
    internal bool HoldsPath
    {
        get
        {
            lock (gate) return !disposed && !heldElsewhere && StillAtPath();
        }
    }

    /// <summary>
    /// Whether the held file is the one at the path. On Linux the system names the file an open handle is on (with
    /// " (deleted)" once it has no name left), which tells a replaced file from the held one; elsewhere the file at
    /// the path is taken to be the held one while there is one (Windows does not let a held file be deleted).
    /// </summary>
    private bool StillAtPath()
    {
        // A folder at the path is no lock file (File.Exists is false for it), nor is a socket, a pipe, a device or a
        // link that loops (which File.Exists sees as there, and whose kind cannot be asked).
        if (!File.Exists(path) || IsLoopingLink(path) || !DataFiles.IsRegularFile(path)) return false;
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
            timer?.Dispose();
            changes?.Dispose();
            stream.Dispose();
        }
    }
}
