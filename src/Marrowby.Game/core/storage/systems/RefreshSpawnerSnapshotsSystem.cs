/*
 * Rebuilds the Spawners list of the general save file on each Execute, storing the scene guid and
 * paused state of each spawner that has such a guid.
 */
using Code.Gameplay.Spawners.Snapshots;
using Code.Storage.SaveFiles;
using Marrowby.Platform.Ecs;
using QuorrinKit.Storage;

namespace Code.Storage.Systems;

public sealed class RefreshSpawnerSnapshotsSystem : IExecuteSystem
{
    private readonly ISaveLoadService _saveLoadService;
    private readonly IGroup<GameEntity> _spawners;
    private readonly List<GameEntity> _buffer = new(8);

    public RefreshSpawnerSnapshotsSystem(ISaveLoadService saveLoadService, GameContext game)
    {
        _saveLoadService = saveLoadService;
        // SpawnerPaused is not part of the match but is read without a has check, so Execute
        // relies on each matched spawner carrying it.
        _spawners = game.GetGroup(GameMatcher.AllOf(GameMatcher.Spawner, GameMatcher.SceneEntityGuid));
    }

    public void Execute()
    {
        var records = _saveLoadService.Get<GeneralSaveFile>().Spawners;
        records.Clear();
        foreach (var spawner in _spawners.GetEntities(_buffer))
            records.Add(new SpawnerSnapshot(spawner.SceneEntityGuid, spawner.SpawnerPaused));
    }
}
