using System.Numerics;
using Code.Gameplay.Customers.Factory;
using Code.Gameplay.Customers.Queries;
using Code.Gameplay.Customers.Services;
using Code.Gameplay.Emote;
using Code.Gameplay.Remote.Services;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Systems;
using Code.Infrastructure.Randomization;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;
using QuorrinKit.Essentials.TimeManagement;

namespace Code.Gameplay.Customers.Systems;

/// <summary>Scene singletons (the guest spawner, the free reception): the first one is used and a surplus is reported once.</summary>
internal sealed class FirstOfGroup
{
    private readonly IGroup<GameEntity> _group;
    private readonly string _what;
    private readonly List<GameEntity> _buffer = new(2);
    private bool _reported;

    public FirstOfGroup(IGroup<GameEntity> group, string what)
    {
        _group = group;
        _what = what;
    }

    public GameEntity? Get()
    {
        _group.GetEntities(_buffer);
        if (_buffer.Count > 1 && !_reported)
        {
            _reported = true;
            EngineLog.LogError($"The scene has {_buffer.Count} {_what}; the first one is used.");
        }
        return _buffer.Count > 0 ? _buffer[0] : null;
    }
}

/// <summary>Runs the queue's start-up delay down while some guest spawner is running; once it is out the spawners may spawn.</summary>
public sealed class TickCustomerSpawnDelaySystem : IExecuteSystem
{
    private readonly ITimeService _time;
    private readonly IGroup<GameEntity> _queues;
    private readonly IGroup<GameEntity> _spawners;
    private readonly List<GameEntity> _buffer = new(2);

    public TickCustomerSpawnDelaySystem(GameContext game, ITimeService time)
    {
        _time = time;
        _queues = game.GetGroup(GameMatcher.AllOf(GameMatcher.CustomersQueue, GameMatcher.CustomersQueueSpawnDelayLeft));
        _spawners = game.GetGroup(GameMatcher.AllOf(GameMatcher.Spawner)
            .AnyOf(GameMatcher.CustomerSpawner, GameMatcher.TutorialCustomerSpawner).NoneOf(GameMatcher.SpawnerPaused));
    }

    public void Execute()
    {
        if (_spawners.count == 0)
            return;
        foreach (var queue in _queues.GetEntities(_buffer))
        {
            var left = queue.CustomersQueueSpawnDelayLeft - _time.DeltaTime;
            if (left <= 0f)
                queue.RemoveCustomersQueueSpawnDelayLeft();
            else
                queue.ReplaceCustomersQueueSpawnDelayLeft(left);
        }
    }
}

/// <summary>
/// A guest asked for by a guest spawner appears at that spawner's spawn point, already belonging to the queue. The
/// request names only the guest, so with several spawners the first whose type is the guest's is taken (the lodge
/// has one per type), else the first one.
/// </summary>
public sealed class SpawnCustomerByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly ICustomerFactory _factory;
    private readonly ICustomerConfigsService _configs;
    private readonly IGroup<GameEntity> _spawners;
    private readonly List<GameEntity> _buffer = new(4);
    private readonly List<GameEntity> _spawnerBuffer = new(4);

    public SpawnCustomerByRequestSystem(GameContext game, ICustomerFactory factory, ICustomerConfigsService configs)
        : base(game.GetGroup(GameMatcher.SpawnCustomerRequest))
    {
        _factory = factory;
        _configs = configs;
        _spawners = game.GetGroup(GameMatcher.AllOf(GameMatcher.CustomerSpawner, GameMatcher.SpawnPoint));
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        _spawners.GetEntities(_spawnerBuffer);
        if (_spawnerBuffer.Count == 0)
            return;
        foreach (var request in requests.GetEntities(_buffer))
        {
            var guid = request.spawnCustomerRequest.Guid;
            var point = SpawnerFor(_configs.GetConfig(guid)?.CustomerTypeId).SpawnPoint;
            var customer = _factory.CreateCustomer(guid, point.position, point.rotation);
            if (customer is not null)
                customer.InReceptionQueue = true;
        }
    }

    private GameEntity SpawnerFor(CustomerTypeId? type)
    {
        foreach (var spawner in _spawnerBuffer)
        {
            if (spawner.hasCustomerTypeId && spawner.CustomerTypeId == type)
                return spawner;
        }
        return _spawnerBuffer[0];
    }
}

/// <summary>A guest asked for at a request spot appears there; it does not join the queue by itself.</summary>
public sealed class SpawnCustomerAtSpawnerByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;
    private readonly ICustomerFactory _factory;
    private readonly List<GameEntity> _buffer = new(4);

    public SpawnCustomerAtSpawnerByRequestSystem(GameContext game, ICustomerFactory factory) : base(game.GetGroup(GameMatcher.SpawnCustomerAtSpawnerRequest))
    {
        _game = game;
        _factory = factory;
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests.GetEntities(_buffer))
        {
            var asked = request.spawnCustomerAtSpawnerRequest;
            if (_game.GetEntityWithId(asked.SpawnerId) is not { isRequestCustomerSpawner: true, hasSpawnPoint: true } spawner)
                continue;
            _factory.CreateCustomer(asked.Guid, spawner.SpawnPoint.position, spawner.SpawnPoint.rotation);
        }
    }
}

