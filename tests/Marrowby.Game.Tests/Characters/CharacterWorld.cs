/*
 * Builds a small but working game world for tests and advances it by a chosen number of frames.
 * The CharacterWorld constructor binds services into a container, creates the gameplay features
 * from it and hooks them to the fixed, normal and late phases of an engine loop. Tests then create
 * entities, add systems or queries, and call Frames, which sets the time the systems read and
 * steps the loop. The bound instances are also public fields, so a test and the systems share the
 * same contexts, clock, camera settings and screen cover.
 */
using System.Numerics;
using Code.Gameplay.Camera;
using Code.Gameplay.Camera.Configs;
using Code.Gameplay.Lifetime;
using Code.Gameplay.Movement;
using Code.Gameplay.Parent;
using Code.Gameplay.UnitStats;
using Code.Gameplay.Vision;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Events.Systems;
using Code.Infrastructure.EntityComponentSystem.Physics;
using Marrowby.Game.Tests.BehaviourTrees;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Injection;
using Marrowby.Platform.Physics;
using QuorrinKit.Essentials.TimeManagement;

namespace Marrowby.Game.Tests.Characters;

/// <summary>
/// The character areas on a headless loop, run the way the gameplay state runs them: the movement gate and velocities in
/// each physics step, then the frame's features (events, stats, vision, lifetime, parenting, the systems a test adds,
/// the camera, the movement update, the change-marker and event cleanups), then the late smooth follow.
/// </summary>
internal sealed class CharacterWorld : IDisposable
{
    /// <summary>
    /// At this default, 25 frames make one second, which is the basis for the frame counts in the
    /// tests.
    /// </summary>
    public const double FrameSeconds = 0.04;

    public readonly EngineLoop Loop = new(new TestClock());
    public readonly Contexts Contexts = new();
    /// <summary>
    /// The clock that systems get through ITimeService. It is separate from Loop.Time and moves
    /// only because Frames writes to it.
    /// </summary>
    public readonly FakeTime Time = new();
    public readonly StubCameraConfigs CameraConfigs = new();
    public readonly EntityCollidersRegistry Colliders = new();
    public readonly InjectionContainer Container = new();
    /// <summary>
    /// Filled by the handler on the loop's log, so tests can assert on warnings and errors by type
    /// and text.
    /// </summary>
    public readonly List<(LogType Type, string Text)> Log = new();

    private readonly Feature _fixed = new();
    private readonly Feature _core = new();
    private readonly Feature _late = new();
    /// <summary>
    /// Sits inside _core as an empty feature, which reserves its place: systems added after
    /// construction still run between parenting and the camera.
    /// </summary>
    private readonly Feature _player = new();

    /// <summary>Whether a full-window overlay (an ad) covers the game; nothing does unless a test says so.</summary>
    public readonly ScreenCover Cover = new();

    public sealed class ScreenCover : Code.UI.Windows.IScreenCoverQuery
    {
        /// <summary>
        /// Read afresh at each query, so flipping it between two Frames calls takes effect in the
        /// next frame.
        /// </summary>
        public bool Covered;
        public bool IsGameCovered() => Covered;
    }

