namespace Marrowby;

/// <summary>
/// Keeps a data folder to one running game: a lock file in the folder, opened for this process alone and held open
/// for the whole run. The lock belongs to the open file, so the system lets go of it when the process ends, however
/// it ends: a crash leaves no lock behind, only the empty file, which the next start takes again.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "marrowby.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// Takes the folder's lock. Null with <paramref name="heldElsewhere"/> true when another running game holds it;
    /// any other failure (a folder that cannot hold the file) is thrown.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out bool heldElsewhere)
    {
        var path = Path.Combine(folder, FileName);
        heldElsewhere = false;
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException exception) when (IsHeldByAnother(exception))
        {
            heldElsewhere = true;
            return null;
        }
    }

    /// <summary>
    /// The refusal of a lock another process holds: "would block" from the system's lock call (its number on Linux
    /// and on macOS), or a sharing or lock violation on Windows.
    /// </summary>
    private static bool IsHeldByAnother(IOException exception) =>
        exception.HResult is 11 or 35 || (exception.HResult & 0xFFFF) is 32 or 33;

    public void Dispose() => stream.Dispose();
}
