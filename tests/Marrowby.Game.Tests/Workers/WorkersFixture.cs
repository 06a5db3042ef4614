using System.Numerics;
using Code.Gameplay.Inventory.Factory;
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Loot;
using Code.Gameplay.ResourceTransfer.Queries;
using Code.Gameplay.Workers;
using Code.Gameplay.Workers.Queries;
using Code.Gameplay.Zones.Data;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Events.Systems;
using Code.Infrastructure.EntityComponentSystem.Systems;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;
using Marrowby.Game.Tests.Customers;
using Marrowby.Game.Tests.Support;

namespace Marrowby.Game.Tests.Workers;

/// <summary>
/// The worker feature alone on fresh contexts, with a hand-held inventory (what each owner holds, all of it taking
/// slots) and items in flight, and the structures, zones and workers placed by hand.
/// </summary>
public sealed class WorkersFixture
{
    public readonly Contexts Contexts = new();
    public readonly IdentifierService Identifiers = new();
    public readonly EntityFactory Entities;
    public readonly HeldItems Inventory = new();
    public readonly InFlight Transfers = new();
    public readonly WorkersQuery Query;
    public readonly EngineLoop Loop = new(new TestClock());
    public readonly List<string> Log = new();

    private readonly Systems _frame = new();
    private readonly FeatureServices _services = new();

    public WorkersFixture()
    {
        Loop.Log.ConsoleOutput = false;
        // Subscribed before the feature is created, so messages logged during its creation and
        // initialisation are kept too. Only the message text is stored.
        Loop.Log.logMessageReceived += (condition, _, _) => Log.Add(condition);
        Entities = new EntityFactory(Game, Contexts.input);
        Query = new WorkersQuery(Game, Inventory, Transfers);
        // The services must be provided before Create is called for WorkerFeature below, which is
        // built from them. Passing Query itself means the feature and the tests talk to the same
        // instance.
        _services.Provide(Game, Entities, Inventory, Transfers, Query, new InventoryFactory(Contexts.inventory, Entities, Identifiers));
        // The systems run in the order they are added: events are made ready before the worker
        // feature executes, and the cleanup systems come after it.
        _frame.Add(new EventsReadySystem(Game));
        _frame.Add(_services.Create<WorkerFeature>());
        _frame.Add(new GameWatchedCleanupSystems(Contexts));
        _frame.Add(new EventsCleanupSystem(Game));
        _frame.Initialize();
    }

    public GameContext Game => Contexts.game;

    public void Frame()
    {
        _frame.Execute();
        // The query reacts between execution and cleanup, while the frame's events have not yet
        // been cleaned up. Moved behind Cleanup, it could miss them.
        Query.ReactToChanges();
        _frame.Cleanup();
        // No zone feature runs here, so the fixture takes these requests itself. It notes the
        // target zone and destroys the request, which keeps a later frame from recording it twice.
        foreach (var request in Game.GetGroup(GameMatcher.SetCanProgressZoneRequest).GetEntities())
        {
            StopRequests.Add(request.setCanProgressZoneRequest.TargetId);
            request.Destroy();
        }
    }

    /// <summary>Workers told to stop making zones progress, in order.</summary>
    public List<int> StopRequests { get; } = new();

    public GameEntity Request() => Entities.Request();

    /// <summary>
    /// The worker gets only the components set here, with no speed or movement flag. The capacity
    /// matters to the query tests, since HeldItems itself sets no limit on slots.
    /// </summary>
    public GameEntity Worker(WorkerTypeId type, Vector3 at, int capacity = 3)
    {
        var worker = Game.CreateEntity().AddId(Identifiers.Next());
        worker.isWorker = true;
        worker.AddWorkerTypeId(type);
        worker.AddWorldPosition(at);
        worker.AddInventoryCapacity(capacity);
        worker.isInventoryOwner = true;
        return worker;
    }

    /// <summary>
    /// The linked zone id is a fresh number with no entity behind it. The pickup point lies one
    /// unit along Z, so a grill at (1, 1, 1) is served from (1, 1, 2). Without an output the grill
    /// has no linked storage component at all.
    /// </summary>
    public GameEntity Grill(Vector3 at, GameEntity? output = null)
    {
        var grill = Structure(at);
        grill.isGrill = true;
        grill.AddLinkedZoneId(Identifiers.Next());
        grill.AddPickupFoodPoint(CustomersFixture.Point(at + new Vector3(0, 0, 1)));
        if (output is not null)
            grill.AddLinkedStorageOutputZoneId(output.Id);
        return grill;
    }

    public GameEntity Store(ItemTypeId type, int amount, Vector3 at = default)
    {
        var zone = Game.CreateEntity().AddId(Identifiers.Next());
        zone.isZone = true;
        zone.isStorageZone = true;
        zone.AddStorageZoneItemTypeId(type);
        zone.AddStorageZoneAmount(amount);
        zone.AddWorldPosition(at);
        return zone;
    }

