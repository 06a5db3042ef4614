using Marrowby.Platform.Engine;
using QuorrinKit.Storage.Serialization;

namespace QuorrinKit.Storage.Strategies;

/// <summary>
/// Keeps each save file as one JSON document in the preferences store under the short name of its type, and writes
/// the documents of one save as a single set. A document that cannot be read is kept aside and replaced by the one the
/// previous save holds, or by what can be read of it, or by the defaults; a document missing from a set that holds
/// others is restored from the previous save the same way. Neither ever stops a start, and the save written after such
/// a repair leaves the previous save (the backup) as it was.
/// </summary>
public sealed class PrefsSaveLoadStrategy : ISaveLoadStrategy
{
    private readonly PreferencesStore store;
    private readonly IStorageLog log;

    private long progressWrite;

    public PrefsSaveLoadStrategy(PreferencesStore store, IStorageLog? log = null)
    {
        this.store = store;
        this.log = log ?? EngineStorageLog.Instance;
        store.SetWritten += OnSetWritten;
    }

    /// <summary>The documents of a save are on the disk: raised after the rename, on the frame after for a write off the frame.</summary>
    public event Action? ProgressWritten;

    public bool ReportsWrites => true;

    public void ReportFinishedWrites() => store.ReportFinishedWrite();

    public void FinishWrites() => store.FinishWrite();

    // The publishing layer writes the store too; only the write a progress save started is the progress's.
    private void OnSetWritten(long number)
    {
        if (number != progressWrite)
            return;
        progressWrite = 0;
        ProgressWritten?.Invoke();
    }

    /// <summary>Stored once the progress was erased on purpose, so that the previous save is not taken for lost progress.</summary>
    public const string ErasedKey = "ProgressErased";

    public static string KeyOf(Type type) => type.Name;

    /// <summary>
    /// True when any of the documents is stored, or when the set lost all of them but the previous save still holds
    /// some (an emptied file is damage, not a first start). A lone missing document must never lead to a blank
    /// progress written over the others.
    /// </summary>
    public bool HasSavedProgress(IReadOnlyDictionary<Type, ISaveFile?> files) =>
        files.Count == 0 || files.Keys.Any(type => store.GetString(KeyOf(type)).Length > 0)
        || (!store.HasKey(ErasedKey) && files.Keys.Any(type => store.TryGetBackupString(KeyOf(type), out var previous) && previous.Length > 0));

    public bool LastSaveWrote { get; private set; }

    public void Save(IReadOnlyDictionary<Type, ISaveFile?> files) => Save(files, reported: true);

    /// <summary>A write that is no save of the progress: nothing is reported of it (see <see cref="ProgressWritten"/>).</summary>
    public void SaveUnreported(IReadOnlyDictionary<Type, ISaveFile?> files) => Save(files, reported: false);

