using System.Numerics;
using Code.Gameplay.Camera;
using Code.Gameplay.Customers;
using Code.Gameplay.Loot;
using Code.Gameplay.Loot.Configs;
using Code.Gameplay.Loot.Services;
using Code.Gameplay.Player.Queries;
using Code.Gameplay.Quests.Queries;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Systems;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Quests.Systems;

/// <summary>The first time the player moves in a run while a quest with a goal is active, the camera shows that goal.</summary>
public sealed class QuestHintOnStartupSystem : IExecuteSystem
{
    private readonly QuestContext _quests;
    private readonly IEntityFactory _entities;
    private readonly IGroup<QuestEntity> _activeQuests;
    private readonly IGroup<QuestEntity> _markers;
    private readonly IGroup<GameEntity> _movingPlayers;

    public QuestHintOnStartupSystem(QuestContext quests, GameContext game, IEntityFactory entities)
    {
        _quests = quests;
        _entities = entities;
        _activeQuests = quests.GetGroup(QuestMatcher.AllOf(QuestMatcher.Quest, QuestMatcher.Guid, QuestMatcher.Active).NoneOf(QuestMatcher.Completed));
        _markers = quests.GetGroup(QuestMatcher.StartupQuestHintShown);
        _movingPlayers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.Moving));
    }

    public void Execute()
    {
        if (_movingPlayers.count == 0 || _markers.count > 0)
            return;
        foreach (var quest in _activeQuests)
        {
            // The hint is spent on the first active quest even when it has nowhere to pan to (the intro): its
            // request then pans nowhere, and no later quest gets a start-up hint in this run.
            _entities.Request().AddQuestHintRequest(quest.Guid, CameraPanTypeId.QuestOnMovement);
            _quests.CreateEntity().isStartupQuestHintShown = true;
            return;
        }
    }
}

/// <summary>Shared by the hint systems: the handlers of a hinted quest, nearest candidates and the pan request.</summary>
public abstract class QuestHintPanSystem : RequestHandlerSystem<GameEntity>
{
    private readonly IEntityFactory _entities;
    private readonly IPlayerQuery _player;

    protected QuestHintPanSystem(IGroup<GameEntity> requests, GameContext game, QuestContext quests, IEntityFactory entities, IPlayerQuery player)
        : base(requests)
    {
        Game = game;
        Quests = quests;
        _entities = entities;
        _player = player;
        Loot = game.GetGroup(GameMatcher.AllOf(GameMatcher.Loot, GameMatcher.LootItemTypeId, GameMatcher.WorldPosition));
        LootHolders = game.GetGroup(GameMatcher.AllOf(GameMatcher.LootDropStages, GameMatcher.WorldPosition).NoneOf(GameMatcher.Hidden));
    }

    protected GameContext Game { get; }

    protected QuestContext Quests { get; }

    protected IGroup<GameEntity> Loot { get; }

    protected IGroup<GameEntity> LootHolders { get; }

    protected Vector3 PlayerPosition { get; private set; }

    public override void Execute()
    {
        PlayerPosition = _player.GetPlayerPosition();
        base.Execute();
    }

    protected IEnumerable<QuestEntity> HandlersOf(string questGuid, IGroup<QuestEntity> handlers)
    {
        foreach (var handler in Quests.GetEntitiesWithLinkedQuestGuid(questGuid ?? ""))
        {
            if (handlers.ContainsEntity(handler))
                yield return handler;
        }
    }

    protected GameEntity? Nearest(IEnumerable<GameEntity> candidates)
    {
        GameEntity? best = null;
        var bestDistance = float.MaxValue;
        foreach (var candidate in candidates)
        {
            var distance = Vector3.DistanceSquared(candidate.WorldPosition, PlayerPosition);
            if (distance < bestDistance)
            {
                best = candidate;
                bestDistance = distance;
            }
        }
        return best;
    }

    protected GameEntity? NearestLooseLoot(ItemTypeId item)
    {
        var candidates = new List<GameEntity>();
        foreach (var loot in Game.GetEntitiesWithLootItemTypeId(item))
        {
            if (Loot.ContainsEntity(loot))
                candidates.Add(loot);
        }
        return Nearest(candidates);
    }

