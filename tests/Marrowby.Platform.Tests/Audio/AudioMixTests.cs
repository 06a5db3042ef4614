/*
 * Plays short clips with known samples through the loop's audio engine and compares the mixed
 * output with values that can be worked out by hand. A playback test builds a source with
 * NewSource, sets its properties, calls Play and then Capture, which pulls frames through the
 * offline output on the test's own thread. Captured sound is interleaved stereo, so frame f has
 * its left sample at 2f and its right at 2f + 1. Successive captures continue the same mix, which
 * is how pausing and resuming are observed. The last tests leave the mixer aside and check clip
 * synthesis, the rejection of bad documents and WAV loading.
 */
using System.Numerics;
using Marrowby.Platform.Audio;
using Marrowby.Platform.Audio.Synthesis;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tests.Engine;
using NAudio.Wave;

namespace Marrowby.Platform.Tests.Audio;

/// <summary>What the managed mixer writes, checked sample by sample through the offline output.</summary>
public sealed class AudioMixTests : EngineTestBase
{
    private readonly AudioEngine engine;
    private readonly OfflineAudioOutput output;

    /// <summary>
    /// xUnit builds the class anew for each test, so this runs before every one. The cast requires
    /// the loop's engine to have an offline output; with any other, each test here fails at
    /// construction.
    /// </summary>
    public AudioMixTests()
    {
        Loop.MakeCurrent();
        engine = AudioEngine.For(Loop);
        output = (OfflineAudioOutput)engine.Output;
    }

    /// <summary>
    /// The default steps are multiples of 1/1024 from -0.5 up to just under 0.5, which a float
    /// holds exactly, so tests can compare without a tolerance. The first sample is -0.5, not zero,
    /// so a start cannot be mistaken for silence. The pattern repeats after 1024 frames.
    /// </summary>
    private static AudioClip Ramp(int frames, float scale = 1f / 1024f) =>
        AudioClip.Create("ramp", Enumerable.Range(0, frames).Select(i => (i % 1024) * scale - 0.5f).ToArray(), 1, AudioEngine.OutputSampleRate);

    private static AudioClip Sine(float frequency, float seconds, float amplitude = 1f) =>
        AudioClip.Create("sine", Enumerable.Range(0, (int)(seconds * AudioEngine.OutputSampleRate))
            .Select(i => amplitude * MathF.Sin(2f * MathF.PI * frequency * i / AudioEngine.OutputSampleRate)).ToArray(), 1, AudioEngine.OutputSampleRate);

    /// <summary>
    /// The source is returned unstarted, so that a test can set loop, pitch, group or rolloff
    /// before Play. Without a position it sits at the origin.
    /// </summary>
    private AudioSource NewSource(AudioClip clip, Vector3 position = default)
    {
        var so = new SceneObject("source");
        so.Transform.position = position;
        var source = so.AddComponent<AudioSource>();
        source.clip = clip;
        return source;
    }

    /// <summary>
    /// Capturing must be started before the pull, or the pulled frames are not recorded. The result
    /// holds frames * 2 samples and starts where the previous pull ended.
    /// </summary>
    private float[] Capture(int frames)
    {
        output.StartCapture(frames);
        output.Pull(engine, frames);
        return output.Captured.ToArray();
    }

    /// <summary>
    /// Scans the left channel only, and skips the frames before fromFrame so that a filter's
    /// settling does not count towards the peak.
    /// </summary>
    private static float PeakOfLeft(float[] stereo, int fromFrame)
    {
        var peak = 0f;
        for (var f = fromFrame; f < stereo.Length / 2; f++) peak = Math.Max(peak, Math.Abs(stereo[f * 2]));
        return peak;
    }

    [Fact]
    public void AClipPlayedIn2DAtFullVolumeReachesBothChannelsSampleForSample()
    {
        var clip = Ramp(3000);
        NewSource(clip).Play();
        var mixed = Capture(4000);
        for (var f = 0; f < 3000; f++)
        {
            Assert.Equal(clip.Data[f], mixed[f * 2]);
            Assert.Equal(clip.Data[f], mixed[f * 2 + 1]);
        }
        // The clip ends at frame 3000, so the last 1000 frames must be exact silence, and the
        // finished source must have left the active count without being stopped.
        Assert.All(mixed[(3000 * 2)..], s => Assert.Equal(0f, s));
        Assert.Equal(0, engine.ActiveSourceCount);
    }

