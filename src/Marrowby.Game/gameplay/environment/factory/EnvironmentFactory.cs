/*
 * Builds the entity for the falling snow by taking an empty game entity and adding an identifier,
 * a marker flag, a position and a view key.
 */
using System.Numerics;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Environment.Factory;

public interface IEnvironmentFactory
{
    GameEntity CreateEnvironmentSnow();
}

public sealed class EnvironmentFactory : IEnvironmentFactory
{
    public const string EnvironmentSnowPrefabKey = "environment_snow_prefab";

    private readonly IEntityFactory _entityFactory;
    private readonly IIdentifierService _identifiers;

    public EnvironmentFactory(IEntityFactory entityFactory, IIdentifierService identifiers)
    {
        _entityFactory = entityFactory;
        _identifiers = identifiers;
    }

    /// <summary>The falling snow around the camera; its view comes from its key.</summary>
    public GameEntity CreateEnvironmentSnow()
    {
        var snow = _entityFactory.Game();
        snow.AddId(_identifiers.Next());
        snow.isEnvironmentSnow = true;
        snow.AddWorldPosition(Vector3.Zero);
        // Only the key is stored here; no view is created by this method, so the returned entity
        // carries just data and its caller must not expect particles yet.
        snow.AddViewAddressableKey(EnvironmentSnowPrefabKey);
        return snow;
    }
}
