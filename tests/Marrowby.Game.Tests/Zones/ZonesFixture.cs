/*
 * Builds a small world for zone tests: the constructor creates contexts, configs and services,
 * then adds the systems in the order a frame runs them. A test makes players, workers and zones
 * with the helpers, reports contacts with Enter, Stay or Exit, and calls Frame to let the systems
 * react. Reports last for one frame, so a lasting contact must be reported again before each
 * Frame. Time and saves are replaced by fakes that the test controls directly.
 */
using System.Numerics;
using Code.Common.Cooldown.Systems;
using Code.Gameplay.Inventory;
using Code.Gameplay.Inventory.Factory;
using Code.Gameplay.Inventory.Indexing;
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Inventory.Systems;
using Code.Gameplay.Loot;
using Code.Gameplay.Loot.Configs;
using Code.Gameplay.Loot.Services;
using Code.Gameplay.ResourceBox.Queries;
using Code.Gameplay.ResourceTransfer.Factory;
using Code.Gameplay.ResourceTransfer.Queries;
using Code.Gameplay.ResourceTransfer.Services;
using Code.Gameplay.Zones;
using Code.Gameplay.Zones.Data;
using Code.Gameplay.Zones.Services;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Destruct.Systems;
using Code.Infrastructure.EntityComponentSystem.Events.Systems;
using Marrowby.Game.Tests.Support;
using Marrowby.Platform.Ecs;
using QuorrinKit.Essentials.TimeManagement;

namespace Marrowby.Game.Tests.Zones;

/// <summary>
/// The zones feature on fresh contexts with the real inventory, box, transfer and zone query services, and a frame
/// that runs inventory changes, cooldowns, the zones feature, the zone query and the end-of-frame cleanups. Trigger
/// reports and flying items are made by hand, as the physics step and the transfer feature would make them; with
/// <c>transfers</c> the transfer's own systems send the items (from delay and interval to launch), and the test lands them.
/// </summary>
public sealed class ZonesFixture
{
    public readonly Contexts Contexts = new();
    public readonly InMemoryAssets Assets = new();
    public readonly ItemConfigsService ItemConfigs;
    public readonly IdentifierService Identifiers = new();
    public readonly EntityFactory Entities;
    public readonly InventoryFactory Inventory;
    public readonly InventoryQuery InventoryQuery;
    public readonly ResourceTransferReturns Returns;
    public readonly ZoneQuery Query;
    public readonly FakeTime Time = new();
    public readonly FakeSaves Saves = new();
    public readonly Code.Gameplay.Structure.Services.StructureConfigsService StructureConfigs;
    public readonly Code.Gameplay.Customers.Services.CustomerConfigsService CustomerConfigs;
    /// <summary>
    /// Systems execute in the order they were added, so the order of the Add calls in the
    /// constructor is part of the behaviour under test.
    /// </summary>
    private readonly Systems _frame = new();
    /// <summary>
    /// Supplies the constructor arguments for whatever Create makes.
    /// </summary>
    private readonly FeatureServices _services = new();

    /// <summary>
    /// Frame does not step this loop; within the fixture it serves as the source of log messages.
    /// </summary>
    public readonly Marrowby.Platform.Engine.EngineLoop Loop = new(new Marrowby.Platform.Engine.TestClock());

    /// <summary>Every line logged while the fixture lives.</summary>
    public readonly List<string> Log = new();

