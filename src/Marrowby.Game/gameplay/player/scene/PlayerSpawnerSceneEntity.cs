using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.SceneEntities;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Player.Scene;

/// <summary>
/// A place in the scene where the player starts and respawns. Which one is active follows from the quest it is linked
/// to and the quest progress.
/// </summary>
public sealed class PlayerSpawnerSceneEntity : SceneGameEntityView
{
    /// <summary>Where the player is placed and which way it faces.</summary>
    [Serialized] private Transform spawnPoint = null!;

    /// <summary>Guid of the main-sequence quest this spawn point belongs to.</summary>
    [Serialized] private string linkedQuest = "";

    /// <summary>The spawn point lies inside a building.</summary>
    [Serialized] private bool isIndoors = false;

    private IEntityFactory _entityFactory = null!;

    public void Construct(IEntityFactory entityFactory) => _entityFactory = entityFactory;

    public Transform SpawnPoint => spawnPoint;

    protected override GameEntity BuildEntity()
    {
        var entity = _entityFactory.Game();
        entity.isPlayerSpawnPoint = true;
        entity.isIndoorsSpawner = isIndoors;
        entity.AddTransform(IsNullOrDestroyed(spawnPoint) ? Transform : spawnPoint);
        entity.AddLinkedQuestGuid(linkedQuest);
        return entity;
    }

    // Attaching the view publishes the view's own transform; the spawn point's transform is what the player uses.
    protected override void OnInitialized(GameEntity entity)
    {
        base.OnInitialized(entity);
        if (entity.hasView && !IsNullOrDestroyed(spawnPoint))
            entity.ReplaceTransform(spawnPoint);
    }

    public override void ResolveReferences()
    {
    }
}
