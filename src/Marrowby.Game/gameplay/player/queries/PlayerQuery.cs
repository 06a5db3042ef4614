/*
 * Answers questions about the player from two entity groups, without a cached copy of the answers.
 * The getters go through FirstPlayer and fall back to a neutral value while no player exists;
 * ReactToChanges reads the group of players marked PlayerIndoorsChanged and raises the event.
 */
using System.Numerics;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Player.Queries;

public interface IPlayerQuery
{
    event Action<bool>? OnPlayerIndoorsChanged;

    int GetPlayerId();

    Vector3 GetPlayerPosition();

    bool IsPlayerIndoors();
}

/// <summary>Where the player is and whether it is indoors; announces indoors changes once per frame with the final state.</summary>
public sealed class PlayerQuery : IPlayerQuery, IReactiveQuery
{
    private readonly IGroup<GameEntity> _players;
    private readonly IGroup<GameEntity> _indoorsChanged;

    public PlayerQuery(GameContext game)
    {
        _players = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Player));
        _indoorsChanged = game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.PlayerIndoorsChanged));
    }

    public event Action<bool>? OnPlayerIndoorsChanged;

    /// <summary>
    /// Zero stands for no player.
    /// </summary>
    public int GetPlayerId() => FirstPlayer()?.Id ?? 0;

    public Vector3 GetPlayerPosition()
    {
        var player = FirstPlayer();
        // A player without a world position yields the same zero vector as no player.
        return player is { hasWorldPosition: true } ? player.WorldPosition : Vector3.Zero;
    }

    public bool IsPlayerIndoors() => FirstPlayer()?.isPlayerIndoors ?? false;

    public void ReactToChanges()
    {
        // The local copy fixes the handlers for this call; one that subscribes during the loop is
        // first called next time.
        var callbacks = OnPlayerIndoorsChanged;
        if (callbacks is null)
            return;
        foreach (var player in _indoorsChanged.GetEntities())
            callbacks(player.isPlayerIndoors);
    }

    private GameEntity? FirstPlayer()
    {
        foreach (var player in _players)
            return player;
        return null;
    }
}
