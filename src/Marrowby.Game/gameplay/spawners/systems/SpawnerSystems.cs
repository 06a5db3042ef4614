/*
 * Decides each frame which spawners may spawn, and does the spawning. The systems work together
 * through state on the spawner entities: requests change SpawnerPaused, the tick lowers
 * SpawnerCooldownLeft, AllowSpawnerToSpawnSystem sets CanSpawn, the Forbid systems only clear it,
 * and the Spawn systems act on what is left. The allow step therefore has to run before the forbid
 * steps, and those before the spawning. Guest spawners repeat by restarting their cooldown, while
 * tutorial, worker and enemy spawners are stopped by the Spawned flag, which a target's death
 * clears if the spawner respawns.
 */
using Code.Gameplay.Enemy.Factory;
using Code.Gameplay.Customers.Factory;
using Code.Gameplay.Customers.Services;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Events;
using Code.Infrastructure.EntityComponentSystem.Systems;
using Marrowby.Platform.Ecs;
using QuorrinKit.Essentials.TimeManagement;


namespace Code.Gameplay.Spawners.Systems;

/// <summary>Unpauses the named spawner.</summary>
public sealed class StartSpawnerByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;
    private readonly List<GameEntity> _buffer = new(4);

    public StartSpawnerByRequestSystem(GameContext game) : base(game.GetGroup(GameMatcher.StartSpawnerRequest)) => _game = game;

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests.GetEntities(_buffer))
        {
            // An id that finds no entity, or one that is not a spawner, is passed over silently.
            // The cooldown is left as it is, so a spawner whose cooldown ran out during the pause
            // can spawn as soon as the other rules agree.
            if (_game.GetEntityWithId(request.startSpawnerRequest.SpawnerId) is { isSpawner: true } spawner)
                spawner.SpawnerPaused = false;
        }
    }
}

/// <summary>Pauses the named spawner.</summary>
public sealed class StopSpawnerByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;
    private readonly List<GameEntity> _buffer = new(4);

    public StopSpawnerByRequestSystem(GameContext game) : base(game.GetGroup(GameMatcher.StopSpawnerRequest)) => _game = game;

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests.GetEntities(_buffer))
        {
            // Only the flag changes: targets already placed stay, and the cooldown goes on
            // ticking.
            if (_game.GetEntityWithId(request.stopSpawnerRequest.SpawnerId) is { isSpawner: true } spawner)
                spawner.SpawnerPaused = true;
        }
    }
}

/// <summary>Unpauses every paused guest spawner, once however many requests came.</summary>
public sealed class StartCustomerSpawnerByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly IGroup<GameEntity> _paused;
    private readonly List<GameEntity> _buffer = new(4);

    public StartCustomerSpawnerByRequestSystem(GameContext game) : base(game.GetGroup(GameMatcher.StartCustomerSpawnerRequest))
    {
        _paused = game.GetGroup(GameMatcher.AllOf(GameMatcher.Spawner, GameMatcher.CustomerSpawner, GameMatcher.SpawnerPaused));
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        // The content of the requests is not read. The loop walks the buffer and not the group,
        // because clearing SpawnerPaused takes the spawner out of _paused during the loop.
        foreach (var spawner in _paused.GetEntities(_buffer))
            spawner.SpawnerPaused = false;
    }
}

/// <summary>A respawning spawner whose target died cools down and may spawn again.</summary>
public sealed class StartSpawnerCooldownOnTargetDeathSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _deaths;
    private readonly IGroup<GameEntity> _spawners;

    public StartSpawnerCooldownOnTargetDeathSystem(GameContext game)
    {
        _game = game;
        _deaths = game.GetEvents(GameMatcher.DeathEvent);
        // A spawner without ShouldRespawnTargets is not in this group, so its Spawned flag stays
        // set after the death and the target is not replaced.
        _spawners = game.GetGroup(GameMatcher.AllOf(GameMatcher.Spawner, GameMatcher.ShouldRespawnTargets, GameMatcher.SpawnerCooldown, GameMatcher.SpawnerCooldownLeft));
    }

    public void Execute()
    {
        foreach (var death in _deaths)
        {
            // Skips a death whose entity can no longer be found, was not placed by a spawner or is
            // not marked dead.
            if (_game.GetEntityWithId(death.deathEvent.DeadEntityId) is not { hasId: true, hasSpawnedBySpawnerId: true, isDead: true } target)
                continue;
            // Membership in _spawners also guarantees that the cooldown components used below are
            // there.
            if (_game.GetEntityWithId(target.SpawnedBySpawnerId) is not { } spawner || !_spawners.ContainsEntity(spawner))
                continue;
            // With a cooldown of 30 the spawner goes back to 30 left and loses its Spawned flag,
            // yet ForbidSpawnWhileOnCooldownSystem holds it until the ticks have brought the 30
            // down to 0.
            spawner.ReplaceSpawnerCooldownLeft(spawner.SpawnerCooldown);
            spawner.isSpawned = false;
        }
    }
}

