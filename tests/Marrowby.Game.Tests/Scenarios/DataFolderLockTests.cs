using Marrowby.Platform.Engine;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// One data folder, one running game: the built executable started as a process of its own, as a double click on the
/// game would start it a second time.
/// </summary>
public sealed partial class DataFolderLockTests
{
    private static readonly TimeSpan StartUp = TimeSpan.FromMinutes(4);

    [Fact]
    public void ASecondStartOnAFolderInUseSaysSoOnStderrExitsWithItsOwnCodeAndWritesNothing()
    {
        using var data = new DataFolder();
        using (var held = DataFolderLock.TryTake(data.Path, out var heldElsewhere))
        {
            Assert.NotNull(held);
            Assert.False(heldElsewhere);

            using var second = GameProcess.Start("--headless", "--frames", "60", "--data-dir", data.Path);
            var (code, output, errors) = second.WaitForExit(StartUp);

            Assert.Equal(GameRunner.DataFolderInUseExitCode, code);
            Assert.Equal($"Marrowby is already running on the data folder '{data.Path}'. Close that copy first, or start this one with another --data-dir.", errors.Trim());
            Assert.DoesNotContain("Progress", output);
            Assert.Equal([DataFolderLock.FileName], Directory.GetFileSystemEntries(data.Path).Select(Path.GetFileName));
            Assert.Equal(0, new FileInfo(Path.Combine(data.Path, DataFolderLock.FileName)).Length);
        }

        // Let go of, the folder is the next start's.
        using var third = GameProcess.Start("--headless", "--frames", "60", "--data-dir", data.Path);
        var after = third.WaitForExit(StartUp);
        Assert.True(after.ExitCode == 0, after.Errors);
        Assert.Contains("New progress created", after.Output);
    }

    [Fact]
    public void AGameKilledInPlayLeavesNoLockBehindAndItsProgressIsLoadedByTheNextStart()
    {
        using var data = new DataFolder();
        using var first = GameProcess.Start("--headless", "--data-dir", data.Path);
        Assert.True(first.WaitForOutput("Progress saved", StartUp), first.Output);

        using var second = GameProcess.Start("--headless", "--frames", "60", "--data-dir", data.Path);
        Assert.Equal(GameRunner.DataFolderInUseExitCode, second.WaitForExit(StartUp).ExitCode);

        first.Kill();
        using var third = GameProcess.Start("--headless", "--frames", "60", "--data-dir", data.Path);
        var (code, output, errors) = third.WaitForExit(StartUp);
        Assert.True(code == 0, errors);
        Assert.Contains("Progress loaded", output);
        Assert.DoesNotContain("New progress created", output);
    }

    private const string LockedAgain = "the folder is locked again for this run.";

    [Fact]
    public void ALockFileDeletedInPlayIsTakenAgainAtTheNextSaveSoASecondStartIsRefused()
    {
        using var data = new DataFolder();
        using var first = GameProcess.Start("--headless", "--data-dir", data.Path);
        Assert.True(first.WaitForOutput("Progress saved", StartUp), first.Output);

        File.Delete(Path.Combine(data.Path, DataFolderLock.FileName));
        Assert.True(first.WaitForOutput(LockedAgain, StartUp), first.Output);

        using var second = GameProcess.Start("--headless", "--frames", "60", "--data-dir", data.Path);
        Assert.Equal(GameRunner.DataFolderInUseExitCode, second.WaitForExit(StartUp).ExitCode);
    }

