/*
 * Passes loot pickups from event entities on to plain C# subscribers. Each ReactToChanges call
 * walks the LootCollectedEvent group and raises OnLootCollected once per entity in it.
 */
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Events;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Loot.Queries;

public interface ILootQuery
{
    /// <summary>A collector picked up loot (collector id, item type, amount); raised the frame after.</summary>
    event Action<int, ItemTypeId, int>? OnLootCollected;
}

public sealed class LootQuery : ILootQuery, IReactiveQuery
{
    private readonly IGroup<GameEntity> _events;

    public LootQuery(GameContext game) => _events = game.GetEvents(GameMatcher.LootCollectedEvent);

    public event Action<int, ItemTypeId, int>? OnLootCollected;

    public void ReactToChanges()
    {
        // Held in a local, so handlers added or removed during the loop take effect from the next
        // call.
        var callbacks = OnLootCollected;
        if (callbacks is null)
            return;
        foreach (var e in _events)
        {
            var collected = e.lootCollectedEvent;
            callbacks(collected.EntityId, collected.ItemTypeId, collected.PickedUpAmount);
        }
    }
}
