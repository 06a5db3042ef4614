using System.Globalization;
using Code.Storage.Services;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;
using QuorrinKit.AssetManagement;
using QuorrinKit.Storage.Serialization;
using QuorrinKit.Storage.Strategies;

namespace QuorrinKit.Storage;

/// <summary>
/// Finds bookmarks, turns their documents into save files with the save documents' own reader, and writes them as the
/// stored progress. Every load first copies the stored progress aside as a bookmark of its own ("backup …") in the data
/// folder, so that the progress a load replaces can be loaded back, and once the bookmark is written it closes the
/// saving window, so that no autosave or pause save can write the live game back over it before the reboot rebuilds
/// the world from it. Creating a bookmark from the running game does nothing.
/// </summary>
public sealed class BookmarksService : IBookmarksService
{
    public const string BookmarkLabel = "bookmarks";
    public const string BookmarksGroupName = "bookmarks_folder";
    public const string BackupNamePrefix = "backup ";

    /// <summary>Where the bookmark files lie in the project's sources; not read at run time.</summary>
    public const string BookmarksAssetFolder = "Assets/AddressableResources/Debug/Bookmarks";

    private readonly ISaveLoadService _saveLoadService;
    private readonly ISaveLoadStrategy _strategy;
    private readonly IBookmarkFiles _shipped;
    private readonly DataFolderBookmarks _created;
    private readonly ISavingWindow _savingWindow;
    private readonly IStorageLog _log;
    private readonly Func<DateTime> _localNow;

    /// <summary>The bookmarks' folder in the project (see <see cref="BookmarksAssetFolder"/>); no operation of the running game uses it.</summary>
    private readonly string _bookmarksFolderPath;

    /// <summary>Shipped bookmarks from the assets service, and the backups in the data folder's "Bookmarks".</summary>
    public BookmarksService(ISaveLoadService saveLoadService, ISaveLoadStrategy strategy, IAssetsService assets, ISavingWindow savingWindow)
        : this(saveLoadService, strategy, assets, savingWindow, DefaultBookmarksFolderPath)
    {
    }

    /// <summary>As the injected constructor, with the bookmarks' folder in the project given.</summary>
    internal BookmarksService(ISaveLoadService saveLoadService, ISaveLoadStrategy strategy, IAssetsService assets, ISavingWindow savingWindow, string bookmarksFolderPath)
        : this(
            saveLoadService,
            strategy,
            new AssetBookmarkFiles(() => assets.GetAssetsListByLabel<TextAsset>(BookmarkLabel), key => assets.Load<TextAsset>(key)?.text),
            new DataFolderBookmarks(Path.Combine(Application.persistentDataPath, DataFolderBookmarks.FolderName)),
            savingWindow)
    {
        _bookmarksFolderPath = bookmarksFolderPath;
    }

    /// <summary>The application's data path with "AddressableResources/Debug/Bookmarks".</summary>
    public static string DefaultBookmarksFolderPath => Path.Combine(Application.dataPath, "AddressableResources/Debug/Bookmarks");

    internal BookmarksService(
        ISaveLoadService saveLoadService,
        ISaveLoadStrategy strategy,
        IBookmarkFiles shipped,
        DataFolderBookmarks created,
        ISavingWindow savingWindow,
        IStorageLog? log = null,
        Func<DateTime>? localNow = null)
    {
        _saveLoadService = saveLoadService;
        _strategy = strategy;
        _shipped = shipped;
        _created = created;
        _savingWindow = savingWindow;
        _log = log ?? EngineStorageLog.Instance;
        _localNow = localNow ?? (() => DateTime.Now);
        _bookmarksFolderPath = DefaultBookmarksFolderPath;
    }

    /// <summary>The folder of one bookmark in the project; kept for the tools, unused by the running game.</summary>
    private string BookmarkFolderPath(string bookmarkName) => Path.Combine(_bookmarksFolderPath, bookmarkName);

    /// <summary>Never raised: no bookmark is created from the running game.</summary>
    public event Action? OnBookmarkCreated
    {
        add { }
        remove { }
    }

    public event Action? OnBookmarkLoaded;

    /// <summary>The name in a bookmark file's key: the segment after the first "bookmarks_folder"; null when there is none.</summary>
    public static string? ExtractBookmarkName(string key)
    {
        var segments = key.Split('/');
        var group = Array.IndexOf(segments, BookmarksGroupName);
        if (group < 0 || group == segments.Length - 1)
            return null;
        return segments[group + 1];
    }

    public List<string> GetAvailableBookmarks()
    {
        var names = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var key in _shipped.ListKeys().Concat(_created.ListKeys()))
        {
            var name = ExtractBookmarkName(key);
            if (!string.IsNullOrEmpty(name) && seen.Add(name))
                names.Add(name);
        }

