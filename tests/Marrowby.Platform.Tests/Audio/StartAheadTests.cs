using Marrowby.Platform.Audio;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tests.Engine;

namespace Marrowby.Platform.Tests.Audio;

/// <summary>
/// A one-shot played while the ring is full ahead of the device starts just past the device's read position, added to
/// what the ring holds, and goes on in the mix from the ring's end: heard once, whole, in order, over the old sound.
/// </summary>
public sealed class StartAheadTests : EngineTestBase, IDisposable
{
    private const int Lead = 4096;
    private const int DeviceRequest = 512;
    private const int BedFrames = 3000;
    private readonly AudioEngine engine;
    private readonly MixAheadBuffer mix;
    private readonly AudioClip bed;
    private long heardSoFar;

    public StartAheadTests()
    {
        Loop.MakeCurrent();
        engine = AudioEngine.For(Loop);
        mix = new MixAheadBuffer(engine, Lead);
        new SceneObject("ears").AddComponent<AudioListener>();
        // The old sound in the ring: a quiet loop whose every frame is known.
        bed = AudioClip.Create("bed", Enumerable.Range(0, BedFrames).Select(i => 0.01f + i / 40000f).ToArray(), 1, AudioEngine.OutputSampleRate);
        NewSource(bed, loop: true).Play();
        engine.Synchronize();
    }

    public void Dispose() => mix.Dispose();

    private static AudioSource NewSource(AudioClip clip, bool loop)
    {
        var source = new SceneObject("source").AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = loop;
        return source;
    }

    /// <summary>A one-shot longer than the ring's lead, every frame of it different from the others.</summary>
    private static AudioClip Chime(int frames) =>
        AudioClip.Create("chime", Enumerable.Range(0, frames).Select(i => 0.2f + i / 100000f).ToArray(), 1, AudioEngine.OutputSampleRate);

    /// <summary>The device takes <paramref name="frames"/> in its usual requests, the mixing thread's round before each.</summary>
    private float[] Device(int frames)
    {
        var heard = new float[frames * 2];
        for (var done = 0; done < frames; done += DeviceRequest)
        {
            mix.MixRound();
            mix.Drain(heard.AsSpan(done * 2, Math.Min(DeviceRequest, frames - done) * 2));
        }
        heardSoFar += frames;
        return heard;
    }

    /// <summary>What the device heard beyond the bed's frame, frame by frame (left channel).</summary>
    private float[] AboveTheBed(float[] heard, long firstFrame) =>
        Enumerable.Range(0, heard.Length / 2).Select(f => heard[f * 2] - bed.Data[(int)((firstFrame + f) % BedFrames)]).ToArray();

    [Theory]
    [InlineData(2048)]  // the start lies in one stretch of the ring
    [InlineData(12800)] // it runs over the ring's end and on from its beginning
    public void AOneShotStartsJustPastTheDevicesPositionOnceAndWholeOverTheOldSound(int heardBefore)
    {
        Device(heardBefore);
        mix.MixRound();
        Assert.Equal(Lead, mix.Buffered);

        var chime = Chime(9000);
        var shot = NewSource(chime, loop: false);
        shot.Play();
        engine.Synchronize();
        var from = heardSoFar;
        var above = AboveTheBed(Device(12000), from);

        // Silence over the bed up to the margin, then every frame of the chime once, in order, then silence again.
        for (var f = 0; f < above.Length; f++)
        {
            var i = f - MixAheadBuffer.StartMarginFrames;
            var expected = i >= 0 && i < chime.samples ? chime.Data[i] : 0f;
            Assert.True(Math.Abs(above[f] - expected) < 1e-6f, $"frame {f} after the play: {above[f]} over the bed, expected {expected}");
        }
        Assert.Equal(1, mix.StartsAhead);
        Assert.Equal(0, mix.StartFramesLost);
        engine.Synchronize();
        Assert.False(shot.isPlaying);
    }

    [Theory]
    [InlineData("loop")]
    [InlineData("played for later")]
    public void SoundsThatAreNotOneShotsDueNowStartAtTheRingsEndAsBefore(string kind)
    {
        Device(2048);
        mix.MixRound();
        var from = heardSoFar;
        var chime = Chime(9000);
        var source = NewSource(chime, loop: kind == "loop");
        var start = Lead;
        if (kind == "played for later")
        {
            source.PlayDelayed(0.25f);
            start += (int)(0.25 * AudioEngine.OutputSampleRate);
        }
        else
        {
            source.Play();
        }
        engine.Synchronize();
        var above = AboveTheBed(Device(start + 2048), from);

        for (var f = 0; f < above.Length; f++)
        {
            var expected = f >= start ? chime.Data[f - start] : 0f;
            Assert.True(Math.Abs(above[f] - expected) < 1e-6f, $"frame {f} after the play: {above[f]} over the bed, expected {expected}");
        }
        Assert.Equal(0, mix.StartsAhead);
    }