    [Fact]
    public void AFolderDeletedInPlayIsLockedAgainWhenTheNextSaveMakesItSoASecondStartIsRefused()
    {
        using var data = new DataFolder();
        using var first = GameProcess.Start("--headless", "--data-dir", data.Path);
        Assert.True(first.WaitForOutput("Progress saved", StartUp), first.Output);

        // A save writing into it meanwhile makes the first tries fail.
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                Directory.Delete(data.Path, recursive: true);
                break;
            }
            catch (IOException) when (attempt < 100)
            {
            }
        }

        // The folder is made again by the lock's watch or by the next save, whichever comes first: both say so.
        Assert.True(first.WaitForOutput("it was made again", StartUp), first.Output);

        using var second = GameProcess.Start("--headless", "--frames", "60", "--data-dir", data.Path);
        Assert.Equal(GameRunner.DataFolderInUseExitCode, second.WaitForExit(StartUp).ExitCode);
    }

    [Fact]
    public void AFolderAnotherCopyTookWhileTheLockFileWasGoneIsWrittenNoMoreByTheFirst()
    {
        using var data = new DataFolder();
        using var first = GameProcess.Start("--headless", "--data-dir", data.Path);
        Assert.True(first.WaitForOutput("Progress saved", StartUp), first.Output);

        // The lock file replaced, in one step, by one another copy (here the test) holds, before the first saves again.
        var replacement = Path.Combine(data.Path, "replacement.lock");
        using var other = new FileStream(replacement, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None);
        File.Move(replacement, Path.Combine(data.Path, DataFolderLock.FileName), overwrite: true);
        Assert.True(first.WaitForOutput($"another running copy of the game holds the data folder {data.Path} now; this copy saves nothing more there.", StartUp), first.Output);
        var preferences = Path.Combine(data.Path, PreferencesStore.FileName);
        var stored = File.ReadAllBytes(preferences);

        // Its later autosaves fail, saying why, and leave the other copy's file alone.
        var failed = "Save failed: progress cannot be saved to";
        Assert.True(first.WaitForErrors(failed, StartUp), first.Errors);
        Assert.True(first.WaitForErrors("(failed 2 times in a row)", StartUp), first.Errors);
        Assert.Equal(stored, File.ReadAllBytes(preferences));
        // An expected refusal, said in one line each time: no stack trace.
        Assert.DoesNotContain("   at ", first.Errors);
    }

    /// <summary>
    /// A socket, a pipe or a link that loops standing where the lock file belongs when the game starts cannot be
    /// locked: it is moved aside as a folder there is, the lock taken, and a second copy on the folder is refused.
    /// </summary>
    [Theory]
    [InlineData("socket", "Something that is no file (a socket, a pipe or a device)")]
    [InlineData("pipe", "Something that is no file (a socket, a pipe or a device)")]
    [InlineData("link to itself", "A link that loops")]
    [InlineData("two links to each other", "A link that loops")]
    public void WhatCannotBeLockedAtTheLockFileIsMovedAsideAtTheStartSoASecondCopyIsRefused(string standing, string said)
    {
        using var data = new DataFolder();
        var lockPath = Path.Combine(data.Path, DataFolderLock.FileName);
        switch (standing)
        {
            case "link to itself":
                File.CreateSymbolicLink(lockPath, lockPath);
                break;
            case "two links to each other":
                File.CreateSymbolicLink(lockPath, lockPath + ".other");
                File.CreateSymbolicLink(lockPath + ".other", lockPath);
                break;
            default:
                MakeNoFile(lockPath, standing == "socket");
                break;
        }

        using var first = GameProcess.Start("--headless", "--data-dir", data.Path);
        Assert.True(first.WaitForOutput("Progress saved", StartUp), first.Output + first.Errors);
        Assert.Contains($"{said} stood where the lock file {lockPath} belongs; it was moved aside to", first.Output);
        Assert.DoesNotContain("cannot be locked", first.Errors);
        Assert.True(DataFiles.IsRegularFile(lockPath));

        using var second = GameProcess.Start("--headless", "--frames", "60", "--data-dir", data.Path);
        var (code, output, errors) = second.WaitForExit(StartUp);
        Assert.True(code == GameRunner.DataFolderInUseExitCode, $"exit {code}: {errors}");
        Assert.DoesNotContain("Progress", output);
        Assert.Single(Directory.GetFileSystemEntries(data.Path, DataFolderLock.FileName + ".blocked-*"));
    }

    [Fact]
    public void AReadOnlyLockFileInAWritableFolderIsLockedAllTheSame()
    {
        using var data = new DataFolder();
        File.WriteAllBytes(Path.Combine(data.Path, DataFolderLock.FileName), []);
        // As a user without the right to write the file opens it (the superuser would be let in anyway).
        Func<string, FileAccess, FileStream> readOnly = (path, access) => access == FileAccess.Read
            ? new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None)
            : throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");

        using var held = DataFolderLock.TryTake(data.Path, out var firstHeldElsewhere, readOnly);
        Assert.NotNull(held);
        Assert.False(firstHeldElsewhere);

        Assert.Null(DataFolderLock.TryTake(data.Path, out var secondHeldElsewhere, readOnly));
        Assert.True(secondHeldElsewhere);
        Assert.Equal(DataFolderHold.Held, held.Confirm());
    }
}