    protected GameEntity? NearestLootHolder(ItemTypeId item)
    {
        var candidates = new List<GameEntity>();
        foreach (var holder in LootHolders)
        {
            if (holder.LootDropStages.Exists(stage => stage.LootToDrop.Exists(entry => entry.ItemTypeId == item)))
                candidates.Add(holder);
        }
        return Nearest(candidates);
    }

    protected void PanTo(GameEntity target, CameraPanTypeId panType) =>
        _entities.Request().AddCameraPanRequest(target.WorldPosition, panType).AddPanHighlightTargetId(target.Id);

    protected GameEntity NewRequest() => _entities.Request();

    /// <summary>
    /// Each request is resolved by the first of its quest's handlers that names a target; once any request is resolved,
    /// this frame's hints are done with, else they fall through to the next system.
    /// </summary>
    protected void PanToFirstTarget(IGroup<GameEntity> requests, IGroup<QuestEntity> handlers, Func<QuestEntity, GameEntity?> target)
    {
        ShouldCancelRequestDeletion = true;
        foreach (var request in requests)
        {
            foreach (var handler in HandlersOf(request.questHintRequest.QuestGuid, handlers))
            {
                if (target(handler) is not { } found)
                    continue;
                PanTo(found, request.questHintRequest.PanTypeId);
                ShouldCancelRequestDeletion = false;
                break;
            }
        }
    }

    /// <summary>A request whose quest has a handler of the system's kind is resolved by it, whether or not a target is found.</summary>
    protected void ResolveOwnKind(IGroup<GameEntity> requests, IGroup<QuestEntity> handlers, Action<GameEntity> resolve)
    {
        ShouldCancelRequestDeletion = true;
        foreach (var request in requests)
        {
            if (!HandlersOf(request.questHintRequest.QuestGuid, handlers).Any())
                continue;
            ShouldCancelRequestDeletion = false;
            resolve(request);
        }
    }
}

/// <summary>A collect-item quest for a tool pans to that tool's loot.</summary>
public sealed class QuestCollectLootToolItemPanByRequestSystem : QuestHintPanSystem
{
    private readonly IItemConfigsService _items;
    private readonly IGroup<QuestEntity> _handlers;

    public QuestCollectLootToolItemPanByRequestSystem(GameContext game, QuestContext quests, IEntityFactory entities, IPlayerQuery player, IItemConfigsService items)
        : base(game.GetGroup(GameMatcher.QuestHintRequest), game, quests, entities, player)
    {
        _items = items;
        _handlers = quests.GetGroup(QuestMatcher.AllOf(QuestMatcher.QuestHandler, QuestMatcher.LinkedQuestGuid, QuestMatcher.CollectItemQuestHandler));
    }

    protected override void OnExecute(IGroup<GameEntity> requests) => PanToFirstTarget(requests, _handlers, handler =>
        handler.hasItemTypeId && _items.GetItemConfig(handler.ItemTypeId)?.ItemCategory == ItemCategory.Tool ? FirstLoot(handler.ItemTypeId) : null);

    private GameEntity? FirstLoot(ItemTypeId item)
    {
        foreach (var loot in Game.GetEntitiesWithLootItemTypeId(item))
        {
            if (Loot.ContainsEntity(loot))
                return loot;
        }
        return null;
    }
}

/// <summary>A collect-item quest pans to the nearest thing that drops the item.</summary>
public sealed class QuestCollectLootInStagesPanByRequestSystem : QuestHintPanSystem
{
    private readonly IGroup<QuestEntity> _handlers;

    public QuestCollectLootInStagesPanByRequestSystem(GameContext game, QuestContext quests, IEntityFactory entities, IPlayerQuery player)
        : base(game.GetGroup(GameMatcher.QuestHintRequest), game, quests, entities, player)
    {
        _handlers = quests.GetGroup(QuestMatcher.AllOf(QuestMatcher.QuestHandler, QuestMatcher.LinkedQuestGuid, QuestMatcher.CollectItemQuestHandler));
    }

