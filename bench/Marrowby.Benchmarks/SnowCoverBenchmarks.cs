/*
 * Times whole engine frames with a snow service, a fixed camera and walkers that carry snow
 * cutouts. Setup wires the service and the cutouts to one shared repository, which is how the
 * walkers' trails reach the snow. Frame then moves the walkers and steps the loop, so each
 * measurement continues from the snow the last one left.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Code.Gameplay.Camera.Queries;
using Code.Gameplay.Environment.SnowSystem.Behaviours;
using Code.Gameplay.Environment.SnowSystem.Services;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;

namespace Marrowby.Benchmarks;

/// <summary>
/// One frame of the snow cover over the shipped clearing (about 25,000 copies): regrowth every 0.1 s, the changed
/// states copied for upload, the visible cells queued for drawing, and five characters cutting trails.
/// </summary>
[MemoryDiagnoser]
public class SnowCoverBenchmarks
{
    private EngineLoop loop = null!;
    private readonly List<SceneObject> walkers = new();
    private int frame;

    private sealed class FixedCamera(Camera camera) : ICameraQuery
    {
        public Camera? GetCamera() => camera;
    }

    [GlobalSetup]
    public void Setup()
    {
        loop = new EngineLoop(new TestClock());
        loop.MakeCurrent();
        loop.Log.ConsoleOutput = false;
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.position = new Vector3(0, 14, -16);
        camera.Transform.rotation = EngineMath.LookRotation(new Vector3(0, -14, 16));

        var repository = new DynamicSnowCutoutsRepository();
        var host = new SceneObject("Snow");
        // The host stays inactive until the data file and dependencies are set, so the service is
        // not activated half wired.
        host.SetActive(false);
        var snow = host.AddComponent<SnowService>();
        var file = Path.Combine(AppContext.BaseDirectory, "content", "environment", "snow_data.bytes");
        snow.dataFile = new BinaryAsset("snow_data", File.ReadAllBytes(file));
        snow.Construct(new FixedCamera(camera), repository, new SnowSaveLoadService());
        host.SetActive(true);

        for (var i = 0; i < 5; i++)
        {
            var walker = new SceneObject("Walker " + i);
            var cutout = walker.AddComponent<DynamicSnowCutout>();
            // Squared, so the trail radius is 0.8.
            cutout.sqrRadius = 0.64f;
            cutout.Construct(repository);
            walkers.Add(walker);
        }
        for (var i = 0; i < 10; i++)
            Frame();
    }

    [Benchmark]
    public void Frame()
    {
        frame++;
        // Walkers keep to lanes at x = -20, -12, -4, 4 and 12. Z grows by 0.1 a frame from -20 to
        // 19.9, then jumps back, so a pass takes 400 frames.
        for (var i = 0; i < walkers.Count; i++)
            walkers[i].Transform.position = new Vector3(-20 + i * 8, 0, (frame % 400) * 0.1f - 20f);
        loop.Step(1.0 / 60.0);
    }
}
