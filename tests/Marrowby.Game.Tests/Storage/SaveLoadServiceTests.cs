using System.Text;
using Code.Storage.SaveFiles;
using Marrowby.Platform.Engine;
using QuorrinKit.Storage;
using QuorrinKit.Storage.Strategies;

namespace Marrowby.Game.Tests.Storage;

public class SaveLoadServiceTests
{
    private readonly StorageFixture fx = new();

    [Fact]
    public void AFirstStartHasNoProgressAndOneSaveStoresAllThreeDocumentsAsOneSet()
    {
        Assert.False(fx.Service.HasSavedProgress());
        fx.Mark(1);
        fx.Service.SaveProgress();

        Assert.True(fx.Service.HasSavedProgress());
        Assert.Equal(["GeneralSaveFile", "SettingsSaveFile", "DebugSaveFile"], fx.Store.Keys);
        Assert.StartsWith("info: Progress saved (", fx.Log.Lines[^1], StringComparison.Ordinal);
        Assert.Matches(@"\(\d\d:\d\d:\d\d \d{4}-\d\d-\d\d\)$", fx.Log.Lines[^1]);

        fx.Restart().LoadProgress();
        Assert.Equal((1, 1, false), fx.Generation());
        Assert.Equal("info: Progress loaded", fx.Log.Lines[^1]);
    }

