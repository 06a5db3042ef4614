namespace Marrowby.Platform.Engine;

/// <summary>
/// A stored set the game could not start on is moved out of the way, so that no save fails every start; the moves are
/// recorded (see <see cref="FailedStartRecord"/>) and undone when the game, not the set, turns out to be at fault.
/// </summary>
public sealed partial class PreferencesStore
{
    private bool openedFromBackup;
    // Neither file was there when the store opened (after any put back): whatever plays is a new game.
    private bool openedWithoutStoredSet;
    private readonly Func<string>? gameFingerprint;
    private string? fingerprint;
    // The record of the moves of earlier failed starts on this same game, while they wait to be judged.
    private FailedStartRecord? failedStart;

    private string RecordPath => Path.Combine(Directory, FailedStartRecord.FileName);

    /// <summary>
    /// The game failed while restoring the set this store opened with, before it reached play. Saves stop, and the
    /// main file is moved aside whole (renamed to <c>*.damaged-&lt;time&gt;</c>), so the next start restores the backup;
    /// when the set already was the backup's, or the backup fails its checksum, the backup is moved aside as well and
    /// the next start begins anew. The moves are recorded beside the files, so that they can be undone. Nothing is
    /// deleted, and a file the store could not read is never touched. Returns the log line, or null when nothing was moved.
    /// </summary>
    public string? SetAsideFailedSet(string reason)
    {
        StopSaves();
        WaitForWrite();
        if (readFailure is not null)
            return null;

        var kept = new List<string>();
        var failed = new List<string>();
        var moves = new List<MovedFile>();
        MoveAside(MainPath, kept, failed, moves);
        if (openedFromBackup || BackupFailsItsChecksum())
            MoveAside(BackupPath, kept, failed, moves);
        if (kept.Count == 0 && failed.Count == 0)
            return null;
        if (moves.Count > 0)
            RecordMoves(reason, moves, failed);

        var next = files.FileSystem.FileExists(BackupPath)
            ? $"the next start takes the previous save from {FileName}{BackupSuffix}"
            : "the next start begins a new game";
        var line = $"Preferences: the start failed while restoring the stored progress ({reason}); ";
        line += kept.Count > 0 ? $"{string.Join(" and ", kept)}, and {next}" : next;
        if (moves.Count > 0)
            line += "; a start that fails without them, or on a changed game, puts them back";
        if (failed.Count > 0)
            line += $"; {string.Join("; ", failed)}";
        Log(line + ".");
        return line;
    }

    /// <summary>
    /// The start failed without restoring any stored set (a new game, or before the set was loaded): the game is at
    /// fault, so the sets earlier failed starts on it moved aside are put back at once. Saves stop. Returns the log
    /// line, or null when nothing waited.
    /// </summary>
    public string? PutBackMovedSets(string reason)
    {
        StopSaves();
        WaitForWrite();
        if (readFailure is not null || Interlocked.Exchange(ref failedStart, null) is not { } record)
            return null;
        return PutBack(record, $"the start failed without any stored progress ({reason}), so the game is at fault, not the progress moved aside before");
    }

    /// <summary>
    /// The game plays its first frame: moves that waited are final, as the game runs without the sets. Returns the
    /// names the moved files are kept under when the game plays a new game because of them (the player is to be told
    /// where the old progress is), else null.
    /// </summary>
    public IReadOnlyList<string>? SettleMovedSets()
    {
        if (Interlocked.Exchange(ref failedStart, null) is not { } record)
            return null;
        var names = record.Moved.Select(m => m.KeptAs).Where(n => files.FileSystem.FileExists(Path.Combine(Directory, n))).Distinct(StringComparer.Ordinal).ToList();
        files.TryDelete(RecordPath);
        if (!openedWithoutStoredSet)
        {
            Log($"Preferences: the game plays on the previous save; what it could not start on stays kept as {string.Join(" and ", names)}.");
            return null;
        }

        Log($"Preferences: the game plays a new game, as the stored progress could not be started on; it is kept as {string.Join(" and ", names)}.");
        return names;
    }

