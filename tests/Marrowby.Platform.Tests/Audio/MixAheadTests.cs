using System.Numerics;
using Marrowby.Platform.Audio;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tests.Engine;

namespace Marrowby.Platform.Tests.Audio;

/// <summary>
/// A device fed by a mixing thread: the mixer plays on from what the frame last handed over, however long the frame
/// takes, and the frame's plays, stops and moves reach it only through the hand-over.
/// </summary>
public sealed class MixAheadTests : EngineTestBase, IDisposable
{
    private const int DeviceRequest = 512;
    private readonly AudioEngine engine;
    private readonly MixAheadBuffer mix;

    public MixAheadTests()
    {
        Loop.MakeCurrent();
        engine = AudioEngine.For(Loop);
        mix = new MixAheadBuffer(engine);
        new SceneObject("ears").AddComponent<AudioListener>();
    }

    public void Dispose() => mix.Dispose();

    private static AudioClip Ramp(int frames) =>
        AudioClip.Create("ramp", Enumerable.Range(0, frames).Select(i => 0.1f + (i % 700) / 2000f).ToArray(), 1, AudioEngine.OutputSampleRate);

    private static AudioSource NewSource(AudioClip clip, bool loop)
    {
        var source = new SceneObject("source").AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = loop;
        return source;
    }

    /// <summary>The device takes <paramref name="frames"/> in its usual requests while the mixing thread keeps up; no frame runs meanwhile.</summary>
    private float[] Device(int frames)
    {
        var heard = new float[frames * 2];
        for (var done = 0; done < frames; done += DeviceRequest)
        {
            while (mix.FillAhead()) { }
            mix.Drain(heard.AsSpan(done * 2, Math.Min(DeviceRequest, frames - done) * 2));
        }
        return heard;
    }

    [Fact]
    public void ALoopPlaysOnWithoutAGapThroughAFrameOfHalfASecond()
    {
        var clip = Ramp(3000);
        var source = NewSource(clip, loop: true);
        source.Play();
        engine.Synchronize();

        var heard = Device(AudioEngine.OutputSampleRate / 2);
        for (var f = 0; f < heard.Length / 2; f++)
            Assert.Equal(clip.Data[f % 3000], heard[f * 2]);
        Assert.Equal(0, mix.Underruns);
        // The frame sees the progress only at its next hand-over.
        Assert.Equal(0, source.timeSamples);
        engine.Synchronize();
        Assert.Equal((AudioEngine.OutputSampleRate / 2 + mix.Buffered) % 3000, source.timeSamples);
    }

    [Fact]
    public void PlaysStopsAndMovesReachTheMixerAtTheHandOverAndAnEndedOneShotStopsThere()
    {
        var clip = Ramp(1500);
        var oneShot = NewSource(clip, loop: false);
        oneShot.Play();
        Assert.All(Device(2048), s => Assert.Equal(0f, s)); // not handed over yet
        engine.Synchronize();
        var heard = Device(4096);
        Assert.Contains(heard, s => s != 0f);
        Assert.True(oneShot.isPlaying);
        engine.Synchronize();
        Assert.False(oneShot.isPlaying);
        Assert.Equal(0, engine.ActiveSourceCount);

        var looping = NewSource(clip, loop: true);
        looping.Play();
        engine.Synchronize();
        Device(4096);
        looping.Stop();
        Assert.Contains(Device(mix.AheadFrames), s => s != 0f); // what was mixed before the stop still plays out
        engine.Synchronize();
        Device(mix.AheadFrames);
        Assert.All(Device(2048), s => Assert.Equal(0f, s));

        // A 3D source moved to the listener's right is heard on the right after the hand-over.
        var moving = NewSource(clip, loop: true);
        moving.spatialBlend = 1f;
        moving.rolloffMode = AudioRolloffMode.Linear;
        moving.maxDistance = 100f;
        moving.Play();
        engine.Synchronize();
        Device(4096);
        moving.Transform.position = new Vector3(5f, 0f, 0f);
        engine.Synchronize();
        Device(mix.AheadFrames + 1024);
        var right = Device(1024);
        Assert.True(right[1023 * 2 + 1] > right[1023 * 2] * 2f, $"left {right[1023 * 2]}, right {right[1023 * 2 + 1]}");
    }