/// <summary>Runs every spawner's cooldown down to 0 by game time, paused spawners too.</summary>
public sealed class TickSpawnerCooldownSystem : IExecuteSystem
{
    private readonly ITimeService _time;
    private readonly IGroup<GameEntity> _spawners;
    private readonly List<GameEntity> _buffer = new(8);

    public TickSpawnerCooldownSystem(GameContext game, ITimeService time)
    {
        _time = time;
        _spawners = game.GetGroup(GameMatcher.AllOf(GameMatcher.Spawner, GameMatcher.SpawnerCooldown, GameMatcher.SpawnerCooldownLeft));
    }

    public void Execute()
    {
        // The value stops at zero: 0.01 left and a frame of 0.016 give 0, not -0.006.
        foreach (var spawner in _spawners.GetEntities(_buffer))
            spawner.ReplaceSpawnerCooldownLeft(MathF.Max(spawner.SpawnerCooldownLeft - _time.DeltaTime, 0f));
    }
}

/// <summary>Every spawner may spawn this frame until a rule below forbids it.</summary>
public sealed class AllowSpawnerToSpawnSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _spawners;
    private readonly List<GameEntity> _buffer = new(8);

    public AllowSpawnerToSpawnSystem(GameContext game) => _spawners = game.GetGroup(GameMatcher.Spawner);

    public void Execute()
    {
        // CanSpawn is rebuilt from scratch on each run, so a Forbid system never has to lift its
        // own ban: once its reason is gone, it just no longer clears the flag.
        foreach (var spawner in _spawners.GetEntities(_buffer))
            spawner.CanSpawn = true;
    }
}

/// <summary>A paused spawner does not spawn.</summary>
public sealed class ForbidSpawnWhilePausedSystem : IExecuteSystem
{
    /// <summary>
    /// Requires CanSpawn, so spawners already refused by another rule drop out. As the rules only
    /// ever clear the flag, their order among themselves does not change the outcome.
    /// </summary>
    private readonly IGroup<GameEntity> _spawners;
    private readonly List<GameEntity> _buffer = new(8);

    public ForbidSpawnWhilePausedSystem(GameContext game) =>
        _spawners = game.GetGroup(GameMatcher.AllOf(GameMatcher.Spawner, GameMatcher.SpawnerPaused, GameMatcher.CanSpawn));

    public void Execute()
    {
        foreach (var spawner in _spawners.GetEntities(_buffer))
            spawner.CanSpawn = false;
    }
}

/// <summary>A respawning spawner does not spawn while one of its targets lives.</summary>
public sealed class ForbidSpawnWhileTargetsAliveSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _spawners;
    private readonly IGroup<GameEntity> _targets;
    private readonly List<GameEntity> _buffer = new(8);
    private readonly List<GameEntity> _targetBuffer = new(8);

    public ForbidSpawnWhileTargetsAliveSystem(GameContext game)
    {
        // Spawners that do not respawn are not checked here; they are limited by the Spawned flag
        // or, for guests, by the queue size.
        _spawners = game.GetGroup(GameMatcher.AllOf(GameMatcher.Spawner, GameMatcher.ShouldRespawnTargets, GameMatcher.CanSpawn, GameMatcher.Id));
        _targets = game.GetGroup(GameMatcher.AllOf(GameMatcher.SpawnedBySpawnerId, GameMatcher.Alive));
    }

    public void Execute()
    {
        // Fetched once before the loop, since nothing in it changes which targets are alive or who
        // placed them.
        _targets.GetEntities(_targetBuffer);
        foreach (var spawner in _spawners.GetEntities(_buffer))
        {
            foreach (var target in _targetBuffer)
            {
                if (target.SpawnedBySpawnerId != spawner.Id)
                    continue;
                spawner.CanSpawn = false;
                // One living target is enough. With targets placed by spawners 7, 9 and 7, the
                // search for spawner 9 ends at the second.
                break;
            }
        }
    }
}

