using Marrowby.Platform.Audio;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tests.Engine;

namespace Marrowby.Platform.Tests.Audio;

/// <summary>
/// A sound played before its clip has been made (clips are synthesised on worker threads while the game starts): the
/// mixing thread goes on with everything else and the late sound starts, from its beginning, once it is ready.
/// </summary>
public sealed class ClipInTheMakingTests : EngineTestBase, IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);
    private readonly AudioEngine engine;
    private readonly MixAheadBuffer mix;
    private readonly ManualResetEventSlim made = new(false);

    public ClipInTheMakingTests()
    {
        Loop.MakeCurrent();
        engine = AudioEngine.For(Loop);
        mix = new MixAheadBuffer(engine);
        new SceneObject("ears").AddComponent<AudioListener>();
    }

    public void Dispose()
    {
        made.Set();
        mix.Dispose();
    }

    private AudioSource Play(AudioClip clip, bool loop)
    {
        var source = new SceneObject(clip.name).AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = loop;
        source.Play();
        return source;
    }

    /// <summary>What the device hears of the next <paramref name="frames"/>, mixed off the test's thread, within the bound.</summary>
    private float[] Device(int frames)
    {
        var heard = new float[frames * 2];
        var device = Task.Run(() =>
        {
            for (var done = 0; done < frames; done += 512)
            {
                while (mix.FillAhead()) { }
                mix.Drain(heard.AsSpan(done * 2, Math.Min(512, frames - done) * 2));
            }
        });
        Assert.True(device.Wait(Bound), "the mixer waited for a clip still being made");
        return heard;
    }

    [Fact]
    public void TheMixGoesOnWithoutTheClipAndPlaysItFromItsStartOnceItIsMade()
    {
        var steady = AudioClip.Create("wind", Enumerable.Repeat(0.25f, 4800).ToArray(), 1, AudioEngine.OutputSampleRate);
        var late = AudioClip.CreateInBackground("chop", 1, AudioEngine.OutputSampleRate, 9600, () =>
        {
            made.Wait(Bound);
            return Enumerable.Range(0, 9600).Select(i => 0.5f + i / 96000f).ToArray();
        });
        Play(steady, loop: true);
        var chop = Play(late, loop: false);
        engine.Synchronize();

        // Only the wind, at every frame, while the chop is being made; the chop waits at its start.
        var heard = Device(8192);
        Assert.All(heard, s => Assert.Equal(0.25f, s, 0.02f));
        engine.Synchronize();
        Assert.True(chop.isPlaying);
        Assert.Equal(0, chop.timeSamples);

        made.Set();
        Assert.True(SpinWait.SpinUntil(() => late.IsReady, Bound));
        // What was mixed ahead before plays out first; then the chop comes in from its first sample.
        var after = Device(mix.AheadFrames + 4096);
        var first = Array.FindIndex(after, s => s > 0.5f);
        Assert.True(first >= 0, "the chop was never heard");
        Assert.Equal(0.25f + 0.5f, after[first], 0.03f);
    }
}
