/*
 * Assembles a small ECS world for guest tests and steps it by hand. The constructor loads configs
 * from in-memory assets, hands the services to a container, adds the systems in a fixed order,
 * lets the test build its scene and only then initialises them. Tests then place entities through
 * the builder methods, which share the one game context and identifier counter, and call Frame or
 * Frames to advance. Two private systems stand in for view loading and walking, while NoDens and
 * StubInventory fill the interfaces the features ask for.
 */
using System.Numerics;
using Code.Gameplay.Customers;
using Code.Gameplay.Customers.Configs;
using Code.Gameplay.Customers.Factory;
using Code.Gameplay.Customers.Queries;
using Code.Gameplay.Customers.Services;
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Loot;
using Code.Gameplay.LootPile.Systems;
using Code.Gameplay.Remote.Services;
using Code.Gameplay.Respawn;
using Code.Gameplay.Spawners;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Destruct.Systems;
using Code.Infrastructure.EntityComponentSystem.Events.Systems;
using Code.Infrastructure.EntityComponentSystem.Systems;
using Code.Infrastructure.Randomization;
using Marrowby.Game.Tests.Support;
using Marrowby.Game.Tests.Zones;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Pathfinding;

namespace Marrowby.Game.Tests.Customers;

/// <summary>
/// The respawn, spawner and customer features on fresh contexts with the real guest services and the cash pile's
/// deposit rule, run in the game's order. A guest's view arrives as a bare path agent the frame after it is created,
/// and walking is instant: a unit stands where its destination is at the end of the frame.
/// </summary>
public sealed class CustomersFixture
{
    /// <summary>
    /// These two guids tie a test's tutorial spawner or expectation to the configs the constructor
    /// registers: Diner is a Survivor, Sleeper a Tired guest.
    /// </summary>
    public const string Diner = "diner-guid";
    public const string Sleeper = "sleeper-guid";

    public readonly Contexts Contexts = new();
    public readonly InMemoryAssets Assets = new();
    public readonly IdentifierService Identifiers = new();
    public readonly EntityFactory Entities;
    public readonly FakeTime Time = new();
    public readonly CustomerConfigsService Configs;
    /// <summary>
    /// Frame does not step this loop, it runs the systems directly. Within the fixture the loop
    /// only supplies the log that the constructor listens to.
    /// </summary>
    public readonly EngineLoop Loop = new(new TestClock());
    /// <summary>
    /// Holds just the text of each logged message, in order of arrival; the handler discards the
    /// other two arguments.
    /// </summary>
    public readonly List<string> Log = new();
    public readonly StubInventory Inventory = new();
    public readonly Code.Gameplay.Workers.Services.WorkerConfigsService WorkerConfigs;

    /// <summary>
    /// Systems run in the order they are added, so the sequence of Add calls in the constructor is
    /// part of what the tests rely on.
    /// </summary>
    private readonly Systems _frame = new();
    private readonly FeatureServices _services = new();

