using Code.Storage.SaveFiles;
using Code.Storage.Services;
using Code.Infrastructure.Health;
using Marrowby.Game.Tests.Storage;
using QuorrinKit.Storage;
using QuorrinKit.Storage.Serialization;
using QuorrinKit.Storage.Strategies;

namespace Marrowby.Game.Tests.DevAids;

/// <summary>
/// The real save service over an in-memory preferences disk, shipped bookmark files held in memory, created bookmarks
/// in a temporary data folder, and a reboot that does what the game's reboot does to storage: a fresh start-up reads
/// the stored progress and gameplay opens the saving window again.
/// </summary>
public sealed class BookmarksFixture : IDisposable
{
    public static readonly DateTime LocalNow = new(2025, 1, 31, 14, 3, 27);

    public BookmarksFixture()
    {
        DataFolder = new DataFolderBookmarks(Path.Combine(Path.GetTempPath(), "marrowby-bookmarks-" + Guid.NewGuid().ToString("N"), DataFolderBookmarks.FolderName));
        BootGameplay();
    }

    public StorageFixture Storage { get; } = new();

    public Dictionary<string, string> Shipped { get; } = new(StringComparer.Ordinal);

    public DataFolderBookmarks DataFolder { get; }

    public SavingWindow Window { get; } = new();

    public BookmarksService Bookmarks { get; private set; } = null!;

    public DebugBookmarkActions Panel { get; private set; } = null!;

    public ProgressSaver Saver { get; private set; } = null!;

    public int Reboots { get; private set; }

    public RecordingLog Log => Storage.Log;

    public ISaveLoadService Service => Storage.Service;

    public void Ship(string key, object document) => Shipped[key] = document.ToJson();

    public string? Stored<T>() => Storage.Store.HasKey(typeof(T).Name) ? Storage.Store.GetString(typeof(T).Name) : null;

    public void Dispose()
    {
        var root = Path.GetDirectoryName(DataFolder.RootFolder)!;
        if (Directory.Exists(root))
            Directory.Delete(root, recursive: true);
    }

    private void BootGameplay()
    {
        var service = Storage.Service;
        if (service.HasSavedProgress())
            service.LoadProgress();
        else
            service.SaveProgress();
        var shipped = new AssetBookmarkFiles(() => Shipped.Keys.ToList(), key => Shipped.GetValueOrDefault(key));
        // The service's own strategy, as the container gives it: what it reports of a write, the service logs.
        Bookmarks = new BookmarksService(service, Storage.Strategy, shipped, DataFolder, Window, Log, () => LocalNow);
        Panel = new DebugBookmarkActions(Bookmarks, Reboot);
        Saver = new ProgressSaver(service, new Healthy(), Window, Log);
        Window.Open();
    }

    private void Reboot()
    {
        Reboots++;
        Window.Close();
        Storage.Restart();
        BootGameplay();
    }

    private sealed class Healthy : IApplicationHealthService
    {
        public bool HasCriticalErrors => false;
    }

    public static GeneralSaveFile Progress(int playerId, int served)
    {
        var progress = StorageFixture.FullProgress();
        progress.Player = new(playerId, served);
        return progress;
    }

    public static string Key(string name, Type type) => $"Assets/AddressableResources/Debug/Bookmarks/bookmarks_folder/{name}/{type.Name}.json";

    public static readonly Type GeneralFile = typeof(GeneralSaveFile);
    public static readonly Type SettingsFile = typeof(SettingsSaveFile);
    public static readonly Type DebugFile = typeof(DebugSaveFile);
}