    [Fact]
    public void AfterTheDeviceAskedForMoreThanWasMixedTheSoundGoesOnWhereItStopped()
    {
        var clip = Ramp(3000);
        NewSource(clip, loop: true).Play();
        engine.Synchronize();
        while (mix.FillAhead()) { }
        var mixed = mix.Buffered;

        // The device asks for more than the ring holds: what was mixed, then silence for the rest.
        var starved = new float[(mixed + 1000) * 2];
        Assert.Equal(mixed, mix.Drain(starved));
        Assert.Equal(1, mix.Underruns);
        Assert.Equal(clip.Data[(mixed - 1) % 3000], starved[(mixed - 1) * 2]);
        Assert.All(starved.AsSpan(mixed * 2).ToArray(), s => Assert.Equal(0f, s));
        Assert.Equal(0, mix.Buffered);

        // Mixed again, the sound takes up at the frame after the last one heard: nothing skipped, nothing repeated.
        var heard = Device(2048);
        for (var f = 0; f < 2048; f++)
            Assert.True(clip.Data[(mixed + f) % 3000] == heard[f * 2], $"frame {f} after the underrun: {heard[f * 2]}, expected {clip.Data[(mixed + f) % 3000]}");
    }

    [Fact]
    public void TheListenerPauseHoldsEverySourceButThoseThatIgnoreItAndReleasesThemWhereTheyStood()
    {
        var ramp = Ramp(3000);
        var exempt = NewSource(ramp, loop: true);
        exempt.ignoreListenerPause = true;
        var hum = AudioClip.Create("hum", Enumerable.Range(0, 4800).Select(i => 0.01f + i / 100000f).ToArray(), 1, AudioEngine.OutputSampleRate);
        var held = NewSource(hum, loop: true);
        AudioListener.pause = true;
        exempt.Play();
        held.Play();
        engine.Synchronize();

        var paused = Device(4096);
        for (var f = 0; f < 4096; f++)
            Assert.True(ramp.Data[f % 3000] == paused[f * 2], $"frame {f} while paused: {paused[f * 2]}, only the exempt source's {ramp.Data[f % 3000]} expected");
        engine.Synchronize();
        Assert.Equal(0, held.timeSamples);
        Assert.NotEqual(0, exempt.timeSamples);

        AudioListener.pause = false;
        engine.Synchronize();
        var start = 4096 + mix.Buffered;
        Device(mix.Buffered);
        var released = Device(1024);
        for (var f = 0; f < 1024; f++)
            Assert.Equal(ramp.Data[(start + f) % 3000] + hum.Data[f], released[f * 2], 4);
    }

    [Fact]
    public void TheHandOverAndTheMixerAllocateNothingOnceRunning()
    {
        for (var i = 0; i < 8; i++)
        {
            var source = NewSource(Ramp(4800), loop: true);
            source.spatialBlend = i % 2;
            source.Play();
        }
        // A one-shot played now and then starts ahead in the ring.
        var shot = NewSource(Ramp(2400), loop: false);
        shot.Play();
        engine.Synchronize();
        Device(8192);
        var into = new float[DeviceRequest * 2];
        // The count of this thread's allocations also takes in the unused rest of the block the collector last handed
        // it (up to a few kilobytes) whenever the runtime retires that block, which a busy process does at any moment,
        // even between two instructions of the mix: a collection now leaves the thread no block, so whatever the
        // rounds below count is what they allocated.
        GC.Collect();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            if (i % 10 == 0) shot.Play();
            engine.Synchronize();
            mix.MixRound();
            mix.Drain(into);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(10, mix.StartsAhead);
    }

    [Fact]
    public void TheMixingThreadRunsAlongsideAFrameThatPlaysStopsAndMovesSources()
    {
        var clip = Ramp(2400);
        var sources = Enumerable.Range(0, 12).Select(_ => NewSource(clip, loop: false)).ToArray();
        mix.Start();
        using var stop = new CancellationTokenSource();
        var device = new Thread(() =>
        {
            var into = new float[DeviceRequest * 2];
            while (!stop.IsCancellationRequested)
            {
                mix.Drain(into);
                Thread.Sleep(1);
            }
        });
        device.Start();
        var random = new Random(7);
        var start = engine.FramesRendered;
        for (var frame = 0; frame < 400; frame++)
        {
            foreach (var source in sources)
            {
                switch (random.Next(4))
                {
                    case 0: source.Play(); break;
                    case 1: source.Stop(); break;
                    case 2: source.Transform.position = new Vector3(random.NextSingle() * 20f - 10f, 0f, random.NextSingle() * 20f - 10f); break;
                    default: source.volume = random.NextSingle(); break;
                }
            }
            engine.Synchronize();
            if (frame % 50 == 0) Thread.Sleep(20); // now and then a slow frame
        }
        stop.Cancel();
        device.Join();
        Assert.Null(mix.Failure);
        Assert.True(mix.IsRunning);
        Assert.True(engine.FramesRendered > start);
    }
}
