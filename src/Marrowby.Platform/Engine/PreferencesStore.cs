using System.Globalization;

namespace Marrowby.Platform.Engine;

/// <summary>
/// The engine's persistent string-to-string store. Values change in memory and reach the disk only on
/// <see cref="Save"/>, which writes the whole set as one file: first a durable temporary copy, then a rename over the
/// previous file, so a kill at any moment leaves either the old or the new set. The set before the latest save is kept
/// as a backup; a missing or damaged file is restored from it when the store opens (see <see cref="PreferencesRecovery"/>),
/// and every damaged file is copied aside before anything is written over it. With <see cref="WritesInBackground"/>
/// the disk writes of a save run on a worker thread (see PreferencesStore.Background.cs).
/// </summary>
public sealed partial class PreferencesStore
{
    public const string FileName = "preferences.json";
    private const string BackupSuffix = ".bak";

    private readonly PreferencesFileWriter files;
    private readonly Action<string> log;
    private readonly OrderedDictionary<string, string> entries;

    // The bytes of the main file as last read or written, when it is known to be complete and sound.
    private byte[]? committed;
    // Changes to the values (counted on the caller's thread) and the count the disk holds (set by whichever thread
    // wrote the set): the values are unsaved while they differ. A background write saves the count it started with.
    private long changes;
    private long savedChanges;
    private readonly List<PendingCopy> pendingAside;
    private StoreFile? backupCache;
    private bool backupRead;
    private bool backupKnownSound;
    private bool keepBackup;
    private bool savesHeld;
    private volatile bool savesStopped;
    // Why the store writes nothing this run: one of its files could not be read, and may hold the only copy.
    private string? readFailure;

    /// <param name="directory">The data directory (the application's --data-dir); created when missing.</param>
    /// <param name="fileSystem">The disk, or a stand-in for tests.</param>
    /// <param name="log">Receives one line per recovery or discarded file; defaults to the engine's warning log.</param>
    /// <param name="utcNow">Clock for the names of files kept aside.</param>
    /// <param name="gameFingerprint">
    /// Tells the game's build and content apart (called only when a failed start is recorded or its record found): a
    /// set moved aside by a start that failed on another game is put back before the store opens.
    /// </param>
    public PreferencesStore(string directory, IPreferencesFileSystem? fileSystem = null, Action<string>? log = null, Func<DateTime>? utcNow = null,
        Func<string>? gameFingerprint = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        Directory = directory;
        var disk = fileSystem ?? DiskPreferencesFileSystem.Instance;
        this.log = log ?? DefaultLog;
        files = new PreferencesFileWriter(disk, Log, utcNow ?? (() => DateTime.UtcNow));
        MainPath = Path.Combine(directory, FileName);
        BackupPath = MainPath + BackupSuffix;
        disk.CreateDirectory(directory);
        this.gameFingerprint = gameFingerprint;
        JudgeFailedStart();
        openedWithoutStoredSet = !disk.FileExists(MainPath) && !disk.FileExists(BackupPath);

        var opened = PreferencesRecovery.Open(files, MainPath, BackupPath, this.log);
        entries = opened.Entries;
        committed = opened.Committed;
        pendingAside = opened.Pending;
        backupCache = opened.Backup;
        backupRead = opened.BackupRead;
        // A backup read while opening is sound, missing, or already kept aside (or waiting to be).
        backupKnownSound = opened.BackupRead;
        readFailure = opened.ReadFailure;
        openedFromBackup = opened.FromBackup;
        if (!opened.NeedsWrite)
            return;

        changes++;
        try
        {
            Save();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            this.log($"Preferences: the restored values could not be written yet ({exception.Message}); the next save tries again.");
        }
    }

    public string Directory { get; }

    public string MainPath { get; }

    public string BackupPath { get; }

    /// <summary>Whether values changed since the last successful <see cref="Save"/>.</summary>
    public bool HasUnsavedChanges => dirty;

    private bool dirty => changes != Volatile.Read(ref savedChanges);

    public IReadOnlyList<string> Keys => entries.Keys.ToList();

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.ContainsKey(key);
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (entries.TryGetValue(key, out var current) && current == value)
        {
            return;
        }

        entries[key] = value;
        changes++;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        return entries.TryGetValue(key, out var text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : defaultValue;
    }

    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public float GetFloat(string key, float defaultValue = 0f)
    {
        return entries.TryGetValue(key, out var text) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            ? value
            : defaultValue;
    }

