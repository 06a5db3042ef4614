using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Marrowby.Platform.Engine;

/// <summary>
/// The engine's persistent string-to-string store. Values change in memory and reach the disk only on
/// <see cref="Save"/>, which writes the whole set as one file: first a durable temporary copy, then a rename over the
/// previous file, so a kill at any moment leaves either the old or the new set. The set before the latest save is kept
/// as a backup; a missing or damaged file is restored from it when the store opens, and the damaged file is kept aside.
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "preferences.json";
    private const string BackupSuffix = ".bak";
    private const string TempSuffix = ".tmp";
    private const int FormatVersion = 1;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly IPreferencesFileSystem fileSystem;
    private readonly Action<string> log;
    private readonly Func<DateTime> utcNow;
    private readonly OrderedDictionary<string, string> entries = new(StringComparer.Ordinal);

    // The bytes of the main file as last read or written, when it is known to be complete and sound.
    private byte[]? committed;
    private bool dirty;
    private PendingCopy? pendingAside;
    private StoreFile? backupCache;
    private bool backupRead;

    /// <param name="directory">The data directory (the application's --data-dir); created when missing.</param>
    /// <param name="fileSystem">The disk, or a stand-in for tests.</param>
    /// <param name="log">Receives one line per recovery or discarded file; defaults to the engine's warning log.</param>
    /// <param name="utcNow">Clock for the names of files kept aside.</param>
    public PreferencesStore(string directory, IPreferencesFileSystem? fileSystem = null, Action<string>? log = null, Func<DateTime>? utcNow = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        Directory = directory;
        this.fileSystem = fileSystem ?? DiskPreferencesFileSystem.Instance;
        this.log = log ?? DefaultLog;
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
        MainPath = Path.Combine(directory, FileName);
        BackupPath = MainPath + BackupSuffix;
        this.fileSystem.CreateDirectory(directory);
        Open();
    }

    public string Directory { get; }

    public string MainPath { get; }

    public string BackupPath { get; }

    /// <summary>Whether values changed since the last successful <see cref="Save"/>.</summary>
    public bool HasUnsavedChanges => dirty;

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
        dirty = true;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        entries.TryGetValue(key, out var text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : defaultValue;

    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public float GetFloat(string key, float defaultValue = 0f) =>
        entries.TryGetValue(key, out var text) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            ? value
            : defaultValue;

    public void SetFloat(string key, float value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (entries.Remove(key))
        {
            dirty = true;
        }
    }

    public void DeleteAll()
    {
        if (entries.Count > 0)
        {
            entries.Clear();
            dirty = true;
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
    /// Writes the current set crash-safely. Fails with the disk's error (full disk, refused access); the in-memory values
    /// are kept, the file on the disk stays as it was, and the next call tries again.
    /// </summary>
    public void Save()
    {
        if (!dirty && committed is not null && pendingAside is null)
        {
            return;
        }

        var bytes = Encode(entries);
        if (committed is not null && pendingAside is null && bytes.AsSpan().SequenceEqual(committed))
        {
            dirty = false;
            return;
        }

        if (pendingAside is { } aside)
        {
            fileSystem.WriteDurably(aside.Path, aside.Bytes);
            pendingAside = null;
        }

        if (committed is not null)
        {
            WriteAndReplace(BackupPath, committed);
            backupCache = null;
            backupRead = false;
        }

        WriteAndReplace(MainPath, bytes);
        committed = bytes;
        dirty = false;
    }

    /// <summary>The value the backup (the set before the latest save) holds under a key, if it can be read.</summary>
    public bool TryGetBackupString(string key, out string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!backupRead)
        {
            backupCache = ReadFile(BackupPath);
            backupRead = true;
        }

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
    /// so that a value about to be replaced (an unreadable document) is never lost. Returns the file's path.
    /// </summary>
    public string KeepAside(string key)
    {
        var value = GetString(key);
        var path = UniquePath(Path.Combine(Directory, $"{key}.damaged-{Stamp()}"), ".txt");
        fileSystem.WriteDurably(path, StrictUtf8.GetBytes(value));
        return path;
    }

    private void WriteAndReplace(string path, byte[] bytes)
    {
        var temp = path + TempSuffix;
        try
        {
            fileSystem.WriteDurably(temp, bytes);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw;
        }

        fileSystem.Move(temp, path);
    }

    private void Open()
    {
        DiscardUnfinished(MainPath + TempSuffix);
        DiscardUnfinished(BackupPath + TempSuffix);

        var mainExists = fileSystem.FileExists(MainPath);
        var main = mainExists ? ReadFile(MainPath) : null;
        if (main is { Verified: true })
        {
            Fill(main.Entries!);
            committed = main.Bytes;
            return;
        }

        var backup = ReadFile(BackupPath);
        backupCache = backup;
        backupRead = true;
        if (!mainExists && backup is null)
        {
            return; // first start: nothing stored yet
        }

        string? asidePath = null;
        if (mainExists)
        {
            asidePath = UniquePath($"{MainPath}.damaged-{Stamp()}", "");
            pendingAside = new PendingCopy(asidePath, main?.Bytes ?? ReadBytesOrEmpty(MainPath));
        }

        var kept = asidePath is null ? "" : $" (the damaged file is kept as {Path.GetFileName(asidePath)})";
        if (backup is { Verified: true })
        {
            Fill(backup.Entries!);
            log(mainExists
                ? $"Preferences: {FileName} could not be read, restored the previous save from {FileName}{BackupSuffix}{kept}."
                : $"Preferences: {FileName} was missing, restored the previous save from {FileName}{BackupSuffix}.");
        }
        else if (main is { Entries: not null })
        {
            Fill(main.Entries);
            log($"Preferences: {FileName} failed its integrity check and no previous save could be read; loaded what it holds{kept}.");
        }
        else if (backup is { Entries: not null })
        {
            Fill(backup.Entries);
            log($"Preferences: {FileName} could not be read, restored what the previous save holds although it failed its integrity check{kept}.");
        }
        else
        {
            log($"Preferences: {FileName} could not be read and no previous save could be read; starting empty{kept}.");
        }

        dirty = true;
        try
        {
            Save();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            log($"Preferences: the restored values could not be written yet ({exception.Message}); the next save tries again.");
        }
    }

    private void Fill(IEnumerable<KeyValuePair<string, string>> source)
    {
        entries.Clear();
        foreach (var (key, value) in source)
        {
            entries[key] = value;
        }
    }

    private void DiscardUnfinished(string path)
    {
        if (!fileSystem.FileExists(path))
        {
            return;
        }

        log($"Preferences: discarded an unfinished write ({Path.GetFileName(path)}); the last complete save is used.");
        TryDelete(path);
    }

    private void TryDelete(string path)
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

    private byte[] ReadBytesOrEmpty(string path)
    {
        try
        {
            return fileSystem.ReadAllBytes(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    private string Stamp() => utcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    private string UniquePath(string stem, string extension)
    {
        var path = stem + extension;
        for (var i = 1; fileSystem.FileExists(path) || path == pendingAside?.Path; i++)
        {
            path = $"{stem}-{i}{extension}";
        }

        return path;
    }

    private StoreFile? ReadFile(string path)
    {
        if (!fileSystem.FileExists(path))
        {
            return null;
        }

        byte[] bytes;
        try
        {
            bytes = fileSystem.ReadAllBytes(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            log($"Preferences: {Path.GetFileName(path)} could not be opened: {exception.Message}");
            return new StoreFile([], null, false);
        }

        return Decode(bytes);
    }

    internal static StoreFile Decode(byte[] bytes)
    {
        try
        {
            var text = StrictUtf8.GetString(bytes);
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Decimal };
            var root = JObject.Load(reader);
            while (reader.Read())
            {
                if (reader.TokenType != JsonToken.Comment)
                {
                    return new StoreFile(bytes, null, false);
                }
            }

            if (root["Entries"] is not JObject entriesObject)
            {
                return new StoreFile(bytes, null, false);
            }

            var result = new OrderedDictionary<string, string>(StringComparer.Ordinal);
            foreach (var property in entriesObject.Properties())
            {
                if (property.Value.Type != JTokenType.String)
                {
                    return new StoreFile(bytes, null, false);
                }

                result[property.Name] = (string)property.Value!;
            }

            var verified = root["Format"] is { Type: JTokenType.Integer } format && (int)format == FormatVersion
                && root["Checksum"] is { Type: JTokenType.String } checksum && (string)checksum! == Checksum(result);
            return new StoreFile(bytes, result, verified);
        }
        catch (Exception exception) when (exception is JsonException or DecoderFallbackException or InvalidCastException)
        {
            return new StoreFile(bytes, null, false);
        }
    }

    internal static byte[] Encode(OrderedDictionary<string, string> values)
    {
        var writer = new StringWriter(CultureInfo.InvariantCulture) { NewLine = "\n" };
        using (var json = new JsonTextWriter(writer) { Formatting = Formatting.Indented, Indentation = 2, CloseOutput = false })
        {
            json.WriteStartObject();
            json.WritePropertyName("Format");
            json.WriteValue(FormatVersion);
            json.WritePropertyName("Checksum");
            json.WriteValue(Checksum(values));
            json.WritePropertyName("Entries");
            json.WriteStartObject();
            foreach (var (key, value) in values)
            {
                json.WritePropertyName(key);
                json.WriteValue(value);
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        writer.Write('\n');
        return StrictUtf8.GetBytes(writer.ToString());
    }

    private static string Checksum(OrderedDictionary<string, string> values)
    {
        var text = new StringBuilder();
        foreach (var (key, value) in values)
        {
            text.Append(key.Length).Append(':').Append(key).Append(value.Length).Append(':').Append(value);
        }

        return Convert.ToHexStringLower(SHA256.HashData(StrictUtf8.GetBytes(text.ToString())));
    }

    private static void DefaultLog(string message) => EngineLog.LogWarning(message);

    internal sealed record StoreFile(byte[] Bytes, OrderedDictionary<string, string>? Entries, bool Verified);

    private sealed record PendingCopy(string Path, byte[] Bytes);
}
