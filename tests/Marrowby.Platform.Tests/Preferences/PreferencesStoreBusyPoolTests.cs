using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Tests.Preferences;

/// <summary>
/// Tests that take every thread of the process's shared pool for a while run alone: no other test may be starved by
/// them, nor lend them a thread.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BusyPoolCollection
{
    public const string Name = "Busy thread pool";
}

/// <summary>A save off the frame reaches the disk however busy the process's shared thread pool is.</summary>
[Collection(BusyPoolCollection.Name)]
public sealed class PreferencesStoreBusyPoolTests
{
    private static readonly TimeSpan Bound = TimeSpan.FromMinutes(1);

    [Fact]
    public void ABackgroundWriteIsRenamedIntoPlaceWhileNoThreadOfTheSharedPoolIsFree()
    {
        var disk = new RenameSeen(new MemoryPreferencesFileSystem());
        var store = new PreferencesStore("/data", disk, _ => { }, () => new DateTime(2025, 1, 31, 14, 3, 27, DateTimeKind.Utc))
        {
            WritesInBackground = true,
        };
        ThreadPool.GetMaxThreads(out var maxWorkers, out var maxPorts);
        ThreadPool.GetMinThreads(out var minWorkers, out _);
        var taken = Math.Max(minWorkers, Environment.ProcessorCount);
        // Not disposed: work items still queued when the test ends wait on it after it is set, and pass at once.
        var release = new ManualResetEventSlim(false);
        var started = 0;
        try
        {
            // The pool may grow no further than the threads it is given to block on.
            Assert.True(ThreadPool.SetMaxThreads(taken, maxPorts), "the pool's size could not be capped");
            for (var i = 0; i < taken; i++)
            {
                ThreadPool.UnsafeQueueUserWorkItem(_ =>
                {
                    Interlocked.Increment(ref started);
                    release.Wait(Bound);
                }, null);
            }

            // Every thread the pool may have is blocked: each of the work items runs, or (where a thread of the pool
            // is busy already, as the one running this test may be) the rest wait in its queue.
            Assert.True(SpinWait.SpinUntil(() =>
            {
                var running = Volatile.Read(ref started);
                return running == taken || (running > 0 && ThreadPool.PendingWorkItemCount > 0 && ThreadPool.ThreadCount >= taken);
            }, Bound), "the pool's threads were not all taken");

            store.SaveAll([new("a", "written")]);

            Assert.True(disk.MainRenamed.Wait(Bound), "the write never reached its rename while the pool was busy");
        }
        finally
        {
            release.Set();
            ThreadPool.SetMaxThreads(maxWorkers, maxPorts);
        }

        store.Flush();
        Assert.False(store.HasUnsavedChanges);
        store.WritesInBackground = false;
    }

    /// <summary>The in-memory disk, saying when a file is renamed onto the main set.</summary>
    private sealed class RenameSeen(MemoryPreferencesFileSystem disk) : IPreferencesFileSystem
    {
        public ManualResetEventSlim MainRenamed { get; } = new(false);

        public bool FileExists(string path) => disk.FileExists(path);

        public byte[] ReadAllBytes(string path) => disk.ReadAllBytes(path);

        public void WriteDurably(string path, byte[] bytes) => disk.WriteDurably(path, bytes);

        public void Move(string from, string to)
        {
            disk.Move(from, to);
            if (Path.GetFileName(to) == PreferencesStore.FileName)
                MainRenamed.Set();
        }

        public void Delete(string path) => disk.Delete(path);

        public void CreateDirectory(string path) => disk.CreateDirectory(path);

        public bool DirectoryExists(string path) => disk.DirectoryExists(path);

        public void MoveDirectory(string from, string to) => disk.MoveDirectory(from, to);
    }
}
