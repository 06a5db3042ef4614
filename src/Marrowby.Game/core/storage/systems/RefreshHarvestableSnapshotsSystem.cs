/*
 * Rebuilds the save file's harvestable records from the live entities on each run, emptying and
 * refilling the loaded file's own list in place.
 */
using Code.Gameplay.Harvesting.Snapshots;
using Code.Storage.SaveFiles;
using Marrowby.Platform.Ecs;
using QuorrinKit.Storage;

namespace Code.Storage.Systems;

public sealed class RefreshHarvestableSnapshotsSystem : IExecuteSystem
{
    private readonly ISaveLoadService _saveLoadService;
    private readonly IGroup<GameEntity> _harvestables;
    private readonly List<GameEntity> _buffer = new(16);

    public RefreshHarvestableSnapshotsSystem(ISaveLoadService saveLoadService, GameContext game)
    {
        _saveLoadService = saveLoadService;
        // Matches on Harvestable alone, so those already looted or respawning are recorded too.
        _harvestables = game.GetGroup(GameMatcher.Harvestable);
    }

    public void Execute()
    {
        var records = _saveLoadService.Get<GeneralSaveFile>().Harvestables;
        // Without this, each run would append a second record for every harvestable.
        records.Clear();
        foreach (var harvestable in _harvestables.GetEntities(_buffer))
        {
            // With no stage component the index is saved as -1, which stays distinct from stage 0;
            // a missing respawn time becomes 0.
            records.Add(new HarvestableSnapshot(
                harvestable.SceneEntityGuid,
                harvestable.CurrentHP,
                harvestable.isLootDropped,
                harvestable.isRespawning,
                harvestable.hasRespawnTimeLeft ? harvestable.RespawnTimeLeft : 0f,
                harvestable.hasCurrentLootDropStageIndex ? harvestable.CurrentLootDropStageIndex : -1));
        }
    }
}
