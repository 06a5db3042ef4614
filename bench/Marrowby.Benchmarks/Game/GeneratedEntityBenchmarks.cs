using System.Numerics;
using BenchmarkDotNet.Attributes;
using Marrowby.Platform.Ecs;

namespace Marrowby.Benchmarks.Game;

/// <summary>
/// The game's generated entity API on its real Game context (656 component indices): a walk that moves 100,000
/// entities through the generated value getters and the in-place <c>Replace</c>, beside a plain-array loop.
/// </summary>
[MemoryDiagnoser]
public class GeneratedReplaceWalkBenchmark
{
    private const int N = 100_000;
    private const float Dt = 0.016f;

    private IGroup<GameEntity> group = null!;
    private Vector3[] positions = null!;
    private Vector3[] velocities = null!;
    private float step;

    [GlobalSetup]
    public void Setup()
    {
        var game = new Contexts().game;
        group = game.GetGroup(GameMatcher.AllOf(GameMatcher.WorldPosition, GameMatcher.Velocity));
        positions = new Vector3[N];
        velocities = new Vector3[N];
        for (var i = 0; i < N; i++)
        {
            game.CreateEntity().AddWorldPosition(new Vector3(i, 0, 0)).AddVelocity(new Vector3(1, 2, 3));
            positions[i] = new Vector3(i, 0, 0);
            velocities[i] = new Vector3(1, 2, 3);
        }

        GeneratedReplace();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = N)]
    public void PlainVectorArrays()
    {
        var p = positions;
        var v = velocities;
        for (var i = 0; i < p.Length; i++)
        {
            var next = p[i] + v[i] * Dt;
            if (next != p[i])
                p[i] = next;
        }
    }

    /// <summary>Each entity: two generated getters and one generated Replace (which also raises the change marker).</summary>
    [Benchmark(OperationsPerInvoke = N)]
    public void GeneratedReplace()
    {
        step += Dt;
        foreach (var e in group)
            e.ReplaceWorldPosition(e.WorldPosition + e.Velocity * Dt);
    }

    /// <summary>Each entity: two generated getters, no write.</summary>
    [Benchmark(OperationsPerInvoke = N)]
    public float GeneratedRead()
    {
        var sum = 0f;
        foreach (var e in group)
            sum += e.WorldPosition.X + e.Velocity.Y;
        return sum;
    }
}

/// <summary>10,000 lookups by id among 100,000 Game entities: the generated helper beside the index it wraps and a plain
/// dictionary from id to entity.</summary>
[MemoryDiagnoser]
public class GeneratedLookupBenchmark
{
    private const int N = 100_000;
    private const int Lookups = 10_000;

    private GameContext game = null!;
    private PrimaryEntityIndex<GameEntity, int> index = null!;
    private int[] keys = null!;
    private Dictionary<int, GameEntity> plain = null!;

    [GlobalSetup]
    public void Setup()
    {
        game = new Contexts().game;
        index = (PrimaryEntityIndex<GameEntity, int>)game.GetEntityIndex(Contexts.Id);
        plain = new Dictionary<int, GameEntity>();
        for (var i = 0; i < N; i++)
            plain.Add(i, game.CreateEntity().AddId(i));
        var random = new Random(7);
        keys = Enumerable.Range(0, Lookups).Select(_ => random.Next(N)).ToArray();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Lookups)]
    public int PlainDictionary()
    {
        var found = 0;
        foreach (var key in keys)
        {
            if (plain.TryGetValue(key, out var entity) && entity != null)
                found++;
        }

        return found;
    }

    [Benchmark(OperationsPerInvoke = Lookups)]
    public int BareIndex()
    {
        var found = 0;
        foreach (var key in keys)
        {
            if (index.GetEntity(key) != null)
                found++;
        }

        return found;
    }

    [Benchmark(OperationsPerInvoke = Lookups)]
    public int GeneratedHelper()
    {
        var found = 0;
        foreach (var key in keys)
        {
            if (game.GetEntityWithId(key) != null)
                found++;
        }

        return found;
    }
}