    [Fact]
    public void AOneShotPlayedAgainWhileItStillSoundsAheadIsCutAtTheRingsEndAsBefore()
    {
        Device(2048);
        mix.MixRound();
        var from = heardSoFar;
        var chime = Chime(9000);
        var shot = NewSource(chime, loop: false);
        shot.Play();
        engine.Synchronize();
        var first = Device(1024);
        mix.MixRound();
        var cut = heardSoFar + mix.Buffered - from; // the ring's end when it is played again
        shot.Play();
        engine.Synchronize();
        var above = AboveTheBed(first.Concat(Device(Lead + 3072)).ToArray(), from);

        // Heard from its first start up to the cut, then once from the start again: never two at once.
        for (var f = 0; f < above.Length; f++)
        {
            var expected = f < MixAheadBuffer.StartMarginFrames ? 0f : f < cut ? chime.Data[f - MixAheadBuffer.StartMarginFrames] : chime.Data[f - cut];
            Assert.True(Math.Abs(above[f] - expected) < 1e-6f, $"frame {f} after the first play: {above[f]} over the bed, expected {expected}");
        }
        Assert.Equal(1, mix.StartsAhead);
    }

    [Fact]
    public void ASoundPlayedSilentToFadeInIsNotSpentUnheardAhead()
    {
        Device(2048);
        mix.MixRound();
        var from = heardSoFar;
        var source = NewSource(Chime(40000), loop: false);
        source.volume = 0f;
        source.Play();
        engine.Synchronize();
        Device(Lead + 2048);
        engine.Synchronize();

        // Mixed from the ring's end on, as before: the fade has all of the clip to rise over.
        Assert.Equal(heardSoFar + mix.Buffered - (from + Lead), source.timeSamples);
        Assert.Equal(0, mix.StartsAhead);
    }

    [Theory]
    [InlineData(-6f, AudioMixer.OpenCutoff, true)] // at its group's level, ahead as in the mix
    [InlineData(0f, 800f, false)]                  // a muffled group filters with the mix: its sound starts there
    public void AOneShotInAGroupStartsAheadAtTheGroupsLevelUnlessTheGroupFiltersIt(float volumeDb, float cutoffHz, bool ahead)
    {
        var mixer = new AudioMixer("mixer");
        mixer.AddGroup("Master");
        var group = mixer.AddGroup("Effects", volumeDb: volumeDb, cutoffHz: cutoffHz);
        var chime = Chime(9000);
        Device(2048);
        mix.MixRound();

        var shot = NewSource(chime, loop: false);
        shot.outputAudioMixerGroup = group;
        shot.Play();
        engine.Synchronize();
        var from = heardSoFar;
        var above = AboveTheBed(Device(Lead + 2048), from);

        var gain = AudioMixer.DbToGain(volumeDb);
        var start = ahead ? MixAheadBuffer.StartMarginFrames : Lead;
        Assert.All(above.AsSpan(0, start).ToArray(), s => Assert.True(Math.Abs(s) < 1e-6f, $"{s} before the start"));
        if (ahead)
            for (var f = start; f < above.Length; f++)
                Assert.True(Math.Abs(above[f] - chime.Data[f - start] * gain) < 1e-6f, $"frame {f}: {above[f]} over the bed, expected {chime.Data[f - start] * gain}");
        else
            Assert.True(Math.Abs(above[start + 100]) > 0.01f, "the muffled start never came");
        Assert.Equal(ahead ? 1 : 0, mix.StartsAhead);
    }

    [Fact]
    public void ALoudStartOverALoudRingStaysUnderFullScale()
    {
        var loud = AudioClip.Create("loud", Enumerable.Repeat(0.8f, 8000).ToArray(), 1, AudioEngine.OutputSampleRate);
        NewSource(loud, loop: true).Play();
        engine.Synchronize();
        Device(2048);
        mix.MixRound();
        NewSource(loud, loop: false).Play();
        engine.Synchronize();
        var heard = Device(Lead);
        Assert.All(heard, s => Assert.True(Math.Abs(s) < MasterLimiter.Ceiling, $"{s} reached the ceiling"));
        Assert.True(heard[(MixAheadBuffer.StartMarginFrames + 10) * 2] > heard[2], "the start was not added");
    }
}
