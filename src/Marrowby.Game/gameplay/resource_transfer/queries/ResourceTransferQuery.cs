/*
 * Answers how many units are still on their way to a receiver and passes landings on to
 * subscribers. The amounts are summed from the live item entities on each call, so there is no
 * counter to keep in step. Landings arrive as event entities, which ReactToChanges turns into
 * calls of the C# event.
 */
using Code.Gameplay.Loot;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Events;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.ResourceTransfer.Queries;

public interface IResourceTransferQuery
{
    /// <summary>An item landed at the target (target id, item type); raised the frame after the landing.</summary>
    event Action<int, ItemTypeId>? OnResourceTransferLanded;

    int GetInFlightAmountByType(int targetId, ItemTypeId itemTypeId);

    int GetTotalInFlightAmount(int targetId);
}

/// <summary>Units on their way to a receiver (from an item's creation until it is destroyed), and the landings.</summary>
public sealed class ResourceTransferQuery : IResourceTransferQuery, IReactiveQuery
{
    private readonly IGroup<GameEntity> _items;
    private readonly IGroup<GameEntity> _landedEvents;

    public ResourceTransferQuery(GameContext game)
    {
        // Landed and destructed items are not excluded, so their units count until the entity
        // itself is gone. With items of 3 and 5 units heading for one receiver, the total is 8
        // even if the first has just landed.
        _items = game.GetGroup(GameMatcher.AllOf(GameMatcher.ResourceTransferItem, GameMatcher.ResourceItemTypeId,
            GameMatcher.ResourceTransferTargetId, GameMatcher.ResourceTransferAmount));
        _landedEvents = game.GetEvents(GameMatcher.ResourceTransferLandedEvent);
    }

    public event Action<int, ItemTypeId>? OnResourceTransferLanded;

    public int GetInFlightAmountByType(int targetId, ItemTypeId itemTypeId)
    {
        var sum = 0;
        foreach (var item in _items)
        {
            if (item.ResourceTransferTargetId == targetId && item.ResourceItemTypeId == itemTypeId)
                sum += item.ResourceTransferAmount;
        }
        return sum;
    }

    public int GetTotalInFlightAmount(int targetId)
    {
        var sum = 0;
        foreach (var item in _items)
        {
            if (item.ResourceTransferTargetId == targetId)
                sum += item.ResourceTransferAmount;
        }
        return sum;
    }

    public void ReactToChanges()
    {
        // The delegate is read once: without subscribers the events are not walked, and a handler
        // that subscribes or unsubscribes during the loop changes only later passes.
        var landed = OnResourceTransferLanded;
        if (landed is null)
            return;
        foreach (var e in _landedEvents)
        {
            var value = e.resourceTransferLandedEvent;
            landed(value.TargetId, value.ItemTypeId);
        }
    }
}
