using Marrowby.Platform.Engine;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// One data folder, one running game: the built executable started as a process of its own, as a double click on the
/// game would start it a second time.
/// </summary>
public sealed class DataFolderLockTests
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

        Assert.True(first.WaitForOutput(LockedAgain, StartUp), first.Output);
        Assert.Contains("it was made again", first.Output);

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
