/*
 * Answers questions about what owners hold and how much room they have, computing amounts and
 * slots from the entities on each call. Player methods read groups that require BelongsToPlayer,
 * while methods taking an owner id go through the inventory context's owner index. Free room is
 * capacity less used slots, less slots reserved by loot, transfers and unapplied requests. The
 * full state is read from a flag that MarkInventoryFullSystem maintains. ReactToChanges turns the
 * frame's change marks into the two events.
 */
using Code.Gameplay.Inventory.Indexing;
using Code.Gameplay.Loot;
using Code.Gameplay.Loot.Services;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Inventory.Queries;

/// <summary>An item type and how many of it.</summary>
public readonly record struct InventoryItemInfo(ItemTypeId ItemTypeId, int Amount);

public interface IInventoryQuery
{
    int GetPlayerItemAmount(ItemTypeId itemTypeId);

    int GetItemCount(ItemTypeId itemTypeId, int ownerId);

    int GetTotalItemCount();

    int GetTotalItemCount(int ownerId);

    int GetUsedInventoryCapacity(int ownerId);

    /// <summary>Capacity less used and reserved slots (may be below 0); <see cref="int.MaxValue"/> for an entity that is no owner.</summary>
    int GetFreeSlotsAmount(int ownerId);

    List<InventoryItemInfo> GetAllPlayerItems();

    List<InventoryItemInfo> GetPlayerResourceItems();

    bool IsInventoryFull(int ownerId);

    /// <summary>A player item's amount changed; raised once a frame with the new amount.</summary>
    event Action<ItemTypeId, int>? OnItemAmountChanged;

    /// <summary>An owner's full state changed.</summary>
    event Action<int, bool>? OnInventoryFull;

    int GetPlayerInventoryCapacity();

    /// <summary>Slots held for items on their way to the owner that are not in its inventory yet.</summary>
    int GetReservedSlotsAmount(int ownerId);
}

/// <summary>Amounts, slots and full states of the inventory owners; announces the player's changes once a frame.</summary>
public sealed class InventoryQuery : IInventoryQuery, IReactiveQuery
{
    private readonly GameContext _game;
    private readonly InventoryContext _inventory;
    private readonly IItemConfigsService _itemConfigs;
    private readonly IGroup<InventoryEntity> _playerItems;
    private readonly IGroup<InventoryEntity> _changedPlayerItems;
    private readonly IGroup<GameEntity> _fullChanged;
    private readonly IGroup<GameEntity> _players;
    private readonly IGroup<GameEntity> _lootOnItsWay;
    private readonly IGroup<GameEntity> _transfersInFlight;
    private readonly IGroup<GameEntity> _pendingChanges;
    private readonly List<InventoryEntity> _itemBuffer = new(16);
    private readonly List<GameEntity> _entityBuffer = new(16);

