using System.Numerics;
using BenchmarkDotNet.Attributes;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Pathfinding;
using Marrowby.Platform.Physics;

namespace Marrowby.Benchmarks;

/// <summary>
/// The navigation grid of a wilderness: 200 × 200 cells of 0.5 m (100 × 100 m) scanned from 600 scenery colliders
/// (trunks, rocks and short walls), a path from one corner to the opposite one, a 5 × 5 × 5 update where something
/// appeared or vanished, the connectivity refresh that update leads to, and 50 agents walking.
/// </summary>
[MemoryDiagnoser]
public class PathfindingBenchmarks
{
    private EngineLoop loop = null!;
    private GraphSet set = null!;
    private GridGraph graph = null!;
    private readonly GridPath path = new();
    private readonly List<AIPath> agents = new();
    private readonly List<Vector3> updateSpots = new();
    private readonly List<BoxCollider> crates = new();
    private NavNode left;
    private NavNode right;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        loop = new EngineLoop(new TestClock());
        loop.Log.ConsoleOutput = false;
        PhysicsWorld.For(loop);
        var random = new Random(11);
        for (var i = 0; i < 600; i++)
        {
            var so = new SceneObject("scenery" + i);
            so.Transform.position = new Vector3(random.NextSingle() * 96f - 48f, 0f, random.NextSingle() * 96f - 48f);
            switch (i % 3)
            {
                case 0:
                    var trunk = so.AddComponent<CapsuleCollider>();
                    trunk.Radius = 0.3f;
                    trunk.Center = new Vector3(0f, 1f, 0f);
                    break;
                case 1:
                    var rock = so.AddComponent<SphereCollider>();
                    rock.Radius = 0.5f + random.NextSingle();
                    rock.Center = new Vector3(0f, 0.4f, 0f);
                    break;
                default:
                    so.Transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() * MathF.PI);
                    var wall = so.AddComponent<BoxCollider>();
                    wall.Size = new Vector3(4f, 2f, 0.4f);
                    wall.Center = new Vector3(0f, 1f, 0f);
                    break;
            }
        }
        graph = new GridGraph { center = Vector3.Zero, width = 200, depth = 200, nodeSize = 0.5f };
        set = new SceneObject("graphs").AddComponent<GraphSet>();
        set.graphs.Add(graph);
        set.Scan();
        for (var i = 0; i < 64; i++)
        {
            var spot = new Vector3(random.NextSingle() * 90f - 45f, 0f, random.NextSingle() * 90f - 45f);
            updateSpots.Add(spot);
            // A crate that appears and vanishes there, as a built structure or a felled tree would.
            var crate = new SceneObject("crate" + i);
            crate.Transform.position = spot + new Vector3(0f, 0.5f, 0f);
            var box = crate.AddComponent<BoxCollider>();
            box.Size = new Vector3(1.5f, 1f, 1.5f);
            box.enabled = false;
            crates.Add(box);
        }
        left = set.GetNearest(new Vector3(-40f, 0f, 0f)).Node;
        right = set.GetNearest(new Vector3(40f, 0f, 0f)).Node;

        for (var i = 0; i < 50; i++)
        {
            var so = new SceneObject("agent" + i);
            so.Transform.position = new Vector3(random.NextSingle() * 80f - 40f, 0f, random.NextSingle() * 80f - 40f);
            so.AddComponent<Seeker>();
            var agent = so.AddComponent<AIPath>();
            agent.maxSpeed = 3f;
            agents.Add(agent);
        }
        // Warm up: every agent plans and walks a while, the path buffers reach their size.
        for (var i = 0; i < 200; i++)
            WalkAgents();
        for (var i = 0; i < 20; i++)
            PathAcrossTheGrid();
    }

    /// <summary>A* with string pulling from near one corner to near the opposite one (about 130 m).</summary>
    [Benchmark]
    public int PathAcrossTheGrid()
    {
        Seeker.FindPath(set, GraphMask.Everything, new Vector3(-47f, 0f, -47f), new Vector3(47f, 0f, 47f), path);
        return path.vectorPath.Count;
    }

    /// <summary>A crate appears or vanishes; the 5 × 5 × 5 box around it (100 cells) is rescanned.</summary>
    [Benchmark]
    public void Update5x5x5()
    {
        var i = next++ & 63;
        crates[i].enabled = !crates[i].enabled;
        set.UpdateGraphs(new Bounds(updateSpots[i], new Vector3(5f)));
    }

    /// <summary>The update, then a connectivity question, which first renumbers the areas of the whole grid.</summary>
    [Benchmark]
    public bool Update5x5x5ThenIsPathPossible()
    {
        Update5x5x5();
        return set.IsPathPossible(left, right);
    }

    /// <summary>The scan of the whole grid, as at the start of the gameplay.</summary>
    [Benchmark]
    public void FullScan() => set.Scan();

    /// <summary>One frame of 50 agents walking to destinations that change every few seconds.</summary>
    [Benchmark]
    public void Walk50Agents() => WalkAgents();

    private void WalkAgents()
    {
        next++;
        for (var i = 0; i < agents.Count; i++)
        {
            var agent = agents[i];
            if (!agent.hasPath || agent.reachedDestination || (next + i) % 400 == 0)
                agent.destination = updateSpots[(next + i * 7) & 63];
            agent.Step(0.02f);
        }
    }
}