/// <summary>A cooling spawner does not spawn.</summary>
public sealed class ForbidSpawnWhileOnCooldownSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _spawners;
    private readonly List<GameEntity> _buffer = new(8);

    public ForbidSpawnWhileOnCooldownSystem(GameContext game) =>
        _spawners = game.GetGroup(GameMatcher.AllOf(GameMatcher.Spawner, GameMatcher.CanSpawn, GameMatcher.SpawnerCooldownLeft));

    public void Execute()
    {
        foreach (var spawner in _spawners.GetEntities(_buffer))
        {
            // Exactly 0 counts as ready. Enemy spawners start at 0 and so are not held back at
            // first, whereas guest, tutorial and worker spawners start with their full cooldown
            // left.
            if (spawner.SpawnerCooldownLeft > 0f)
                spawner.CanSpawn = false;
        }
    }
}

/// <summary>A guest spawner waits while the queue holds as many living guests as it allows, whoever brought them.</summary>
public sealed class ForbidCustomerSpawnWhenMaxReachedSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _spawners;
    private readonly IGroup<GameEntity> _queued;
    private readonly List<GameEntity> _buffer = new(4);

    public ForbidCustomerSpawnWhenMaxReachedSystem(GameContext game)
    {
        _spawners = game.GetGroup(GameMatcher.AllOf(GameMatcher.Spawner, GameMatcher.CustomerSpawner, GameMatcher.MaxSpawnAmount, GameMatcher.CanSpawn));
        _queued = game.GetGroup(GameMatcher.AllOf(GameMatcher.Customer, GameMatcher.InReceptionQueue, GameMatcher.Alive));
    }

    public void Execute()
    {
        foreach (var spawner in _spawners.GetEntities(_buffer))
        {
            // With a maximum of 5, four queued guests still let the spawner through and five stop
            // it; a maximum of 0 stops it even when the queue is empty.
            if (_queued.count >= spawner.MaxSpawnAmount)
                spawner.CanSpawn = false;
        }
    }
}

/// <summary>While the queue's start-up delay runs no guest spawner spawns.</summary>
public sealed class ForbidCustomerSpawnWhileQueueDelaySystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _spawners;
    private readonly IGroup<GameEntity> _delayedQueues;
    private readonly List<GameEntity> _buffer = new(4);

    public ForbidCustomerSpawnWhileQueueDelaySystem(GameContext game)
    {
        _spawners = game.GetGroup(GameMatcher.AllOf(GameMatcher.Spawner, GameMatcher.CanSpawn, GameMatcher.CustomerSpawner));
        _delayedQueues = game.GetGroup(GameMatcher.AllOf(GameMatcher.CustomersQueue, GameMatcher.CustomersQueueSpawnDelayLeft));
    }

    public void Execute()
    {
        // A delay counts as running for as long as the component exists, as its value is not read.
        // It has to be removed, not just reach 0, before guests can come, and one delayed queue
        // blocks all guest spawners.
        if (_delayedQueues.count == 0)
            return;
        foreach (var spawner in _spawners.GetEntities(_buffer))
            spawner.CanSpawn = false;
    }
}

/// <summary>
/// A guest spawner allowed to spawn sends for a random guest of its type and cools down again. A failed pick (no
/// config of that type) also restarts the cooldown, so the error is not repeated every frame.
/// </summary>
public sealed class SpawnCustomerSystem : IExecuteSystem
{
    private readonly ICustomerConfigsService _configs;
    private readonly IEntityFactory _entityFactory;
    private readonly IGroup<GameEntity> _spawners;
    private readonly List<GameEntity> _buffer = new(4);

    public SpawnCustomerSystem(GameContext game, ICustomerConfigsService configs, IEntityFactory entityFactory)
    {
        _configs = configs;
        _entityFactory = entityFactory;
        // Spawned is not excluded here, unlike in the other spawn systems, because a guest spawner
        // is meant to repeat.
        _spawners = game.GetGroup(GameMatcher.AllOf(GameMatcher.Spawner, GameMatcher.CustomerSpawner, GameMatcher.CustomerTypeId,
            GameMatcher.SpawnerCooldown, GameMatcher.CanSpawn));
    }

    public void Execute()
    {
        foreach (var spawner in _spawners.GetEntities(_buffer))
        {
            var config = _configs.GetRandomConfig(spawner.CustomerTypeId);
            // No guest is created here: the request carries the config's Guid alone, so it holds
            // no link back to this spawner.
            if (config is not null)
                _entityFactory.Request().AddSpawnCustomerRequest(config.Guid);
            // CanSpawn itself stays set; the restarted cooldown is what closes the spawner at the
            // next check. With a cooldown of 0, a guest is asked for on every run that the other
            // rules allow.
            spawner.ReplaceSpawnerCooldownLeft(spawner.SpawnerCooldown);
        }
    }
}

