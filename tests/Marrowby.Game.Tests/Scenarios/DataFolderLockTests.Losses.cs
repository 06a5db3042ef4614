using Marrowby.Platform.Engine;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>A lock lost in play, in each way it can be lost, and what the watch does about it.</summary>
public sealed partial class DataFolderLockTests
{
    /// <summary>How the lock is lost while the game runs.</summary>
    public enum Loss
    {
        FileDeleted,
        FileReplaced,
        FolderAtItsPath,
        FolderRemoved,
        SocketAtItsPath,
        PipeAtItsPath,
        LoopingLinkAtItsPath,
    }

    /// <summary>
    /// The lock's own watch takes a lost lock back without waiting for a save (nothing saves here): the file at the
    /// path is the one held, and another taker is refused.
    /// </summary>
    [Theory]
    [InlineData(Loss.FileDeleted)]
    [InlineData(Loss.FileReplaced)]
    [InlineData(Loss.FolderAtItsPath)]
    [InlineData(Loss.FolderRemoved)]
    [InlineData(Loss.SocketAtItsPath)]
    [InlineData(Loss.PipeAtItsPath)]
    [InlineData(Loss.LoopingLinkAtItsPath)]
    public void ALostLockIsTakenBackByItsWatchWithoutASave(Loss loss)
    {
        using var data = new DataFolder();
        using var held = DataFolderLock.TryTake(data.Path, out _);
        Assert.NotNull(held);
        var taken = new ManualResetEventSlim();
        held.Changed += (hold, _) =>
        {
            if (hold == DataFolderHold.TakenAgain) taken.Set();
        };

        Lose(data.Path, loss);

        Assert.True(taken.Wait(StartUp), "the lock was not taken back");
        Assert.True(SpinWait.SpinUntil(() => held.HoldsPath, StartUp), "the lock held is not the file at its path");
        Assert.True(File.Exists(Path.Combine(data.Path, DataFolderLock.FileName)));
        Assert.Null(DataFolderLock.TryTake(data.Path, out var heldElsewhere));
        Assert.True(heldElsewhere);
        Assert.Equal(DataFolderHold.Held, held.Confirm());
        if (loss == Loss.FolderAtItsPath)
            Assert.Single(Directory.GetDirectories(data.Path, DataFolderLock.FileName + ".blocked-*"));
        if (loss is Loss.SocketAtItsPath or Loss.PipeAtItsPath or Loss.LoopingLinkAtItsPath)
        {
            // The watch may have made the file again before the socket or pipe was put in its place: then it is moved
            // aside at the next look.
            Assert.True(SpinWait.SpinUntil(() => Directory.GetFiles(data.Path, DataFolderLock.FileName + ".blocked-*").Length == 1 && held.HoldsPath, StartUp),
                "what stood at the path was not moved aside");
            Assert.True(Marrowby.Platform.Engine.DataFiles.IsRegularFile(Path.Combine(data.Path, DataFolderLock.FileName)));
        }
    }

    /// <summary>
    /// Where the system does not say which file a handle is open on, the lock cannot tell the held file from another
    /// by name: a socket, a pipe or a looping link put at its path must still be seen as no lock file, moved aside and
    /// the path locked.
    /// </summary>
    [Theory]
    [InlineData(Loss.SocketAtItsPath)]
    [InlineData(Loss.PipeAtItsPath)]
    [InlineData(Loss.LoopingLinkAtItsPath)]
    public void WithoutTheHeldFilesNameWhatIsNoLockFileAtThePathIsStillSeenAsTheLockLost(Loss loss)
    {
        using var data = new DataFolder();
        using var held = DataFolderLock.TryTake(data.Path, out _,
            (path, access) => new FileStream(path, access == FileAccess.Read ? FileMode.Open : FileMode.OpenOrCreate, access, FileShare.None),
            nameOpenFiles: false);
        Assert.NotNull(held);

        Lose(data.Path, loss);

        Assert.True(SpinWait.SpinUntil(() => Directory.GetFiles(data.Path, DataFolderLock.FileName + ".blocked-*").Length == 1 && held.HoldsPath, StartUp),
            "what stood at the path was taken for the lock file");
        Assert.True(DataFiles.IsRegularFile(Path.Combine(data.Path, DataFolderLock.FileName)));
        Assert.Null(DataFolderLock.TryTake(data.Path, out var heldElsewhere));
        Assert.True(heldElsewhere);
    }

