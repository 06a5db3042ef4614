using System.Diagnostics;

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
}