    public ZonesFixture(bool transfers = false)
    {
        Loop.Log.ConsoleOutput = false;
        Loop.Log.logMessageReceived += (condition, _, _) => Log.Add(condition);
        // The item configs must stand under the label before LoadConfigs runs. A test that needs
        // an item type other than these five has to have it added here.
        foreach (var type in new[] { ItemTypeId.Wood, ItemTypeId.Stone, ItemTypeId.Meat, ItemTypeId.GrilledMeat, ItemTypeId.Fish })
            Assets.Label(ItemConfigsService.ItemConfigsLabel).Add(ItemConfig.Create(type, true));
        ItemConfigs = new ItemConfigsService(Assets);
        ItemConfigs.LoadConfigs();
        // The indices are initialised while the contexts are still empty, ahead of the query
        // services built on them.
        new InventoryIndices(Contexts.inventory).Initialize();
        new Code.Gameplay.ResourceBox.Indexing.ResourceBoxIndicies(Game).Initialize();
        Entities = new EntityFactory(Game, Contexts.input);
        Inventory = new InventoryFactory(Contexts.inventory, Entities, Identifiers);
        InventoryQuery = new InventoryQuery(Game, Contexts.inventory, ItemConfigs);
        Returns = new ResourceTransferReturns(Game, Inventory);
        foreach (var config in new[]
                 {
                     Code.Gameplay.Structure.Configs.StructureConfig.Create("reception", Code.Gameplay.Structure.StructureTypeId.Reception),
                     Code.Gameplay.Structure.Configs.StructureConfig.Create(Code.Gameplay.Structure.StructureGuids.GateWest, Code.Gameplay.Structure.StructureTypeId.Gate, 99f),
                     Code.Gameplay.Structure.Configs.StructureConfig.Create("hut", Code.Gameplay.Structure.StructureTypeId.Kitchen, 40f),
                 })
            Assets.Label(Code.Gameplay.Structure.Services.StructureConfigsService.StructureConfigsLabel).Add(config);
        StructureConfigs = new Code.Gameplay.Structure.Services.StructureConfigsService(Assets, new Code.Gameplay.Remote.Services.RemoteConfigService());
        StructureConfigs.LoadConfigs();
        new Code.Gameplay.Structure.Indexing.BuildTimerIndicies(Game).Initialize();
        Query = new ZoneQuery(Game);
        CustomerConfigs = new Code.Gameplay.Customers.Services.CustomerConfigsService(Assets);
        // One shared instance of each service goes to the systems made by Create, so they see the
        // same state as the public fields. This must come before the first Create call below, and
        // a system that gains a new dependency needs it listed here.
        foreach (var service in new object[]
                 {
                     Game, Contexts.inventory, Contexts.quest, Contexts.input, Entities, Inventory, InventoryQuery, ItemConfigs, Returns, Time,
                     CustomerConfigs, new Code.Gameplay.Remote.Services.RemoteConfigService(),
                     new Code.Infrastructure.Randomization.RandomService(1),
                     new ResourceBoxQuery(Game), Saves, new Code.Gameplay.Timers.Services.TimerFactory(Entities), StructureConfigs,
                     new Code.Gameplay.Structure.Services.StructureFactory(Entities, StructureConfigs), new ResourceTransferQuery(Game), new ResourcesTransferFactory(Entities, Identifiers), Identifiers,
                     new TransferConfigs(),
                 })
            _services.Provide(service);

        _frame.Add(new EventsReadySystem(Game));
        // Inventory requests are handled ahead of the zones, so a change requested by a later
        // system is applied in the next frame at the earliest.
        _frame.Add(new ChangeItemByRequestSystem(Game, Contexts.inventory, ItemConfigs, InventoryQuery, Inventory, Entities));
        _frame.Add(new CooldownSystem(Game, Time));
        _frame.Add(new Code.Gameplay.Timers.Systems.MarkTimerTimeIsUpSystem(Game, Time));
        if (transfers)
        {
            // As in the game, the transfer runs before the zones: it sends what the zones chose the frame before.
            _frame.Add(Create<Code.Gameplay.ResourceTransfer.Systems.TickResourceTransferDelaySystem>());
            _frame.Add(Create<Code.Gameplay.ResourceTransfer.Systems.MarkResourceTransferDelayCompletedSystem>());
            _frame.Add(Create<Code.Gameplay.ResourceTransfer.Systems.TickResourceTransferSpawnIntervalSystem>());
            _frame.Add(Create<Code.Gameplay.ResourceTransfer.Systems.DeloadAccelerationSystem>());
            _frame.Add(Create<Code.Gameplay.ResourceTransfer.Systems.SpawnResourceTransferOnIntervalElapsedSystem>());
        }
        _frame.Add(Create<Code.Gameplay.Structure.StructureFeature>());
        _frame.Add(Create<ZonesFeature>());
        // The query catches up after the zones feature, so a test that reads Query after Frame
        // sees what the zones changed in that frame.
        _frame.Add(new ReactToQuery(Query));
        _frame.Add(new CleanupGameDestructedSystem(Game));
        _frame.Add(new GameWatchedCleanupSystems(Contexts));
        _frame.Add(new InventoryWatchedCleanupSystems(Contexts));
        _frame.Add(new EventsCleanupSystem(Game));
    }

    public GameContext Game => Contexts.game;