    private void Save(IReadOnlyDictionary<Type, ISaveFile?> files, bool reported)
    {
        var documents = new List<KeyValuePair<string, string?>>(files.Count + 1);
        foreach (var (type, instance) in files)
        {
            if (instance is not null)
            {
                documents.Add(new(KeyOf(type), instance.ToJson()));
            }
        }

        documents.Add(new(ErasedKey, null));
        ApplyAll(documents);
        LastSaveWrote = false;
        store.ReleaseSaves();
        try
        {
            // A save in place reports its write from inside Save: the number it will get is known beforehand. Every
            // save writes its set, also one the file already holds.
            var earlier = progressWrite;
            progressWrite = reported ? store.WritesStarted + 1 : earlier;
            LastSaveWrote = store.Save(evenIfUnchanged: true);
            if (!LastSaveWrote && reported)
                progressWrite = 0;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"progress cannot be saved to {store.Directory} ({exception.Message}); the next save tries again", exception);
        }
    }

    /// <summary>
    /// The values the last <see cref="Load"/> read as what they are not, by document (see
    /// <see cref="JsonSerialization.FromJson(string, Type, List{SavedValueNote})"/>): the load's repairs say each.
    /// </summary>
    public IReadOnlyDictionary<Type, IReadOnlyList<SavedValueNote>> ReadNotes => readNotes;

    private readonly Dictionary<Type, IReadOnlyList<SavedValueNote>> readNotes = new();

    public Dictionary<Type, ISaveFile> Load(IReadOnlyList<Type> types)
    {
        var loaded = new Dictionary<Type, ISaveFile>();
        readNotes.Clear();
        foreach (var type in types)
        {
            var key = KeyOf(type);
            var text = store.GetString(key);
            var notes = new List<SavedValueNote>();
            List<SavedValueNote> earlierNotes;
            readNotes[type] = notes;
            if (text.Length == 0)
            {
                if (!store.HasKey(ErasedKey) && store.TryGetBackupString(key, out var stored) && stored.Length > 0 && TryRead(stored, type, out var restored, out _, notes))
                {
                    loaded[type] = restored;
                    store.KeepBackupOnNextSave();
                    log.Warning($"{key} was missing from the saved set, restored the previous save.");
                }

                continue;
            }

            if (TryRead(text, type, out var file, out var failure, notes))
            {
                if (file is IMayLosePart { MayHaveLostPart: true } checkedFile && !store.HasKey(ErasedKey)
                    && store.TryGetBackupString(key, out var before) && before != text
                    && TryRead(before, type, out var earlier, out _, earlierNotes = []) && checkedFile.LostAgainst(earlier) is { } lost)
                {
                    // Read well, yet without what the previous save holds: damage, restored as a document that cannot be read is.
                    notes.Clear();
                    notes.AddRange(earlierNotes);
                    var aside = KeepAside(key, "the document as read");
                    store.KeepBackupOnNextSave();
                    loaded[type] = earlier;
                    log.Warning($"{key} has lost part of the progress ({lost}), restored the previous save{aside}.");
                    continue;
                }

                loaded[type] = file;
                continue;
            }

            notes.Clear();
            var kept = KeepAside(key);
            store.KeepBackupOnNextSave();
            if (store.TryGetBackupString(key, out var backup) && backup != text && TryRead(backup, type, out var previous, out _, notes))
            {
                loaded[type] = previous;
                log.Warning($"{key} could not be read ({failure}), restored the previous save{kept}.");
                continue;
            }

            var problems = new List<string>();
            if (TryReadSkippingBadMembers(text, type, problems, out var partial))
            {
                loaded[type] = partial;
                log.Warning($"{key} could not be read in full and no previous save could be read; kept what could be read, defaults for {string.Join("; ", problems)}{kept}.");
                continue;
            }

            // Damage the load handles: the line says all there is (the document, the reason, where it is kept).
            log.ErrorLine($"{key} could not be read ({failure}) and no previous save could be read; it starts from defaults{kept}.");
        }

        return loaded;
    }

    public void EraseProgress(IReadOnlyDictionary<Type, ISaveFile?> files)
    {
        var changes = files.Keys.Select(type => new KeyValuePair<string, string?>(KeyOf(type), null)).ToList();
        changes.Add(new(ErasedKey, "1"));
        store.ReleaseSaves();
        store.SaveAll(changes);
    }

    private void ApplyAll(IEnumerable<KeyValuePair<string, string?>> changes)
    {
        foreach (var (key, value) in changes)
        {
            if (value is null)
                store.DeleteKey(key);
            else
                store.SetString(key, value);
        }
    }

    private string KeepAside(string key, string what = "the unreadable document")
    {
        try
        {
            return $" ({what} is kept as {Path.GetFileName(store.KeepAside(key))})";
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return $" ({what} could not be copied aside yet: {exception.Message}; the store's file is not written over until it is)";
        }
    }

    private static bool TryRead(string text, Type type, out ISaveFile file, out string failure, List<SavedValueNote> notes)
    {
        try
        {
            notes.Clear();
            if (text.FromJson(type, notes) is ISaveFile read)
            {
                file = read;
                failure = "";
                return true;
            }

            failure = "the document is empty";
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            failure = exception.Message;
        }

        file = null!;
        return false;
    }

    private static bool TryReadSkippingBadMembers(string text, Type type, List<string> problems, out ISaveFile file)
    {
        try
        {
            if (text.FromJsonSkippingBadMembers(type, problems) is ISaveFile read && problems.Count > 0)
            {
                file = read;
                return true;
            }
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            // not JSON at all: nothing to keep
        }

        file = null!;
        return false;
    }
}

/// <summary>
/// A document that may read well and still have lost a part of the progress an earlier save of it holds (a record
/// set to null): read so, it is restored from that earlier save as a document that cannot be read is.
/// </summary>
public interface IMayLosePart
{
    /// <summary>Whether a part is missing that an earlier save may hold: only then is the earlier one read.</summary>
    bool MayHaveLostPart { get; }

    /// <summary>What this document lacks that <paramref name="previous"/> holds, in words; null when nothing.</summary>
    string? LostAgainst(ISaveFile previous);
}
