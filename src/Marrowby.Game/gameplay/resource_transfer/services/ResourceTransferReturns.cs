using Code.Gameplay.Inventory.Factory;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.ResourceTransfer.Services;

/// <summary>
/// Remembers which holder each flying item's units left, so that units that cannot be delivered go back there:
/// every unit sent lands, is given back, or is reported lost, once.
/// </summary>
public interface IResourceTransferReturns
{
    /// <summary>Units reported lost since the game started (their holder was gone when they came back).</summary>
    int LostAmount { get; }

    void RecordSource(int itemId, int sourceId);

    /// <summary>The holder a flying item's units left, when it is known.</summary>
    bool TryGetSource(int itemId, out int sourceId);

    /// <summary>Gives a flying or landed item's units back to the holder they left and destructs the item.</summary>
    bool ReturnToSource(GameEntity item);

    /// <summary>Gives back every item still flying to the target (as when the target is reset); returns the units given back.</summary>
    int ReturnInFlightItems(int targetId);

    /// <summary>Forgets the items that no longer exist.</summary>
    void Prune();
}

public sealed class ResourceTransferReturns : IResourceTransferReturns
{
    private readonly GameContext _game;
    private readonly IInventoryFactory _inventoryFactory;
    private readonly IGroup<GameEntity> _inFlight;
    private readonly Dictionary<int, int> _sourceByItem = new();
    private readonly List<GameEntity> _buffer = new(16);
    private readonly List<int> _gone = new(16);

    public ResourceTransferReturns(GameContext game, IInventoryFactory inventoryFactory)
    {
        _game = game;
        _inventoryFactory = inventoryFactory;
        _inFlight = game.GetGroup(GameMatcher.AllOf(GameMatcher.ResourceTransferItem, GameMatcher.Id, GameMatcher.ResourceItemTypeId,
            GameMatcher.ResourceTransferTargetId, GameMatcher.ResourceTransferAmount).NoneOf(GameMatcher.ResourceTransferLanded, GameMatcher.Destructed));
    }

    public int LostAmount { get; private set; }

    public void RecordSource(int itemId, int sourceId) => _sourceByItem[itemId] = sourceId;

    public bool TryGetSource(int itemId, out int sourceId) => _sourceByItem.TryGetValue(itemId, out sourceId);

    public bool ReturnToSource(GameEntity item)
    {
        if (item is not { isEnabled: true, hasId: true, hasResourceItemTypeId: true, hasResourceTransferAmount: true } || item.isDestructed)
            return false;
        item.isDestructed = true;
        var amount = item.ResourceTransferAmount;
        if (_sourceByItem.Remove(item.Id, out var sourceId) && _game.GetEntityWithId(sourceId) is not null)
        {
            _inventoryFactory.CreateChangeItemRequest(item.ResourceItemTypeId, amount, sourceId);
            return true;
        }
        LostAmount += amount;
        EngineLog.LogWarning($"[ResourceTransfer] {amount} {item.ResourceItemTypeId} could not be delivered and have no holder to go back to; they are lost.");
        return false;
    }

    public int ReturnInFlightItems(int targetId)
    {
        var returned = 0;
        foreach (var item in _inFlight.GetEntities(_buffer))
        {
            if (item.ResourceTransferTargetId == targetId && ReturnToSource(item))
                returned += item.ResourceTransferAmount;
        }
        return returned;
    }

    public void Prune()
    {
        foreach (var itemId in _sourceByItem.Keys)
        {
            if (_game.GetEntityWithId(itemId) is null)
                _gone.Add(itemId);
        }
        foreach (var itemId in _gone)
            _sourceByItem.Remove(itemId);
        _gone.Clear();
    }
}