    /// <summary>
    /// Each pair becomes one entry of what the order still lacks. Called without arguments, it
    /// makes a zone with an empty list, an order that lacks nothing.
    /// </summary>
    public GameEntity OrderZone(params (ItemTypeId Type, int Amount)[] lacks)
    {
        var zone = Game.CreateEntity().AddId(Identifiers.Next());
        zone.isZone = true;
        zone.isResourceRequirementZone = true;
        zone.AddRequiredResourcesLeft(lacks.Select(l => new RequiredResourceEntry(l.Type, l.Amount)).ToList());
        return zone;
    }

    /// <summary>
    /// For a table at (1, 1, 1) the serving point is (2, 1, 1) and the cleaning point (1, 1, 0), so
    /// a test can tell from a position which of the two a worker was sent to.
    /// </summary>
    public GameEntity Table(Vector3 at, GameEntity orderZone, bool hasOrder = true)
    {
        var table = Structure(at);
        table.isTable = true;
        table.isHasOrder = hasOrder;
        table.AddLinkedOrderZoneId(orderZone.Id);
        table.AddServeFoodPoint(CustomersFixture.Point(at + new Vector3(1, 0, 0)));
        table.AddCleaningPoint(CustomersFixture.Point(at + new Vector3(0, 0, -1)));
        return table;
    }

    public GameEntity Reception(Vector3 at)
    {
        var reception = Structure(at);
        reception.isReception = true;
        return reception;
    }

    public GameEntity Structure(Vector3 at, bool built = true)
    {
        var structure = Game.CreateEntity().AddId(Identifiers.Next());
        structure.isStructure = true;
        structure.isBuilt = built;
        structure.AddWorldPosition(at);
        return structure;
    }

    /// <summary>The worker now holds <paramref name="amount"/> more of the type, announced as the inventory does.</summary>
    public void Give(GameEntity owner, ItemTypeId type, int amount)
    {
        // The amount is a change and not a new total: giving 3 and then -2 leaves 1. The held
        // count is updated before the events are made, so whoever reads them finds the new total.
        Inventory.Set(owner.Id, type, Inventory.GetItemCount(type, owner.Id) + amount);
        Entities.Event().AddItemChangedEvent(type, amount, owner.Id);
        // A removal keeps its negative sign in both events: giving -2 announces -2 and not 2.
        if (amount > 0)
            Entities.Event().AddItemAddedEvent(type, amount, owner.Id);
        else
            Entities.Event().AddItemRemovedEvent(type, amount, owner.Id);
    }
}

/// <summary>What each owner holds; every item takes a slot.</summary>
public sealed class HeldItems : IInventoryQuery
{
    /// <summary>
    /// Keyed by owner and type together, so one owner can hold several types. A pair that was never
    /// set counts as 0.
    /// </summary>
    private readonly Dictionary<(int Owner, ItemTypeId Type), int> _held = new();

    public void Set(int owner, ItemTypeId type, int amount) => _held[(owner, type)] = amount;

    public int GetItemCount(ItemTypeId itemTypeId, int ownerId) => _held.GetValueOrDefault((ownerId, itemTypeId));

    /// <summary>
    /// Adds up all types of one owner: 2 grilled meat and 1 berry use 3 slots.
    /// </summary>
    public int GetUsedInventoryCapacity(int ownerId) => _held.Where(p => p.Key.Owner == ownerId).Sum(p => p.Value);

    public int GetPlayerItemAmount(ItemTypeId itemTypeId) => 0;

    public int GetTotalItemCount() => _held.Values.Sum();

    public int GetTotalItemCount(int ownerId) => GetUsedInventoryCapacity(ownerId);

    /// <summary>
    /// There is no slot limit here, so a limit that shows in a test comes from the worker's own
    /// InventoryCapacity component or its full flag.
    /// </summary>
    public int GetFreeSlotsAmount(int ownerId) => int.MaxValue;

    public List<InventoryItemInfo> GetAllPlayerItems() => new();

    public List<InventoryItemInfo> GetPlayerResourceItems() => new();

    public bool IsInventoryFull(int ownerId) => false;

    public int GetPlayerInventoryCapacity() => 0;

    public int GetReservedSlotsAmount(int ownerId) => 0;

    /// <summary>
    /// The empty accessors accept handlers and drop them. Code under test can subscribe, but is
    /// told of changes only through the event entities that Give makes.
    /// </summary>
    public event Action<ItemTypeId, int>? OnItemAmountChanged { add { } remove { } }

    public event Action<int, bool>? OnInventoryFull { add { } remove { } }
}

/// <summary>Items on their way to each receiver.</summary>
public sealed class InFlight : IResourceTransferQuery
{
    private readonly Dictionary<(int Target, ItemTypeId Type), int> _flying = new();

    /// <summary>
    /// Replaces the amount for this receiver and type instead of adding to it; setting 0 ends the
    /// flight.
    /// </summary>
    public void Set(int target, ItemTypeId type, int amount) => _flying[(target, type)] = amount;

    public event Action<int, ItemTypeId>? OnResourceTransferLanded { add { } remove { } }

    public int GetInFlightAmountByType(int targetId, ItemTypeId itemTypeId) => _flying.GetValueOrDefault((targetId, itemTypeId));

    public int GetTotalInFlightAmount(int targetId) => _flying.Where(p => p.Key.Target == targetId).Sum(p => p.Value);
}
