namespace Marrowby.Platform.Engine;

/// <summary>What the holder of the data folder says when the store is about to write into it.</summary>
public enum DataFolderHold
{
    /// <summary>This run holds the folder, as it did.</summary>
    Held,

    /// <summary>The hold was lost (its lock file deleted or replaced) and has just been taken again.</summary>
    TakenAgain,

    /// <summary>Another running copy of the game holds the folder now: this run must not write into it.</summary>
    HeldElsewhere,
}

/// <summary>
/// A save refused because another running copy of the game holds the data folder now: expected once the folder was
/// taken, so said in one line, not as a fault.
/// </summary>
public sealed class DataFolderHeldElsewhereException(string message) : IOException(message);

/// <summary>
/// The data folder's hold, asked before every write. The store knows nothing of how the folder is kept to one running
/// game (the executable's lock file); whoever keeps it hands the store <see cref="HoldFolder"/>. A folder another copy
/// holds now is written no more for the rest of the run, with one line: that copy has loaded what was saved, and two
/// copies writing into one file would undo each other's play.
/// </summary>
public sealed partial class PreferencesStore
{
    private volatile bool folderHeldElsewhere;

    /// <summary>
    /// Asked (on whichever thread writes) before each write into the folder that exists: whether this run still holds
    /// it, taking the hold again when it was lost. A folder that is gone is made again by the write, then asked about.
    /// </summary>
    public Func<DataFolderHold>? HoldFolder { get; set; }

    /// <summary>Whether another running copy took the folder while this one ran, so this one writes nothing more.</summary>
    public bool FolderHeldElsewhere => folderHeldElsewhere;

    /// <summary>
    /// Before a write into the folder: fails (with the same reason every time, and one line in the log the first time)
    /// when another copy holds it, so the save is reported failed rather than done.
    /// </summary>
    private void EnsureFolderHeld()
    {
        if (!folderHeldElsewhere && HoldFolder is { } hold && files.FileSystem.DirectoryExists(Directory))
        {
            switch (hold())
            {
                case DataFolderHold.TakenAgain:
                    Log($"Preferences: the lock file of the data folder {Directory} was gone; the folder is locked again for this run.");
                    break;
                case DataFolderHold.HeldElsewhere:
                    folderHeldElsewhere = true;
                    Log($"Preferences: another running copy of the game holds the data folder {Directory} now; this copy saves nothing more there.");
                    break;
            }
        }

        if (folderHeldElsewhere)
            throw new DataFolderHeldElsewhereException($"another running copy of the game holds the data folder {Directory}");
    }
}