/// <summary>
/// Create and destroy 10,000 Game entities with three generated components, watched by a group; then the same with
/// two of the three components watched (each add also raises its change marker), beside a plain struct array.
/// </summary>
[MemoryDiagnoser]
public class GeneratedLifecycleBenchmark
{
    private const int N = 10_000;

    private readonly struct PlainRequest(float timeLeft, float interval)
    {
        public readonly float timeLeft = timeLeft;
        public readonly float interval = interval;
    }

    private GameContext game = null!;
    private GameContext watchedGame = null!;
    private GameEntity[] created = null!;
    private PlainRequest[] plain = null!;
    private int plainCount;

    [GlobalSetup]
    public void Setup()
    {
        game = new Contexts().game;
        game.GetGroup(GameMatcher.AllOf(GameMatcher.SaveProgressRequest, GameMatcher.TimeLeft));
        watchedGame = new Contexts().game;
        watchedGame.GetGroup(GameMatcher.AllOf(GameMatcher.SaveProgressRequest, GameMatcher.CurrentHP));
        created = new GameEntity[N];
        plain = new PlainRequest[N];
        CreateAndDestroy();
        CreateAndDestroyTwoWatched();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = N)]
    public float PlainStructArray()
    {
        for (var i = 0; i < N; i++)
            plain[plainCount++] = new PlainRequest(i, 1f);
        var sum = 0f;
        for (var i = 0; i < plainCount; i++)
            sum += plain[i].timeLeft;
        plainCount = 0;
        return sum;
    }

    /// <summary>CurrentHP and MovementSpeed are watched: each add also sets its change marker, each destroy clears it.</summary>
    [Benchmark(OperationsPerInvoke = N)]
    public void CreateAndDestroyTwoWatched()
    {
        for (var i = 0; i < N; i++)
        {
            var e = watchedGame.CreateEntity().AddCurrentHP(i).AddMovementSpeed(1);
            e.isSaveProgressRequest = true;
            created[i] = e;
        }

        for (var i = 0; i < N; i++)
            created[i].Destroy();
    }

    [Benchmark(OperationsPerInvoke = N)]
    public void CreateAndDestroy()
    {
        for (var i = 0; i < N; i++)
        {
            var e = game.CreateEntity().AddTimeLeft(i).AddInterval(1);
            e.isSaveProgressRequest = true;
            created[i] = e;
        }

        for (var i = 0; i < N; i++)
            created[i].Destroy();
    }
}

/// <summary>
/// Create + destroy of Game entities with two watched components (each add raises its change marker, one more
/// component each) and one group watching them, beside a plain baseline that fills and reads an array of structs.
/// </summary>
[MemoryDiagnoser]
public class GeneratedWatchedLifecycleBenchmark
{
    private const int N = 10_000;

    private readonly (global::System.Numerics.Vector3 Position, float Progress)[] plain = new (global::System.Numerics.Vector3, float)[N];
    private GameContext game = null!;
    private GameEntity[] created = null!;

    [GlobalSetup]
    public void Setup()
    {
        game = new Contexts().game;
        game.GetGroup(GameMatcher.AllOf(GameMatcher.WorldPosition, GameMatcher.ZoneProgressNormalized));
        created = new GameEntity[N];
        CreateAndDestroy();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = N)]
    public float PlainStructArray()
    {
        for (var i = 0; i < N; i++)
            plain[i] = (new global::System.Numerics.Vector3(i, 0, 0), i * 0.001f);
        var sum = 0f;
        for (var i = 0; i < N; i++)
            sum += plain[i].Progress;
        return sum;
    }

    [Benchmark(OperationsPerInvoke = N)]
    public void CreateAndDestroy()
    {
        for (var i = 0; i < N; i++)
        {
            var e = game.CreateEntity().AddWorldPosition(new global::System.Numerics.Vector3(i, 0, 0)).AddZoneProgressNormalized(i * 0.001f);
            e.isSaveProgressRequest = true;
            created[i] = e;
        }

        for (var i = 0; i < N; i++)
            created[i].Destroy();
    }
}
