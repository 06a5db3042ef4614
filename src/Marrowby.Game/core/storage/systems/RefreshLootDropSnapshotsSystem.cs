/*
 * Rebuilds the LootDrops list of the general save file from the entities that are loot drops, have
 * an expiry time and are persistent. Each Execute empties the list and refills it, so a drop that
 * is no longer in the group loses its record.
 */
using Code.Gameplay.Loot.Snapshots;
using Code.Storage.SaveFiles;
using Marrowby.Platform.Ecs;
using QuorrinKit.Storage;

namespace Code.Storage.Systems;

/// <summary>Persistent dropped loot, expired drops included: the loot feature leaves those out when it restores.</summary>
public sealed class RefreshLootDropSnapshotsSystem : IExecuteSystem
{
    private readonly ISaveLoadService _saveLoadService;
    private readonly IGroup<GameEntity> _persistentLootDrops;
    private readonly List<GameEntity> _buffer = new(32);

    public RefreshLootDropSnapshotsSystem(ISaveLoadService saveLoadService, GameContext game)
    {
        _saveLoadService = saveLoadService;
        // Expiry is part of the match, so it can be read below without a has check.
        _persistentLootDrops = game.GetGroup(GameMatcher.AllOf(GameMatcher.LootDropItem, GameMatcher.LootExpiresAtUnixTime, GameMatcher.Persistent));
    }

    public void Execute()
    {
        var records = _saveLoadService.Get<GeneralSaveFile>().LootDrops;
        records.Clear();
        foreach (var drop in _persistentLootDrops.GetEntities(_buffer))
            records.Add(new LootDropSnapshot(drop.LootItemTypeId, drop.LootAmount, drop.WorldPosition, LootDropSnapshot.WholeSeconds(drop.LootExpiresAtUnixTime)));
    }
}
