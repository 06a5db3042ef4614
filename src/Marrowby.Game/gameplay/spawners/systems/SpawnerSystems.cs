using Code.Gameplay.Enemy.Factory;
using Code.Infrastructure.EntityComponentSystem.Events;
using Code.Infrastructure.EntityComponentSystem.Systems;
using Marrowby.Platform.Ecs;
using QuorrinKit.Essentials.TimeManagement;

namespace Code.Gameplay.Spawners.Systems;

public sealed class StartSpawnerByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;

    public StartSpawnerByRequestSystem(GameContext game) : base(game.GetGroup(GameMatcher.StartSpawnerRequest)) => _game = game;

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests)
        {
            if (_game.GetEntityWithId(request.startSpawnerRequest.SpawnerId) is { isSpawner: true } spawner)
                spawner.SpawnerPaused = false;
        }
    }
}

public sealed class StopSpawnerByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;

    public StopSpawnerByRequestSystem(GameContext game) : base(game.GetGroup(GameMatcher.StopSpawnerRequest)) => _game = game;

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests)
        {
            if (_game.GetEntityWithId(request.stopSpawnerRequest.SpawnerId) is { isSpawner: true } spawner)
                spawner.SpawnerPaused = true;
        }
    }
}

/// <summary>The death of a spawned target starts its respawning spawner's cooldown and lets it spawn again.</summary>
public sealed class StartSpawnerCooldownOnTargetDeathSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _deaths;

    public StartSpawnerCooldownOnTargetDeathSystem(GameContext game)
    {
        _game = game;
        _deaths = game.GetEvents(GameMatcher.DeathEvent);
    }

    public void Execute()
    {
        foreach (var death in _deaths)
        {
            if (_game.GetEntityWithId(death.deathEvent.DeadEntityId) is not { hasId: true, hasSpawnedBySpawnerId: true, isDead: true } target)
                continue;
            if (_game.GetEntityWithId(target.SpawnedBySpawnerId) is not { isSpawner: true, ShouldRespawnTargets: true, hasSpawnerCooldown: true, hasSpawnerCooldownLeft: true } spawner)
                continue;
            spawner.ReplaceSpawnerCooldownLeft(spawner.SpawnerCooldown);
            spawner.isSpawned = false;
        }
    }
}

public sealed class TickSpawnerCooldownSystem : IExecuteSystem
{
    private readonly ITimeService _time;
    private readonly IGroup<GameEntity> _spawners;

    public TickSpawnerCooldownSystem(GameContext game, ITimeService time)
    {
        _time = time;
        _spawners = game.GetGroup(GameMatcher.AllOf(GameMatcher.Spawner, GameMatcher.SpawnerCooldown, GameMatcher.SpawnerCooldownLeft));
    }

    public void Execute()
    {
        foreach (var spawner in _spawners)
            spawner.ReplaceSpawnerCooldownLeft(MathF.Max(spawner.SpawnerCooldownLeft - _time.DeltaTime, 0f));
    }
}

public sealed class AllowSpawnerToSpawnSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _spawners;
    private readonly List<GameEntity> _buffer = new(8);

    public AllowSpawnerToSpawnSystem(GameContext game) => _spawners = game.GetGroup(GameMatcher.Spawner);

    public void Execute()
    {
        foreach (var spawner in _spawners.GetEntities(_buffer))
            spawner.CanSpawn = true;
    }
}

public sealed class ForbidSpawnWhilePausedSystem : IExecuteSystem
{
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

public sealed class ForbidSpawnWhileTargetsAliveSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _spawners;
    private readonly IGroup<GameEntity> _targets;
    private readonly List<GameEntity> _buffer = new(8);

    public ForbidSpawnWhileTargetsAliveSystem(GameContext game)
    {
        _spawners = game.GetGroup(GameMatcher.AllOf(GameMatcher.Spawner, GameMatcher.ShouldRespawnTargets, GameMatcher.CanSpawn));
        _targets = game.GetGroup(GameMatcher.AllOf(GameMatcher.SpawnedBySpawnerId, GameMatcher.Alive));
    }

    public void Execute()
    {
        foreach (var spawner in _spawners.GetEntities(_buffer))
        {
            foreach (var target in _targets)
            {
                if (target.SpawnedBySpawnerId != spawner.Id)
                    continue;
                spawner.CanSpawn = false;
                break;
            }
        }
    }
}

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
            if (spawner.SpawnerCooldownLeft > 0f)
                spawner.CanSpawn = false;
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
        _spawners = game.GetGroup(GameMatcher.AllOf(GameMatcher.Spawner, GameMatcher.LinkedEnemyTypeId, GameMatcher.CanSpawn, GameMatcher.Transform)
            .NoneOf(GameMatcher.Spawned));
    }

    public void Execute()
    {
        foreach (var spawner in _spawners.GetEntities(_buffer))
        {
            var enemy = _enemies.CreateEnemy(spawner.LinkedEnemyTypeId, spawner.Transform.position);
            enemy.AddSpawnedBySpawnerId(spawner.Id);
            spawner.isSpawned = true;
        }
    }
}
