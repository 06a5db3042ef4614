using Code.Gameplay.Enemy;
using Code.Gameplay.Spawners.Factory;
using Code.Infrastructure.EntityComponentSystem.SceneEntities;
using Marrowby.Platform.Assets;

namespace Code.Gameplay.Spawners.Scene;

/// <summary>A spawner placed in the scene: its cooldown, whether it starts running, and whether it replaces what it spawned after death.</summary>
public abstract class BaseSpawnerSceneEntity : SceneGameEntityView
{
    [Serialized] protected float cooldown = 0f;
    [Serialized] protected bool shouldSpawnOnStart = false;
    [Serialized] protected bool shouldRespawn = false;

    private ISpawnerFactory _spawners = null!;

    public void Construct(ISpawnerFactory spawners) => _spawners = spawners;

    protected override GameEntity BuildEntity() => _spawners.CreateSpawner();

    public override void ResolveReferences()
    {
        var spawner = Entity!;
        spawner.AddSpawnerCooldown(cooldown);
        spawner.AddSpawnerCooldownLeft(0f);
        spawner.ShouldRespawnTargets = shouldRespawn;
        spawner.SpawnerPaused = !shouldSpawnOnStart;
        ResolveKind(spawner);
    }

    protected abstract void ResolveKind(GameEntity spawner);
}

/// <summary>A den: places one enemy of its type at its own position, and again one cooldown after that enemy died.</summary>
public sealed class EnemySpawnerSceneEntity : BaseSpawnerSceneEntity
{
    [Serialized] private EnemyTypeId enemyTypeId = EnemyTypeId.Unknown;

    protected override void ResolveKind(GameEntity spawner) => spawner.AddLinkedEnemyTypeId(enemyTypeId);
}