    protected override void OnExecute(IGroup<GameEntity> requests) =>
        PanToFirstTarget(requests, _handlers, handler => handler.hasItemTypeId ? NearestLootHolder(handler.ItemTypeId) : null);
}

/// <summary>A gather quest pans to the nearest loose loot of its item, else to the nearest thing that drops it.</summary>
public sealed class QuestGatherItemForZonePanByRequestSystem : QuestHintPanSystem
{
    private readonly IGroup<QuestEntity> _handlers;

    public QuestGatherItemForZonePanByRequestSystem(GameContext game, QuestContext quests, IEntityFactory entities, IPlayerQuery player)
        : base(game.GetGroup(GameMatcher.QuestHintRequest), game, quests, entities, player)
    {
        _handlers = quests.GetGroup(QuestMatcher.AllOf(QuestMatcher.QuestHandler, QuestMatcher.LinkedQuestGuid, QuestMatcher.GatherItemForZoneQuestHandler, QuestMatcher.ItemTypeId));
    }

    protected override void OnExecute(IGroup<GameEntity> requests) =>
        PanToFirstTarget(requests, _handlers, handler => NearestLooseLoot(handler.ItemTypeId) ?? NearestLootHolder(handler.ItemTypeId));
}

/// <summary>A deliver-order quest pans to the nearest occupied table, else to every reception table.</summary>
public sealed class QuestDeliverOrderPanByRequestSystem : QuestHintPanSystem
{
    private readonly IGroup<QuestEntity> _handlers;
    private readonly IGroup<GameEntity> _occupiedTables;
    private readonly IGroup<GameEntity> _receptionTables;

    public QuestDeliverOrderPanByRequestSystem(GameContext game, QuestContext quests, IEntityFactory entities, IPlayerQuery player)
        : base(game.GetGroup(GameMatcher.QuestHintRequest), game, quests, entities, player)
    {
        _handlers = quests.GetGroup(QuestMatcher.AllOf(QuestMatcher.QuestHandler, QuestMatcher.LinkedQuestGuid, QuestMatcher.DeliverOrderQuestHandler));
        _occupiedTables = game.GetGroup(GameMatcher.AllOf(GameMatcher.Table, GameMatcher.TableOccupied, GameMatcher.WorldPosition));
        _receptionTables = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.WorldPosition, GameMatcher.ReceptionTable));
    }

    protected override void OnExecute(IGroup<GameEntity> requests) => ResolveOwnKind(requests, _handlers, request =>
    {
        if (Nearest(_occupiedTables) is { } table)
        {
            PanTo(table, request.questHintRequest.PanTypeId);
            return;
        }
        foreach (var reception in _receptionTables)
            PanTo(reception, request.questHintRequest.PanTypeId);
    });
}

/// <summary>A help-tired-guest quest follows the nearest tired guest with the camera.</summary>
public sealed class QuestHelpTiredCustomerPanByRequestSystem : QuestHintPanSystem
{
    private readonly IGroup<QuestEntity> _handlers;
    private readonly IGroup<GameEntity> _customers;

    public QuestHelpTiredCustomerPanByRequestSystem(GameContext game, QuestContext quests, IEntityFactory entities, IPlayerQuery player)
        : base(game.GetGroup(GameMatcher.QuestHintRequest), game, quests, entities, player)
    {
        _handlers = quests.GetGroup(QuestMatcher.AllOf(QuestMatcher.QuestHandler, QuestMatcher.LinkedQuestGuid, QuestMatcher.HelpTiredCustomerQuestHandler));
        _customers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Customer, GameMatcher.CustomerTypeId, GameMatcher.WorldPosition, GameMatcher.Transform));
    }

    protected override void OnExecute(IGroup<GameEntity> requests) => ResolveOwnKind(requests, _handlers, _ =>
    {
        if (Nearest(_customers.GetEntities().Where(c => c.CustomerTypeId == CustomerTypeId.Tired)) is { } customer)
            NewRequest().AddCameraFollowRequest(customer.Transform, CameraPanTypeId.FirstTiredCustomer).AddPanHighlightTargetId(customer.Id);
    });
}

