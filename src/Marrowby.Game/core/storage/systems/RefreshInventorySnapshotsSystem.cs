/*
 * Rebuilds the InventoryItems list of the general save file on each Execute. The list is emptied,
 * filled with one record per live inventory item entity, and then extended with the held-back
 * items when a holder for them was supplied.
 */
using Code.Gameplay.Inventory.Snapshots;
using Code.Storage.SaveFiles;
using Code.Storage.Services;
using Marrowby.Platform.Ecs;
using QuorrinKit.Storage;

namespace Code.Storage.Systems;

/// <summary>Every inventory item of every owner, and the saved items held out of play (their config is missing) unchanged.</summary>
public sealed class RefreshInventorySnapshotsSystem : IExecuteSystem
{
    private readonly ISaveLoadService _saveLoadService;
    private readonly IGroup<InventoryEntity> _items;
    private readonly HeldBackItems? _heldBack;
    private readonly List<InventoryEntity> _buffer = new(16);

    public RefreshInventorySnapshotsSystem(ISaveLoadService saveLoadService, InventoryContext inventory, HeldBackItems? heldBack = null)
    {
        _saveLoadService = saveLoadService;
        _heldBack = heldBack;
        _items = inventory.GetGroup(InventoryMatcher.InventoryItem);
    }

    public void Execute()
    {
        var records = _saveLoadService.Get<GeneralSaveFile>().InventoryItems;
        records.Clear();
        foreach (var item in _items.GetEntities(_buffer))
            records.Add(new InventoryItemSnapshot(item.Id, item.OwnerId, item.ItemTypeId, item.Amount));
        // Clear has just emptied the list, so the held-back items must be added again in each run
        // or they would drop out of the save data.
        if (_heldBack is not null)
            records.AddRange(_heldBack.Items);
    }
}
