namespace Marrowby.Platform.Engine;

/// <summary>A copy of a damaged file (or value) still to be made before anything is written over the original.</summary>
internal sealed record PendingCopy(string Path, byte[] Bytes, string What);

/// <summary>What opening the store found: the values to start with and what the first save must take care of.</summary>
internal sealed class OpenedStore
{
    public OrderedDictionary<string, string> Entries { get; } = new(StringComparer.Ordinal);

    /// <summary>The main file's bytes when it is sound; null when it is missing or damaged.</summary>
    public byte[]? Committed { get; set; }

    /// <summary>The backup as read, when it was read.</summary>
    public StoreFile? Backup { get; set; }

    public bool BackupRead { get; set; }

    /// <summary>The values differ from the main file on the disk (restored or recovered): write them.</summary>
    public bool NeedsWrite { get; set; }

    public List<PendingCopy> Pending { get; } = new();

    /// <summary>The values came from the backup: the main file was missing or damaged.</summary>
    public bool FromBackup { get; set; }

    /// <summary>Set when a file could not be read: the store must not write over it (the reason, naming the file).</summary>
    public string? ReadFailure { get; set; }
}

/// <summary>
/// Opens the store's files: clears what an interrupted write left behind, loads the main file when it is sound and
/// otherwise the best of the backup and what the main file holds, keeps every damaged file aside before anything can
/// be written over it, and says in one line what happened to which file.
/// </summary>
internal static class PreferencesRecovery
{
    public static OpenedStore Open(PreferencesFileWriter files, string mainPath, string backupPath, Action<string> log)
    {
        files.ClearTemporary(mainPath + PreferencesFileWriter.TempSuffix);
        files.ClearTemporary(backupPath + PreferencesFileWriter.TempSuffix);
        files.MoveFolderAside(mainPath);
        files.MoveFolderAside(backupPath);

        var opened = new OpenedStore();
        var mainName = Path.GetFileName(mainPath);
        var backupName = Path.GetFileName(backupPath);
        var fs = files.FileSystem;

        var main = fs.FileExists(mainPath) ? files.Read(mainPath) : null;
        var mainExists = main is not null;
        if (main is { Verified: true })
        {
            Fill(opened.Entries, main.Entries!);
            opened.Committed = main.Bytes;
            return opened;
        }

        var backup = files.Read(backupPath);
        opened.Backup = backup;
        opened.BackupRead = true;
        if (!mainExists && backup is null)
            return opened; // first start: nothing stored yet

        if (main is { Unreadable: true } || backup is { Unreadable: true })
            return OpenWithoutWriting(opened, main, backup, mainPath, backupPath, log);

        var notes = new List<string>();
        if (mainExists)
            notes.Add(KeepAside(files, opened, mainPath, main!.Bytes, "the damaged file"));
        if (backup is { Verified: false })
            notes.Add(KeepAside(files, opened, backupPath, backup.Bytes, "the damaged backup"));
        var kept = notes.Count == 0 ? "" : $" ({string.Join("; ", notes)})";

        var mainState = mainExists ? $"{mainName} could not be read" : $"{mainName} was missing";
        var line = TakeBestCopy(opened, main, backup) switch
        {
            BestCopy.Backup => $"{mainState}, restored the previous save from {backupName}{kept}.",
            BestCopy.UncheckedMain => $"{mainName} failed its integrity check and {BackupState(backup, backupName)}; loaded what it holds{kept}.",
            BestCopy.UncheckedBackup => $"{mainState}, restored what {backupName} holds although it failed its integrity check{kept}.",
            _ => $"{mainState} and {BackupState(backup, backupName)}; starting empty{kept}.",
        };

        log("Preferences: " + line);
        opened.NeedsWrite = true;
        return opened;
    }

    /// <summary>
    /// A file the disk would not let us read may hold the only copy of the progress: both files are left exactly as
    /// they are, the best copy that could be read is played, and the store writes nothing for the rest of the run.
    /// </summary>
    private static OpenedStore OpenWithoutWriting(OpenedStore opened, StoreFile? main, StoreFile? backup, string mainPath, string backupPath, Action<string> log)
    {
        var unreadable = main is { Unreadable: true } ? (Path: mainPath, File: main) : (Path: backupPath, File: backup!);
        var playing = TakeBestCopy(opened, main, backup) switch
        {
            BestCopy.Backup => $"playing on the previous save from {Path.GetFileName(backupPath)}",
            BestCopy.UncheckedMain => $"playing on what {Path.GetFileName(mainPath)} holds",
            BestCopy.UncheckedBackup => $"playing on what {Path.GetFileName(backupPath)} holds",
            _ => "starting empty",
        };

        opened.ReadFailure = $"{Path.GetFileName(unreadable.Path)} could not be read ({unreadable.File.ReadFailure})";
        log($"Preferences: {opened.ReadFailure}; both files are left as they are and nothing is saved to {Path.GetDirectoryName(mainPath)} while the game runs; {playing}.");
        return opened;
    }

    private enum BestCopy
    {
        None,
        Backup,
        UncheckedMain,
        UncheckedBackup,
    }

    /// <summary>Starts with the best values there are: a sound backup, else what a file failing its checksum holds (the main file first).</summary>
    private static BestCopy TakeBestCopy(OpenedStore opened, StoreFile? main, StoreFile? backup)
    {
        var (source, best) = backup is { Verified: true } ? (backup.Entries, BestCopy.Backup)
            : main is { Entries: not null } ? (main.Entries, BestCopy.UncheckedMain)
            : backup is { Entries: not null } ? (backup.Entries, BestCopy.UncheckedBackup)
            : (null, BestCopy.None);
        if (source is not null)
            Fill(opened.Entries, source);
        opened.FromBackup = best is BestCopy.Backup or BestCopy.UncheckedBackup;
        return best;
    }

    private static string BackupState(StoreFile? backup, string backupName) =>
        backup is null ? $"there is no {backupName}" : $"no previous save could be read from {backupName}";

    /// <summary>Copies a damaged file aside now; when the copy fails it is retried before the first write, and the original stays in place until then.</summary>
    private static string KeepAside(PreferencesFileWriter files, OpenedStore opened, string path, byte[] bytes, string what)
    {
        var aside = files.UniquePath($"{path}.damaged-{files.Stamp()}", "", opened.Pending.Select(p => p.Path));
        try
        {
            files.WriteVerifiedCopy(aside, bytes);
            return $"{what} is kept as {Path.GetFileName(aside)}";
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            opened.Pending.Add(new PendingCopy(aside, bytes, what));
            return $"{what} could not be copied aside ({exception.Message}) and is left in place until it can be";
        }
    }

    private static void Fill(OrderedDictionary<string, string> target, IEnumerable<KeyValuePair<string, string>> source)
    {
        target.Clear();
        foreach (var (key, value) in source)
            target[key] = value;
    }
}