    /// <summary>
    /// A null roster leaves the roster label without an entry, so a test can load the configs with
    /// or without one. The build callback receives the fixture when its services, Queue and
    /// Customers are set but the systems are not yet initialised, so it should place entities and
    /// not call Frame.
    /// </summary>
    public CustomersFixture(CustomerOrderRosterConfig? roster = null, Action<CustomersFixture>? build = null)
    {
        Loop.Log.ConsoleOutput = false;
        Loop.Log.logMessageReceived += (condition, _, _) => Log.Add(condition);
        Assets.Label(CustomerConfigsService.CustomerConfigsLabel).Add(Config(Diner, CustomerTypeId.Survivor));
        Assets.Label(CustomerConfigsService.CustomerConfigsLabel).Add(Config(Sleeper, CustomerTypeId.Tired));
        if (roster is not null)
            Assets.Label(CustomerConfigsService.OrderRosterConfigKey).Add(roster);
        // The labels must be filled before LoadConfigs reads them, hence the position below the
        // Add calls. Configs holds its own RandomService, separate from the instance handed to the
        // features further down.
        Configs = new CustomerConfigsService(Assets, new RandomService(7));
        Configs.LoadConfigs();
        Assets.Label(Code.Gameplay.Workers.Services.WorkerConfigsService.WorkerConfigsLabel).Add(
            new Code.Gameplay.Workers.Configs.WorkerConfig { workerTypeId = Code.Gameplay.Workers.WorkerTypeId.Cook, movementSpeed = 2.5f, inventoryCapacity = 3 });
        WorkerConfigs = new Code.Gameplay.Workers.Services.WorkerConfigsService(Assets);
        WorkerConfigs.LoadConfigs();
        Entities = new EntityFactory(Game, Contexts.input);
        // One query instance is both provided to the features and exposed as Queue, so tests ask
        // the same object the systems use.
        var queue = new CustomerQueueQuery(Game);
        foreach (var service in new object[]
                 {
                     Game, Contexts.quest, Entities, Identifiers, Time, Configs, queue, Inventory,
                     new CustomerFactory(Entities, Configs, Identifiers), new RemoteConfigService(), new RandomService(3),
                     new Code.Gameplay.Workers.Factory.WorkerFactory(Entities, Identifiers, WorkerConfigs), new NoDens(),
                     new Code.Gameplay.Effects.Factory.EffectFactory(Entities, Identifiers),
                 })
            _services.Provide(service);
        // Set before build runs, so the callback can already read it.
        Queue = queue;

        _frame.Add(new EventsReadySystem(Game));
        // Placed ahead of the features: a guest created by a spawner later in frame 1 still has no
        // agent when that frame ends, and gets one at the start of frame 2.
        _frame.Add(new GiveArrivedGuestsAnAgent(Game));
        _frame.Add(Create<Code.Gameplay.Effects.Systems.ProcessHealEffectSystem>());
        _frame.Add(Create<RespawnFeature>());
        _frame.Add(Create<SpawnerFeature>());
        _frame.Add(Customers = Create<CustomerFeature>());
        // Comes after the customer feature so that a path requested during a frame is walked in
        // that same frame. The features above it see the arrival on the next frame.
        _frame.Add(new InstantPaths(Game));
        _frame.Add(Create<AddLootToPileByRequestSystem>());
        _frame.Add(Create<Code.Gameplay.Effects.Systems.CleanupProcessedEffectsSystem>());
        _frame.Add(new CleanupGameDestructedSystem(Game));
        _frame.Add(new GameWatchedCleanupSystems(Contexts));
        _frame.Add(new EventsCleanupSystem(Game));
        // The scene and the player are built before the features start, as at the start of play.
        build?.Invoke(this);
        // Runs once, after build, so whatever the initialisers look for in the scene already
        // exists.
        _frame.Initialize();
    }

    public CustomerQueueQuery Queue { get; }

    public CustomerFeature Customers { get; }

    public GameContext Game => Contexts.game;

    /// <summary>Runs before each frame's features: the guests' and serving trees.</summary>
    public List<Action> Trees { get; } = new();

    public void Frame(float deltaTime = 0.1f)
    {
        // Set first, so the trees and the systems of one frame read the same time step.
        Time.DeltaTime = deltaTime;
        // Iterates over a copy, so a tree may add or remove entries in Trees while it runs; the
        // change takes effect from the next frame.
        foreach (var tree in Trees.ToArray())
            tree();
        _frame.Execute();
        _frame.Cleanup();
    }

    /// <summary>
    /// With the default step, Frames(10) advances the game by ten steps of 0.1, one second in all.
    /// </summary>
    public void Frames(int count, float deltaTime = 0.1f)
    {
        for (var i = 0; i < count; i++)
            Frame(deltaTime);
    }

    public static CustomerConfig Config(string guid, CustomerTypeId type) =>
        new() { guid = guid, customerTypeId = type, movementSpeed = 2f, rotationSpeed = 720f };

    public GameEntity Request() => Entities.Request();

    public GameEntity Player(int served = 0)
    {
        var player = Game.CreateEntity().AddId(Identifiers.Next());
        player.isPlayer = true;
        player.AddCustomersServedCount(served);
        return player;
    }

    public GameEntity QueueAt(Vector3 waitingPoint, float spawnDelay = 0f)
    {
        var queue = Game.CreateEntity().AddId(Identifiers.Next());
        queue.isCustomersQueue = true;
        queue.AddCustomersQueueWaitingPoint(Point(waitingPoint));
        // The direction has length 2 while the spacing is 1, so the two values are not
        // interchangeable when working out a slot's expected place.
        queue.AddCustomersQueueDirection(new Vector3(0, 0, -2));
        queue.AddCustomersQueueSpacing(1f);
        // A zero or negative delay leaves the component off entirely instead of storing zero, so
        // matchers see a queue with no delay at all.
        if (spawnDelay > 0f)
            queue.AddCustomersQueueSpawnDelayLeft(spawnDelay);
        return queue;
    }

    public GameEntity CashPile(Vector3 at, int itemAmount = 1, ItemTypeId type = ItemTypeId.Cash)
    {
        var pile = Game.CreateEntity().AddId(Identifiers.Next());
        pile.isLootPile = true;
        pile.AddWorldPosition(at);
        pile.AddPilePendingSpawns(0);
        pile.AddPileItemAmount(itemAmount);
        pile.AddPileItemTypeId(type);
        return pile;
    }