/// <summary>
/// The default hint: the camera pans to the quest's handler's pan point and highlights its target. A new quest whose
/// site waits for something that grows out in the world (berries, mushrooms: an item with an icon look) and that the
/// player does not carry yet then shows where the nearest of it grows, as the camera's next stop.
/// </summary>
public sealed class QuestHintCameraPanByRequestSystem : QuestHintPanSystem
{
    private readonly IQuestsQuery _questsQuery;
    private readonly IItemConfigsService _items;
    private readonly Code.Gameplay.Inventory.Queries.IInventoryQuery _inventory;

    public QuestHintCameraPanByRequestSystem(GameContext game, QuestContext quests, IEntityFactory entities, IPlayerQuery player, IQuestsQuery questsQuery,
        IItemConfigsService items, Code.Gameplay.Inventory.Queries.IInventoryQuery inventory)
        : base(game.GetGroup(GameMatcher.QuestHintRequest), game, quests, entities, player)
    {
        _questsQuery = questsQuery;
        _items = items;
        _inventory = inventory;
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests)
        {
            var guid = request.questHintRequest.QuestGuid;
            if (!_questsQuery.TryGetActiveQuestPanPosition(guid, out var position))
                continue;
            var pan = NewRequest().AddCameraPanRequest(position, request.questHintRequest.PanTypeId);
            foreach (var handler in Quests.GetEntitiesWithLinkedQuestGuid(guid))
            {
                if (handler.hasHighlightTargetId)
                {
                    pan.AddPanHighlightTargetId(handler.HighlightTargetId);
                    break;
                }
            }
            // A new goal (or the first of a run) shows the grove after the site: a goal that finds the camera busy waits for it.
            if (request.questHintRequest.PanTypeId is (CameraPanTypeId.QuestOnCompletion or CameraPanTypeId.QuestOnMovement) && WhereItGrows(guid) is { } grove)
                PanTo(grove, CameraPanTypeId.QuestOnCompletion);
        }
    }

    /// <summary>The nearest source of the first item that grows in the world which the quest's sites still ask for beyond what the player carries.</summary>
    public GameEntity? WhereItGrows(string questGuid)
    {
        foreach (var handler in Quests.GetEntitiesWithLinkedQuestGuid(questGuid))
        {
            if (!handler.isQuestHandler || !handler.hasResourceSourceZoneIds)
                continue;
            foreach (var zoneId in handler.ResourceSourceZoneIds)
            {
                if (Game.GetEntityWithId(zoneId) is not { hasRequiredResourcesLeft: true } zone)
                    continue;
                foreach (var entry in zone.RequiredResourcesLeft)
                {
                    if (entry.Amount <= _inventory.GetPlayerItemAmount(entry.ItemTypeId) || _items.GetItemConfig(entry.ItemTypeId)?.IconLook is not { AssetGUID.Length: > 0 })
                        continue;
                    if (NearestLootHolder(entry.ItemTypeId) is { } source)
                        return source;
                }
            }
        }
        return null;
    }
}

/// <summary>A required-item hint pans to the nearest loot of the item, else what drops it, else the item's fallback object.</summary>
public sealed class RequiredItemHintCameraPanByRequestSystem : QuestHintPanSystem
{
    private readonly IItemConfigsService _items;

    public RequiredItemHintCameraPanByRequestSystem(GameContext game, QuestContext quests, IEntityFactory entities, IPlayerQuery player, IItemConfigsService items)
        : base(game.GetGroup(GameMatcher.RequiredItemHintRequest), game, quests, entities, player)
    {
        _items = items;
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests)
        {
            var item = request.requiredItemHintRequest.ItemTypeId;
            var target = NearestLooseLoot(item) ?? NearestLootHolder(item) ?? Fallback(item);
            if (target is not null)
                PanTo(target, request.requiredItemHintRequest.PanTypeId);
        }
    }

    private GameEntity? Fallback(ItemTypeId item)
    {
        var guid = _items.GetItemConfig(item)?.NoSourceFallbackSceneEntityGuid;
        if (string.IsNullOrEmpty(guid))
            return null;
        foreach (var entity in Game.GetEntitiesWithSceneEntityGuid(guid))
        {
            if (entity.hasWorldPosition)
                return entity;
        }
        return null;
    }
}