    public CharacterWorld()
    {
        Loop.Log.ConsoleOutput = false;
        Loop.Log.logMessageReceived += (condition, _, type) => Log.Add((type, condition));
        PhysicsWorld.For(Loop);
        // Bindings must be complete before the first Systems.Create call below, since the
        // features' constructor dependencies come from this container.
        Container.Bind<Contexts>().FromInstance(Contexts);
        Container.Bind<GameContext>().FromInstance(Contexts.game);
        Container.Bind<InputContext>().FromInstance(Contexts.input);
        Container.Bind<ITimeService>().FromInstance(Time);
        Container.Bind<ICameraConfigsService>().FromInstance(CameraConfigs);
        Container.Bind<Code.UI.Windows.IScreenCoverQuery>().FromInstance(Cover);
        Container.Bind<IEntityCollidersRegistry>().FromInstance(Colliders);
        Container.BindAllInterfaces<EntityPhysicsService>();
        Container.BindAllInterfaces<EntityFactory>();
        Container.BindAllInterfaces<IdentifierService>();
        Container.BindAllInterfaces<QuorrinKit.Instantiation.InstantiateService>();
        Container.BindAllInterfaces<SystemFactory>();
        Container.Install(new UnitStatsInstaller(Container));
        Container.Install(new LifetimeInstaller(Container));
        Systems = Container.Resolve<ISystemFactory>();
        new Code.Gameplay.UnitStats.Indexing.StatIndicies(Contexts.game).Initialize();

        _fixed.Add(Systems.Create<MovementFixedUpdateFeature>());
        _core.Add(Systems.Create<EventsReadySystem>());
        _core.Add(Systems.Create<StatsFeature>());
        _core.Add(Systems.Create<VisionFeature>());
        _core.Add(Systems.Create<LifetimeFeature>());
        _core.Add(Systems.Create<ParentFeature>());
        _core.Add(_player);
        _core.Add(Systems.Create<CameraFeature>());
        _core.Add(Systems.Create<MovementUpdateFeature>());
        // Has to come before the change-marker cleanup, or the queries would find the markers
        // already gone.
        _core.Add(new NotifyQueries(Queries));
        _core.Add(Systems.Create<GameWatchedCleanupSystems>());
        _core.Add(Systems.Create<EventsCleanupSystem>());
        _late.Add(Systems.Create<MovementLateUpdateFeature>());

        Loop.AddHandler(FramePhase.FixedTick, () => _fixed.Execute());
        Loop.AddHandler(FramePhase.Tick, () =>
        {
            // Cleanup starts only when each system of the frame has executed, so whatever it
            // removes is still visible to the last of them.
            _core.Execute();
            _core.Cleanup();
        });
        Loop.AddHandler(FramePhase.LateTick, () => _late.Execute());
    }

    public ISystemFactory Systems { get; }

    /// <summary>Queries told of the frame's changes near its end, as the game's notification step does.</summary>
    public List<IReactiveQuery> Queries { get; } = new();

    public GameContext Game => Contexts.game;

    /// <summary>Adds systems of the player area, run at the player's place between parenting and the camera.</summary>
    public CharacterWorld WithPlayerSystem<T>() where T : ISystem
    {
        _player.Add(Systems.Create<T>());
        return this;
    }

    public void Frames(int count, double seconds = FrameSeconds)
    {
        for (var i = 0; i < count; i++)
        {
            // Set before the step so that systems using ITimeService see the same frame length as
            // the loop.
            Time.DeltaTime = (float)seconds;
            Loop.Step(seconds);
        }
    }

    /// <summary>
    /// A bare entity with no transform, body or isAlive mark; tests add what their case needs.
    /// </summary>
    public GameEntity Unit(int id, Vector3 position)
    {
        var unit = Game.CreateEntity().AddId(id).AddWorldPosition(position);
        return unit;
    }

    /// <summary>A unit with a physics body driven by the player's movement kind.</summary>
    public (GameEntity Unit, Rigidbody Body) RigidbodyUnit(int id, Vector3 position, float speed, float hp = 10f)
    {
        var view = new SceneObject("Body " + id);
        view.Transform.position = position;
        var body = view.AddComponent<Rigidbody>();
        var unit = Game.CreateEntity().AddId(id).AddCurrentHP(hp).AddMaxHP(hp).AddRigidbody(body).AddTransform(view.Transform);
        unit.isAlive = true;
        // Comes last because the set-up works on the entity's existing body. It also supplies the
        // position and movement components, which is why WorldPosition isn't added above.
        unit.SetupRigidbodyVelocityMovement(speed, position, Vector3.Zero);
        return (unit, body);
    }

    public void Dispose() => Loop.Shutdown();
}

/// <summary>
/// Keeps a reference to the caller's list rather than a copy, so queries added to it later are told
/// too. The list must not change while ReactToChanges runs, as that would break the enumeration.
/// </summary>
internal sealed class NotifyQueries(List<IReactiveQuery> queries) : IExecuteSystem
{
    public void Execute()
    {
        foreach (var query in queries)
            query.ReactToChanges();
    }
}

internal sealed class StubCameraConfigs : ICameraConfigsService
{
    public readonly Dictionary<CameraPanTypeId, PanConfig> Pans = new();

    public CameraConfig PlayerCameraConfig { get; set; } = new(new Vector3(0f, 9f, -9f), 5f, new Vector3(45f, 0f, 0f));

    /// <summary>
    /// Null for a type that has no entry, which is how a test exercises a pan without settings.
    /// </summary>
    public PanConfig? GetCameraPanConfig(CameraPanTypeId panTypeId) => Pans.TryGetValue(panTypeId, out var config) ? config : null;

    public void LoadConfigs()
    {
    }
}
