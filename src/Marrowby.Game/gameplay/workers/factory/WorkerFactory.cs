using System.Numerics;
using Code.Gameplay.Inventory;
using Code.Gameplay.Movement;
using Code.Gameplay.Workers.Services;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Workers.Factory;

public interface IWorkerFactory
{
    /// <summary>A new worker of that type standing at the position; none (logged) when the type has no config.</summary>
    GameEntity? CreateWorker(WorkerTypeId workerTypeId, Vector3 position, Quaternion rotation);
}

/// <summary>Builds worker entities from their configs; the view (with its path agent and tree) follows through the asset reference.</summary>
public sealed class WorkerFactory : IWorkerFactory
{
    private readonly IEntityFactory _entityFactory;
    private readonly IIdentifierService _identifiers;
    private readonly IWorkerConfigsService _configs;

    public WorkerFactory(IEntityFactory entityFactory, IIdentifierService identifiers, IWorkerConfigsService configs)
    {
        _entityFactory = entityFactory;
        _identifiers = identifiers;
        _configs = configs;
    }

    public GameEntity? CreateWorker(WorkerTypeId workerTypeId, Vector3 position, Quaternion rotation)
    {
        var config = _configs.GetConfig(workerTypeId);
        if (config is null)
        {
            // Also a worker of type Unknown: its zone filter would have no flag, so it is never made.
            EngineLog.LogError($"No worker config for type {workerTypeId}; no worker is created.");
            return null;
        }

        var worker = _entityFactory.Game();
        worker.AddId(_identifiers.Next());
        worker.isWorker = true;
        worker.isAlive = true;
        worker.AddWorkerTypeId(workerTypeId);
        worker.AddBill(0);
        worker.SetupFacing(rotation, config.RotationSpeed);
        if (config.WorkerAsset is not null)
            worker.AddViewAssetReference(config.WorkerAsset);
        worker.SetupInventory(config.InventoryCapacity);
        return worker.SetupPathfindingMovement(config.MovementSpeed, position, Vector3.Zero);
    }
}
