/*
 * Times common entity operations against plain-array baselines: iterating a group, toggling flags,
 * creating and destroying entities, looking up by id and replacing values. Each class builds its
 * own context in Setup and asks for its groups before adding entities, so the groups are filled as
 * components arrive. OperationsPerInvoke divides each timing by the number of items handled, which
 * makes a benchmark comparable with its baseline. Benchmarks that change flags or entities undo
 * this before they return, so every invocation starts from the same population.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Marrowby.Platform.Ecs;

namespace Marrowby.Benchmarks.Ecs;

/// <summary>Position += velocity × dt over a group of 100,000 entities.</summary>
[MemoryDiagnoser]
public class GroupIterationBenchmark
{
    private const int N = 100_000;
    private const float Dt = 0.016f;

    private IGroup<BenchEntity> group = null!;
    private Vector3[] positions = null!;
    private Vector3[] velocities = null!;
    /// <summary>
    /// Holds the component objects read from the entities in Setup, so PlainComponentArrays pays
    /// for following a reference but not for finding the component through its entity.
    /// </summary>
    private BenchPosition[] positionObjects = null!;
    private BenchVelocity[] velocityObjects = null!;

    [GlobalSetup]
    public void Setup()
    {
        var context = BenchWorld.CreateContext();
        group = context.GetGroup(BenchWorld.AllOf(BenchWorld.Position, BenchWorld.Velocity));
        positions = new Vector3[N];
        velocities = new Vector3[N];
        positionObjects = new BenchPosition[N];
        velocityObjects = new BenchVelocity[N];
        for (var i = 0; i < N; i++)
        {
            // The entity matches the group only once AddVelocity has run, since the matcher asks
            // for both components.
            var e = context.CreateEntity().AddPosition(new Vector3(i, 0, 0)).AddVelocity(new Vector3(1, 2, 3));
            // Mirrors the entity's values so that the loops do the same arithmetic: item i starts
            // at (i, 0, 0), and one pass adds (0.016, 0.032, 0.048).
            positions[i] = new Vector3(i, 0, 0);
            velocities[i] = new Vector3(1, 2, 3);
            positionObjects[i] = e.position;
            velocityObjects[i] = e.velocity;
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = N)]
    public void PlainVectorArrays()
    {
        var p = positions;
        var v = velocities;
        for (var i = 0; i < p.Length; i++)
            p[i] += v[i] * Dt;
    }

    [Benchmark(OperationsPerInvoke = N)]
    public void PlainComponentArrays()
    {
        var p = positionObjects;
        var v = velocityObjects;
        for (var i = 0; i < p.Length; i++)
            p[i].Value += v[i].Value * Dt;
    }

    [Benchmark(OperationsPerInvoke = N)]
    public void Group()
    {
        // Writes straight into the component's field, so no component is added or removed and the
        // group's membership stays fixed while it is being enumerated.
        foreach (var e in group)
            e.position.Value += e.velocity.Value * Dt;
    }
}

/// <summary>Set then clear a flag on 10,000 of 100,000 entities while 50 groups watch the flag's index.</summary>
[MemoryDiagnoser]
public class FlagChurnBenchmark
{
    private const int N = 100_000;
    private const int Changed = 10_000;

    private BenchEntity[] touched = null!;
    private bool[] flags = null!;

    [GlobalSetup]
    public void Setup()
    {
        var context = BenchWorld.CreateContext();
        // Each group wants the flag plus one tag. All of them therefore depend on the flag's
        // index, though an entity with a single tag can join only one.
        for (var k = 0; k < BenchWorld.Tags; k++)
            context.GetGroup(BenchWorld.AllOf(BenchWorld.Flag, BenchWorld.FirstTag + k));
        var all = new BenchEntity[N];
        for (var i = 0; i < N; i++)
        {
            all[i] = context.CreateEntity();
            // Tags are dealt out in turn, which gives each of the 50 tags 2,000 entities.
            all[i].AddComponent(BenchWorld.FirstTag + i % BenchWorld.Tags, new BenchTag());
        }

        touched = new BenchEntity[Changed];
        // Takes one entity from each run of ten, shifted by 0 to 6: i = 8 gives 80 + 1 = 81. The
        // last pick is 99,993, so the index stays in range and no entity is picked twice. Without
        // the shift only tags 0, 10, 20, 30 and 40 would be hit; with it, 35 tags are.
        for (var i = 0; i < Changed; i++)
            touched[i] = all[i * (N / Changed) + i % 7];
        flags = new bool[N];
        // One unmeasured run takes the first-time costs of the groups and leaves all flags
        // cleared.
        Churn();
    }

    /// <summary>
    /// Setting and clearing count as separate operations, so one invocation stands for 20,000.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = 2 * Changed)]
    public void PlainBoolArray()
    {
        var f = flags;
        for (var i = 0; i < Changed; i++)
            f[i * (N / Changed) + i % 7] = true;
        for (var i = 0; i < Changed; i++)
            f[i * (N / Changed) + i % 7] = false;
    }

    [Benchmark(OperationsPerInvoke = 2 * Changed)]
    public void Churn()
    {
        var t = touched;
        // All flags are set before any is cleared, so the groups together grow to 10,000 members
        // halfway through and are empty again at the end.
        for (var i = 0; i < t.Length; i++)
            t[i].isFlag = true;
        for (var i = 0; i < t.Length; i++)
            t[i].isFlag = false;
    }
}

/// <summary>Create and destroy 10,000 request entities with three components, watched by a request group.</summary>
[MemoryDiagnoser]
public class RequestLifecycleBenchmark
{
    private const int N = 10_000;

    private readonly struct PlainRequest(int target, float amount)
    {
        public readonly int target = target;
        public readonly float amount = amount;
    }

    private Context<BenchEntity> context = null!;
    private BenchEntity[] created = null!;
    private PlainRequest[] plain = null!;
    /// <summary>
    /// Next free slot in plain. It has to be back at 0 after each invocation, because the array has
    /// room for just one batch of N.
    /// </summary>
    private int plainCount;

    [GlobalSetup]
    public void Setup()
    {
        context = BenchWorld.CreateContext();
        context.GetGroup(BenchWorld.AllOf(BenchWorld.Request, BenchWorld.Target));
        created = new BenchEntity[N];
        plain = new PlainRequest[N];
        CreateAndDestroy();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = N)]
    public int PlainStructArray()
    {
        for (var i = 0; i < N; i++)
            plain[plainCount++] = new PlainRequest(i, 1f);
        // Returning the sum keeps the reads from being optimised away; 0 + 1 + ... + 9,999 is
        // 49,995,000, which fits an int.
        var sum = 0;
        for (var i = 0; i < plainCount; i++)
            sum += plain[i].target;
        plainCount = 0;
        return sum;
    }

    [Benchmark(OperationsPerInvoke = N)]
    public void CreateAndDestroy()
    {
        for (var i = 0; i < N; i++)
        {
            var e = context.CreateEntity().AddTarget(i).AddAmount(1f);
            // Set last, this flag completes the match with Target, so each entity enters the
            // watching group here.
            e.isRequest = true;
            created[i] = e;
        }

        // Destroying starts only when all N entities exist, so each run peaks at 10,000 live
        // entities and leaves none behind.
        for (var i = 0; i < N; i++)
            created[i].Destroy();
    }
}

/// <summary>10,000 lookups by id through a primary index over 100,000 entities.</summary>
[MemoryDiagnoser]
public class PrimaryIndexBenchmark
{
    private const int N = 100_000;
    private const int Lookups = 10_000;

    private Context<BenchEntity> context = null!;
    private PrimaryEntityIndex<BenchEntity, int> index = null!;
    private BenchEntity[] byId = null!;
    private int[] keys = null!;

    [GlobalSetup]
    public void Setup()
    {
        context = BenchWorld.CreateContext();
        // The key is read from the component handed to the callback, not from the entity. The cast
        // holds because the group's matcher involves only the Id slot.
        index = new PrimaryEntityIndex<BenchEntity, int>("Id", context.GetGroup(BenchWorld.AllOf(BenchWorld.Id)), (_, c) => ((BenchId)c).Value);
        context.AddEntityIndex(index);
        // Position in the array equals the id given to the entity, which lets PlainArray answer a
        // lookup with a single array read.
        byId = new BenchEntity[N];
        for (var i = 0; i < N; i++)
            byId[i] = context.CreateEntity().AddId(i);
        // The fixed seed gives the same keys on every run. All are below N, so every lookup finds
        // an entity; a key may occur more than once.
        var random = new Random(7);
        keys = Enumerable.Range(0, Lookups).Select(_ => random.Next(N)).ToArray();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Lookups)]
    public int PlainArray()
    {
        var found = 0;
        foreach (var key in keys)
        {
            if (byId[key] != null)
                found++;
        }

        return found;
    }

    [Benchmark(OperationsPerInvoke = Lookups)]
    public int Index()
    {
        var found = 0;
        foreach (var key in keys)
        {
            if (index.GetEntity(key) != null)
                found++;
        }

        return found;
    }

    /// <summary>The way the game's lookup helpers go: find the index by name on every call, then the key.</summary>
    [Benchmark(OperationsPerInvoke = Lookups)]
    public int IndexByName()
    {
        var found = 0;
        foreach (var key in keys)
        {
            // The name must equal the one given to the index in Setup, and the cast must name the
            // same entity and key types.
            if (((PrimaryEntityIndex<BenchEntity, int>)context.GetEntityIndex("Id")).GetEntity(key) != null)
                found++;
        }

        return found;
    }
}

/// <summary>One frame of in-place value replaces on 1,000 entities.</summary>
[MemoryDiagnoser]
public class InPlaceReplaceBenchmark
{
    private const int N = 1_000;

    private BenchEntity[] entities = null!;
    private Vector3[] plain = null!;
    /// <summary>
    /// Goes up by one before each pass so that Y differs from the value stored by the last one;
    /// with an unchanged value both methods would time only the comparison.
    /// </summary>
    private float frame;

    [GlobalSetup]
    public void Setup()
    {
        var context = BenchWorld.CreateContext();
        context.GetGroup(BenchWorld.AllOf(BenchWorld.Position));
        entities = new BenchEntity[N];
        plain = new Vector3[N];
        for (var i = 0; i < N; i++)
            entities[i] = context.CreateEntity().AddPosition(Vector3.Zero);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = N)]
    public void PlainArray()
    {
        frame += 1;
        var p = plain;
        for (var i = 0; i < p.Length; i++)
        {
            var value = new Vector3(i, frame, 0);
            if (p[i] != value)
                p[i] = value;
        }
    }

    [Benchmark(OperationsPerInvoke = N)]
    public void Replace()
    {
        frame += 1;
        var e = entities;
        for (var i = 0; i < e.Length; i++)
            e[i].ReplacePosition(new Vector3(i, frame, 0));
    }
}
