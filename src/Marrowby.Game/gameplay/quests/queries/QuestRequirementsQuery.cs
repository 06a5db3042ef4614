using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Loot;
using Code.Gameplay.Quests.Data;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Quests.Queries;

public interface IQuestRequirementsQuery
{
    event Action<string> OnQuestRequiredResourcesChanged;

    QuestRequirementTypeId GetQuestRequirementTypeId(string questGuid);

    /// <summary>
    /// What the quest still needs, less what flies to its zones and what the player carries; a new list each call.
    /// Every item its zones asked for stays listed, at 0 once paid in full. A quest that waits for more than one
    /// thing also lists the items its collect-item handlers still count.
    /// </summary>
    IReadOnlyList<QuestResourceRequirement> GetQuestRequiredResources(string questGuid);
}

public sealed class QuestRequirementsQuery : IQuestRequirementsQuery, IReactiveQuery
{
    private readonly QuestContext _questContext;
    private readonly GameContext _gameContext;
    private readonly IInventoryQuery _inventory;
    private readonly IGroup<QuestEntity> _activeHandlers;
    private readonly IGroup<QuestEntity> _handlersWithRequiredResourcesLeftChanged;
    private readonly IGroup<GameEntity> _inFlightResourceTransfers;
    private readonly IGroup<InventoryEntity> _playerItemsAmountChanged;
    private readonly IGroup<QuestEntity> _collectHandlers;
    private readonly IGroup<QuestEntity> _collectHandlersProgressChanged;
    private readonly List<string> _changedQuestsBuffer = new(2);
    private readonly List<QuestEntity> _questBuffer = new(4);
    private readonly List<QuestEntity> _partsBuffer = new(4);
    private static readonly Comparison<QuestEntity> ByMaking = (a, b) => (a.hasId ? a.Id : int.MaxValue).CompareTo(b.hasId ? b.Id : int.MaxValue);
    private readonly List<InventoryEntity> _itemBuffer = new(4);

    public QuestRequirementsQuery(QuestContext quests, GameContext game, InventoryContext inventory, IInventoryQuery inventoryQuery)
    {
        _questContext = quests;
        _gameContext = game;
        _inventory = inventoryQuery;
        _activeHandlers = quests.GetGroup(QuestMatcher.AllOf(QuestMatcher.QuestHandler, QuestMatcher.LinkedQuestGuid, QuestMatcher.ResourceSourceZoneIds, QuestMatcher.LinkedQuestActive));
        _handlersWithRequiredResourcesLeftChanged = quests.GetGroup(QuestMatcher.AllOf(
            QuestMatcher.QuestHandler, QuestMatcher.LinkedQuestGuid, QuestMatcher.LinkedQuestActive, QuestMatcher.RequiredResourcesLeftChanged));
        _inFlightResourceTransfers = game.GetGroup(GameMatcher
            .AllOf(GameMatcher.ResourceTransferItem, GameMatcher.ResourceItemTypeId, GameMatcher.ResourceTransferTargetId, GameMatcher.ResourceTransferAmount)
            .NoneOf(GameMatcher.Destructed));
        _playerItemsAmountChanged = inventory.GetGroup(InventoryMatcher.AllOf(
            InventoryMatcher.BelongsToPlayer, InventoryMatcher.InventoryItem, InventoryMatcher.ItemTypeId, InventoryMatcher.Amount, InventoryMatcher.AmountChanged));
        _collectHandlers = quests.GetGroup(QuestMatcher.AllOf(QuestMatcher.QuestHandler, QuestMatcher.CollectItemQuestHandler, QuestMatcher.LinkedQuestGuid,
            QuestMatcher.LinkedQuestActive, QuestMatcher.ItemTypeId, QuestMatcher.CurrentProgress, QuestMatcher.TargetProgress));
        _collectHandlersProgressChanged = quests.GetGroup(QuestMatcher.AllOf(QuestMatcher.QuestHandler, QuestMatcher.CollectItemQuestHandler,
            QuestMatcher.LinkedQuestGuid, QuestMatcher.LinkedQuestActive, QuestMatcher.CurrentProgressChanged));
    }