    public GameEntity Reception(Vector3 at, GameEntity? cashPile = null)
    {
        var reception = Game.CreateEntity().AddId(Identifiers.Next());
        reception.isReception = true;
        reception.isBuilt = true;
        reception.AddReceptionWaitingPoint(Point(at));
        // Without a pile the reception carries no link component, which lets a test cover a
        // reception that has nowhere to put its cash.
        if (cashPile is not null)
            reception.AddLinkedCashPileId(cashPile.Id);
        return reception;
    }

    public GameEntity Table(Vector3 at)
    {
        var table = Game.CreateEntity().AddId(Identifiers.Next());
        table.isTable = true;
        table.isBuilt = true;
        // Only an id is drawn here; no zone entity is created to carry it, so looking it up finds
        // nothing unless the test adds one.
        table.AddLinkedZoneId(Identifiers.Next());
        table.AddChairApproachPoint(Point(at));
        return table;
    }

    public (GameEntity Bedroom, GameEntity Bed) Bedroom(Vector3 at, bool bedBuilt = true)
    {
        // The bed is created first because the bedroom's list of linked structures stores the
        // bed's id. Passing bedBuilt as false gives a bedroom whose only bed is not built yet.
        var bed = Game.CreateEntity().AddId(Identifiers.Next());
        bed.isBed = true;
        bed.isBuilt = bedBuilt;
        bed.AddBedApproachPoint(Point(at));
        var bedroom = Game.CreateEntity().AddId(Identifiers.Next());
        bedroom.isBedroom = true;
        bedroom.AddLinkedStructureIds(new List<int> { bed.Id });
        return (bedroom, bed);
    }

    public GameEntity ExitPoint(Vector3 start, Vector3 end)
    {
        var exit = Game.CreateEntity().AddId(Identifiers.Next());
        exit.AddStartExitPoint(Point(start));
        exit.AddEndExitPoint(Point(end));
        return exit;
    }

    public GameEntity CustomerSpawner(CustomerTypeId type, float cooldown, int max, bool paused = false)
    {
        var spawner = Game.CreateEntity().AddId(Identifiers.Next());
        spawner.isSpawner = true;
        spawner.isCustomerSpawner = true;
        spawner.SpawnerPaused = paused;
        // The time left starts at the full cooldown, not at zero, so a spawner with cooldown 5
        // begins with 5 still to run.
        spawner.AddSpawnerCooldown(cooldown).AddSpawnerCooldownLeft(cooldown);
        spawner.AddSpawnPoint(Point(new Vector3(20, 0, 0)));
        spawner.AddCustomerTypeId(type);
        spawner.AddMaxSpawnAmount(max);
        return spawner;
    }

    public GameEntity TutorialSpawner(string guid, float cooldown, bool respawn = false, string sceneGuid = "")
    {
        var spawner = Game.CreateEntity().AddId(Identifiers.Next());
        spawner.isSpawner = true;
        spawner.isTutorialCustomerSpawner = true;
        spawner.ShouldRespawnTargets = respawn;
        // An empty sceneGuid is replaced by a fresh guid, so several spawners made with the
        // default do not share one identity. Pass a value when the test has to find the spawner by
        // it.
        spawner.AddSceneEntityGuid(sceneGuid.Length > 0 ? sceneGuid : System.Guid.NewGuid().ToString());
        spawner.AddSpawnerCooldown(cooldown).AddSpawnerCooldownLeft(cooldown);
        spawner.AddSpawnPoint(Point(new Vector3(0, 0, -5)));
        spawner.AddCustomerGuid(guid);
        return spawner;
    }

    public GameEntity StorageZone(ItemTypeId type, int amount)
    {
        var zone = Game.CreateEntity().AddId(Identifiers.Next());
        zone.isStorageZone = true;
        zone.AddStorageZoneItemTypeId(type);
        zone.AddStorageZoneAmount(amount);
        return zone;
    }

    public GameEntity WorkerSpawner(Code.Gameplay.Workers.WorkerTypeId type, float cooldown)
    {
        var spawner = Game.CreateEntity().AddId(Identifiers.Next());
        spawner.isSpawner = true;
        spawner.isWorkerSpawner = true;
        // Starts paused, unlike CustomerSpawner's default, so a test must clear the flag if it
        // wants the spawner to run.
        spawner.SpawnerPaused = true;
        spawner.AddSpawnerCooldown(cooldown).AddSpawnerCooldownLeft(cooldown);
        spawner.AddSpawnPoint(Point(new Vector3(-2, 0, 10.5f)));
        spawner.AddWorkerTypeId(type);
        return spawner;
    }

    /// <summary>
    /// Queries the group on each read, so it reflects the guests present at that moment; read it
    /// again after a frame.
    /// </summary>
    public IEnumerable<GameEntity> Guests => Game.GetGroup(GameMatcher.Customer).GetEntities();

