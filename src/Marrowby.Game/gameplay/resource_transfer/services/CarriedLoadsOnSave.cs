using Code.Gameplay.Inventory.Snapshots;
using Code.Gameplay.Loot;
using Code.Infrastructure.EntityComponentSystem;
using Code.Storage.SaveFiles;
using Code.Storage.Services;
using Marrowby.Platform.Ecs;
using QuorrinKit.Storage;

namespace Code.Gameplay.ResourceTransfer.Services;

/// <summary>
/// Makes the saved inventory hold everything that is carried, paid or owed at the moment of the save, whenever it
/// comes. After the snapshot refresh has copied the inventory and the zones, it adds what is on its way: changes asked
/// for but not applied yet, units flying to a zone (back to the holder they left: the zone still asks for them) and
/// units flying out of a take store (to the one they fly to). A load whose holder does not come back with the
/// progress (a worker: workers are not saved) goes back to its store, or to the player where there is none.
/// </summary>
public sealed class CarriedLoadsOnSave : SaveCompletion
{
    private readonly GameContext _game;
    private readonly IResourceTransferReturns _returns;
    private readonly IIdentifierService _identifiers;
    private readonly IGroup<GameEntity> _pendingChanges;
    private readonly IGroup<GameEntity> _inFlight;
    private readonly IGroup<GameEntity> _players;
    private readonly Dictionary<(int Owner, ItemTypeId Type), int> _amounts = new();
    private readonly List<(int Owner, ItemTypeId Type)> _keys = new();

    public CarriedLoadsOnSave(ISaveLoadService saveLoadService, ISavingWindow savingWindow, GameContext game, IResourceTransferReturns returns,
        IIdentifierService identifiers)
        : base(saveLoadService, savingWindow)
    {
        _game = game;
        _returns = returns;
        _identifiers = identifiers;
        _pendingChanges = game.GetGroup(GameMatcher.ChangeItemRequest);
        _inFlight = game.GetGroup(GameMatcher.AllOf(GameMatcher.ResourceTransferItem, GameMatcher.Id, GameMatcher.ResourceItemTypeId,
            GameMatcher.ResourceTransferTargetId, GameMatcher.ResourceTransferAmount).NoneOf(GameMatcher.Destructed));
        _players = game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.Id));
    }

    protected override void Complete(GeneralSaveFile progress)
    {
        var general = progress;
        var records = general.InventoryItems;
        _amounts.Clear();
        foreach (var record in records)
        {
            if (record is not null)
                Add(record.OwnerId, record.ItemTypeId, record.Amount);
        }

        foreach (var request in _pendingChanges)
        {
            var change = request.changeItemRequest;
            if (_game.GetEntityWithId(change.OwnerId) is not null)
                Add(change.OwnerId, change.ItemTypeId, change.Amount);
        }

        foreach (var item in _inFlight)
        {
            // Out of a take store: the units were on their way to the one they fly to. Into a zone: the zone has
            // not counted them yet, so they are still the holder's.
            var owner = item.hasResourceTransferSourceId ? item.ResourceTransferTargetId
                : _returns.TryGetSource(item.Id, out var source) ? source : 0;
            if (owner != 0 && _game.GetEntityWithId(owner) is not null)
                Add(owner, item.ResourceItemTypeId, item.ResourceTransferAmount);
        }

        var playerId = _players.count > 0 ? _players.GetSingleEntity()!.Id : general.Player?.Id ?? 0;
        if (playerId != 0)
            ReturnLoadsOfHoldersNotSaved(general, playerId);
        Rewrite(general, records);
    }

    private void ReturnLoadsOfHoldersNotSaved(GeneralSaveFile general, int playerId)
    {
        _keys.Clear();
        _keys.AddRange(_amounts.Keys);
        foreach (var key in _keys)
        {
            if (key.Owner == playerId)
                continue;
            var amount = _amounts[key];
            _amounts.Remove(key);
            if (amount <= 0)
                continue;
            if (LoadStores.StoreFor(_game, key.Type) is { } store && SnapshotOf(general, store) is { } snapshot)
                snapshot.StoredItemAmount = (snapshot.StoredItemAmount ?? 0) + amount;
            else
                Add(playerId, key.Type, amount);
        }
    }

    private void Rewrite(GeneralSaveFile general, List<InventoryItemSnapshot> records)
    {
        var issued = false;
        for (var i = records.Count - 1; i >= 0; i--)
        {
            var record = records[i];
            if (record is null || !_amounts.Remove((record.OwnerId, record.ItemTypeId), out var amount))
            {
                records.RemoveAt(i);
                continue;
            }
            record.Amount = Math.Max(0, amount);
        }
        foreach (var ((owner, type), amount) in _amounts)
        {
            if (amount <= 0)
                continue;
            records.Add(new InventoryItemSnapshot(_identifiers.Next(), owner, type, amount));
            issued = true;
        }
        if (issued && general.AppMetadata is { } metadata)
            metadata.LastUsedId = _identifiers.GetLastUsedId();
        _amounts.Clear();
    }

    private static Zones.Snapshots.ZoneSnapshot? SnapshotOf(GeneralSaveFile general, GameEntity zone)
    {
        foreach (var snapshot in general.Zones)
        {
            if (snapshot is not null && string.Equals(snapshot.SceneEntityGuid, zone.SceneEntityGuid, StringComparison.Ordinal))
                return snapshot;
        }
        return null;
    }

    private void Add(int owner, ItemTypeId type, int amount) => _amounts[(owner, type)] = _amounts.GetValueOrDefault((owner, type)) + amount;
}
