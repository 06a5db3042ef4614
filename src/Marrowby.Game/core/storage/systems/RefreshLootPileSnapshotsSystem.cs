/*
 * Rebuilds the LootPiles list of the general save file on each Execute: empties it, then adds one
 * record per loot pile that has occupied cells and a scene guid.
 */
using Code.Gameplay.LootPile.Snapshots;
using Code.Storage.SaveFiles;
using Marrowby.Platform.Ecs;
using QuorrinKit.Storage;

namespace Code.Storage.Systems;

public sealed class RefreshLootPileSnapshotsSystem : IExecuteSystem
{
    private readonly ISaveLoadService _saveLoadService;
    private readonly IGroup<GameEntity> _lootPiles;
    private readonly List<GameEntity> _buffer = new(8);

    public RefreshLootPileSnapshotsSystem(ISaveLoadService saveLoadService, GameContext game)
    {
        _saveLoadService = saveLoadService;
        _lootPiles = game.GetGroup(GameMatcher.AllOf(GameMatcher.LootPile, GameMatcher.PileOccupiedCells, GameMatcher.SceneEntityGuid));
    }

    public void Execute()
    {
        var records = _saveLoadService.Get<GeneralSaveFile>().LootPiles;
        records.Clear();
        // The occupied cells go into a new list, so later changes to the entity's own cells do not
        // reach the record. A pile without pending spawns is stored with 0.
        foreach (var pile in _lootPiles.GetEntities(_buffer))
            records.Add(new LootPileSnapshot(pile.SceneEntityGuid, new List<int>(pile.PileOccupiedCells), pile.hasPilePendingSpawns ? pile.PilePendingSpawns : 0));
    }
}
