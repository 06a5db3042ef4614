/*
 * Builds a seeded scene of scenery colliders and moving capsule bodies, then times a simulation
 * step and a sphere query against it. Setup fills the parallel lists of bodies and headings, which
 * StepOnce reads by the same index before it simulates. The query is centred on one body picked by
 * the step counter, so both benchmarks work on the state that earlier steps left behind.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Physics;

namespace Marrowby.Benchmarks;

/// <summary>
/// One physics step of a wilderness-sized scene: 2,000 scenery colliders (trees, rocks, walls and a few zone
/// triggers) over 200 × 200 units and 50 characters walking through them with capsule bodies.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private EngineLoop loop = null!;
    private PhysicsWorld world = null!;
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Vector3> headings = new();
    private readonly Collider[] overlapBuffer = new Collider[128];
    /// <summary>
    /// Advanced only by StepOnce. It times the turns and picks the body for the overlap query; with
    /// no steps after Setup it stays at 50, which picks body 0.
    /// </summary>
    private int step;

    [GlobalSetup]
    public void Setup()
    {
        loop = new EngineLoop(new TestClock());
        loop.Log.ConsoleOutput = false;
        world = PhysicsWorld.For(loop);
        // The fixed seed repeats the same layout on every run; adding or reordering a draw below
        // shifts the later positions, sizes and headings.
        var random = new Random(7);
        for (var i = 0; i < 2000; i++)
        {
            var so = new SceneObject("scenery" + i);
            so.Transform.position = new Vector3(random.NextSingle() * 200f - 100f, 0f, random.NextSingle() * 200f - 100f);
            switch (i % 4)
            {
                case 0:
                    var trunk = so.AddComponent<CapsuleCollider>();
                    trunk.Radius = 0.4f;
                    trunk.Height = 4f;
                    break;
                case 1:
                    so.AddComponent<SphereCollider>().Radius = 0.3f + random.NextSingle();
                    break;
                case 2:
                    so.Transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() * MathF.PI);
                    so.AddComponent<BoxCollider>().Size = new Vector3(4f, 2f, 0.5f);
                    break;
                default:
                    var zone = so.AddComponent<BoxCollider>();
                    zone.Size = new Vector3(2f, 2f, 2f);
                    // Half of these 500 boxes are triggers: i = 3 leaves 3 and is one, i = 7
                    // leaves 7 and stays solid.
                    zone.isTrigger = i % 8 == 3;
                    break;
            }
        }
        for (var i = 0; i < 50; i++)
        {
            var so = new SceneObject("character" + i);
            so.Transform.position = new Vector3(random.NextSingle() * 180f - 90f, 1f, random.NextSingle() * 180f - 90f);
            var body = so.AddComponent<Rigidbody>();
            body.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
            var capsule = so.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.5f;
            capsule.Height = 2f;
            bodies.Add(body);
            var angle = random.NextSingle() * MathF.Tau;
            headings.Add(new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 5f);
        }
        for (var i = 0; i < 50; i++)
            StepOnce();
    }

    [Benchmark]
    public void Step2000CollidersAnd50Bodies() => StepOnce();

    /// <summary>The vision scan of one unit: a sphere of radius 8 into a 128-collider buffer.</summary>
    [Benchmark]
    public int OverlapSphereRadius8() => world.OverlapSphereNonAlloc(bodies[step % bodies.Count].position, 8f, overlapBuffer);

    private void StepOnce()
    {
        step++;
        // Body i turns 90 degrees once per 150 steps, or 3 s of simulated time, and at most one
        // body turns in a step: (5, 0, 0) becomes (0, 0, 5). Velocity is set again each step, so a
        // collision cannot slow a walker for good.
        for (var i = 0; i < bodies.Count; i++)
        {
            // Characters turn every few seconds, like players and wolves do.
            if (step % 150 == i)
                headings[i] = new Vector3(-headings[i].Z, 0f, headings[i].X);
            bodies[i].velocity = headings[i];
        }
        world.Simulate(0.02f);
    }
}
