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

        // Warm-up frames of 100 ms each, then frames of 20 ms: update 5, scene 1, world 4, interface 2, present 8.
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
            Stage(FrameStage.Present, 8);
            cpu = (cpu.All + 60, cpu.Raster + 40);
        }

        timings.BeginFrame(); // ends the fifth measured frame

        Assert.Equal(5, timings.Count);
        Assert.Equal(50.0, timings.FramesPerSecond, 6);
        Assert.Equal(20.0, timings.MedianFrameMs, 6);
        Assert.Equal([5.0, 1.0, 4.0, 2.0, 8.0], Enum.GetValues<FrameStage>().Select(timings.MeanMs));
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
