/*
 * Lets behaviour trees start guest spawning by creating request entities, which other code then
 * acts on. Each node gets its entity factory through Construct, which has to run before
 * SendRequest. A sent request is reported as Running, not as success, because at that point it has
 * only been created.
 */
using Code.Gameplay.Customers.Configs;
using Code.Gameplay.Spawners.Scene;
using Code.Infrastructure.BehaviourTree;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Engine;
using TaskStatus = Marrowby.Platform.BehaviourTrees.TaskStatus;

namespace Code.Gameplay.Spawners.Nodes;

/// <summary>Unpauses every guest spawner.</summary>
public sealed class StartCustomerSpawnerNode : RequestNode
{
    private IEntityFactory _entityFactory = null!;

    public void Construct(IEntityFactory entityFactory) => _entityFactory = entityFactory;

    public override TaskStatus SendRequest()
    {
        _entityFactory.Request().isStartCustomerSpawnerRequest = true;
        return TaskStatus.Running;
    }
}

/// <summary>Asks for the guest of <see cref="config"/> at the request spot <see cref="spawner"/>; fails (logged) when either is missing.</summary>
public sealed class SpawnCustomerAtSpawnerNode : RequestNode
{
    public RequestCustomerSpawnerSceneEntity? spawner;
    public CustomerConfig? config;

    private IEntityFactory _entityFactory = null!;

    public void Construct(IEntityFactory entityFactory) => _entityFactory = entityFactory;

    public override TaskStatus SendRequest()
    {
        // The spawner reference is tested before its view is read, and the pattern rejects a
        // missing entity as well as one without an Id, since the request carries only that Id and
        // the config's Guid.
        if (EngineObject.IsNullOrDestroyed(spawner) || config is null || spawner!.entityView.Entity is not { hasId: true } entity)
        {
            EngineLog.LogError($"{nameof(SpawnCustomerAtSpawnerNode)} on '{Owner?.TreeName}' needs a request spawner and a customer config.");
            return TaskStatus.Failure;
        }
        _entityFactory.Request().AddSpawnCustomerAtSpawnerRequest(entity.Id, config.Guid);
        return TaskStatus.Running;
    }
}
