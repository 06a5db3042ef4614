/*
 * Runs the save service against a real temporary directory instead of an in-memory disk. Each
 * Start builds a new store, strategy and service over the same directory, which stands for a
 * restart of the game, so only what reached the disk passes from one to the next. The test saves
 * twice, reads the second save back, then damages the main file and expects the first save.
 */
using Code.Gameplay.Player.Snapshots;
using Code.Storage.SaveFiles;
using Marrowby.Platform.Engine;
using QuorrinKit.Storage;
using QuorrinKit.Storage.Strategies;

namespace Marrowby.Game.Tests.Storage;

public sealed class DiskRoundTripTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "marrowby-save-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingLog log = new();

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private SaveLoadService Start()
    {
        var store = new PreferencesStore(dir, log: log.Warning);
        return new SaveLoadService(new PrefsSaveLoadStrategy(store, log), StorageFixture.SaveFileTypes, log);
    }

    [Fact]
    public void ProgressOnTheRealDiskSurvivesARestartAndATruncatedFile()
    {
        var service = Start();
        service.Get<GeneralSaveFile>().Player = new PlayerSnapshot(1, 1);
        service.SaveProgress();
        service.Get<GeneralSaveFile>().Player = new PlayerSnapshot(2, 2);
        service.SaveProgress();

        var restarted = Start();
        restarted.LoadProgress();
        Assert.Equal(2, restarted.Get<GeneralSaveFile>().Player!.Id);

        var main = Path.Combine(dir, PreferencesStore.FileName);
        // With only its first 100 bytes the main file no longer reads, so the load falls back from
        // player 2 to player 1. The log is shared by all three starts, so the single warning also
        // proves the earlier ones gave none.
        File.WriteAllBytes(main, File.ReadAllBytes(main)[..100]);
        var recovered = Start();
        recovered.LoadProgress();

        Assert.Equal(1, recovered.Get<GeneralSaveFile>().Player!.Id);
        Assert.Contains("could not be read, restored the previous save", Assert.Single(log.Warnings), StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(dir, PreferencesStore.FileName + ".damaged-*"));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }
}
