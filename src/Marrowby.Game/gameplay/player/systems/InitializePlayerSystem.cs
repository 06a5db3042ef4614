using Code.Gameplay.Camera.Factory;
using Code.Gameplay.Player.Factory;
using Code.Gameplay.Spawners.Queries;
using Code.Storage.SaveFiles;
using Marrowby.Platform.Ecs;
using QuorrinKit.Storage;

namespace Code.Gameplay.Player.Systems;

/// <summary>
/// Creates the player, from its saved record or a new one, on the active spawn point when the gameplay starts, and
/// the camera that follows it. Without an active spawn point (the spawner query logs why) neither is created and the
/// game runs on without them.
/// </summary>
public sealed class InitializePlayerSystem : IInitializeSystem
{
    private readonly IPlayerFactory _playerFactory;
    private readonly ICameraFactory _cameraFactory;
    private readonly ISaveLoadService _saveLoadService;
    private readonly ISpawnerQuery _spawnerQuery;

    public InitializePlayerSystem(IPlayerFactory playerFactory, ICameraFactory cameraFactory, ISaveLoadService saveLoadService,
        ISpawnerQuery spawnerQuery)
    {
        _playerFactory = playerFactory;
        _cameraFactory = cameraFactory;
        _saveLoadService = saveLoadService;
        _spawnerQuery = spawnerQuery;
    }

    public void Initialize()
    {
        var spawnPoint = _spawnerQuery.GetActivePlayerSpawnPoint();
        if (spawnPoint is null)
            return;

        var snapshot = _saveLoadService.Get<GeneralSaveFile>().Player ?? _playerFactory.CreateDefaultPlayerSnapshot();
        var player = _playerFactory.CreatePlayer(snapshot, spawnPoint.Transform.position, spawnPoint.Transform.rotation);
        _cameraFactory.CreateCamera(player.Id, player.WorldPosition);
    }
}