    public void SetFloat(string key, float value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (entries.Remove(key))
        {
            changes++;
        }
    }

    public void DeleteAll()
    {
        if (entries.Count > 0)
        {
            entries.Clear();
            changes++;
        }
    }

    /// <summary>
    /// Sets (or, for a null value, deletes) every given key and saves them as one set: on the disk either all of them
    /// change or none does. When the write fails the changes stay pending and go out with the next save.
    /// </summary>
    public void SaveAll(IEnumerable<KeyValuePair<string, string?>> changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        foreach (var (key, value) in changes)
        {
            if (value is null)
            {
                DeleteKey(key);
            }
            else
            {
                SetString(key, value);
            }
        }

        Save();
    }

    /// <summary>
    /// Writes the current set crash-safely and returns whether anything was written (false: the file already holds
    /// it). Fails with the disk's error (full disk, refused access, a failed flush); the in-memory values are kept, the
    /// files on the disk stay as they were, and the next call tries again.
    /// With <see cref="WritesInBackground"/> the write is started and runs on after the call returns (true: a write
    /// was started); a failure of that write is thrown by the next save (which tries again) or by <see cref="Flush"/>.
    /// </summary>
    public bool Save() => Save(evenIfUnchanged: false);

    /// <summary>
    /// <see cref="Save()"/>, and with <paramref name="evenIfUnchanged"/> the set is written (and reported written)
    /// also when the file already holds it.
    /// </summary>
    public bool Save(bool evenIfUnchanged)
    {
        if (savesHeld || savesStopped)
        {
            return false;
        }

        WaitForWrite();
        var failure = TakeWriteFailure();
        if (readFailure is not null)
            throw UnreadableFile();
        var started = StartSave(evenIfUnchanged);
        if (failure is not null)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
        return started;
    }

    private bool StartSave(bool evenIfUnchanged)
    {
        if (!evenIfUnchanged && !dirty && committed is not null && pendingAside.Count == 0)
        {
            return false;
        }

        WritesStarted++;
        if (writesInBackground)
        {
            // The worker writes a copy of the values, so they can go on changing meanwhile; it encodes the set too,
            // and a set that encodes to what the file holds is then not written (unless it is to be written anyway).
            StartBackgroundWrite(new OrderedDictionary<string, string>(entries, StringComparer.Ordinal), changes, WritesStarted, evenIfUnchanged);
            return true;
        }

        var wrote = WriteSet(entries, changes, evenIfUnchanged);
        if (wrote)
            SetWritten?.Invoke(WritesStarted);
        return wrote;
    }

    /// <summary>How many writes saves have started; the number of a save's write is this count just after it started.</summary>
    public long WritesStarted { get; private set; }

    /// <summary>
    /// Raised on the caller's thread with a write's number once its set is on the disk (renamed over the file): at once
    /// for a save in place; for a background write at the first call after it finished that touches the files (the
    /// next save, a flush) or at <see cref="ReportFinishedWrite"/>. A write that failed, or found the file already
    /// holding the set, raises nothing.
    /// </summary>
    public event Action<long>? SetWritten;

    /// <summary>The disk part of a save: the set encoded, copies waiting to be kept, the backup, then the main file.
    /// False when the file already holds the set (and it is not to be written anyway). <paramref name="version"/> is the
    /// change count the set holds.</summary>
    private bool WriteSet(OrderedDictionary<string, string> values, long version, bool evenIfUnchanged)
    {
        var bytes = PreferencesDocument.Encode(values);
        if (!evenIfUnchanged && committed is not null && pendingAside.Count == 0 && bytes.AsSpan().SequenceEqual(committed))
        {
            Volatile.Write(ref savedChanges, version);
            return false;
        }

        EnsureFolderHeld();
        try
        {
            WriteFiles(bytes);
        }
        catch (DirectoryNotFoundException) when (!files.FileSystem.DirectoryExists(Directory))
        {
            // The data folder was deleted while the game ran: make it again, or every save from now on is lost; it
            // is this run's again (locked) before anything is written into it.
            files.FileSystem.CreateDirectory(Directory);
            Log($"Preferences: the data folder {Directory} was gone; it was made again and the set is written there.");
            EnsureFolderHeld();
            WriteFiles(bytes);
        }

        committed = bytes;
        Volatile.Write(ref savedChanges, version);
        keepBackup = false;
        return true;
    }