/// <summary>Sends guests to the next free queue slots, one slot per guest in the order of the requests.</summary>
public sealed class BuildPathToQueueSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;
    private readonly IEntityFactory _entityFactory;
    private readonly ICustomerQueueQuery _queue;
    private readonly List<GameEntity> _buffer = new(4);

    public BuildPathToQueueSystem(GameContext game, IEntityFactory entityFactory, ICustomerQueueQuery queue)
        : base(game.GetGroup(GameMatcher.BuildPathToQueueRequest))
    {
        _game = game;
        _entityFactory = entityFactory;
        _queue = queue;
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        var index = _queue.GetNextQueueIndex();
        foreach (var request in requests.GetEntities(_buffer))
        {
            if (_game.GetEntityWithId(request.buildPathToQueueRequest.CustomerId) is not { isCustomer: true, hasAIPath: true } customer)
                continue;
            var destination = _queue.CalculateQueueDestination(index);
            customer.ReplaceQueuePosition(index);
            _entityFactory.Request().AddBuildPathRequest(customer.Id, destination, Quaternion.Identity);
            index++;
        }
    }
}

/// <summary>
/// The first guest in line walks to the free, built reception, which is held for it; the queue then moves up. At most
/// one guest is sent per frame; the others ask again.
/// </summary>
public sealed class BuildPathToReceptionByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;
    private readonly IEntityFactory _entityFactory;
    private readonly FirstOfGroup _freeReception;
    private readonly List<GameEntity> _buffer = new(4);

    public BuildPathToReceptionByRequestSystem(GameContext game, IEntityFactory entityFactory)
        : base(game.GetGroup(GameMatcher.BuildPathToReceptionRequest))
    {
        _game = game;
        _entityFactory = entityFactory;
        // A reception is free while nobody has been sent to it, built or not.
        _freeReception = new FirstOfGroup(game.GetGroup(GameMatcher.AllOf(GameMatcher.ReceptionWaitingPoint).NoneOf(GameMatcher.ReceptionOccupied)),
            "free receptions");
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests.GetEntities(_buffer))
        {
            var reception = _freeReception.Get();
            if (reception is null)
                return;
            if (_game.GetEntityWithId(request.buildPathToReceptionRequest.CustomerId) is not { isCustomer: true, hasQueuePosition: true, InReceptionQueue: true } customer)
                continue;
            reception.isReceptionOccupied = true;
            customer.InReceptionQueue = false;
            customer.ReplaceLinkedReceptionId(reception.Id);
            customer.RemoveQueuePosition();
            customer.ReplaceSeekerDestination(reception.ReceptionWaitingPoint.position);
            _entityFactory.Request().isAdvanceReceptionQueueRequest = true;
        }
    }
}

/// <summary>
/// Closes the gaps in the queue: the guests still queueing take the slots 0, 1, 2 … in their order and walk to them.
/// A guest behind the one who left moves up one slot; nobody is moved in front of the waiting point, as taking one off
/// every slot would when the guest sent on was not the first in line (the first would get slot −1).
/// </summary>
public sealed class AdvanceReceptionQueueByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly ICustomerQueueQuery _queue;
    private readonly IGroup<GameEntity> _queued;
    private readonly List<GameEntity> _buffer = new(8);

    public AdvanceReceptionQueueByRequestSystem(GameContext game, ICustomerQueueQuery queue)
        : base(game.GetGroup(GameMatcher.AdvanceReceptionQueueRequest))
    {
        _queue = queue;
        _queued = game.GetGroup(GameMatcher.AllOf(GameMatcher.Customer, GameMatcher.InReceptionQueue, GameMatcher.QueuePosition));
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        _queued.GetEntities(_buffer);
        _buffer.Sort(static (a, b) => a.QueuePosition != b.QueuePosition
            ? a.QueuePosition.CompareTo(b.QueuePosition)
            : a.creationIndex.CompareTo(b.creationIndex));
        for (var slot = 0; slot < _buffer.Count; slot++)
        {
            var customer = _buffer[slot];
            if (customer.QueuePosition == slot)
                continue;
            customer.ReplaceQueuePosition(slot);
            customer.ReplaceSeekerDestination(_queue.CalculateQueueDestination(slot));
        }
    }
}

/// <summary>A guest that has reached the reception waits there, and the reception knows whom it serves.</summary>
public sealed class ArriveAtReceptionByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;
    private readonly List<GameEntity> _buffer = new(4);

    public ArriveAtReceptionByRequestSystem(GameContext game) : base(game.GetGroup(GameMatcher.ArriveAtReceptionRequest))
    {
        _game = game;
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests.GetEntities(_buffer))
        {
            if (_game.GetEntityWithId(request.arriveAtReceptionRequest.CustomerId) is not { isCustomer: true, hasLinkedReceptionId: true } customer)
                continue;
            customer.isWaitingAtReception = true;
            _game.GetEntityWithId(customer.LinkedReceptionId)?.ReplaceServingCustomerId(customer.Id);
        }
    }
}

