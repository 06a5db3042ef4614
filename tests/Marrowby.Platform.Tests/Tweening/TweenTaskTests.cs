/*
 * Checks ToTask, which lets async code await a tween, for its three endings: completion,
 * cancellation through the token, and a kill. Time moves only through the TestFrameClock, so the
 * tests can tell what happens at once from what needs another frame.
 */
using Marrowby.Platform.Tasks;
using Marrowby.Platform.Tweening;

namespace Marrowby.Platform.Tests.Tweening;

public sealed class TweenTaskTests
{
    private float value;
    private readonly List<string> log = new();

    [Fact]
    public void AnAwaitedTweenResumesAtTheResumePhaseOfTheFrameItEnds()
    {
        using var clock = new TestFrameClock();
        clock.LateTicking += () => log.Add($"late {clock.FrameCount}");
        var task = Run();

        clock.Frame(0.25f);
        clock.Frame(0.25f);
        // The 0.5 s tween ends in the second frame, and the awaiting code runs in that same frame,
        // ahead of its late tick.
        Assert.Equal(["late 1", "after tween 2", "late 2"], log);
        Assert.True(task.IsCompletedSuccessfully);

        async Task Run()
        {
            await Tweens.To(() => value, v => value = v, 1f, 0.5f).ToTask();
            log.Add($"after tween {clock.FrameCount}");
        }
    }

    [Fact]
    public void CancellingTheTokenKillsTheTweenWhereItStandsAndCancelsTheTask()
    {
        using var clock = new TestFrameClock();
        using var cts = new CancellationTokenSource();
        var tween = Tweens.To(() => value, v => value = v, 1f, 1f).OnComplete(() => log.Add("complete"));
        var task = tween.ToTask(cts.Token);

        clock.Frame(0.25f);
        cts.Cancel();
        // Cancelling kills the tween inside the Cancel call, before any frame.
        Assert.False(tween.IsActive);
        clock.Frame(0.25f);

        Assert.True(task.IsCanceled);
        Assert.Equal(0.25f, value, 4);
        Assert.Empty(log);
    }

    [Fact]
    public void AKilledTweenCompletesItsTaskNormally()
    {
        using var clock = new TestFrameClock();
        var tween = Tweens.To(() => value, v => value = v, 1f, 1f);
        var task = tween.ToTask();
        tween.Kill();
        clock.Frame();
        Assert.True(task.IsCompletedSuccessfully);
        // A tween already dead gives a finished task without another frame.
        Assert.True(tween.ToTask().IsCompletedSuccessfully);
    }
}
