using Marrowby.Platform.Desktop;

namespace Marrowby.Platform.Tests.Desktop;

public class FrameTimingsTests
{
    [Fact]
    public void Frames_after_the_warm_up_are_measured_stage_by_stage_and_a_restart_forgets_them()
    {
        long now = 0; // milliseconds
        var cpu = (All: 0.0, Raster: 0.0);
        var timings = new FrameTimings(capacity: 100, clock: () => now, ticksPerSecond: 1000, cpu: () => cpu);
        timings.Restart(warmUpSeconds: 1);

        // Warm-up frames of 100 ms each, then frames of 20 ms: update 5, scene 1, world 4, interface 2, present 6, wait 2.
        for (var i = 0; i < 10; i++)
        {
            timings.BeginFrame();
            now += 100;
        }

        for (var i = 0; i < 5; i++)
        {
            timings.BeginFrame();
            Stage(FrameStage.Update, 5);
            Stage(FrameStage.Scene, 1);
            Stage(FrameStage.World, 4);
            Stage(FrameStage.Interface, 2);
            Stage(FrameStage.Present, 6);
            Stage(FrameStage.Wait, 2);
            cpu = (cpu.All + 60, cpu.Raster + 40);
        }

        timings.BeginFrame(); // ends the fifth measured frame

        Assert.Equal(5, timings.Count);
        Assert.Equal(50.0, timings.FramesPerSecond, 6);
        Assert.Equal(20.0, timings.MedianFrameMs, 6);
        Assert.Equal([5.0, 1.0, 4.0, 2.0, 6.0, 2.0], Enum.GetValues<FrameStage>().Select(timings.MeanMs));
        // CPU counted from the first measured frame: 300 ms and 200 ms over the five frames and the one running.
        Assert.Contains("CPU per frame: 50.0 ms, of it 33.3 ms", timings.Summary("play"));
        Assert.Contains("5 frames, 50.0 fps", timings.Summary("play"));

        timings.Pause();
        for (var i = 0; i < 3; i++)
        {
            timings.BeginFrame();
            now += 10;
        }

        Assert.Equal(0, timings.Count);
        Assert.Contains("no frame measured", timings.Summary("play"));

        void Stage(FrameStage stage, long ms)
        {
            now += ms;
            timings.Mark(stage);
        }
    }

    [Fact]
    public void The_pacer_holds_the_rate_on_average_making_up_late_frames_and_starting_afresh_when_far_behind()
    {
        long now = 0; // microseconds
        var waits = new List<long>();
        var pacer = new FramePacer(() => now, 1_000_000, wait =>
        {
            var us = (long)Math.Round(wait.TotalMilliseconds * 1000);
            waits.Add(us);
            now += us;
        });

        // 50 fps: a period of 20 ms. Frames of 5 ms wait 15; a late frame of 30 ms is made up by the next not waiting.
        long[] work = [5, 5, 30, 5, 5, 5];
        foreach (var ms in work)
        {
            now += ms * 1000;
            pacer.EndFrame(50);
        }

        // The first frame sets the clock going; from its end on, five periods of 20 ms.
        Assert.Equal([15_000, 5_000, 15_000, 15_000], waits);
        Assert.Equal(5_000 + 5 * 20_000, now);

        // Far behind (a 100 ms stall), it does not rush to catch up: the next frames are paced from there.
        waits.Clear();
        now += 100_000;
        pacer.EndFrame(50);
        now += 5_000;
        pacer.EndFrame(50);
        Assert.Equal([15_000], waits);

        // No rate: no waiting at all.
        waits.Clear();
        pacer.EndFrame(0);
        Assert.Empty(waits);
    }

    [Theory]
    [InlineData("1234 (llvmpipe-3) S 1 2 3 4 5 6 7 8 9 10 250 50 0 0", "llvmpipe-3", 3000.0)]
    [InlineData("77 (a (b) c) R 1 2 3 4 5 6 7 8 9 10 1 2 0 0", "a (b) c", 30.0)]
    [InlineData("broken line", "", 0.0)]
    [InlineData("5 (short) S 1 2", "short", 0.0)]
    public void A_threads_cpu_time_is_read_from_its_stat_line(string line, string name, double ms)
    {
        Assert.Equal(ms, ThreadCpuTimes.ParseStat(line, out var parsed), 6);
        Assert.Equal(name, parsed);
    }
}
