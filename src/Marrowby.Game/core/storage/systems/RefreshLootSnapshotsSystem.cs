/*
 * Rebuilds the Loot list of the general save file on each Execute: empties it, then adds one
 * record with three state flags per loot entity that has a scene guid.
 */
using Code.Gameplay.Loot.Snapshots;
using Code.Storage.SaveFiles;
using Marrowby.Platform.Ecs;
using QuorrinKit.Storage;

namespace Code.Storage.Systems;

public sealed class RefreshLootSnapshotsSystem : IExecuteSystem
{
    private readonly ISaveLoadService _saveLoadService;
    private readonly IGroup<GameEntity> _lootEntities;
    private readonly List<GameEntity> _buffer = new(32);

    public RefreshLootSnapshotsSystem(ISaveLoadService saveLoadService, GameContext game)
    {
        _saveLoadService = saveLoadService;
        // The flags are not part of the match, so loot already collected still gets a record as
        // long as its entity exists.
        _lootEntities = game.GetGroup(GameMatcher.AllOf(GameMatcher.Loot, GameMatcher.SceneEntityGuid));
    }

    public void Execute()
    {
        var records = _saveLoadService.Get<GeneralSaveFile>().Loot;
        records.Clear();
        foreach (var loot in _lootEntities.GetEntities(_buffer))
            records.Add(new LootSnapshot(loot.SceneEntityGuid, loot.isCollectable, loot.isCollected, loot.isRevealed));
    }
}