    [Theory]
    [InlineData("SettingsSaveFile")]
    [InlineData("DebugSaveFile")]
    public void ALoneMissingDocumentIsRestoredFromThePreviousSaveAndNeverLeadsToABlankProgress(string missing)
    {
        fx.Mark(3);
        fx.Service.SaveProgress();
        fx.Store.DeleteKey(missing);
        fx.Store.Save();

        var service = fx.Restart();
        Assert.True(service.HasSavedProgress());
        service.LoadProgress();

        Assert.Equal(3, service.Get<GeneralSaveFile>().Player!.Id);
        Assert.Equal(33, service.Get<SettingsSaveFile>().Framerate);
        Assert.False(service.Get<DebugSaveFile>().InterstitialsEnabled);
        Assert.Contains($"{missing} was missing from the saved set, restored the previous save.", fx.Log.Warnings);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EverySaveWritesItsSetAndSaysSoAlsoWhenNothingChanged(bool offTheFrame)
    {
        fx.Store.WritesInBackground = offTheFrame;
        fx.Mark(1);
        fx.Service.SaveProgress();
        fx.Service.FinishWrites();
        var steps = fx.Disk.StepCount;
        var file = fx.Disk.GetFile(StorageFixture.MainPath);

        fx.Service.SaveProgress(); // nothing changed: written and said all the same
        fx.Service.FinishWrites();

        Assert.True(fx.Disk.StepCount > steps, "the unchanged save wrote nothing");
        Assert.Equal(file, fx.Disk.GetFile(StorageFixture.MainPath));
        Assert.Equal(file, fx.Disk.GetFile(StorageFixture.MainPath + ".bak"));
        Assert.Equal(2, fx.Log.Lines.Count(l => l.StartsWith("info: Progress saved (", StringComparison.Ordinal)));
        fx.Mark(2);
        fx.Service.SaveProgress();
        fx.Service.FinishWrites();
        Assert.Equal(3, fx.Log.Lines.Count(l => l.StartsWith("info: Progress saved (", StringComparison.Ordinal)));
        fx.Store.WritesInBackground = false;
    }

    [Fact]
    public void SavingTwiceWithoutChangesStoresIdenticalDocuments()
    {
        fx.Service.Get<GeneralSaveFile>().Player = new(1, 2);
        fx.Service.SaveProgress();
        var first = fx.Store.Keys.Select(k => fx.Store.GetString(k)).ToList();
        fx.Service.SaveProgress();
        Assert.Equal(first, fx.Store.Keys.Select(k => fx.Store.GetString(k)));

        // and a save after a load gives the same documents byte for byte
        var disk = fx.Disk.GetFile(StorageFixture.MainPath);
        fx.Restart().LoadProgress();
        fx.Service.SaveProgress();
        Assert.Equal(disk, fx.Disk.GetFile(StorageFixture.MainPath));
    }

    [Fact]
    public void EraseDeletesTheDocumentsAndHandsOutFreshDefaults()
    {
        fx.Mark(3);
        fx.Service.SaveProgress();
        var before = fx.Service.Get<SettingsSaveFile>();

        fx.Service.EraseProgress();

        // Only the note that the erase was meant is left: the previous save is not taken for lost progress.
        Assert.Equal([PrefsSaveLoadStrategy.ErasedKey], fx.Store.Keys);
        Assert.NotSame(before, fx.Service.Get<SettingsSaveFile>());
        Assert.Equal(60, fx.Service.Get<SettingsSaveFile>().Framerate);
        Assert.False(fx.Restart().HasSavedProgress());
    }

    [Fact]
    public void GetOfAnUnregisteredTypeNamesTheFullTypeName()
    {
        var error = Assert.Throws<ArgumentException>(() => fx.Service.Get<UnregisteredFile>());
        Assert.Equal($"RefreshSnapshots data of type {typeof(UnregisteredFile).FullName} not found.", error.Message);
    }

    [Fact]
    public void AFailingRefreshWritesNothing()
    {
        fx.Mark(1);
        fx.Service.SaveProgress();
        var finished = 0;
        fx.Service.OnSaveFinished += () => finished++;
        fx.Service.OnSaveRequested += () => throw new InvalidOperationException("refresh broke");
        fx.Mark(2);

        Assert.Throws<InvalidOperationException>(fx.Service.SaveProgress);

        Assert.Equal(0, finished);
        fx.Restart().LoadProgress();
        Assert.Equal(1, fx.Generation().General);
    }

    public static TheoryData<int, PreferencesFault> EveryWriteStep()
    {
        var data = new TheoryData<int, PreferencesFault>();
        for (var step = 0; step < 4; step++)
        {
            data.Add(step, PreferencesFault.Crash);
            data.Add(step, PreferencesFault.DiskFull);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(EveryWriteStep))]
    public void AnInterruptedSaveLeavesTheCompletePreviousSet(int step, PreferencesFault fault)
    {
        fx.Mark(1);
        fx.Service.SaveProgress();
        fx.Mark(2);
        fx.Service.SaveProgress();
        fx.Mark(3);
        fx.Disk.Fail(fault, fx.Disk.StepCount + step);

        Assert.ThrowsAny<Exception>(fx.Service.SaveProgress);
        fx.Disk.ClearFault();

        fx.Restart().LoadProgress();
        Assert.Equal((2, 2, true), fx.Generation());
        Assert.Empty(fx.Log.Errors);
    }

    /// <summary>
    /// A save written off the frame says "Progress saved" only once the set is renamed over the file: while the write
    /// is held up before its rename (as a kill during the write would find it) the log says nothing and the disk holds
    /// the set before; the frame after the rename, the line comes. A write that failed never says it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWriteOffTheFrameIsReportedSavedOnlyAfterItsRename(bool fails)
    {
        var disk = new HeldDisk(fx.Disk);
        var store = new PreferencesStore(StorageFixture.Dir, disk, fx.Log.Warning, () => StorageFixture.Now) { WritesInBackground = true };
        var service = new SaveLoadService(new PrefsSaveLoadStrategy(store, fx.Log), StorageFixture.SaveFileTypes, fx.Log);
        service.Get<GeneralSaveFile>().Player = new(1, 1);
        service.SaveProgress();
        store.Flush();
        service.ReportFinishedWrites();
        Assert.Single(fx.Log.Lines, IsSaved);

        disk.HoldRenames();
        service.Get<GeneralSaveFile>().Player = new(2, 2);
        service.SaveProgress();
        Assert.True(disk.WaitUntilHeld(), "the write never reached its rename");
        service.ReportFinishedWrites();
        Assert.Single(fx.Log.Lines, IsSaved);
        Assert.Contains("\\\"CustomersServedCount\\\": 1", Encoding.UTF8.GetString(fx.Disk.GetFile(StorageFixture.MainPath)!));

        if (fails)
            fx.Disk.Fail(PreferencesFault.DiskFull, fx.Disk.StepCount);
        disk.Release();
        if (fails)
        {
            // A write that failed says nothing when it ends, nor when the frame after it takes it in.
            store.FinishWrite();
            service.ReportFinishedWrites();
        }
        else
        {
            // The line comes on a frame after the rename: frames are looked at until it does, however slowly the
            // write's thread runs.
            Assert.True(SpinWait.SpinUntil(() =>
            {
                service.ReportFinishedWrites();
                return fx.Log.Lines.Count(IsSaved) == 2;
            }, TimeSpan.FromMinutes(1)), "the write's line never came after its rename");
        }
        Assert.Equal(fails ? 1 : 2, fx.Log.Lines.Count(IsSaved));
        if (!fails)
            Assert.Contains("\\\"CustomersServedCount\\\": 2", Encoding.UTF8.GetString(fx.Disk.GetFile(StorageFixture.MainPath)!));
        fx.Disk.ClearFault();
        store.WritesInBackground = false;
    }

    private static bool IsSaved(string line) => line.StartsWith("info: Progress saved (", StringComparison.Ordinal);

    /// <summary>The in-memory disk, whose renames can be held up until released (a write caught before its last step).</summary>
    private sealed class HeldDisk(MemoryPreferencesFileSystem disk) : IPreferencesFileSystem
    {
        private readonly ManualResetEventSlim _open = new(true);
        private readonly ManualResetEventSlim _held = new(false);

        public void HoldRenames() => _open.Reset();

        // Bounds for a busy machine: the worker reaches its rename, and is held there, however long the test takes.
        public bool WaitUntilHeld() => _held.Wait(TimeSpan.FromMinutes(1));

        public void Release() => _open.Set();

        public bool FileExists(string path) => disk.FileExists(path);

        public byte[] ReadAllBytes(string path) => disk.ReadAllBytes(path);

        public void WriteDurably(string path, byte[] bytes) => disk.WriteDurably(path, bytes);

        public void Move(string from, string to)
        {
            if (!_open.IsSet)
            {
                _held.Set();
                _open.Wait(TimeSpan.FromMinutes(2));
            }
            disk.Move(from, to);
        }

        public void Delete(string path) => disk.Delete(path);

        public void CreateDirectory(string path) => disk.CreateDirectory(path);

        public bool DirectoryExists(string path) => disk.DirectoryExists(path);

        public void MoveDirectory(string from, string to) => disk.MoveDirectory(from, to);
    }

    private sealed class UnregisteredFile : ISaveFile;
}