    /// <summary>
    /// Makes a separate scene object per call, so moving one point leaves the others where they
    /// are.
    /// </summary>
    public static Transform Point(Vector3 at)
    {
        var point = new SceneObject("Point").Transform;
        point.position = at;
        return point;
    }

    /// <summary>A service or system of the feature, made as the container would.</summary>
    public T Create<T>() => _services.Create<T>();

    /// <summary>The view of a new guest arrives: a path agent on a scene object.</summary>
    private sealed class GiveArrivedGuestsAnAgent(GameContext game) : IExecuteSystem
    {
        /// <summary>
        /// Excluding AIPath means a guest drops out of this group once it has its agent, so each
        /// guest is given one only while it lacks one.
        /// </summary>
        private readonly IGroup<GameEntity> _guests = game.GetGroup(GameMatcher.AllOf(GameMatcher.Customer).NoneOf(GameMatcher.AIPath));

        public void Execute()
        {
            foreach (var guest in _guests.GetEntities())
                guest.AddAIPath(new SceneObject("Guest " + guest.Id).AddComponent<AIPath>());
        }
    }

    /// <summary>Path requests set the destination, and every unit whose agent is on stands at its destination.</summary>
    private sealed class InstantPaths(GameContext game) : IExecuteSystem
    {
        private readonly IGroup<GameEntity> _requests = game.GetGroup(GameMatcher.BuildPathRequest);
        /// <summary>
        /// A unit needs both a destination and a world position to be moved; one lacking either is
        /// left alone.
        /// </summary>
        private readonly IGroup<GameEntity> _walkers = game.GetGroup(GameMatcher.AllOf(GameMatcher.SeekerDestination, GameMatcher.WorldPosition));

        public void Execute()
        {
            // Requests are handled before walkers, so a new destination is reached at once. A
            // guest at (20, 0, 0) whose request names (0, 0, -1) ends this call standing at (0, 0,
            // -1).
            foreach (var request in _requests.GetEntities())
            {
                // A request whose seeker no longer exists is skipped by the null check, yet still
                // destroyed below, so it cannot linger into the next frame.
                game.GetEntityWithId(request.buildPathRequest.SeekerId)?.ReplaceSeekerDestination(request.buildPathRequest.Position);
                request.Destroy();
            }
            foreach (var walker in _walkers.GetEntities())
            {
                // A unit with a disabled agent stays put and its reached flag is left untouched.
                // It keeps its destination and jumps there in the first frame the agent is enabled
                // again. Units without any agent do move.
                if (walker.hasAIPath && !walker.AIPath.enabled)
                    continue;
                walker.ReplaceWorldPosition(walker.SeekerDestination);
                walker.isSeekerDestinationReached = true;
            }
        }
    }
}

/// <summary>The lodge's days have no dens: nothing here asks for a wolf.</summary>
public sealed class NoDens : Code.Gameplay.Enemy.Factory.IEnemyFactory
{
    /// <summary>
    /// Throwing makes an unexpected enemy fail the test loudly instead of passing unnoticed.
    /// </summary>
    public GameEntity CreateEnemy(Code.Gameplay.Enemy.EnemyTypeId enemyTypeId, Vector3 position) =>
        throw new InvalidOperationException("No wolf is expected in this fixture.");
}

/// <summary>The player's carried meat for the supply rules.</summary>
public sealed class StubInventory : IInventoryQuery
{
    /// <summary>
    /// Keyed by item type and owner id; tests fill it directly. Only GetItemCount reads it: with 3
    /// stored for owner 5 that method returns 3, while GetTotalItemCount(5) still returns 0.
    /// </summary>
    public Dictionary<(ItemTypeId, int), int> Counts { get; } = new();

    public int GetPlayerItemAmount(ItemTypeId itemTypeId) => 0;

    /// <summary>
    /// A pair that was never stored counts as zero and does not throw.
    /// </summary>
    public int GetItemCount(ItemTypeId itemTypeId, int ownerId) => Counts.GetValueOrDefault((itemTypeId, ownerId));

    public int GetUsedInventoryCapacity(int ownerId) => 0;

    public int GetTotalItemCount() => 0;

    public int GetTotalItemCount(int ownerId) => 0;

    public int GetFreeSlotsAmount(int ownerId) => 0;

    public List<InventoryItemInfo> GetAllPlayerItems() => new();

    public List<InventoryItemInfo> GetPlayerResourceItems() => new();

    public bool IsInventoryFull(int ownerId) => false;

    public int GetPlayerInventoryCapacity() => 0;

    public int GetReservedSlotsAmount(int ownerId) => 0;

    /// <summary>
    /// The empty accessors discard subscribers, so changing Counts notifies nobody; code under test
    /// has to ask for the count again.
    /// </summary>
    public event Action<ItemTypeId, int>? OnItemAmountChanged { add { } remove { } }

    public event Action<int, bool>? OnInventoryFull { add { } remove { } }
}