    private void WriteFiles(byte[] bytes)
    {
        KeepPendingCopies();
        if (committed is not null && !keepBackup)
        {
            KeepDamagedBackupAside();
            files.WriteAndReplace(BackupPath, committed);
            backupCache = null;
            backupRead = false;
            backupKnownSound = true;
        }

        files.WriteAndReplace(MainPath, bytes);
    }

    private IOException UnreadableFile() => new($"{readFailure}; it is not written over");

    /// <summary>
    /// Until <see cref="ReleaseSaves"/>, saves write nothing: the values they would write stay in memory and go out with
    /// the first save after the release. The owner of the stored set holds the others' saves while it reads and repairs
    /// it, so that none of them replaces the backup (the last good set) before the owner knows whether it needs it.
    /// </summary>
    public void HoldSaves() => savesHeld = true;

    /// <summary>Ends <see cref="HoldSaves"/>; the next save writes whatever changed meanwhile.</summary>
    public void ReleaseSaves() => savesHeld = false;

    /// <summary>From now on saves write nothing, for the rest of the run (after a fatal error: the set on the disk is the last good one).</summary>
    public void StopSaves() => savesStopped = true;

    /// <summary>
    /// The values as they stand were recovered (a document restored from the backup, or reset): the next save writes
    /// them but leaves the backup as it is, so the last good set is never replaced by a file that lost a document.
    /// </summary>
    public void KeepBackupOnNextSave()
    {
        WaitForWrite();
        keepBackup = true;
    }

    /// <summary>The value the backup (the set before the latest save) holds under a key, if it can be read.</summary>
    public bool TryGetBackupString(string key, out string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        WaitForWrite();
        ReadBackup();

        if (backupCache is { Entries: { } backupEntries } && backupEntries.TryGetValue(key, out var found))
        {
            value = found;
            return true;
        }

        value = "";
        return false;
    }

    /// <summary>
    /// Writes the current value of a key to a file of its own next to the store, named after the key and the time,
    /// so that a value about to be replaced (an unreadable document) is never lost. Returns the file's path once the
    /// copy reads back whole. When it cannot be written the failure is thrown, and the copy is tried again before the
    /// next save, which fails rather than write over the value while no copy of it exists.
    /// </summary>
    public string KeepAside(string key)
    {
        WaitForWrite();
        var bytes = PreferencesDocument.Utf8(GetString(key));
        var path = files.UniquePath(Path.Combine(Directory, $"{key}.damaged-{files.Stamp()}"), ".txt", pendingAside.Select(p => p.Path));
        try
        {
            files.WriteVerifiedCopy(path, bytes);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            pendingAside.Add(new PendingCopy(path, bytes, $"the unreadable {key}"));
            throw;
        }

        return path;
    }

    private void KeepPendingCopies()
    {
        while (pendingAside.Count > 0)
        {
            var copy = pendingAside[0];
            files.WriteVerifiedCopy(copy.Path, copy.Bytes);
            pendingAside.RemoveAt(0);
            Log($"Preferences: {copy.What} is now kept as {Path.GetFileName(copy.Path)}.");
        }
    }

    /// <summary>Before the backup is replaced: when it is damaged, a copy of it is kept first.</summary>
    private void KeepDamagedBackupAside()
    {
        if (backupKnownSound)
            return;
        ReadBackup();
        if (backupCache is { Unreadable: true })
            throw UnreadableFile();
        if (backupCache is null or { Verified: true })
            return;
        var aside = files.UniquePath($"{BackupPath}.damaged-{files.Stamp()}", "", []);
        files.WriteVerifiedCopy(aside, backupCache.Bytes);
        Log($"Preferences: {FileName}{BackupSuffix} could not be read; it is kept as {Path.GetFileName(aside)} before the previous save replaces it.");
    }

    private void ReadBackup()
    {
        if (backupRead)
            return;
        backupCache = files.Read(BackupPath);
        backupRead = true;
        if (backupCache is not { Unreadable: true } || readFailure is not null)
            return;
        readFailure = $"{FileName}{BackupSuffix} could not be read ({backupCache.ReadFailure})";
        Log($"Preferences: {readFailure}; it is left as it is and nothing is saved to {Directory} while the game runs.");
    }

    private static void DefaultLog(string message) => EngineLog.LogWarning(message);
}
