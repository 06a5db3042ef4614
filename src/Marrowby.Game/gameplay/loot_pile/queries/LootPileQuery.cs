/*
 * Turns the PullingChanged marker on pile items into a C# event that item views can subscribe to,
 * raised from ReactToChanges with the item's current flag.
 */
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.LootPile.Queries;

public interface ILootPileQuery
{
    /// <summary>A pile item started or stopped flying (item id, flying now); raised once a frame.</summary>
    event Action<int, bool>? OnLootPileItemPullingChanged;
}

public sealed class LootPileQuery : ILootPileQuery, IReactiveQuery
{
    private readonly IGroup<GameEntity> _changed;
    private readonly List<GameEntity> _buffer = new(16);

    public LootPileQuery(GameContext game) =>
        _changed = game.GetGroup(GameMatcher.AllOf(GameMatcher.LootPileItem, GameMatcher.Id, GameMatcher.PullingChanged));

    public event Action<int, bool>? OnLootPileItemPullingChanged;

    public void ReactToChanges()
    {
        var handlers = OnLootPileItemPullingChanged;
        if (handlers is null)
            return;
        // The changed items are copied first, so a handler that changes entities does not disturb
        // the loop.
        foreach (var item in _changed.GetEntities(_buffer))
            handlers(item.Id, item.isPulling);
    }
}