    public InventoryQuery(GameContext game, InventoryContext inventory, IItemConfigsService itemConfigs)
    {
        _game = game;
        _inventory = inventory;
        _itemConfigs = itemConfigs;
        // A new entry joins this group only once MarkPlayerInventoryItemsSystem has marked it, so
        // until then player methods miss it, while GetItemCount with the player's id already
        // counts it.
        _playerItems = inventory.GetGroup(InventoryMatcher.AllOf(InventoryMatcher.BelongsToPlayer, InventoryMatcher.InventoryItem, InventoryMatcher.ItemTypeId, InventoryMatcher.Amount));
        _changedPlayerItems = inventory.GetGroup(InventoryMatcher.AllOf(InventoryMatcher.BelongsToPlayer, InventoryMatcher.InventoryItem, InventoryMatcher.ItemTypeId, InventoryMatcher.Amount, InventoryMatcher.AmountChanged));
        _fullChanged = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.InventoryFullChanged));
        _players = game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.Id));
        _lootOnItsWay = game.GetGroup(GameMatcher.AllOf(GameMatcher.TakesInventorySlot).AnyOf(GameMatcher.Pulling, GameMatcher.Collected));
        // Landed or destructed transfers drop out, so they stop reserving slots even while their
        // entity still exists.
        _transfersInFlight = game.GetGroup(GameMatcher
            .AllOf(GameMatcher.ResourceTransferItem, GameMatcher.ResourceItemTypeId, GameMatcher.ResourceTransferTargetId, GameMatcher.ResourceTransferAmount)
            .NoneOf(GameMatcher.ResourceTransferLanded, GameMatcher.Destructed));
        _pendingChanges = game.GetGroup(GameMatcher.ChangeItemRequest);
    }

    public event Action<ItemTypeId, int>? OnItemAmountChanged;

    public event Action<int, bool>? OnInventoryFull;

    public int GetPlayerItemAmount(ItemTypeId itemTypeId)
    {
        foreach (var item in _playerItems)
        {
            // Returns the first match rather than a sum, relying on one entry per item type;
            // ChangeItemByRequestSystem keeps to this by replacing the amount of an entry it
            // finds.
            if (item.ItemTypeId == itemTypeId)
                return item.Amount;
        }
        return 0;
    }

    public int GetItemCount(ItemTypeId itemTypeId, int ownerId)
    {
        var sum = 0;
        foreach (var item in _inventory.GetEntitiesWithOwnerId(ownerId))
        {
            if (item is { isInventoryItem: true, hasAmount: true } && item.ItemTypeId == itemTypeId)
                sum += item.Amount;
        }
        return sum;
    }

    /// <summary>
    /// Counts items of every type, including those that take no slot, so the total can exceed the
    /// inventory capacity.
    /// </summary>
    public int GetTotalItemCount()
    {
        var sum = 0;
        foreach (var item in _playerItems)
            sum += item.Amount;
        return sum;
    }

    public int GetTotalItemCount(int ownerId)
    {
        var sum = 0;
        foreach (var item in _inventory.GetEntitiesWithOwnerId(ownerId))
        {
            if (item is { isInventoryItem: true, hasAmount: true })
                sum += item.Amount;
        }
        return sum;
    }

    /// <summary>
    /// Each unit of a slot-taking type uses one slot: 5 units of such a type and 100 of a slotless
    /// type give 5. Reservations are left out, which ChangeItemByRequestSystem needs, because the
    /// request it is applying is itself still counted among the pending ones.
    /// </summary>
    public int GetUsedInventoryCapacity(int ownerId)
    {
        var sum = 0;
        foreach (var item in _inventory.GetEntitiesWithOwnerId(ownerId))
        {
            if (item is { isInventoryItem: true, hasAmount: true, hasItemTypeId: true } && TakesSlot(item.ItemTypeId))
                sum += item.Amount;
        }
        return sum;
    }

    public int GetFreeSlotsAmount(int ownerId)
    {
        var owner = _game.GetEntityWithId(ownerId);
        if (!owner.IsInventoryOwner())
            return int.MaxValue;
        // With capacity 10, 7 slots used and 4 reserved this gives -1, so callers should test for
        // a value above 0, not for a value other than 0.
        return owner!.InventoryCapacity - GetUsedInventoryCapacity(ownerId) - GetReservedSlotsAmount(ownerId);
    }

    /// <summary>
    /// Entries emptied to 0 are included, since a removal replaces the amount and keeps the entity.
    /// </summary>
    public List<InventoryItemInfo> GetAllPlayerItems()
    {
        var result = new List<InventoryItemInfo>();
        foreach (var item in _playerItems)
            result.Add(new InventoryItemInfo(item.ItemTypeId, item.Amount));
        return result;
    }

    public List<InventoryItemInfo> GetPlayerResourceItems()
    {
        var result = new List<InventoryItemInfo>();
        foreach (var item in _playerItems)
        {
            // Leaves out emptied entries and types that take no slot.
            if (item.Amount >= 1 && TakesSlot(item.ItemTypeId))
                result.Add(new InventoryItemInfo(item.ItemTypeId, item.Amount));
        }
        return result;
    }

    /// <summary>
    /// Reads the stored flag, which ignores reservations: an owner can have no free slots left and
    /// still not be full. False for an entity that is no owner.
    /// </summary>
    public bool IsInventoryFull(int ownerId)
    {
        var owner = _game.GetEntityWithId(ownerId);
        return owner.IsInventoryOwner() && owner!.isInventoryFull;
    }

    public int GetPlayerInventoryCapacity()
    {
        // The first player found decides; without a player, or without a capacity on it, the
        // answer is 0 and not unlimited room.
        foreach (var player in _players)
            return player.hasInventoryCapacity ? player.InventoryCapacity : 0;
        return 0;
    }

    public int GetReservedSlotsAmount(int ownerId)
    {
        var reserved = 0;

        // Slot-taking loot flying to the owner or collected by it.
        foreach (var loot in _lootOnItsWay)
        {
            // The collector takes precedence over the flight target, so a piece is reserved for
            // one owner at most. With neither, the holder is null, which equals no owner id, and
            // the piece is skipped.
            var holder = loot.hasCollectedById ? loot.CollectedById : loot.hasTargetId ? loot.TargetId : (int?)null;
            if (holder == ownerId)
                reserved += loot.GetRequiredInventorySlots();
        }

        // Units flying to the owner from a zone, and additions asked for but not applied yet: counting them keeps
        // two senders from promising the owner the same free slot (what did not fit would otherwise be lost).
        foreach (var item in _transfersInFlight)
        {
            if (item.ResourceTransferTargetId == ownerId && TakesSlot(item.ResourceItemTypeId))
                reserved += item.ResourceTransferAmount;
        }
        foreach (var request in _pendingChanges)
        {
            var change = request.changeItemRequest;
            // Pending removals are ignored: the slots they will free count as taken until the
            // removal is applied. A pending +3 and -2 of slot-taking items reserve 3, not 1.
            if (change.OwnerId == ownerId && change.Amount > 0 && TakesSlot(change.ItemTypeId))
                reserved += change.Amount;
        }
        return reserved;
    }

    public void ReactToChanges()
    {
        var amountChanged = OnItemAmountChanged;
        if (amountChanged is not null)
        {
            // Iterates over a buffer filled from the group, so a handler that alters entities does
            // not disturb the loop.
            foreach (var item in _changedPlayerItems.GetEntities(_itemBuffer))
                amountChanged(item.ItemTypeId, item.Amount);
        }

        var fullChanged = OnInventoryFull;
        if (fullChanged is not null)
        {
            // An entity is reported whether its flag was set or cleared; the current state is
            // looked up and passed along.
            foreach (var entity in _fullChanged.GetEntities(_entityBuffer))
                fullChanged(entity.Id, IsInventoryFull(entity.Id));
        }
    }

    private bool TakesSlot(ItemTypeId type) => _itemConfigs.GetRequiredItemConfig(type).TakesInventorySlot;
}
