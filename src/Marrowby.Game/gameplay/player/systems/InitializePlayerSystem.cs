using System.Numerics;
using Code.Gameplay.Camera.Factory;
using Code.Gameplay.Player.Factory;
using Code.Gameplay.Spawners.Queries;
using Code.Storage.SaveFiles;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;
using QuorrinKit.Storage;

namespace Code.Gameplay.Player.Systems;

/// <summary>
/// Creates the player, from its saved record or a new one, on the active spawn point when the gameplay starts, and
/// the camera that follows it. Without an active spawn point the player still starts, on the scene's first spawn
/// point or at the origin, so the game never runs without its player and camera.
/// </summary>
public sealed class InitializePlayerSystem : IInitializeSystem
{
    private readonly IPlayerFactory _playerFactory;
    private readonly ICameraFactory _cameraFactory;
    private readonly ISaveLoadService _saveLoadService;
    private readonly ISpawnerQuery _spawnerQuery;

    private readonly IGroup<GameEntity> _spawnPoints;

    public InitializePlayerSystem(GameContext game, IPlayerFactory playerFactory, ICameraFactory cameraFactory, ISaveLoadService saveLoadService,
        ISpawnerQuery spawnerQuery)
    {
        _spawnPoints = game.GetGroup(GameMatcher.AllOf(GameMatcher.PlayerSpawnPoint, GameMatcher.Transform));
        _playerFactory = playerFactory;
        _cameraFactory = cameraFactory;
        _saveLoadService = saveLoadService;
        _spawnerQuery = spawnerQuery;
    }

    public void Initialize()
    {
        var (position, rotation) = StartPose();
        var snapshot = _saveLoadService.Get<GeneralSaveFile>().Player ?? _playerFactory.CreateDefaultPlayerSnapshot();
        var player = _playerFactory.CreatePlayer(snapshot, position, rotation);
        _cameraFactory.CreateCamera(player.Id, player.WorldPosition);
    }

    private (Vector3 Position, Quaternion Rotation) StartPose()
    {
        var spawnPoint = _spawnerQuery.GetActivePlayerSpawnPoint();
        if (spawnPoint is null)
        {
            foreach (var candidate in _spawnPoints)
            {
                spawnPoint = candidate;
                break;
            }
            EngineLog.LogError(spawnPoint is null
                ? "[Player] No player spawn point in the scene; the player starts at the origin."
                : "[Player] No active player spawn point; the player starts on the scene's first spawn point.");
        }
        return spawnPoint is null ? (Vector3.Zero, Quaternion.Identity) : (spawnPoint.Transform.position, spawnPoint.Transform.rotation);
    }
}