        return names;
    }

    /// <summary>Declared for the debug panel's create controls; creating a bookmark from the running game does nothing.</summary>
    public void CreateBookmark(string bookmarkName)
    {
    }

    public bool LoadBookmark(string bookmarkName)
    {
        if (string.IsNullOrEmpty(bookmarkName))
        {
            _log.Error("Bookmark name cannot be empty.");
            return false;
        }

        Dictionary<Type, ISaveFile> bookmark;
        try
        {
            bookmark = ReadBookmarkFiles(bookmarkName);
        }
        catch (BookmarkReadException exception)
        {
            _log.Error($"Bookmark '{bookmarkName}' could not be read, nothing was loaded: {exception.Message}");
            return false;
        }

        if (bookmark.Count == 0)
        {
            _log.Error("Bookmark '" + bookmarkName + "' not found.");
            return false;
        }

        if (!TryBackUpStoredProgress(bookmarkName))
            return false;

        var progress = new Dictionary<Type, ISaveFile?>();
        foreach (var (type, live) in _saveLoadService.SaveFilesByType)
            progress[type] = bookmark.TryGetValue(type, out var file) ? file : live;
        try
        {
            // Straight through the strategy, past the progress save: no snapshot refresh, no "Progress saved".
            _strategy.SaveUnreported(progress);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Bookmark '{bookmarkName}' could not be written, the stored progress is unchanged: {exception.Message}");
            return false;
        }

        foreach (var (type, file) in bookmark)
            _saveLoadService.SaveFilesByType[type] = file;
        _savingWindow.Close();

        OnBookmarkLoaded?.Invoke();
        _log.Info("Bookmark '" + bookmarkName + "' loaded");
        return true;
    }

    /// <summary>The save files a bookmark holds, by type, in registration order; a type without a file is left out.</summary>
    internal Dictionary<Type, ISaveFile> ReadBookmarkFiles(string bookmarkName)
    {
        var files = new Dictionary<Type, ISaveFile>();
        var shippedKeys = _shipped.ListKeys();
        var createdKeys = shippedKeys.Any(key => ExtractBookmarkName(key) == bookmarkName) ? [] : _created.ListKeys();
        foreach (var type in _saveLoadService.SaveFilesByType.Keys)
        {
            var (source, key) = FindBookmarkFileKey(shippedKeys, bookmarkName, type) is { } shippedKey
                ? (_shipped, shippedKey)
                : FindBookmarkFileKey(createdKeys, bookmarkName, type) is { } createdKey
                    ? ((IBookmarkFiles)_created, createdKey)
                    : (null, null);
            if (source is null || key is null)
                continue;
            string? text;
            try
            {
                text = source.ReadText(key);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                throw new BookmarkReadException($"{key}: {exception.Message}", exception);
            }

            if (text is null)
                continue;
            if (string.IsNullOrWhiteSpace(text))
                throw new BookmarkReadException($"{key}: the file is empty.", null);
            object? read;
            try
            {
                read = text.FromJson(type);
            }
            catch (Exception exception) when (exception is Newtonsoft.Json.JsonException or FormatException or InvalidCastException or OverflowException)
            {
                throw new BookmarkReadException($"{key}: {exception.Message}", exception);
            }

            if (read is ISaveFile file)
                files[type] = file;
        }

        return files;
    }

    /// <summary>The first key of <paramref name="bookmarkName"/> (compared exactly) whose file name is the type's short name with ".json".</summary>
    public static string? FindBookmarkFileKey(IEnumerable<string> keys, string bookmarkName, Type type)
    {
        var fileName = FileName(type);
        foreach (var key in keys)
        {
            if (ExtractBookmarkName(key) == bookmarkName && key.Split('/')[^1] == fileName)
                return key;
        }

        return null;
    }

    private static string FileName(Type type) => PrefsSaveLoadStrategy.KeyOf(type) + ".json";

    /// <summary>Copies the stored progress aside as a bookmark; true when there was nothing to keep or the copy is written.</summary>
    private bool TryBackUpStoredProgress(string bookmarkName)
    {
        var types = _saveLoadService.SaveFilesByType.Keys.ToList();
        if (!_strategy.HasSavedProgress(_saveLoadService.SaveFilesByType))
            return true;
        var stored = _strategy.Load(types);
        if (stored.Count == 0)
            return true;

        var backupName = BackupName();
        try
        {
            _created.Write(backupName, stored.Select(entry => (FileName(entry.Key), entry.Value.ToJson())).ToList());
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Bookmark '{bookmarkName}' not loaded: the stored progress could not be backed up ({exception.Message}).");
            return false;
        }

        _log.Info($"The stored progress was kept as bookmark '{backupName}'");
        return true;
    }

    private string BackupName()
    {
        var name = BackupNamePrefix + _localNow().ToString("yyyy-MM-dd HH-mm-ss", CultureInfo.InvariantCulture);
        var unique = name;
        for (var i = 2; _created.Exists(unique); i++)
            unique = $"{name} ({i})";
        return unique;
    }

    internal sealed class BookmarkReadException(string message, Exception? inner) : Exception(message, inner);
}
