/*
 * Replaces the Player record of the general save file on each Execute with a new one built from
 * the id and the served-customer count of the player entity.
 */
using Code.Gameplay.Player.Snapshots;
using Code.Storage.SaveFiles;
using Marrowby.Platform.Ecs;
using QuorrinKit.Storage;

namespace Code.Storage.Systems;

/// <summary>The player record: null whenever no player entity exists; the first player entity otherwise.</summary>
public sealed class RefreshPlayerSnapshotSystem : IExecuteSystem
{
    private readonly ISaveLoadService _saveLoadService;
    private readonly IGroup<GameEntity> _players;

    public RefreshPlayerSnapshotSystem(ISaveLoadService saveLoadService, GameContext game)
    {
        _saveLoadService = saveLoadService;
        _players = game.GetGroup(GameMatcher.Player);
    }

    public void Execute()
    {
        var progress = _saveLoadService.Get<GeneralSaveFile>();
        // Reset before the lookup, so that a record from an earlier run does not survive once the
        // player entity is gone.
        progress.Player = null;
        var players = _players.GetEntities();
        if (players.Length > 0)
            progress.Player = new PlayerSnapshot(players[0].Id, players[0].CustomersServedCount);
    }
}