    public event Action<string>? OnQuestRequiredResourcesChanged;

    public QuestRequirementTypeId GetQuestRequirementTypeId(string questGuid)
    {
        if (string.IsNullOrEmpty(questGuid))
            return QuestRequirementTypeId.None;
        // A quest that lists a collected item has an item list, whatever type its parts carry (every part carries
        // one, None for a count or a walk).
        if (ListsCollectedItems(questGuid))
            return QuestRequirementTypeId.Items;
        foreach (var handler in _questContext.GetEntitiesWithLinkedQuestGuid(questGuid))
        {
            if (handler.hasQuestRequirementTypeId)
                return handler.QuestRequirementTypeId;
        }
        return QuestRequirementTypeId.None;
    }

    public IReadOnlyList<QuestResourceRequirement> GetQuestRequiredResources(string questGuid)
    {
        var needed = new List<(ItemTypeId Item, int Amount)>();
        var inFlight = new Dictionary<ItemTypeId, int>();
        if (!string.IsNullOrEmpty(questGuid))
        {
            // The quest's parts in the order they were made, so the entries keep their order from one start to the next.
            _partsBuffer.Clear();
            foreach (var handler in _questContext.GetEntitiesWithLinkedQuestGuid(questGuid))
            {
                if (_activeHandlers.ContainsEntity(handler) && !IsDone(handler))
                    _partsBuffer.Add(handler);
            }
            _partsBuffer.Sort(ByMaking);
            foreach (var handler in _partsBuffer)
            {
                if (handler.hasRequiredResourcesLeft)
                {
                    ListPaidItems(handler, needed);
                    foreach (var entry in handler.RequiredResourcesLeft)
                    {
                        var i = needed.FindIndex(n => n.Item == entry.ItemTypeId);
                        if (i < 0)
                            needed.Add((entry.ItemTypeId, entry.Amount));
                        else
                            needed[i] = (entry.ItemTypeId, needed[i].Amount + entry.Amount);
                    }
                }
                foreach (var zoneId in handler.ResourceSourceZoneIds)
                {
                    foreach (var flying in _inFlightResourceTransfers)
                    {
                        if (flying.ResourceTransferTargetId == zoneId)
                            inFlight[flying.ResourceItemTypeId] = inFlight.GetValueOrDefault(flying.ResourceItemTypeId) + flying.ResourceTransferAmount;
                    }
                }
            }
        }
        var result = new List<QuestResourceRequirement>(needed.Count);
        foreach (var (item, amount) in needed)
            result.Add(new QuestResourceRequirement(item, Math.Max(0, amount - inFlight.GetValueOrDefault(item) - _inventory.GetPlayerItemAmount(item))));
        if (ListsCollectedItems(questGuid))
        {
            // Collected items count as they are picked up, whatever the bag holds later: what is left is the count's.
            foreach (var handler in _questContext.GetEntitiesWithLinkedQuestGuid(questGuid))
            {
                if (!_collectHandlers.ContainsEntity(handler))
                    continue;
                var left = Math.Max(0, handler.TargetProgress - handler.CurrentProgress);
                result.Add(new QuestResourceRequirement(handler.ItemTypeId, left));
            }
        }
        return result;
    }

    public void ReactToChanges()
    {
        _changedQuestsBuffer.Clear();
        foreach (var handler in _handlersWithRequiredResourcesLeftChanged.GetEntities(_questBuffer))
            AddChanged(handler.LinkedQuestGuid);
        foreach (var item in _playerItemsAmountChanged.GetEntities(_itemBuffer))
        {
            foreach (var handler in _activeHandlers.GetEntities(_questBuffer))
            {
                if (handler.hasRequiredResourcesLeft && handler.RequiredResourcesLeft.Exists(e => e.ItemTypeId == item.ItemTypeId))
                    AddChanged(handler.LinkedQuestGuid);
            }
        }
        foreach (var handler in _collectHandlersProgressChanged.GetEntities(_questBuffer))
        {
            if (ListsCollectedItems(handler.LinkedQuestGuid))
                AddChanged(handler.LinkedQuestGuid);
        }
        if (OnQuestRequiredResourcesChanged is null)
            return;
        foreach (var guid in _changedQuestsBuffer)
            OnQuestRequiredResourcesChanged?.Invoke(guid);
    }

