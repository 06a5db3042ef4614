using Marrowby.Platform.Desktop;

namespace Marrowby.Platform.Tests.Desktop;

/// <summary>
/// The watch over the window library's start: a thread that waits on a silent server neither runs nor is woken, and
/// is given up on after the wait; what it looks at is read from the kernel's accounting of the thread.
/// </summary>
public sealed class LibraryStartWatchTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    [Fact]
    public void AThreadThatWaitsUnwokenForTheWholeWaitIsGivenUpOn()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var given = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var waiter = new Thread(() =>
        {
            using var watch = LibraryStartWatch.OfThisThread(TimeSpan.FromMilliseconds(300), given.Set);
            release.Wait(); // as the library waits on the server's answer
        });
        waiter.Start();

        var gaveUp = given.Wait(Limit);
        release.Set();
        waiter.Join();
        Assert.True(gaveUp, "the watch never gave up on a thread that waited unwoken");
    }

    [Theory]
    [InlineData("12 (main) S 1 1 1 0 -1 0 0 0 0 0 7 3 0 0", "voluntary_ctxt_switches:\t5|nonvoluntary_ctxt_switches:\t2", 10L, 7L)]
    [InlineData("12 (a (b) c) R 1 1 1 0 -1 0 0 0 0 0 1 1 0 0", "voluntary_ctxt_switches:  0|nonvoluntary_ctxt_switches:  0", 2L, 0L)]
    [InlineData("12 (main) S 1 1 1 0 -1 0 0 0 0 0 7 3 0 0", "voluntary_ctxt_switches:\t5", null, null)]
    [InlineData("12 (main) S 1", "voluntary_ctxt_switches:\t5|nonvoluntary_ctxt_switches:\t2", null, null)]
    public void TheThreadsTimeAndSwitchesAreReadFromItsStatAndStatus(string stat, string status, long? ticks, long? switches)
    {
        var sample = LibraryStartWatch.Parse(stat, status.Split('|'));
        Assert.Equal(ticks is null ? null : (ticks.Value, switches!.Value), sample);
    }
}
