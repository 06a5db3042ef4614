/*
 * Answers whether a pile is available or has the player near, and reports changes of those two
 * flags to subscribers. The constructor sets up one group per kind of change; ReactToChanges walks
 * them and passes on each pile's id with the flag's value at that moment, availability first.
 */
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.ResourcePile.Queries;

public interface IResourcePileQuery
{
    event Action<int, bool>? OnResourcePileAvailableChanged;

    event Action<int, bool>? OnResourcePilePlayerNearChanged;

    bool IsAvailable(int pileId);

    bool IsPlayerNear(int pileId);
}

public sealed class ResourcePileQuery : IResourcePileQuery, IReactiveQuery
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _availableChanged;
    private readonly IGroup<GameEntity> _nearChanged;
    /// <summary>
    /// Both loops in ReactToChanges fill this list in turn, so handlers run over a copy and not
    /// over the live group.
    /// </summary>
    private readonly List<GameEntity> _buffer = new(8);

    public ResourcePileQuery(GameContext game)
    {
        _game = game;
        _availableChanged = game.GetGroup(GameMatcher.AllOf(GameMatcher.ResourcePile, GameMatcher.Id, GameMatcher.ResourcePileAvailableChanged));
        _nearChanged = game.GetGroup(GameMatcher.AllOf(GameMatcher.ResourcePile, GameMatcher.Id, GameMatcher.ResourcePilePlayerNearChanged));
    }

    public event Action<int, bool>? OnResourcePileAvailableChanged;

    public event Action<int, bool>? OnResourcePilePlayerNearChanged;

    /// <summary>
    /// A null entity fails the pattern just as one that is not a pile does, so both answer false.
    /// </summary>
    public bool IsAvailable(int pileId) => _game.GetEntityWithId(pileId) is { isResourcePile: true, hasId: true, isResourcePileAvailable: true };

    public bool IsPlayerNear(int pileId) => _game.GetEntityWithId(pileId) is { isResourcePile: true, hasId: true, isResourcePilePlayerNear: true };

    public void ReactToChanges()
    {
        // Without a subscriber the group is not walked and nothing is queued, so a late subscriber
        // has to read the starting state through IsAvailable.
        if (OnResourcePileAvailableChanged is { } available)
        {
            foreach (var pile in _availableChanged.GetEntities(_buffer))
                available(pile.Id, pile.isResourcePileAvailable);
        }
        if (OnResourcePilePlayerNearChanged is { } near)
        {
            foreach (var pile in _nearChanged.GetEntities(_buffer))
                near(pile.Id, pile.isResourcePilePlayerNear);
        }
    }
}
