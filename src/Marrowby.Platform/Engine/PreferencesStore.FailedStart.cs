namespace Marrowby.Platform.Engine;

/// <summary>A stored set the game could not start on is moved out of the way, so that no save fails every start.</summary>
public sealed partial class PreferencesStore
{
    private bool openedFromBackup;

    /// <summary>
    /// The game failed while restoring the set this store opened with, before it reached play. Saves stop, and the
    /// main file is moved aside whole (renamed to <c>*.damaged-&lt;time&gt;</c>), so the next start restores the backup;
    /// when the set already was the backup's, the backup is moved aside as well and the next start begins anew.
    /// Nothing is deleted, and a file the store could not read is never touched. Returns the log line, or null when
    /// nothing was moved.
    /// </summary>
    public string? SetAsideFailedSet(string reason)
    {
        StopSaves();
        WaitForWrite();
        if (readFailure is not null)
            return null;

        var kept = new List<string>();
        var failed = new List<string>();
        MoveAside(MainPath, kept, failed);
        if (openedFromBackup)
            MoveAside(BackupPath, kept, failed);
        if (kept.Count == 0 && failed.Count == 0)
            return null;

        var next = openedFromBackup ? "the next start begins a new game" : $"the next start takes the previous save from {FileName}{BackupSuffix}";
        var line = $"Preferences: the start failed while restoring the stored progress ({reason}); ";
        line += kept.Count > 0 ? $"{string.Join(" and ", kept)}, and {next}" : next;
        if (failed.Count > 0)
            line += $"; {string.Join("; ", failed)}";
        Log(line + ".");
        return line;
    }

    private void MoveAside(string path, List<string> kept, List<string> failed)
    {
        var disk = files.FileSystem;
        if (!disk.FileExists(path))
            return;
        var aside = files.UniquePath($"{path}.damaged-{files.Stamp()}", "", []);
        try
        {
            disk.Move(path, aside);
            kept.Add($"{Path.GetFileName(path)} is kept as {Path.GetFileName(aside)}");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            failed.Add($"{Path.GetFileName(path)} could not be moved aside ({exception.Message})");
        }
    }
}
