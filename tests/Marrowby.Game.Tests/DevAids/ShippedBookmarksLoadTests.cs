/*
 * Loads a shipped bookmark through the real content database and assets service, with storage from
 * a fixture and a temporary folder as the data path. The constructor saves a first progress and
 * opens the saving window; the test then lists the bookmarks, loads one through the panel and
 * reads the result back after a restart.
 */
using Code.Infrastructure.Content;
using Code.Storage.SaveFiles;
using Code.Storage.Services;
using Marrowby.Game.Tests.Storage;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;
using QuorrinKit.AssetManagement;
using QuorrinKit.Storage;
using QuorrinKit.Storage.Strategies;

namespace Marrowby.Game.Tests.DevAids;

/// <summary>The shipped bookmarks through the real catalogue and assets service, as the debug panel reaches them.</summary>
public sealed class ShippedBookmarksLoadTests : IDisposable
{
    /// <summary>
    /// The random part keeps runs side by side from sharing a folder or deleting each other's.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "marrowby-shipped-bookmarks-" + Guid.NewGuid().ToString("N"));
    private readonly EngineLoop loop = new(new TestClock());
    private readonly StorageFixture storage = new();
    private readonly SavingWindow window = new();
    private readonly BookmarksService bookmarks;

    public ShippedBookmarksLoadTests()
    {
        loop.Log.ConsoleOutput = false;
        loop.Application.persistentDataPath = dataDir;
        var assets = new AssetsService(new AssetSystem(new ContentDatabase(ContentDatabase.DefaultRoot, GameContentTypes.CreateRegistry())));
        // The strategy writes to the same store the storage service reads, which is how the
        // restarted service comes to see the bookmark.
        bookmarks = new BookmarksService(storage.Service, new PrefsSaveLoadStrategy(storage.Store, storage.Log), assets, window);
        // Gives the load a stored progress to back up; the backup checked at the end of the test
        // comes from it.
        storage.Service.SaveProgress();
        window.Open();
    }

    public void Dispose()
    {
        // Delete throws on a missing folder, and a test that fails early may not have created it.
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
    }

    [Fact]
    public void TheShippedBookmarksAreListedAndTheLodgeLoadsIntoTheNextStart()
    {
        // Listed before any load, so no backup is among the names yet.
        Assert.Equal(["01 Fresh start", "02 Mid-game lodge", "03 Reception build zone open", "04 Restaurant open", "05 Staffed lodge", ShippedBookmarksTests.FinishedLodgeName], bookmarks.GetAvailableBookmarks());
        var rebooted = false;
        var panel = new DebugBookmarkActions(bookmarks, () => rebooted = true);

        Assert.True(panel.LoadBookmarkAndReboot("02 Mid-game lodge"));

        Assert.True(rebooted);
        Assert.False(window.IsOpen);
        // The values below are read by a restarted service, so they come from the store and not
        // from objects the load left in memory.
        var restarted = storage.Restart();
        restarted.LoadProgress();
        var progress = restarted.Get<GeneralSaveFile>();
        // 18 guests and six inventory entries are the numbers in the MidGameLodge definition; the
        // two change together.
        Assert.Equal(18, progress.Player!.CustomersServedCount);
        Assert.Equal(6, progress.InventoryItems.Count);
        Assert.Contains(bookmarks.GetAvailableBookmarks(), n => n.StartsWith(BookmarksService.BackupNamePrefix, StringComparison.Ordinal));
        Assert.True(Directory.Exists(Path.Combine(dataDir, DataFolderBookmarks.FolderName)));
    }
}
