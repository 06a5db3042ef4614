using System.Numerics;
using Code.Gameplay.Pathfinding;
using Code.Gameplay.Pathfinding.Services;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Game.Tests.CoreServices;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Injection;
using Marrowby.Platform.Pathfinding;
using Marrowby.Platform.Physics;
using QuorrinKit.Essentials.TimeManagement;

namespace Marrowby.Game.Tests.Pathfinding;

/// <summary>Records the rescans asked for instead of performing them.</summary>
public sealed class RecordingPathfindingService : IPathfindingService
{
    public List<(Vector3 Position, Vector3 Size)> LocalRescans { get; } = new();

    public int FullRescans { get; private set; }

    public void LocalRescan(Vector3 position, Vector3 size) => LocalRescans.Add((position, size));

    public void Rescan() => FullRescans++;
}

/// <summary>
/// The pathfinding feature built through the container and run in each frame's tick (then the change markers are
/// cleared, as at the end of the core pass), a 40 × 40 grid of 0.5 m cells centred on the origin and builders for
/// obstacles and units. Frames are 0.02 s; the agents move in their update after the tick.
/// </summary>
public sealed class PathfindingWorld : IDisposable
{
    public readonly EngineLoop Loop = TestLoop.Create();
    public readonly Contexts Contexts = new();
    public readonly Feature Core = new();
    public readonly GraphSet Graphs;
    public readonly GridGraph Grid;
    private readonly GameWatchedCleanupSystems markers;
    private readonly InjectionContainer container = new();
    private int nextId = 1;

    public PathfindingWorld(IPathfindingService? service = null)
    {
        PhysicsWorld.For(Loop);
        Time = new TimeService(() => DateTime.UtcNow);
        container.Bind<GameContext>().FromInstance(Contexts.game);
        container.Bind<InputContext>().FromInstance(Contexts.input);
        container.Bind<ITimeService>().FromInstance(Time);
        container.BindAllInterfaces<EntityFactory>();
        container.BindAllInterfaces<QuorrinKit.Instantiation.InstantiateService>();
        container.BindAllInterfaces<SystemFactory>();
        if (service is null)
            container.Install(new PathfindingInstaller(container));
        else
            container.Bind<IPathfindingService>().FromInstance(service);
        Core.Add(container.Resolve<ISystemFactory>().Create<PathfindingFeature>());
        markers = new GameWatchedCleanupSystems(Contexts);

        Grid = new GridGraph { center = Vector3.Zero, width = 40, depth = 40, nodeSize = 0.5f, collisionRadius = 0.3f };
        Graphs = new SceneObject("Graphs").AddComponent<GraphSet>();
        Graphs.graphs.Add(Grid);

        Loop.AddHandler(FramePhase.Tick, () =>
        {
            BeforeStep?.Invoke();
            Core.Execute();
            AfterStep?.Invoke();
            Core.Cleanup();
            markers.Cleanup();
        });
    }

    public TimeService Time { get; }

    public GameContext Game => Contexts.game;

    public IEntityFactory Factory => container.Resolve<IEntityFactory>();

    /// <summary>Runs in each tick just before the pathfinding step (an earlier system of the frame).</summary>
    public Action? BeforeStep { get; set; }

    /// <summary>Runs in each tick after the pathfinding step, before the change markers are cleared (a later system).</summary>
    public Action? AfterStep { get; set; }

    public static BoxCollider Box(string name, Vector3 center, Vector3 size)
    {
        var so = new SceneObject(name);
        so.Transform.position = center;
        var box = so.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A closed square of walls of the given half side around a centre (its inside is cut off from the rest).</summary>
    public static void Pen(Vector3 center, float half)
    {
        Box("pen n", center + new Vector3(0f, 1f, half), new Vector3(2f * half + 0.4f, 2f, 0.4f));
        Box("pen s", center + new Vector3(0f, 1f, -half), new Vector3(2f * half + 0.4f, 2f, 0.4f));
        Box("pen e", center + new Vector3(half, 1f, 0f), new Vector3(0.4f, 2f, 2f * half + 0.4f));
        Box("pen w", center + new Vector3(-half, 1f, 0f), new Vector3(0.4f, 2f, 2f * half + 0.4f));
    }

    public void Scan() => Graphs.Scan();

    /// <summary>
    /// A unit as its view and the pathfinding movement kind make it: seeker and agent on a scene object, the entity with
    /// <c>Id</c>, both components, the movement components and <c>CanMove</c>.
    /// </summary>
    public GameEntity Unit(Vector3 at, float speed = 3f)
    {
        var so = new SceneObject("Unit " + nextId);
        so.Transform.position = at;
        var seeker = so.AddComponent<Seeker>();
        var agent = so.AddComponent<AIPath>();
        var entity = Game.CreateEntity().AddId(nextId++);
        entity.AddSeeker(seeker).AddAIPath(agent);
        entity.isPathfindingMovement = true;
        entity.isAlive = true;
        entity.ReplaceWorldPosition(at).ReplaceMovementSpeed(speed).ReplaceMovementDirection(Vector3.Zero).ReplaceVelocity(Vector3.Zero);
        entity.AddLookDirection(Vector3.UnitZ).AddRotationSpeed(360f);
        entity.isCanMove = true;
        return entity;
    }

    public GameEntity Spawner(Vector3 at)
    {
        var so = new SceneObject("Spawner " + nextId);
        so.Transform.position = at;
        var spawner = Game.CreateEntity().AddId(nextId++).AddTransform(so.Transform);
        spawner.isSpawner = true;
        return spawner;
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            Loop.Step(0.02);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; false when it did not within <paramref name="max"/>.</summary>
    public bool FramesUntil(Func<bool> done, int max = 600, Action? eachFrame = null)
    {
        for (var i = 0; i < max; i++)
        {
            if (done())
                return true;
            Loop.Step(0.02);
            eachFrame?.Invoke();
        }
        return done();
    }

    public void Dispose() => container.Dispose();
}
