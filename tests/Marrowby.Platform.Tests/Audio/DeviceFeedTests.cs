using System.Runtime.InteropServices;
using Marrowby.Platform.Audio;
using Marrowby.Platform.Desktop;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tests.Engine;

namespace Marrowby.Platform.Tests.Audio;

/// <summary>
/// The sound device's callback, without the sound library: the buffer it is handed is native memory of the asked
/// frames, and every one of them must be written (mixed sound, then silence for what the ring lacks), none beyond.
/// </summary>
public sealed class DeviceFeedTests : EngineTestBase, IDisposable
{
    private const int Lead = 2048;
    private const int Guard = 64;
    private readonly MixAheadBuffer mix;
    private readonly AudioClip clip;

    public DeviceFeedTests()
    {
        Loop.MakeCurrent();
        var engine = AudioEngine.For(Loop);
        mix = new MixAheadBuffer(engine, Lead);
        new SceneObject("ears").AddComponent<AudioListener>();
        clip = AudioClip.Create("ramp", Enumerable.Range(0, 3000).Select(i => 0.1f + (i % 700) / 2000f).ToArray(), 1, AudioEngine.OutputSampleRate);
        var source = new SceneObject("source").AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = true;
        source.Play();
        engine.Synchronize();
        while (mix.FillAhead()) { }
    }

    public void Dispose() => mix.Dispose();

    /// <summary>Hands <paramref name="feed"/> a native buffer of <paramref name="frames"/> stereo frames (and a guard past it), all NaN, and reads it back.</summary>
    private static float[] DeviceCall(DeviceFeed? feed, int frames)
    {
        var floats = (frames + Guard) * AudioEngine.OutputChannels;
        var heard = Enumerable.Repeat(float.NaN, floats).ToArray();
        var buffer = Marshal.AllocHGlobal(floats * sizeof(float));
        try
        {
            Marshal.Copy(heard, 0, buffer, floats);
            DeviceFeed.Fill(feed, buffer, (uint)frames);
            Marshal.Copy(buffer, heard, 0, floats);
        }
        finally
        {
            Marshal.FreeHGlobal(buffer);
        }
        return heard;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(512)]      // the sound library's usual piece
    [InlineData(Lead)]     // all the ring holds
    [InlineData(Lead + 900)] // more than it holds: the rest is silence
    public void EveryFrameAskedForIsWrittenFromTheRingThenSilenceAndNothingBeyond(int frames)
    {
        var mixed = Math.Min(frames, mix.Buffered);
        var heard = DeviceCall(new DeviceFeed(mix, DesktopAudioOutput.ServerQueueMs), frames);

        for (var f = 0; f < frames; f++)
        {
            var expected = f < mixed ? clip.Data[f % clip.Data.Length] : 0f;
            Assert.True(heard[f * 2] == expected && heard[f * 2 + 1] == expected,
                $"frame {f} of {frames}: {heard[f * 2]}, {heard[f * 2 + 1]}; expected {expected}");
        }
        Assert.All(heard.AsSpan(frames * 2).ToArray(), s => Assert.True(float.IsNaN(s), "written past the device's buffer"));
        Assert.Equal(frames > mixed ? 1 : 0, mix.Underruns);
    }

    [Fact]
    public void WithNothingPlayingEveryFrameAskedForIsSilence()
    {
        var heard = DeviceCall(null, 512);

        Assert.All(heard.AsSpan(0, 512 * 2).ToArray(), s => Assert.Equal(0f, s));
        Assert.All(heard.AsSpan(512 * 2).ToArray(), s => Assert.True(float.IsNaN(s), "written past the device's buffer"));
    }

    [Theory]
    [InlineData(null, DesktopAudioOutput.AheadFrames)]
    [InlineData(DesktopAudioOutput.ServerQueueMs, DesktopAudioOutput.AheadFrames)]
    [InlineData(20, DesktopAudioOutput.AheadFrames)] // a shallower queue of the user's: never less than the game's own
    [InlineData(200, 8704)]                          // a deeper one: its bursts are larger, the ring holds them
    [InlineData(5000, MixAheadBuffer.MaxAheadFrames)]
    public void TheRingRunsFurtherAheadForADeeperServerQueue(int? queueMs, int ahead)
    {
        Assert.Equal(ahead, DesktopAudioOutput.AheadFor(queueMs));
        _ = new MixAheadBuffer(AudioEngine.For(Loop), DesktopAudioOutput.AheadFor(queueMs)); // a lead the ring takes
    }
}