/// <summary>A first-guest spawner places its one guest straight into the queue.</summary>
public sealed class SpawnTutorialCustomerSystem : IExecuteSystem
{
    private readonly ICustomerFactory _factory;
    private readonly IGroup<GameEntity> _spawners;
    private readonly List<GameEntity> _buffer = new(4);

    public SpawnTutorialCustomerSystem(GameContext game, ICustomerFactory factory)
    {
        _factory = factory;
        // A tutorial spawner without a config gets no CustomerGuid from its scene entity, so it
        // does not match and is left alone.
        _spawners = game.GetGroup(GameMatcher.AllOf(GameMatcher.Spawner, GameMatcher.TutorialCustomerSpawner, GameMatcher.CustomerGuid,
            GameMatcher.SpawnPoint, GameMatcher.CanSpawn).NoneOf(GameMatcher.Spawned));
    }

    public void Execute()
    {
        foreach (var spawner in _spawners.GetEntities(_buffer))
        {
            // Set before the factory is called, so a null result also uses up the spawner's one
            // turn and the attempt is not repeated each frame.
            spawner.isSpawned = true;
            var point = spawner.SpawnPoint;
            var customer = _factory.CreateCustomer(spawner.CustomerGuid, point.position, point.rotation);
            if (customer is null)
                continue;
            // This link is how the death and living-target systems find their way from the guest
            // back to its spawner.
            customer.ReplaceSpawnedBySpawnerId(spawner.Id);
            // The guest skips the request path and, while alive, counts at once towards the limit
            // of the ordinary guest spawners.
            customer.InReceptionQueue = true;
        }
    }
}

/// <summary>A worker spawner allowed to spawn (its station has been built) places its one worker.</summary>
public sealed class SpawnWorkerSystem : IExecuteSystem
{
    private readonly Workers.Factory.IWorkerFactory _factory;
    private readonly IGroup<GameEntity> _spawners;
    private readonly List<GameEntity> _buffer = new(4);

    public SpawnWorkerSystem(GameContext game, Workers.Factory.IWorkerFactory factory)
    {
        _factory = factory;
        // The work station is not looked at here; the gate is CanSpawn together with a missing
        // Spawned flag.
        _spawners = game.GetGroup(GameMatcher.AllOf(GameMatcher.Spawner, GameMatcher.WorkerSpawner, GameMatcher.WorkerTypeId,
            GameMatcher.SpawnPoint, GameMatcher.CanSpawn).NoneOf(GameMatcher.Spawned));
    }

    public void Execute()
    {
        foreach (var spawner in _spawners.GetEntities(_buffer))
        {
            spawner.isSpawned = true;
            var point = spawner.SpawnPoint;
            // A null worker is tolerated: no link is written, and the spawner still counts as
            // having spawned because the flag was set first.
            _factory.CreateWorker(spawner.WorkerTypeId, point.position, point.rotation)?.ReplaceSpawnedBySpawnerId(spawner.Id);
        }
    }
}

/// <summary>A den that may spawn places its enemy where it stands.</summary>
public sealed class SpawnEnemySystem : IExecuteSystem
{
    private readonly IEnemyFactory _enemies;
    private readonly IGroup<GameEntity> _spawners;
    private readonly List<GameEntity> _buffer = new(8);

    public SpawnEnemySystem(GameContext game, IEnemyFactory enemies)
    {
        _enemies = enemies;
        // Matches on Transform instead of SpawnPoint, because EnemySpawnerSceneEntity sets no
        // spawn point and the enemy appears at the spawner's own position.
        _spawners = game.GetGroup(GameMatcher.AllOf(GameMatcher.Spawner, GameMatcher.LinkedEnemyTypeId, GameMatcher.CanSpawn, GameMatcher.Transform)
            .NoneOf(GameMatcher.Spawned));
    }

    public void Execute()
    {
        foreach (var spawner in _spawners.GetEntities(_buffer))
        {
            // The result is used without a null check, so this relies on CreateEnemy returning an
            // entity.
            var enemy = _enemies.CreateEnemy(spawner.LinkedEnemyTypeId, spawner.Transform.position);
            enemy.AddSpawnedBySpawnerId(spawner.Id);
            // Takes the spawner out of the group, so one enemy is placed per turn until
            // StartSpawnerCooldownOnTargetDeathSystem clears the flag.
            spawner.isSpawned = true;
        }
    }
}
