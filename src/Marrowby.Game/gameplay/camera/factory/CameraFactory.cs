/*
 * Assembles the camera entity in one call: CreateCamera reads the player camera config, takes a
 * new game entity and gives it an id, a target, a view key, a rotation and smooth-follow movement.
 */
using System.Numerics;
using Code.Gameplay.Movement;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Camera.Factory;

public interface ICameraFactory
{
    GameEntity CreateCamera(int playerId, Vector3 position);
}

/// <summary>The one camera: it follows the player at the configured offset with a fixed rotation.</summary>
public sealed class CameraFactory : ICameraFactory
{
    public const string CameraPrefabKey = "camera_prefab";

    private readonly IEntityFactory _entityFactory;
    private readonly IIdentifierService _identifiers;
    private readonly ICameraConfigsService _configs;

    public CameraFactory(IEntityFactory entityFactory, IIdentifierService identifiers, ICameraConfigsService configs)
    {
        _entityFactory = entityFactory;
        _identifiers = identifiers;
        _configs = configs;
    }

    public GameEntity CreateCamera(int playerId, Vector3 position)
    {
        var config = _configs.PlayerCameraConfig;
        var camera = _entityFactory.Game();
        camera.AddId(_identifiers.Next());
        // The link to the player is an id, not an entity reference.
        camera.AddTargetId(playerId);
        camera.AddViewAddressableKey(CameraPrefabKey);
        camera.AddWorldRotation(EngineMath.Euler(config.Rotation));
        // Starting at position plus offset puts the camera at its follow point at once: position
        // (1, 0, 2) with offset (0, 10, -5) gives (1, 10, -3).
        camera.SetupSmoothFollowMovement(position + config.Offset, config.Offset, config.Smoothing);
        return camera;
    }
}
