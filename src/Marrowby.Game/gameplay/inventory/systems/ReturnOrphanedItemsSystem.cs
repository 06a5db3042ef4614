using Code.Gameplay.Inventory.Factory;
using Code.Gameplay.Inventory.Snapshots;
using Code.Gameplay.ResourceTransfer.Services;
using Code.Gameplay.Zones.StorageZone;
using Code.Infrastructure.EntityComponentSystem;
using Code.Storage.SaveFiles;
using Code.Storage.Services;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;
using QuorrinKit.Storage;

namespace Code.Gameplay.Inventory.Systems;

/// <summary>
/// Saved items whose holder does not come back with the progress (only the player does: a worker's load saved by an
/// older build) are not restored under an id nobody will have again; once the scene stands they go back to the
/// lodge's store of their item, or to the player where there is none.
/// </summary>
public sealed class ReturnOrphanedItemsSystem : IInitializeSystem, IExecuteSystem
{
    private readonly ISaveLoadService _saveLoadService;
    private readonly GameContext _game;
    private readonly IInventoryFactory _inventoryFactory;
    private readonly IEntityFactory _entityFactory;
    private readonly RepairedSetKeeper? _repairs;
    private readonly List<InventoryItemSnapshot> _orphans = new();
    private int _playerId;

    public ReturnOrphanedItemsSystem(ISaveLoadService saveLoadService, GameContext game, IInventoryFactory inventoryFactory, IEntityFactory entityFactory,
        RepairedSetKeeper? repairs = null)
    {
        _repairs = repairs;
        _saveLoadService = saveLoadService;
        _game = game;
        _inventoryFactory = inventoryFactory;
        _entityFactory = entityFactory;
    }

    /// <summary>Whether a saved item's holder is not restored with the progress.</summary>
    public static bool IsOrphan(InventoryItemSnapshot item, GeneralSaveFile general) => general.Player is { } player && item.OwnerId != player.Id;

    public void Initialize()
    {
        var general = _saveLoadService.Get<GeneralSaveFile>();
        _playerId = general.Player?.Id ?? 0;
        foreach (var item in general.InventoryItems)
        {
            if (item is not null && item.Amount > 0 && IsOrphan(item, general))
                _orphans.Add(item);
        }

        // The saved set moves these to another holder: it is kept as read first.
        if (_orphans.Count > 0)
            _repairs?.RecordRepaired();
    }

    public void Execute()
    {
        if (_orphans.Count == 0 || _game.GetEntityWithId(_playerId) is null)
            return;
        foreach (var item in _orphans)
        {
            if (LoadStores.StoreFor(_game, item.ItemTypeId) is { } store)
            {
                StorageZoneAmounts.Add(store, item.Amount, _entityFactory);
                EngineLog.Log($"[Inventory] {item.Amount} {item.ItemTypeId} saved with holder {item.OwnerId}, who is not in the game any more, went back to {(store.hasName ? store.Name : "its store")}.");
            }
            else
            {
                _inventoryFactory.CreateChangeItemRequest(item.ItemTypeId, item.Amount, _playerId);
                EngineLog.Log($"[Inventory] {item.Amount} {item.ItemTypeId} saved with holder {item.OwnerId}, who is not in the game any more, went to the player.");
            }
        }
        _orphans.Clear();
    }
}