    /// <summary>Before the store opens its files: a record of a start that failed on another game has its moves undone.</summary>
    private void JudgeFailedStart()
    {
        var disk = files.FileSystem;
        files.ClearTemporary(RecordPath + PreferencesFileWriter.TempSuffix);
        if (!disk.FileExists(RecordPath))
            return;
        byte[] bytes;
        try
        {
            bytes = disk.ReadAllBytes(RecordPath);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log($"Preferences: {FailedStartRecord.FileName} could not be read ({exception.Message}); the files it names stay as they are.");
            return;
        }

        if (FailedStartRecord.Decode(bytes, out var problem) is not { } record)
        {
            var aside = files.UniquePath($"{RecordPath}.damaged-{files.Stamp()}", "", []);
            try
            {
                disk.Move(RecordPath, aside);
                Log($"Preferences: {FailedStartRecord.FileName} is not a record of a failed start ({problem}); it is kept as {Path.GetFileName(aside)} and the files it names stay as they are.");
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                Log($"Preferences: {FailedStartRecord.FileName} is not a record of a failed start ({problem}) and could not be moved aside ({exception.Message}).");
            }

            return;
        }

        if (record.Game == GameFingerprint())
            failedStart = record;
        else
            PutBack(record, "the game has changed since the start that failed");
    }

    /// <summary>
    /// Renames every moved file back to its own name, the first move of each (later ones are copies a failed start made
    /// from the backup, and stay aside). What stands there now is a set of a start that never played a frame, and is
    /// replaced. The record goes, or keeps only what could not be put back, for the next start to try again.
    /// </summary>
    private string PutBack(FailedStartRecord record, string why)
    {
        var disk = files.FileSystem;
        var back = new List<string>();
        var problems = new List<string>();
        var remaining = new List<MovedFile>();
        var restored = new HashSet<string>(StringComparer.Ordinal);
        foreach (var moved in record.Moved)
        {
            var kept = Path.Combine(Directory, moved.KeptAs);
            var target = Path.Combine(Directory, moved.File);
            if (restored.Contains(moved.File))
                continue;
            if (!disk.FileExists(kept))
            {
                // Already put back by a start that was stopped before it could clear the record: no later copy goes over it.
                if (disk.FileExists(target))
                    restored.Add(moved.File);
                continue;
            }

            try
            {
                disk.Move(kept, target);
                restored.Add(moved.File);
                back.Add($"{moved.KeptAs} is {moved.File} again");
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                problems.Add($"{moved.KeptAs} could not be put back ({exception.Message})");
                remaining.Add(moved);
            }
        }

        remaining.RemoveAll(m => restored.Contains(m.File));
        try
        {
            if (remaining.Count == 0)
                disk.Delete(RecordPath);
            else
                files.WriteAndReplace(RecordPath, new FailedStartRecord(record.Game, record.Reason, remaining).Encode());
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            problems.Add($"{FailedStartRecord.FileName} could not be updated ({exception.Message})");
        }

        var line = $"Preferences: {why}: ";
        line += back.Count > 0 ? $"{string.Join(" and ", back)}, so the progress loads as it was" : "no file it moved aside is left to put back";
        if (problems.Count > 0)
            line += $"; {string.Join("; ", problems)}";
        Log(line + ".");
        return line;
    }

    private void RecordMoves(string reason, List<MovedFile> moves, List<string> failed)
    {
        var record = new FailedStartRecord(GameFingerprint(), reason, [.. Volatile.Read(ref failedStart)?.Moved ?? [], .. moves]);
        try
        {
            files.WriteAndReplace(RecordPath, record.Encode());
            Volatile.Write(ref failedStart, record);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            failed.Add($"{FailedStartRecord.FileName} could not be written ({exception.Message}), so they stay aside until renamed by hand");
        }
    }

    /// <summary>A backup that fails its checksum is no previous save to fall back on: it goes aside with the failed set.</summary>
    private bool BackupFailsItsChecksum() => files.Read(BackupPath) is { Unreadable: false, Verified: false };

    private string GameFingerprint() => fingerprint ??= gameFingerprint?.Invoke() ?? "";

    private void MoveAside(string path, List<string> kept, List<string> failed, List<MovedFile> moves)
    {
        var disk = files.FileSystem;
        if (!disk.FileExists(path))
            return;
        var aside = files.UniquePath($"{path}.damaged-{files.Stamp()}", "", []);
        try
        {
            disk.Move(path, aside);
            kept.Add($"{Path.GetFileName(path)} is kept as {Path.GetFileName(aside)}");
            moves.Add(new MovedFile(Path.GetFileName(path), Path.GetFileName(aside)));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            failed.Add($"{Path.GetFileName(path)} could not be moved aside ({exception.Message})");
        }
    }
}
