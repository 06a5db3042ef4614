using System.Numerics;
using BenchmarkDotNet.Attributes;
using Marrowby.Platform.Audio;
using Marrowby.Platform.Engine;

namespace Marrowby.Benchmarks;

/// <summary>
/// One second of output from the managed mixer: 32 looping voices (half 3D, spread around the listener), each with
/// its own low-pass filter, into two mixer groups that filter and scale again. Target: at most 50 ms per second of
/// sound (5 % of one core) and nothing allocated once running.
/// </summary>
[MemoryDiagnoser]
public class AudioMixBenchmarks
{
    private const int Voices = 32;
    private EngineLoop loop = null!;
    private AudioEngine engine = null!;
    private readonly float[] buffer = new float[AudioEngine.BlockFrames * 4 * AudioEngine.OutputChannels];

    [GlobalSetup]
    public void Setup()
    {
        loop = new EngineLoop(new TestClock());
        loop.Log.ConsoleOutput = false;
        loop.MakeCurrent();
        engine = AudioEngine.For(loop);
        new SceneObject("ears").AddComponent<AudioListener>();
        var mixer = new AudioMixer("bench");
        var master = mixer.AddGroup("Master");
        var sfx = mixer.AddGroup("SFX", master, -3f, 8000f);
        var amb = mixer.AddGroup("Ambience", master, -6f, 3000f);
        var random = new Random(3);
        for (var i = 0; i < Voices; i++)
        {
            var data = new float[AudioEngine.OutputSampleRate / 2];
            for (var s = 0; s < data.Length; s++) data[s] = random.NextSingle() * 2f - 1f;
            var so = new SceneObject("voice" + i);
            so.Transform.position = new Vector3(MathF.Cos(i) * 8f, 0f, MathF.Sin(i) * 8f);
            var filter = so.AddComponent<AudioLowPassFilter>();
            filter.cutoffFrequency = 2000f + i * 100f;
            var source = so.AddComponent<AudioSource>();
            source.clip = AudioClip.Create("noise" + i, data, 1, AudioEngine.OutputSampleRate);
            source.loop = true;
            source.pitch = 0.8f + i * 0.01f;
            source.spatialBlend = i % 2;
            source.rolloffMode = AudioRolloffMode.Linear;
            source.maxDistance = 30f;
            source.outputAudioMixerGroup = i % 3 == 0 ? amb : sfx;
            source.Play();
        }
        MixOneSecond();
    }

    [Benchmark]
    public void MixOneSecond()
    {
        var frames = AudioEngine.OutputSampleRate;
        var perRead = buffer.Length / AudioEngine.OutputChannels;
        for (var done = 0; done < frames; done += perRead)
            engine.Read(buffer);
    }
}
