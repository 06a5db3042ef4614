using Code.Gameplay.Inventory.Factory;
using Code.Gameplay.Inventory.Indexing;
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Loot.Services;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Systems;
using Code.Storage.SaveFiles;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;
using QuorrinKit.Storage;

namespace Code.Gameplay.Inventory.Systems;

/// <summary>Restores every saved inventory item, with its saved id, when the gameplay starts.</summary>
public sealed class InitializeInventorySystem : IInitializeSystem
{
    private readonly ISaveLoadService _saveLoadService;
    private readonly IInventoryFactory _inventoryFactory;

    public InitializeInventorySystem(ISaveLoadService saveLoadService, IInventoryFactory inventoryFactory)
    {
        _saveLoadService = saveLoadService;
        _inventoryFactory = inventoryFactory;
    }

    public void Initialize()
    {
        var general = _saveLoadService.Get<GeneralSaveFile>();
        foreach (var snapshot in general.InventoryItems)
        {
            // An item of a holder that does not come back is returned to a store instead (ReturnOrphanedItemsSystem).
            if (snapshot is null || ReturnOrphanedItemsSystem.IsOrphan(snapshot, general))
                continue;
            if (snapshot.Amount < 0)
            {
                EngineLog.LogWarning($"[Inventory] Saved item {snapshot.Id} ({snapshot.ItemTypeId} of owner {snapshot.OwnerId}) had the amount {snapshot.Amount}; it is restored as 0.");
                snapshot.Amount = 0;
            }
            _inventoryFactory.CreateInventoryItem(snapshot);
        }
    }
}

/// <summary>
/// Applies the frame's item changes: additions of slot-taking items are limited to the owner's free capacity, and
/// every real change is announced by events carrying the change made.
/// </summary>
public sealed class ChangeItemByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;
    private readonly InventoryContext _inventory;
    private readonly IItemConfigsService _itemConfigs;
    private readonly IInventoryQuery _inventoryQuery;
    private readonly IInventoryFactory _inventoryFactory;
    private readonly IEntityFactory _entityFactory;
    private readonly List<GameEntity> _buffer = new(4);

    public ChangeItemByRequestSystem(GameContext game, InventoryContext inventory, IItemConfigsService itemConfigs,
        IInventoryQuery inventoryQuery, IInventoryFactory inventoryFactory, IEntityFactory entityFactory)
        : base(game.GetGroup(GameMatcher.ChangeItemRequest))
    {
        _game = game;
        _inventory = inventory;
        _itemConfigs = itemConfigs;
        _inventoryQuery = inventoryQuery;
        _inventoryFactory = inventoryFactory;
        _entityFactory = entityFactory;
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests.GetEntities(_buffer))
        {
            var change = request.changeItemRequest;
            Apply(change.ItemTypeId, change.Amount, change.OwnerId);
        }
    }

    private void Apply(Loot.ItemTypeId type, int amount, int ownerId)
    {
        // An id that names no entity, or an entity that is no owner, holds without a slot limit.
        var ownerEntity = _game.GetEntityWithId(ownerId);
        InventoryEntity? item = null;
        foreach (var found in _inventory.GetItemsByOwnerAndType(ownerId, type))
        {
            item = found;
            break;
        }

        var config = _itemConfigs.GetRequiredItemConfig(type);
        var old = item is { hasAmount: true } ? item.Amount : 0;
        var cap = int.MaxValue;
        if (config.TakesInventorySlot && ownerEntity is not null && ownerEntity.IsInventoryOwner())
            cap = ownerEntity.InventoryCapacity - _inventoryQuery.GetUsedInventoryCapacity(ownerId) + old;

        long wanted = (long)old + amount;
        int next;
        if (amount > 0)
            // An owner already over its capacity (it was lowered, or an old save) keeps what it has: an addition
            // never takes anything away.
            next = (int)Math.Min(wanted, Math.Max(cap, old));
        else
            next = (int)Math.Max(0, wanted);
        var accepted = next - old;

        // What did not fit is only announced: nothing reacts to the overflow event, and nothing is logged.
        if (amount > 0 && accepted < amount)
            _entityFactory.Event().AddItemAddOverflowEvent(type, amount, accepted, ownerId);

        if (next == old)
            return;

        if (item is not null)
            item.ReplaceAmount(next);
        else
            _inventoryFactory.CreateInventoryItem(_inventoryFactory.CreateDefaultSnapshot(type, ownerId, next));

        _entityFactory.Event().AddItemChangedEvent(type, accepted, ownerId);
        if (amount < 0)
            _entityFactory.Event().AddItemRemovedEvent(type, accepted, ownerId);
        else
            _entityFactory.Event().AddItemAddedEvent(type, accepted, ownerId);
    }
}

/// <summary>Marks the items whose owner is the player.</summary>
public sealed class MarkPlayerInventoryItemsSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<InventoryEntity> _items;
    private readonly List<InventoryEntity> _buffer = new(16);

    public MarkPlayerInventoryItemsSystem(GameContext game, InventoryContext inventory)
    {
        _game = game;
        _items = inventory.GetGroup(InventoryMatcher.AllOf(InventoryMatcher.InventoryItem, InventoryMatcher.OwnerId).NoneOf(InventoryMatcher.BelongsToPlayer));
    }

    public void Execute()
    {
        foreach (var item in _items.GetEntities(_buffer))
        {
            if (_game.GetEntityWithId(item.OwnerId) is { isPlayer: true, hasId: true })
                item.isBelongsToPlayer = true;
        }
    }
}

/// <summary>Recomputes the full state of each owner whose amounts changed this frame.</summary>
public sealed class MarkInventoryFullSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IInventoryQuery _inventoryQuery;
    private readonly IGroup<InventoryEntity> _changed;
    private readonly HashSet<int> _owners = new();

    public MarkInventoryFullSystem(GameContext game, InventoryContext inventory, IInventoryQuery inventoryQuery)
    {
        _game = game;
        _inventoryQuery = inventoryQuery;
        _changed = inventory.GetGroup(InventoryMatcher.AllOf(InventoryMatcher.InventoryItem, InventoryMatcher.OwnerId, InventoryMatcher.Amount, InventoryMatcher.AmountChanged));
    }

    public void Execute()
    {
        foreach (var item in _changed)
        {
            if (!_owners.Add(item.OwnerId))
                continue;
            var owner = _game.GetEntityWithId(item.OwnerId);
            if (owner.IsInventoryOwner())
                owner!.isInventoryFull = _inventoryQuery.GetUsedInventoryCapacity(owner.Id) >= owner.InventoryCapacity;
        }
        _owners.Clear();
    }
}