    /// <summary>
    /// Every item the part's zones not yet completed asked for at first, in the order they ask, at 0 until the part's
    /// list adds what is still missing: an item a zone has been paid in full drops off the zone's list, and would otherwise drop off the
    /// card at the next start where in play it stays with its check.
    /// </summary>
    private void ListPaidItems(QuestEntity handler, List<(ItemTypeId Item, int Amount)> needed)
    {
        foreach (var zoneId in handler.ResourceSourceZoneIds)
        {
            // A completed zone asks for nothing more (a new start does not even give it a list).
            if (_gameContext.GetEntityWithId(zoneId) is not { hasInitialRequiredResources: true, isZoneProgressCompleted: false } zone)
                continue;
            foreach (var entry in zone.InitialRequiredResources)
            {
                if (needed.FindIndex(n => n.Item == entry.ItemTypeId) < 0)
                    needed.Add((entry.ItemTypeId, 0));
            }
        }
    }

    /// <summary>
    /// A quest that waits for a collected item and for something else: its card's count adds both up, so the item's
    /// own count goes on the list. A quest that only collects shows its count on the card already.
    /// </summary>
    private bool ListsCollectedItems(string questGuid)
    {
        var handlers = 0;
        var collects = false;
        foreach (var handler in _questContext.GetEntitiesWithLinkedQuestGuid(questGuid))
        {
            if (!handler.isQuestHandler)
                continue;
            handlers++;
            collects |= _collectHandlers.ContainsEntity(handler);
        }
        return collects && handlers > 1;
    }

    /// <summary>
    /// A part already done needs nothing more, whatever its zones' lists still hold: a completed handler, or one that
    /// waits for structures that all stand already (a hearth built before its quest, its site never paid).
    /// </summary>
    private bool IsDone(QuestEntity handler)
    {
        if (handler.isCompleted)
            return true;
        if (!handler.isCompleteStructureBuiltHandler || !handler.hasTargetIdList || handler.TargetIdList.Count == 0)
            return false;
        foreach (var id in handler.TargetIdList)
        {
            if (_gameContext.GetEntityWithId(id) is not { isStructure: true, isBuilt: true })
                return false;
        }
        return true;
    }

    private void AddChanged(string guid)
    {
        if (!_changedQuestsBuffer.Contains(guid))
            _changedQuestsBuffer.Add(guid);
    }
}

public interface IQuestTimerQuery
{
    /// <summary>The first target of the quest's handlers whose build timer is running; -1 and false when none is.</summary>
    bool TryGetBuildTimerStructureId(string questGuid, out int structureId);
}

public sealed class QuestTimerQuery : IQuestTimerQuery
{
    private readonly QuestContext _questContext;
    private readonly IGroup<QuestEntity> _questHandlersWithTargets;
    private readonly IGroup<GameEntity> _buildTimers;

    public QuestTimerQuery(QuestContext quests, GameContext game)
    {
        _questContext = quests;
        _questHandlersWithTargets = quests.GetGroup(QuestMatcher.AllOf(QuestMatcher.QuestHandler, QuestMatcher.TargetIdList));
        _buildTimers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Timer, GameMatcher.LinkedStructureIds, GameMatcher.StartUnixTime));
    }

    public bool TryGetBuildTimerStructureId(string questGuid, out int structureId)
    {
        structureId = -1;
        if (string.IsNullOrEmpty(questGuid))
            return false;
        foreach (var handler in _questContext.GetEntitiesWithLinkedQuestGuid(questGuid))
        {
            if (!_questHandlersWithTargets.ContainsEntity(handler))
                continue;
            foreach (var id in handler.TargetIdList)
            {
                foreach (var timer in _buildTimers)
                {
                    if (timer.LinkedStructureIds.Contains(id))
                    {
                        structureId = id;
                        return true;
                    }
                }
            }
        }
        return false;
    }
}
