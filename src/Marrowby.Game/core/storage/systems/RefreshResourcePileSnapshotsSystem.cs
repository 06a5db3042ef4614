/*
 * Rebuilds the ResourcePiles list of the general save file on each Execute, storing the scene guid
 * and last claim time of each resource pile.
 */
using Code.Gameplay.ResourcePile.Snapshots;
using Code.Storage.SaveFiles;
using Marrowby.Platform.Ecs;
using QuorrinKit.Storage;

namespace Code.Storage.Systems;

public sealed class RefreshResourcePileSnapshotsSystem : IExecuteSystem
{
    private readonly ISaveLoadService _saveLoadService;
    private readonly IGroup<GameEntity> _resourcePiles;
    private readonly List<GameEntity> _buffer = new(8);

    public RefreshResourcePileSnapshotsSystem(ISaveLoadService saveLoadService, GameContext game)
    {
        _saveLoadService = saveLoadService;
        // Matches on ResourcePile alone, while Execute reads the guid and the claim time without a
        // has check, so it relies on each pile carrying both.
        _resourcePiles = game.GetGroup(GameMatcher.ResourcePile);
    }

    public void Execute()
    {
        var records = _saveLoadService.Get<GeneralSaveFile>().ResourcePiles;
        records.Clear();
        foreach (var pile in _resourcePiles.GetEntities(_buffer))
            records.Add(new ResourcePileSnapshot(pile.SceneEntityGuid, pile.ResourcePileLastClaimedUnixTime));
    }
}