    /// <summary>
    /// A folder standing at the lock file's path before the start is moved aside with what it holds, and the lock is
    /// taken at its path: a second copy is refused.
    /// </summary>
    [Fact]
    public void AFolderAtTheLockFilesPathBeforeTheStartIsMovedAsideAndTheFolderIsLocked()
    {
        using var data = new DataFolder();
        var lockPath = Path.Combine(data.Path, DataFolderLock.FileName);
        Directory.CreateDirectory(lockPath);
        File.WriteAllText(Path.Combine(lockPath, "kept.txt"), "kept");

        using var held = DataFolderLock.TryTake(data.Path, out var refused);
        Assert.NotNull(held);
        Assert.False(refused);
        Assert.True(File.Exists(lockPath), "no lock file at its path");
        var aside = Assert.Single(Directory.GetDirectories(data.Path, DataFolderLock.FileName + ".blocked-*"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "kept.txt")));
        Assert.Null(DataFolderLock.TryTake(data.Path, out var heldElsewhere));
        Assert.True(heldElsewhere);
    }

    /// <summary>Where the folder's change notices fail, the watch's own look still takes the lock back, each time it is lost.</summary>
    [Fact]
    public void WithoutChangeNoticesTheWatchTakesTheLockBackEachTimeItIsLost()
    {
        using var data = new DataFolder();
        using var held = DataFolderLock.TryTake(data.Path, out _, (path, access) =>
            new FileStream(path, access == FileAccess.Read ? FileMode.Open : FileMode.OpenOrCreate, access, FileShare.None), noticeChanges: false);
        Assert.NotNull(held);
        var taken = new SemaphoreSlim(0);
        held.Changed += (hold, _) =>
        {
            if (hold == DataFolderHold.TakenAgain) taken.Release();
        };

        for (var loss = 1; loss <= 3; loss++)
        {
            File.Delete(Path.Combine(data.Path, DataFolderLock.FileName));
            Assert.True(taken.Wait(StartUp), $"loss {loss}: the lock was not taken back");
            Assert.True(SpinWait.SpinUntil(() => held.HoldsPath, StartUp), $"loss {loss}: the lock held is not the file at its path");
        }
    }

    /// <summary>
    /// A copy that lost its lock takes it back without waiting for its next save, so a second copy started then is
    /// refused, and the first goes on saving its own game into the folder.
    /// </summary>
    [Theory]
    [InlineData(Loss.FileDeleted)]
    [InlineData(Loss.FileReplaced)]
    [InlineData(Loss.FolderAtItsPath)]
    [InlineData(Loss.FolderRemoved)]
    [InlineData(Loss.SocketAtItsPath)]
    [InlineData(Loss.PipeAtItsPath)]
    [InlineData(Loss.LoopingLinkAtItsPath)]
    public void ACopyTakesItsLostLockBackSoASecondCopyIsRefusedAndTheFirstGoesOnSaving(Loss loss)
    {
        using var data = new DataFolder();
        using var first = GameProcess.Start("--headless", "--seed", "5", "--data-dir", data.Path);
        Assert.True(first.WaitForOutput("Progress saved", StartUp), first.Output);

        Lose(data.Path, loss);
        var savesBefore = Count(first.Output, "Progress saved");
        // "… the folder is locked again for this run." or, the folder made again, "… made again and locked for this run."
        // The second copy starts once the first has said so: started earlier, a copy of its own moves what stands at
        // the lock's path aside just as the first would, and which of the two gets there first is the machine's load.
        Assert.True(first.WaitForOutput("for this run.", StartUp), first.Output);
        using var second = GameProcess.Start("--headless", "--frames", "60", "--data-dir", data.Path);
        var (code, output, errors) = second.WaitForExit(StartUp);

        Assert.True(code == GameRunner.DataFolderInUseExitCode, $"exit {code}: {errors}");
        Assert.DoesNotContain("Progress", output);
        Assert.True(SpinWait.SpinUntil(() => Count(first.Output, "Progress saved") > savesBefore, StartUp), first.Output);
        Assert.DoesNotContain("another running copy", first.Output + first.Errors);
        Assert.DoesNotContain("Save failed", first.Errors);
    }

    private static int Count(string text, string part) => (text.Length - text.Replace(part, "", StringComparison.Ordinal).Length) / part.Length;

    private static void Lose(string folder, Loss loss)
    {
        var lockPath = Path.Combine(folder, DataFolderLock.FileName);
        switch (loss)
        {
            case Loss.FileDeleted:
                File.Delete(lockPath);
                break;
            case Loss.FileReplaced:
                var replacement = Path.Combine(folder, "replacement.lock");
                File.WriteAllBytes(replacement, []);
                File.Move(replacement, lockPath, overwrite: true);
                break;
            case Loss.FolderAtItsPath:
                // The watch may make the file again between the two steps: until the folder stands in its place.
                var made = Path.Combine(Path.GetDirectoryName(folder)!, Path.GetFileName(folder) + ".lock-folder");
                Directory.CreateDirectory(made);
                for (var attempt = 1; ; attempt++)
                {
                    try
                    {
                        File.Delete(lockPath);
                        Directory.Move(made, lockPath);
                        break;
                    }
                    catch (IOException) when (attempt < 1000)
                    {
                    }
                }

                break;
            case Loss.SocketAtItsPath or Loss.PipeAtItsPath:
                // The watch may make the file again between the two steps: until the socket or pipe stands in its place.
                for (var attempt = 1; ; attempt++)
                {
                    try
                    {
                        File.Delete(lockPath);
                        File.Delete(lockPath + ".socket");
                        MakeNoFile(lockPath, loss == Loss.SocketAtItsPath);
                        break;
                    }
                    catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException && attempt < 1000)
                    {
                    }
                }

                break;
            case Loss.LoopingLinkAtItsPath:
                // The watch may make the file again between the two steps: until the link stands in its place.
                for (var attempt = 1; ; attempt++)
                {
                    try
                    {
                        File.Delete(lockPath);
                        File.CreateSymbolicLink(lockPath, lockPath);
                        break;
                    }
                    catch (IOException) when (attempt < 1000)
                    {
                    }
                }

                break;
            case Loss.FolderRemoved:
                // As `rm -rf` leaves it, in one step: the folder gone from its path (what it held is deleted after).
                var gone = folder + ".removed";
                Directory.Move(folder, gone);
                Directory.Delete(gone, recursive: true);
                break;
        }
    }

    /// <summary>A socket (left bound, as a crashed server leaves it) or a named pipe at the path.</summary>
    private static void MakeNoFile(string path, bool socket)
    {
        if (socket)
        {
            // Bound beside it and moved in: the runtime removes a socket's file where it was bound when it is closed.
            var beside = path + ".socket";
            using (var bound = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified))
            {
                bound.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(beside));
                File.Move(beside, path);
            }
        }
        else if (MakeFifo(path, 0b110_110_110) != 0)
        {
            throw new IOException($"No pipe could be made at {path}.");
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);
}