/// <summary>Starts the freezing-emote timer of a guest that joins the queue.</summary>
public sealed class StartFreezingEmoteCheckTimerSystem : IExecuteSystem
{
    private readonly IRemoteConfigService _remote;
    private readonly IGroup<GameEntity> _customers;
    private readonly List<GameEntity> _buffer = new(8);

    public StartFreezingEmoteCheckTimerSystem(GameContext game, IRemoteConfigService remote)
    {
        _remote = remote;
        _customers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Customer, GameMatcher.InReceptionQueue).NoneOf(GameMatcher.FreezingEmoteCheckTimeLeft));
    }

    public void Execute()
    {
        foreach (var customer in _customers.GetEntities(_buffer))
            customer.AddFreezingEmoteCheckTimeLeft(_remote.Config.FreezingEmoteCooldown);
    }
}

/// <summary>Runs the freezing-emote timers of queueing guests down to 0.</summary>
public sealed class TickFreezingEmoteCheckTimerSystem : IExecuteSystem
{
    private readonly ITimeService _time;
    private readonly IGroup<GameEntity> _customers;
    private readonly List<GameEntity> _buffer = new(8);

    public TickFreezingEmoteCheckTimerSystem(GameContext game, ITimeService time)
    {
        _time = time;
        _customers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Customer, GameMatcher.InReceptionQueue, GameMatcher.FreezingEmoteCheckTimeLeft));
    }

    public void Execute()
    {
        foreach (var customer in _customers.GetEntities(_buffer))
            customer.ReplaceFreezingEmoteCheckTimeLeft(MathF.Max(customer.FreezingEmoteCheckTimeLeft - _time.DeltaTime, 0f));
    }
}

/// <summary>When a queueing guest's timer runs out it rolls the chance to shiver (the Freezing emote) and starts again.</summary>
public sealed class TryShowFreezingEmoteInReceptionQueueSystem : IExecuteSystem
{
    private readonly IRemoteConfigService _remote;
    private readonly IRandomService _random;
    private readonly IEntityFactory _entityFactory;
    private readonly IGroup<GameEntity> _customers;
    private readonly List<GameEntity> _buffer = new(8);

    public TryShowFreezingEmoteInReceptionQueueSystem(GameContext game, IRemoteConfigService remote, IRandomService random, IEntityFactory entityFactory)
    {
        _remote = remote;
        _random = random;
        _entityFactory = entityFactory;
        _customers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Customer, GameMatcher.Id, GameMatcher.InReceptionQueue, GameMatcher.FreezingEmoteCheckTimeLeft));
    }

    public void Execute()
    {
        foreach (var customer in _customers.GetEntities(_buffer))
        {
            if (customer.FreezingEmoteCheckTimeLeft > 0f)
                continue;
            var config = _remote.Config;
            customer.ReplaceFreezingEmoteCheckTimeLeft(config.FreezingEmoteCooldown);
            if (_random.Chance(config.FreezingEmoteChance))
                _entityFactory.Request().AddShowEmoteRequest(customer.Id, EmoteTypeId.Freezing);
        }
    }
}

/// <summary>
/// Serving at the reception: the guest standing there is served and owes the reception's fee, and the reception is
/// free again. A reception whose guest has gone is freed without a serving.
/// </summary>
public sealed class ServeAtReceptionByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;
    private readonly IEntityFactory _entityFactory;
    private readonly IRemoteConfigService _remote;
    private readonly List<GameEntity> _buffer = new(4);

    public ServeAtReceptionByRequestSystem(GameContext game, IEntityFactory entityFactory, IRemoteConfigService remote)
        : base(game.GetGroup(GameMatcher.ServeAtReceptionRequest))
    {
        _game = game;
        _entityFactory = entityFactory;
        _remote = remote;
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests.GetEntities(_buffer))
        {
            if (_game.GetEntityWithId(request.serveAtReceptionRequest.ReceptionId) is not { isReception: true, hasServingCustomerId: true } reception)
                continue;
            var customer = _game.GetEntityWithId(reception.ServingCustomerId);
            reception.isReceptionOccupied = false;
            reception.RemoveServingCustomerId();
            if (customer is not { isCustomer: true, hasBill: true })
            {
                EngineLog.LogWarning($"Reception {reception.Id} was asked to serve a guest who has gone; it is free again.");
                continue;
            }
            customer.isWaitingAtReception = false;
            customer.isServed = true;
            customer.ReplaceBill(customer.Bill + _remote.Config.CashFromReception);
            _entityFactory.Event().AddCustomerServedAtReceptionEvent(reception.Id, customer.Id);
        }
    }
}