    [Fact]
    public void AScheduledStartBeginsOnItsExactFrameAndALoopWrapsWithoutAGap()
    {
        var clip = Ramp(500);
        var source = NewSource(clip);
        source.loop = true;
        // The start is given in seconds on the engine's clock; 1000 frames divided by the rate
        // lands on frame 1000 of the next capture.
        source.PlayScheduled(engine.DspTime + 1000.0 / AudioEngine.OutputSampleRate);
        var mixed = Capture(2200);
        // Index 2000 is frame 1000 in interleaved stereo. From there the 500-frame clip wraps at
        // frames 1500 and 2000, and frame 1500 must already read sample 0 again.
        Assert.All(mixed[..2000], s => Assert.Equal(0f, s));
        for (var f = 1000; f < 2200; f++)
            Assert.Equal(clip.Data[(f - 1000) % 500], mixed[f * 2]);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void PitchTwoReadsEveryOtherSampleAndPauseHoldsThePosition()
    {
        var clip = Ramp(4000);
        var source = NewSource(clip);
        source.pitch = 2f;
        source.Play();
        var first = Capture(100);
        // At pitch 2, output frame f reads clip sample 2f, so 100 frames use up 200 samples. The
        // 300 paused frames use none, which is why playback resumes at sample 200.
        for (var f = 0; f < 100; f++) Assert.Equal(clip.Data[f * 2], first[f * 2]);
        source.Pause();
        Assert.All(Capture(300), s => Assert.Equal(0f, s));
        source.UnPause();
        var resumed = Capture(10);
        Assert.Equal(clip.Data[200], resumed[0]);
    }

    /// <summary>
    /// Gain is 10^(dB/20), so -20 dB gives 0.1. At -80 dB that formula would still give 0.0001,
    /// which four decimals can tell from zero, so the rows require a true cut-off there and below.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(-120f, 0f)]
    public void AGroupScalesByItsDecibelLevelAndMinus80IsSilence(float db, float gain)
    {
        Assert.Equal(gain, AudioMixer.DbToGain(db), 4);
        var mixer = new AudioMixer("m");
        var master = mixer.AddGroup("Master");
        var sfx = mixer.AddGroup("SFX", master, volumeDb: db);
        // With a constant signal, any steady frame shows the gain directly. Frame 1999 is still
        // inside the 4800-frame clip.
        var clip = AudioClip.Create("dc", Enumerable.Repeat(0.5f, 4800).ToArray(), 1, AudioEngine.OutputSampleRate);
        var source = NewSource(clip);
        source.outputAudioMixerGroup = sfx;
        source.Play();
        var mixed = Capture(2000);
        Assert.Equal(0.5f * gain, mixed[1999 * 2], 4);
    }

    /// <summary>
    /// A second-order filter passes 0.7071 at its cutoff and falls to about a quarter per octave
    /// above it: 4000 Hz is two octaves over 1000 Hz, hence 1/16 = 0.0625.
    /// </summary>
    [Theory]
    [InlineData(1000f, 1000f, 0.7071f)]
    [InlineData(250f, 1000f, 1.0f)]
    [InlineData(4000f, 1000f, 0.0625f)]
    [InlineData(4000f, 22000f, 1.0f)]
    public void AGroupLowPassCutsAsASecondOrderFilterAndIsOpenAt22kHz(float tone, float cutoff, float expectedPeak)
    {
        var mixer = new AudioMixer("m");
        var master = mixer.AddGroup("Master");
        var game = mixer.AddGroup("Game", master, cutoffHz: cutoff);
        // At half scale, under the master limiter's knee: only the group's filter shapes the level.
        var source = NewSource(Sine(tone, 0.5f, 0.5f));
        source.outputAudioMixerGroup = game;
        source.Play();
        var mixed = Capture(12000);
        // Measured over the second half of the capture, once the filter has settled, and divided
        // by the tone's own 0.5 amplitude to leave the filter's gain.
        var peak = PeakOfLeft(mixed, 6000) / 0.5f;
        Assert.Equal(expectedPeak, peak, 1);
        // This is the strict check, within 7 percent; one decimal alone would accept 0.1 for
        // 0.0625.
        Assert.InRange(peak, expectedPeak * 0.93f, expectedPeak * 1.07f + 0.001f);
    }

    [Fact]
    public void ExposedParametersWriteTheirGroupAndUnknownNamesChangeNothing()
    {
        var mixer = new AudioMixer("m");
        var master = mixer.AddGroup("Master");
        var sfx = mixer.AddGroup("SFX", master);
        mixer.Expose("SfxBusVol", sfx, MixerParameterKind.Volume);
        mixer.Expose("GameSoundsFilter", sfx, MixerParameterKind.Cutoff);
        Assert.True(mixer.SetFloat("SfxBusVol", -12f));
        Assert.True(mixer.SetFloat("GameSoundsFilter", 800f));
        Assert.False(mixer.SetFloat("Nope", 3f));
        // NaN is refused even for a known name, and the earlier -12 must survive it, as the
        // comparison below shows.
        Assert.False(mixer.SetFloat("SfxBusVol", float.NaN));
        Assert.Equal((-12f, 800f), (sfx.VolumeDb, sfx.CutoffHz));
        Assert.False(mixer.GetFloat("Nope", out var none));
        Assert.Equal(0f, none);
        Assert.Single(mixer.FindMatchingGroups("SFX"));
        Assert.Single(mixer.FindMatchingGroups("Master/SFX"));
        // A group is found by its whole name or its path from the root, not by a fragment: "FX"
        // does not find "SFX".
        Assert.Empty(mixer.FindMatchingGroups("FX"));
        Assert.Equal(2, mixer.FindMatchingGroups("").Length);
    }

    /// <summary>
    /// Linear fades from minDistance to maxDistance: at 5.5 the gain is 1 - 4.5 / 9 = 0.5, and
    /// closer than 1 it stays at 1. Logarithmic is minDistance / distance, so 1 / 4 = 0.25, but
    /// past maxDistance it is cut to 0 instead of giving 1 / 11.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Linear, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 5.5f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 10f, 0f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 11f, 0f)]
    public void A3DSourceFadesWithDistanceByItsRolloff(AudioRolloffMode mode, float distance, float expected)
    {
        var listener = new SceneObject("ears").AddComponent<AudioListener>();
        listener.Transform.position = Vector3.Zero;
        var clip = AudioClip.Create("dc", Enumerable.Repeat(0.8f, 4800).ToArray(), 1, AudioEngine.OutputSampleRate);
        // Straight ahead on the z axis, so panning favours neither ear and both channels must
        // match.
        var source = NewSource(clip, new Vector3(0f, 0f, distance));
        source.spatialBlend = 1f;
        source.minDistance = 1f;
        source.maxDistance = 10f;
        source.rolloffMode = mode;
        source.Play();
        var mixed = Capture(1000);
        Assert.Equal(0.8f * expected, mixed[999 * 2], 3);
        Assert.Equal(mixed[999 * 2], mixed[999 * 2 + 1], 5);
    }

    [Fact]
    public void A3DSourceOnTheListenersRightIsLouderOnTheRight()
    {
        new SceneObject("ears").AddComponent<AudioListener>();
        var clip = AudioClip.Create("dc", Enumerable.Repeat(0.5f, 4800).ToArray(), 1, AudioEngine.OutputSampleRate);
        var source = NewSource(clip, new Vector3(3f, 0f, 0f));
        source.spatialBlend = 1f;
        source.rolloffMode = AudioRolloffMode.Linear;
        source.maxDistance = 100f;
        source.Play();
        var mixed = Capture(600);
        // The clip is a positive constant, so the two samples can be compared as levels without
        // taking magnitudes.
        Assert.True(mixed[599 * 2 + 1] > mixed[599 * 2] * 2f, $"left {mixed[599 * 2]}, right {mixed[599 * 2 + 1]}");
    }

    [Fact]
    public void TheOfflineOutputConsumesSamplesAtTheLoopsRealTime()
    {
        for (var i = 0; i < 60; i++) Loop.Step(1.0 / 60);
        // Sixty steps make one second. The output may lag by up to 800 frames, one step's worth at
        // 48000 Hz, but must not run ahead of the loop.
        Assert.InRange(engine.FramesRendered, AudioEngine.OutputSampleRate - 800, AudioEngine.OutputSampleRate);
        Assert.Equal(engine.FramesRendered / (double)AudioEngine.OutputSampleRate, AudioSettings.dspTime, 9);
    }

    [Fact]
    public void ASourceStopsWhenItsObjectIsDisabledOrDestroyed()
    {
        var source = NewSource(Ramp(48000));
        // Looping rules out the clip simply ending, so only disabling or destroying the object can
        // stop it.
        source.loop = true;
        source.Play();
        source.SceneObject.SetActive(false);
        Assert.False(source.isPlaying);
        Assert.Equal(0, engine.ActiveSourceCount);
        source.SceneObject.SetActive(true);
        source.Play();
        EngineObject.DestroyImmediate(source.SceneObject);
        Assert.All(Capture(256), s => Assert.Equal(0f, s));
        Assert.Equal(0, engine.ActiveSourceCount);
    }

    [Fact]
    public void TheSynthesiserIsRepeatableAndALoopCrossfadeJoinsTheEndToTheStart()
    {
        const string json = """
            {"type": "SynthClip", "fields": {"name": "wind", "duration": 1, "seed": 4, "loopCrossfade": 0.25,
              "layers": [{"wave": "noise", "filter": "lowpass", "cutoff": 500, "attack": 0, "decay": 0, "sustain": 1, "release": 0}]}}
            """;
        var a = ClipSynthesizer.Render(ClipSynthesizer.ReadDocument(json, "wind.json"));
        var b = ClipSynthesizer.Render(ClipSynthesizer.ReadDocument(json, "wind.json"));
        Assert.Equal(a.Data, b.Data);
        Assert.Equal(AudioEngine.OutputSampleRate, a.samples);
        Assert.Equal(0.8f, a.Data.Max(Math.Abs), 4);
        // The seam from last sample to first is compared with the average step between neighbours.
        // Low-passed noise moves little from one sample to the next, so an unjoined end would
        // stand out.
        var jump = Math.Abs(a.Data[^1] - a.Data[0]);
        var typicalStep = Enumerable.Range(1, a.samples - 1).Average(i => Math.Abs(a.Data[i] - a.Data[i - 1]));
        Assert.True(jump < typicalStep * 10, $"seam jump {jump}, typical step {typicalStep}");
    }

    /// <summary>
    /// Each definition is rejected while it is read, before any rendering. Assert.Throws wants
    /// exactly InvalidDataException, so a JSON library exception escaping the reader would fail the
    /// test.
    /// </summary>
    [Theory]
    [InlineData("""{"type": "SynthClip", "fields": {"duration": 1, "layers": [{"wave": "buzz"}]}}""", "unknown wave 'buzz'")]
    [InlineData("""{"type": "SynthClip", "fields": {"duration": 0}}""", "duration")]
    [InlineData("""{"type": "SynthClip", "fields": {"duration": 1, "volume": 2}}""", "volume")]
    [InlineData("""{"type": "Other", "fields": {}}""", "SynthClip")]
    public void ABadSoundDefinitionFailsNamingTheFileAndTheProblem(string json, string problem)
    {
        var e = Assert.Throws<InvalidDataException>(() => ClipSynthesizer.ReadDocument(json, "audio/clips/bad.json"));
        Assert.Contains("audio/clips/bad.json", e.Message);
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// Groups are read in order, so a parent must be listed before its children. A parameter name
    /// can be exposed once per mixer, and at least one group is needed to act as root.
    /// </summary>
    [Theory]
    [InlineData("""{"type": "AudioMixer", "groups": [{"name": "Master"}, {"name": "SFX", "parent": "Nope"}]}""", "names no earlier group")]
    [InlineData("""{"type": "AudioMixer", "groups": [{"name": "Master"}, {"name": "A", "parent": "Master", "volumeParameter": "X"}, {"name": "B", "parent": "Master", "volumeParameter": "X"}]}""", "already exposed")]
    [InlineData("""{"type": "AudioMixer", "groups": []}""", "root group")]
    public void ABadMixerDocumentFailsWithTheReason(string json, string problem)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioMixerDocument.Read(json, "audio/mixer.json"));
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void AWavRecordingLoadsResampledToTheMixersRate()
    {
        var stream = new MemoryStream();
        using (var writer = new WaveFileWriter(stream, WaveFormat.CreateIeeeFloatWaveFormat(24000, 1)))
        {
            var samples = Enumerable.Range(0, 2400).Select(i => MathF.Sin(2f * MathF.PI * 300f * i / 24000f) * 0.5f).ToArray();
            writer.WriteSamples(samples, 0, samples.Length);
        }
        stream.Position = 0;
        var clip = WavClipLoader.Load(stream, "tone");
        Assert.Equal((1, AudioEngine.OutputSampleRate), (clip.channels, clip.frequency));
        // 2400 frames at 24000 Hz last 0.1 s, about 4800 frames at the mixer's rate; the margin
        // leaves room for the resampler's edges.
        Assert.InRange(clip.samples, 4700, 4900);
        Assert.InRange(clip.Data.Max(), 0.45f, 0.55f);
        Assert.Throws<InvalidDataException>(() => WavClipLoader.Load(new MemoryStream([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12]), "junk"));
    }
}
