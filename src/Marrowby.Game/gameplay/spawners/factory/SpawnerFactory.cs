/*
 * Creates the game entity behind a scene spawner and sets only its spawner flag;
 * BaseSpawnerSceneEntity calls this from BuildEntity and fills in cooldown, pause state and kind
 * in ResolveReferences.
 */
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Spawners.Factory;

public interface ISpawnerFactory
{
    /// <summary>A new game entity marked as a spawner.</summary>
    GameEntity CreateSpawner();
}

public sealed class SpawnerFactory : ISpawnerFactory
{
    private readonly IEntityFactory _entityFactory;

    public SpawnerFactory(IEntityFactory entityFactory) => _entityFactory = entityFactory;

    public GameEntity CreateSpawner()
    {
        var spawner = _entityFactory.Game();
        spawner.isSpawner = true;
        return spawner;
    }
}
