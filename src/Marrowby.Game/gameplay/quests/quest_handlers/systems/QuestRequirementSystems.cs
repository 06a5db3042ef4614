using Code.Gameplay.Loot;
using Code.Gameplay.Zones.Data;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Quests.QuestHandlers.Systems;

/// <summary>
/// Keeps a delivery handler's list of missing items: the sum, per item, of what every one of its source zones still
/// requires, shown in the world yet or not (the hearth's fuel before the hearth stands counts too, so the card never
/// reads as wanting nothing while a zone of the quest still waits), refreshed when its quest first becomes active and
/// whenever one of those zones' lists changes.
/// </summary>
public abstract class CopyZoneRequirementsToHandlerSystem : IExecuteSystem
{
    private readonly GameContext _gameContext;
    private readonly IGroup<QuestEntity> _activeHandlers;
    private readonly IGroup<GameEntity> _changedZones;
    private readonly List<QuestEntity> _activeBuffer = new(4);
    private readonly List<GameEntity> _changedZonesBuffer = new(4);
    private readonly List<QuestEntity> _handlersToRefresh = new(4);
    private readonly List<ItemTypeId> _order = new(4);
    private readonly Dictionary<ItemTypeId, int> _totals = new();

    protected CopyZoneRequirementsToHandlerSystem(GameContext game, QuestContext quests, IMatcher<QuestEntity> typeFlag)
    {
        _gameContext = game;
        _activeHandlers = quests.GetGroup(QuestMatcher.AllOf(QuestMatcher.QuestHandler, typeFlag, QuestMatcher.ResourceSourceZoneIds, QuestMatcher.LinkedQuestActive));
        _changedZones = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Zone, GameMatcher.ResourceRequirementZone, GameMatcher.RequiredResourcesLeftChanged));
    }

    public void Execute()
    {
        _handlersToRefresh.Clear();
        foreach (var handler in _activeHandlers.GetEntities(_activeBuffer))
        {
            if (!handler.hasRequiredResourcesLeft)
                _handlersToRefresh.Add(handler);
        }
        foreach (var zone in _changedZones.GetEntities(_changedZonesBuffer))
        {
            foreach (var handler in _activeHandlers.GetEntities(_activeBuffer))
            {
                if (handler.ResourceSourceZoneIds.Contains(zone.Id) && !_handlersToRefresh.Contains(handler))
                    _handlersToRefresh.Add(handler);
            }
        }
        foreach (var handler in _handlersToRefresh)
            RefreshRequiredResources(handler);
    }

    private void RefreshRequiredResources(QuestEntity handler)
    {
        _totals.Clear();
        _order.Clear();
        foreach (var zoneId in handler.ResourceSourceZoneIds)
        {
            if (_gameContext.GetEntityWithId(zoneId) is not { hasRequiredResourcesLeft: true } zone)
                continue;
            foreach (var entry in zone.RequiredResourcesLeft)
            {
                if (!_totals.TryGetValue(entry.ItemTypeId, out var total))
                    _order.Add(entry.ItemTypeId);
                _totals[entry.ItemTypeId] = total + entry.Amount;
            }
        }
        var list = new List<RequiredResourceEntry>(_order.Count);
        foreach (var item in _order)
            list.Add(new RequiredResourceEntry(item, _totals[item]));
        // Always a new list, so every refresh reads as a change to the quest card.
        handler.ReplaceRequiredResourcesLeft(list);
    }
}

public sealed class CopyResourceZoneRequirementsToHandlerSystem(GameContext game, QuestContext quests)
    : CopyZoneRequirementsToHandlerSystem(game, quests, QuestMatcher.CompleteResourceZoneHandler);

public sealed class CopyStructureRequirementsToHandlerSystem(GameContext game, QuestContext quests)
    : CopyZoneRequirementsToHandlerSystem(game, quests, QuestMatcher.CompleteStructureBuiltHandler);
