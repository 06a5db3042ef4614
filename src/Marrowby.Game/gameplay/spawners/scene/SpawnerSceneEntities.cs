using Code.Gameplay.Customers.Configs;
using Code.Gameplay.Enemy;
using Code.Gameplay.Spawners.Factory;
using Code.Gameplay.Spawners.Snapshots;
using Code.Gameplay.Workers;
using Code.Infrastructure.EntityComponentSystem.SceneEntities;
using Code.Storage.SaveFiles;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;
using QuorrinKit.Storage;


namespace Code.Gameplay.Spawners.Scene
{
    /// <summary>
    /// A scene spawner: its cooldown, whether it runs from the start and whether it brings its target back after a
    /// death. Whether it is paused is saved; without a saved record it starts paused unless it spawns on start.
    /// </summary>
    public abstract class BaseSpawnerSceneEntity : SceneGameEntityView
    {
        [Serialized] protected float cooldown = 0f;
        [Serialized] protected bool shouldSpawnOnStart = false;
        [Serialized] protected bool shouldRespawn = false;

        private ISpawnerFactory _spawnerFactory = null!;
        private ISaveLoadService _saveLoad = null!;

        public void Construct(ISpawnerFactory spawnerFactory, ISaveLoadService saveLoad)
        {
            _spawnerFactory = spawnerFactory;
            _saveLoad = saveLoad;
        }

        protected override GameEntity BuildEntity() => _spawnerFactory.CreateSpawner();

        public override void ResolveReferences()
        {
            var entity = entityView.Entity;
            if (entity is null)
                return;
            var snapshot = LoadSnapshot();
            entity.ReplaceSpawnerCooldown(cooldown);
            entity.ReplaceSpawnerCooldownLeft(0f);
            entity.ShouldRespawnTargets = shouldRespawn;
            entity.SpawnerPaused = snapshot.IsPaused;
            ResolveKind(entity);
        }

        protected abstract void ResolveKind(GameEntity entity);

        private SpawnerSnapshot LoadSnapshot()
        {
            var records = _saveLoad.Get<GeneralSaveFile>().Spawners;
            foreach (var record in records)
            {
                if (string.Equals(record.SceneEntityGuid, sceneEntityGuid, StringComparison.Ordinal))
                    return record;
            }
            return new SpawnerSnapshot(sceneEntityGuid, !shouldSpawnOnStart);
        }

        protected Transform PointOrSelf(Transform? point) => IsNullOrDestroyed(point) ? Transform : point!;
    }

    /// <summary>Sends for a random guest of its type every cooldown while the queue has room.</summary>
    public sealed class CustomerSpawnerSceneEntity : BaseSpawnerSceneEntity
    {
        [Serialized] private Transform spawnPoint = null!;
        [Serialized] private Customers.CustomerTypeId customerTypeId = Customers.CustomerTypeId.Survivor;
        [Serialized] private int maxSpawnAmount = 5;

        protected override void ResolveKind(GameEntity entity)
        {
            entity.isCustomerSpawner = true;
            entity.ReplaceSpawnPoint(PointOrSelf(spawnPoint));
            entity.ReplaceCustomerTypeId(customerTypeId);
            entity.ReplaceMaxSpawnAmount(maxSpawnAmount);
            entity.ReplaceSpawnerCooldownLeft(entity.SpawnerCooldown);
        }
    }

    /// <summary>Places one wolf of its kind at its own position (and another after a death when it respawns).</summary>
    public sealed class EnemySpawnerSceneEntity : BaseSpawnerSceneEntity
    {
        [Serialized] private EnemyTypeId enemyTypeId = default;

        protected override void ResolveKind(GameEntity entity) => entity.ReplaceLinkedEnemyTypeId(enemyTypeId);
    }

    /// <summary>A spot where tree tasks ask for a particular guest.</summary>
    public sealed class RequestCustomerSpawnerSceneEntity : BaseSpawnerSceneEntity
    {
        [Serialized] private Transform spawnPoint = null!;

        protected override void ResolveKind(GameEntity entity)
        {
            entity.isRequestCustomerSpawner = true;
            entity.ReplaceSpawnPoint(PointOrSelf(spawnPoint));
        }
    }

    /// <summary>Places its one fixed guest straight into the reception queue.</summary>
    public sealed class TutorialCustomerSpawnerSceneEntity : BaseSpawnerSceneEntity
    {
        [Serialized] private Transform spawnPoint = null!;
        [Serialized] private CustomerConfig? config = null;

        protected override void ResolveKind(GameEntity entity)
        {
            entity.isTutorialCustomerSpawner = true;
            entity.ReplaceSpawnPoint(PointOrSelf(spawnPoint));
            if (config is null)
                EngineLog.LogError($"Tutorial customer spawner '{SceneObject.Name}' has no customer config; it spawns nobody.");
            else
                entity.ReplaceCustomerGuid(config.Guid);
            entity.ReplaceSpawnerCooldownLeft(entity.SpawnerCooldown);
        }
    }

    /// <summary>Places one worker of its type once its work station is built.</summary>
    public sealed class WorkerSpawnerSceneEntity : BaseSpawnerSceneEntity
    {
        [Serialized] private Transform spawnPoint = null!;
        [Serialized] private WorkerTypeId workerTypeId = WorkerTypeId.Unknown;

        protected override void ResolveKind(GameEntity entity)
        {
            entity.isWorkerSpawner = true;
            entity.ReplaceSpawnPoint(PointOrSelf(spawnPoint));
            entity.ReplaceWorkerTypeId(workerTypeId);
            entity.ReplaceSpawnerCooldownLeft(entity.SpawnerCooldown);
        }
    }
}