    /// <summary>
    /// Runs one whole frame: the delta is set first because the systems read it from Time, and the
    /// reports go last so that every system, cleanup included, could still see them. With the
    /// default of 0.1, ten frames make one second.
    /// </summary>
    public void Frame(float deltaTime = 0.1f)
    {
        Time.DeltaTime = deltaTime;
        _frame.Execute();
        _frame.Cleanup();
        ClearReports();
    }

    /// <summary>
    /// The first frame clears the reports, so an Enter made before Frames(3) is seen by the first
    /// frame only.
    /// </summary>
    public void Frames(int count, float deltaTime = 0.1f)
    {
        for (var i = 0; i < count; i++)
            Frame(deltaTime);
    }

    /// <summary>
    /// Stands at the origin unless a position is given. CanProgressZone is set here and not in
    /// Worker, so a test that wants a worker to progress a zone through that flag must set it
    /// itself.
    /// </summary>
    public GameEntity Player(Vector3? at = null)
    {
        var player = Game.CreateEntity().AddId(Identifiers.Next()).SetupInventory(20);
        player.isPlayer = true;
        player.CanProgressZone = true;
        player.AddWorldPosition(at ?? Vector3.Zero);
        player.AddResourceTransferCurrentPoint(Vector3.UnitY);
        return player;
    }

    public GameEntity Worker(Code.Gameplay.Workers.WorkerTypeId type)
    {
        var worker = Game.CreateEntity().AddId(Identifiers.Next()).SetupInventory(3);
        worker.isWorker = true;
        worker.AddWorkerTypeId(type);
        worker.AddWorldPosition(Vector3.Zero);
        worker.AddResourceTransferCurrentPoint(Vector3.UnitY);
        return worker;
    }

    /// <summary>
    /// Creates the item directly through the factory instead of raising a change request, so no
    /// Frame is needed before it exists.
    /// </summary>
    public void Give(GameEntity owner, ItemTypeId type, int amount) => Inventory.CreateInventoryItem(Inventory.CreateDefaultSnapshot(type, owner.Id, amount));

    public int Amount(GameEntity owner, ItemTypeId type) => InventoryQuery.GetItemCount(type, owner.Id);

    /// <summary>A zone made as the scene would make it, with an id.</summary>
    public GameEntity Zone(Func<Code.Gameplay.Zones.Factory.ZonesFactory, Code.Gameplay.Zones.Snapshots.ZoneSnapshot, GameEntity> make,
        bool available = true)
    {
        // Each zone gets a fresh guid, so several zones in one test do not share one. Availability
        // is written to the snapshot before make runs, since the factory builds the entity from
        // it.
        var factory = new Code.Gameplay.Zones.Factory.ZonesFactory(Entities, new TransferConfigs());
        var snapshot = factory.CreateZoneSnapshot(Guid.NewGuid().ToString());
        snapshot.IsZoneAvailable = available;
        // The id and the world position are added here, so make must return a zone that has
        // neither.
        var zone = make(factory, snapshot).AddId(Identifiers.Next());
        // A default for these tests; one that needs the zone to stay enabled after completion can
        // clear it on the returned entity.
        zone.DisableZoneOnComplete = true;
        zone.AddWorldPosition(Vector3.Zero);
        return zone;
    }

    /// <summary>
    /// Each pair becomes one required entry: (Wood, 3), (Stone, 2) asks for three wood and two
    /// stone, and no pairs give an empty list.
    /// </summary>
    public GameEntity RequirementZone(ZoneFilterFlags filter, float delay, params (ItemTypeId Type, int Amount)[] required) =>
        Zone((f, s) => f.CreateResourcesZone(s, filter, delay, required.Select(r => new RequiredResourceEntry(r.Type, r.Amount)).ToList(), Vector3.Zero));

    public void Enter(GameEntity zone, GameEntity other) => Report(zone, other, c => c.isTriggerEnter = true);

    public void Stay(GameEntity zone, GameEntity other) => Report(zone, other, c => c.isTriggerStay = true);

    public void Exit(GameEntity zone, GameEntity other) => Report(zone, other, c => c.isTriggerExit = true);

    /// <summary>
    /// Makes a collision record with the zone as collider owner and the other entity as the one
    /// that hit it. Both need an id already. The kind callback sets the flag that tells enter, stay
    /// and exit apart, and the record is remembered so that it can be removed after the frame.
    /// </summary>
    private void Report(GameEntity zone, GameEntity other, Action<GameEntity> kind)
    {
        var record = Entities.Game();
        record.isCollision = true;
        kind(record);
        record.AddCollidedId(other.Id).AddColliderOwnerId(zone.Id);
        _reports.Add(record);
    }

