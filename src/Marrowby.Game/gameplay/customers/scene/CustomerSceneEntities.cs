using System.Numerics;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.SceneEntities;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Customers.Scene;

/// <summary>The reception queue: its first slot, the way it grows, the spacing of the slots and the start-up delay of the guest spawners.</summary>
public sealed class CustomersQueueSceneEntity : SceneGameEntityView
{
    [Serialized] private Transform waitingPoint = null!;
    [Serialized] private Vector3 direction = new(0f, 0f, -1f);
    [Serialized] private float spacing = 1f;
    [Serialized] private float spawnDelay = 0f;

    /// <summary>How many slots the editor draws; no effect in play.</summary>
    [Serialized] private int amount = 5;

    private IEntityFactory _entityFactory = null!;

    public void Construct(IEntityFactory entityFactory) => _entityFactory = entityFactory;

    public int Amount => amount;

    protected override GameEntity BuildEntity()
    {
        var entity = _entityFactory.Game();
        entity.isCustomersQueue = true;
        entity.AddCustomersQueueWaitingPoint(IsNullOrDestroyed(waitingPoint) ? Transform : waitingPoint);
        entity.AddCustomersQueueDirection(direction);
        entity.AddCustomersQueueSpacing(spacing);
        if (spawnDelay > 0f)
            entity.AddCustomersQueueSpawnDelayLeft(spawnDelay);
        return entity;
    }

    public override void ResolveReferences()
    {
    }
}

/// <summary>A way out for leaving guests: the first waypoint and the far end where they disappear.</summary>
public sealed class CustomerExitPointSceneEntity : SceneGameEntityView
{
    [Serialized] private Transform startExitPoint = null!;
    [Serialized] private Transform endExitPoint = null!;

    private IEntityFactory _entityFactory = null!;

    public void Construct(IEntityFactory entityFactory) => _entityFactory = entityFactory;

    protected override GameEntity BuildEntity()
    {
        var entity = _entityFactory.Game();
        entity.AddStartExitPoint(IsNullOrDestroyed(startExitPoint) ? Transform : startExitPoint);
        entity.AddEndExitPoint(IsNullOrDestroyed(endExitPoint) ? Transform : endExitPoint);
        return entity;
    }

    public override void ResolveReferences()
    {
    }
}