    /// <summary>
    /// Records made since the last clearing; ClearReports destroys them and empties the list.
    /// </summary>
    private readonly List<GameEntity> _reports = new();

    /// <summary>A flying item on its way to the zone, as the transfer sends it; <paramref name="landed"/> marks it arrived.</summary>
    public GameEntity Flying(GameEntity target, ItemTypeId type, int amount, GameEntity? source = null, bool landed = false)
    {
        // The item is made on its own: this helper takes nothing out of the source's inventory, so
        // a test that checks totals must account for that amount itself.
        var item = Entities.Game().AddId(Identifiers.Next());
        item.isResourceTransferItem = true;
        item.AddResourceItemTypeId(type).AddResourceTransferTargetId(target.Id).AddResourceTransferAmount(amount);
        item.isResourceTransferLanded = landed;
        // Without a source nothing is recorded in Returns for this item.
        if (source is not null)
            Returns.RecordSource(item.Id, source.Id);
        return item;
    }

    /// <summary>Removes the trigger reports of the frame, as the collisions cleanup does.</summary>
    public void ClearReports()
    {
        foreach (var record in _reports)
        {
            // A system may have destroyed the record during the frame, and a destroyed entity must
            // not be destroyed again.
            if (record.isEnabled)
                record.Destroy();
        }
        _reports.Clear();
    }

    /// <summary>A service or system of the feature, made as the container would.</summary>
    public T Create<T>() => _services.Create<T>();

    /// <summary>
    /// Wraps the query as a system so that its update can take a fixed place in the frame order.
    /// </summary>
    private sealed class ReactToQuery(IReactiveQuery query) : IExecuteSystem
    {
        public void Execute() => query.ReactToChanges();
    }

    /// <summary>
    /// Holds fixed acceleration numbers, so loading has nothing to do. Zone makes its own instance,
    /// which carries the same values.
    /// </summary>
    private sealed class TransferConfigs : Code.Gameplay.ResourceTransfer.Services.IResourceTransferConfigsService
    {
        public Code.Gameplay.ResourceTransfer.Configs.DeloadAccelerationConfig DeloadAccelerationConfig { get; } =
            Code.Gameplay.ResourceTransfer.Configs.DeloadAccelerationConfig.Create(0.01f, 0.1f, 0.1f, 0.02f);

        public void LoadConfigs()
        {
        }
    }
}

/// <summary>
/// Keeps one general save file in memory and reports that progress exists. Saving, loading and
/// erasing do nothing, so a test prepares the state by writing to General.
/// </summary>
public sealed class FakeSaves : QuorrinKit.Storage.ISaveLoadService
{
    public readonly Code.Storage.SaveFiles.GeneralSaveFile General = new();
    public Dictionary<Type, QuorrinKit.Storage.ISaveFile?> SaveFilesByType { get; } = new();
#pragma warning disable CS0067 // nothing saves here
    public event Action? OnSaveRequested;
    public event Action? OnSaveFinished;
    public event Action? OnLoadFinished;
#pragma warning restore CS0067
    public void SaveProgress() { }
    public void LoadProgress() { }
    /// <summary>
    /// Only a type that General can be cast to gives a file; for any other save file type the cast
    /// yields null despite the non-null return type.
    /// </summary>
    public T Get<T>() where T : class, QuorrinKit.Storage.ISaveFile => (General as T)!;
    public bool HasSavedProgress() => true;
    public void EraseProgress() { }
}

/// <summary>
/// A clock that moves only when told: Frame sets DeltaTime, while UtcNow stays at its starting noon
/// until a test assigns it and Time stays at zero. Code that compares against UtcNow therefore does
/// not progress through frames alone.
/// </summary>
public sealed class FakeTime : ITimeService
{
    public float DeltaTime { get; set; }
    public DateTime UtcNow { get; set; } = new(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc);
    public float Time => 0f;
    public float FixedDeltaTime => 0.02f;
    public bool IsPaused() => false;
    public PauseRequestHandler RequestPause() => PauseRequestHandler.New();
    public void ReleasePause(PauseRequestHandler handler) { }
#pragma warning disable CS0067 // never raised: nothing pauses here
    public event Action? OnPause;
    public event Action? OnResume;
#pragma warning restore CS0067
}
