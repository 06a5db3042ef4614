/*
 * Runs the per-frame rules for table plates, grills, dirt, the fireplace view and the order mark
 * on tables. The systems pass work on as request entities: a zone event becomes an add-food
 * request, a grill step becomes one remove and one add request for the stores, and a bedroom check
 * becomes a make-dirty or clean request. The request handlers look their targets up by id and skip
 * a request whose target is gone or lacks the expected components. The two grill availability
 * systems write the same flag on the same zone, so the quest one must run after the build one to
 * have the last word.
 */
using Code.Gameplay.Loot;
using Code.Gameplay.Loot.Services;
using Code.Gameplay.Remote.Services;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Events;
using Code.Infrastructure.EntityComponentSystem.Systems;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Structure.Systems;

/// <summary>Every unit of food counted into a table's order zone goes onto the table's plate.</summary>
public sealed class AddFoodToPlateOnZoneResourceAddedSystem : IExecuteSystem
{
    private readonly IEntityFactory _entityFactory;
    private readonly IGroup<GameEntity> _events;
    private readonly IGroup<GameEntity> _tables;
    /// <summary>
    /// Reused between frames to save allocations; 16 is the starting capacity, and the list grows
    /// past it when more events arrive.
    /// </summary>
    private readonly List<GameEntity> _buffer = new(16);

    public AddFoodToPlateOnZoneResourceAddedSystem(GameContext game, IEntityFactory entityFactory)
    {
        _entityFactory = entityFactory;
        _events = game.GetEvents(GameMatcher.ResourceAddedToZoneEvent);
        _tables = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Table, GameMatcher.LinkedOrderZoneId));
    }

    public void Execute()
    {
        if (_events.count == 0)
            return;
        foreach (var e in _events.GetEntities(_buffer))
        {
            // There is no break here, so two tables linked to the same zone would each get a
            // request for the one event. The group can be walked in place because a new request
            // entity carries no Table and does not join it.
            foreach (var table in _tables)
            {
                if (table.LinkedOrderZoneId == e.resourceAddedToZoneEvent.ZoneId)
                    _entityFactory.Request().AddAddFoodToPlateRequest(table.Id, e.resourceAddedToZoneEvent.ItemTypeId);
            }
        }
        _buffer.Clear();
    }
}

public sealed class AddFoodToPlateRequestHandlerSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;
    private readonly IEntityFactory _entityFactory;

    public AddFoodToPlateRequestHandlerSystem(GameContext game, IEntityFactory entityFactory) : base(game.GetGroup(GameMatcher.AddFoodToPlateRequest))
    {
        _game = game;
        _entityFactory = entityFactory;
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests)
        {
            var data = request.addFoodToPlateRequest;
            // A request for a table that has gone, or for an entity that is not a table, is
            // dropped without an event.
            if (_game.GetEntityWithId(data.TableId) is not { hasId: true, isTable: true } table)
                continue;
            // A table that never had food has no list yet, so a new one is started and
            // ReplacePlatedFoods attaches it. New food goes to the end, and
            // EatFromPlateRequestHandlerSystem takes from that same end.
            var plate = table.hasPlatedFoods ? table.PlatedFoods : new List<ItemTypeId>();
            plate.Add(data.ItemTypeId);
            table.ReplacePlatedFoods(plate);
            _entityFactory.Event().AddTablePlateFoodAddedEvent(table.Id, data.ItemTypeId);
        }
    }
}

/// <summary>The seated customer eats the last piece on the plate and owes its price.</summary>
public sealed class EatFromPlateRequestHandlerSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;
    private readonly IEntityFactory _entityFactory;
    private readonly IRemoteConfigService _remoteConfig;

    public EatFromPlateRequestHandlerSystem(GameContext game, IEntityFactory entityFactory, IRemoteConfigService remoteConfig)
        : base(game.GetGroup(GameMatcher.EatFromPlateRequest))
    {
        _game = game;
        _entityFactory = entityFactory;
        _remoteConfig = remoteConfig;
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests)
        {
            if (_game.GetEntityWithId(request.eatFromPlateRequest.CustomerId) is not { isCustomer: true, hasBill: true, hasLinkedTableId: true } customer)
                continue;
            // The count is checked as well as the component, because eating the last piece leaves
            // an empty list on the table, and plate[^1] would throw on it. A customer without a
            // bill or a linked table was already skipped above.
            if (_game.GetEntityWithId(customer.LinkedTableId) is not { hasId: true, isTable: true, hasPlatedFoods: true } table || table.PlatedFoods.Count == 0)
                continue;
            var plate = table.PlatedFoods;
            // Last in, first out: from a plate of [A, B] the customer takes B, and A is left for
            // the next request.
            var item = plate[^1];
            plate.RemoveAt(plate.Count - 1);
            table.ReplacePlatedFoods(plate);
            // GrilledMeat is the one item with a price here. With a cost of 5, a bill of 10
            // becomes 15 for grilled meat and stays 10 for anything else, though the piece is
            // eaten either way.
            customer.ReplaceBill(customer.Bill + (item == ItemTypeId.GrilledMeat ? _remoteConfig.Config.GrilledMeatCost : 0));
            _entityFactory.Event().AddTablePlateFoodRemovedEvent(table.Id, item);
        }
    }
}

/// <summary>One grilling step: one unit from the input store to the output store.</summary>
public sealed class ProcessGrillItemRequestHandlerSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;
    private readonly IEntityFactory _entityFactory;
    private readonly IItemConfigsService _items;

    public ProcessGrillItemRequestHandlerSystem(GameContext game, IEntityFactory entityFactory, IItemConfigsService itemConfigs)
        : base(game.GetGroup(GameMatcher.ProcessGrillItemRequest))
    {
        _game = game;
        _entityFactory = entityFactory;
        _items = itemConfigs;
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests)
        {
            if (_game.GetEntityWithId(request.processGrillItemRequest.GrillId) is not
                { hasId: true, isGrill: true, hasLinkedStorageInputZoneId: true, hasLinkedStorageOutputZoneId: true } grill)
                continue;
            // Both stores are checked before any request is made, so a unit is not taken from the
            // input when there is no output to receive it. An input amount of 0 ends the step
            // here.
            if (Store(grill.LinkedStorageInputZoneId) is not { } input || input.StorageZoneAmount < 1 || Store(grill.LinkedStorageOutputZoneId) is not { } output)
                continue;
            // The result type comes from the config of the input item and falls back to the output
            // store's own type when that lookup gives null. It goes into the event alone; the add
            // request names just the output store.
            var grilled = _items.GetItemConfig(input.StorageZoneItemTypeId)?.GrillToItemType ?? output.StorageZoneItemTypeId;
            // The amounts are not touched here: they change when the handlers of these two
            // requests run.
            _entityFactory.Request().AddRemoveItemFromStorageZoneRequest(input.Id);
            _entityFactory.Request().AddAddItemToStorageZoneRequest(output.Id);
            _entityFactory.Event().AddGrillItemProcessedEvent(grill.Id, grilled);
        }
    }

    /// <summary>
    /// Gives null unless the entity has both an item type and an amount, so the caller can read
    /// either one without a further check.
    /// </summary>
    private GameEntity? Store(int id) =>
        _game.GetEntityWithId(id) is { hasId: true, isStorageZone: true, hasStorageZoneItemTypeId: true, hasStorageZoneAmount: true } zone ? zone : null;
}

/// <summary>The grill's own zone is open exactly while the grill stands.</summary>
public sealed class UpdateGrillZoneAvailabilitySystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _grills;

    public UpdateGrillZoneAvailabilitySystem(GameContext game)
    {
        _game = game;
        _grills = game.GetGroup(GameMatcher.AllOf(GameMatcher.Grill, GameMatcher.LinkedZoneId));
    }

    public void Execute()
    {
        foreach (var grill in _grills)
        {
            // Written on every run in both directions, so the zone opens once the grill is built
            // and closes again if it stops being built. Any other rule that closes the zone has to
            // be applied again after this.
            if (_game.GetEntityWithId(grill.LinkedZoneId) is { hasId: true, isZone: true } zone)
                zone.isZoneAvailable = grill.isBuilt;
        }
    }
}

/// <summary>...and only once the first guest has been served.</summary>
public sealed class ForbidGrillZoneAvailabilityByQuestSystem : IExecuteSystem
{
    /// <summary>
    /// Must equal the guid on the quest entity: with no match IsCompleted returns false and the
    /// grill zones stay closed.
    /// </summary>
    public const string ReceiveFirstCustomerQuestGuid = "299b1088-24eb-4e09-bf19-b4fab1de83e1";

    private readonly GameContext _game;
    private readonly QuestContext _quests;
    private readonly IGroup<GameEntity> _grills;

    public ForbidGrillZoneAvailabilityByQuestSystem(GameContext game, QuestContext quests)
    {
        _game = game;
        _quests = quests;
        _grills = game.GetGroup(GameMatcher.AllOf(GameMatcher.Grill, GameMatcher.LinkedZoneId));
    }

    public void Execute()
    {
        // Once the quest is completed this system leaves the flag alone, so the value from
        // UpdateGrillZoneAvailabilitySystem stands. Until then, or while no such quest exists,
        // even a built grill is closed.
        if (_grills.count == 0 || QuestState.IsCompleted(_quests, ReceiveFirstCustomerQuestGuid))
            return;
        foreach (var grill in _grills)
        {
            if (_game.GetEntityWithId(grill.LinkedZoneId) is { hasId: true, isZone: true } zone)
                zone.isZoneAvailable = false;
        }
    }
}

/// <summary>Whether the first quest with the guid is completed (false when there is none).</summary>
public static class QuestState
{
    public static bool IsCompleted(QuestContext quests, string guid)
    {
        foreach (var quest in quests.GetEntitiesWithGuid(guid))
            return quest.isCompleted;
        return false;
    }
}

/// <summary>
/// Sets the dirty flag on the target of each request. A target that is already dirty is skipped,
/// which matters because the bedroom sync asks again for rooms whose state has not moved.
/// </summary>
public sealed class MakeDirtyByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;

    public MakeDirtyByRequestSystem(GameContext game) : base(game.GetGroup(GameMatcher.MakeDirtyRequest)) => _game = game;

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests)
        {
            if (_game.GetEntityWithId(request.makeDirtyRequest.TargetId) is { hasId: true, isDirty: false } target)
                target.isDirty = true;
        }
    }
}

/// <summary>
/// Clears the dirty flag and reports it with an event. A target that is already clean is skipped
/// before the event, so the clean requests that the bedroom sync repeats for clean rooms do not
/// announce a cleaning that did not happen.
/// </summary>
public sealed class CleanByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;
    private readonly IEntityFactory _entityFactory;

    public CleanByRequestSystem(GameContext game, IEntityFactory entityFactory) : base(game.GetGroup(GameMatcher.CleanRequest))
    {
        _game = game;
        _entityFactory = entityFactory;
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests)
        {
            if (_game.GetEntityWithId(request.cleanRequest.TargetId) is not { hasId: true, isDirty: true } target)
                continue;
            target.isDirty = false;
            _entityFactory.Event().AddCleanedEvent(target.Id);
        }
    }
}

/// <summary>A bedroom is dirty while any of its structures is; it follows them one frame later.</summary>
public sealed class SyncBedroomDirtyFromLinkedStructuresSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IEntityFactory _entityFactory;
    private readonly IGroup<GameEntity> _changed;
    private readonly IGroup<GameEntity> _bedrooms;

    public SyncBedroomDirtyFromLinkedStructuresSystem(GameContext game, IEntityFactory entityFactory)
    {
        _game = game;
        _entityFactory = entityFactory;
        // Takes any entity with an id whose dirty mark changed, not just structures. It serves
        // purely as a trigger: which entity changed is not looked at.
        _changed = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.DirtyChanged));
        _bedrooms = game.GetGroup(GameMatcher.AllOf(GameMatcher.Bedroom, GameMatcher.LinkedStructureIds));
    }

    public void Execute()
    {
        if (_changed.count == 0)
            return;
        foreach (var bedroom in _bedrooms)
        {
            if (!bedroom.hasId)
                continue;
            // Recomputed from scratch for each bedroom. With structure 4 clean and structure 5
            // dirty the room is dirty; once 5 is cleaned, the next pass asks for a clean room. An
            // id without an entity counts as clean, and so does an empty list.
            var dirty = bedroom.LinkedStructureIds.Any(id => _game.GetEntityWithId(id) is { hasId: true, isDirty: true });
            if (dirty)
                _entityFactory.Request().AddMakeDirtyRequest(bedroom.Id);
            else
                _entityFactory.Request().AddCleanRequest(bedroom.Id);
        }
    }
}

/// <summary>The fire burns in the view while the fireplace holds fuel.</summary>
public sealed class UpdateFireplaceAnimatorOnFuelChangedSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _fireplaces;
    private readonly List<GameEntity> _buffer = new(2);

    /// <summary>
    /// ViewChanged is listened to besides the fuel, so the fire state is sent to the animator again
    /// when the view changes while the fuel stays the same.
    /// </summary>
    public UpdateFireplaceAnimatorOnFuelChangedSystem(GameContext game) =>
        _fireplaces = game.GetGroup(GameMatcher.AllOf(GameMatcher.Fireplace, GameMatcher.FireplaceAnimator, GameMatcher.FuelAmount)
            .AnyOf(GameMatcher.FuelAmountChanged, GameMatcher.ViewChanged));

    public void Execute()
    {
        if (_fireplaces.count == 0)
            return;
        foreach (var fireplace in _fireplaces.GetEntities(_buffer))
        {
            var animator = fireplace.FireplaceAnimator;
            // Any amount below 1 counts as no fuel, so the fire goes out at 0 and burns from 1
            // upwards.
            if (fireplace.FuelAmount < 1)
                animator.StopFire();
            else
                animator.SetOnFire();
        }
        _buffer.Clear();
    }
}

/// <summary>A table shows it has an order while its order zone is open and still asks for food.</summary>
public sealed class SyncTableHasOrderFromOrderZoneSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _zones;
    private readonly IGroup<GameEntity> _tables;
    private readonly List<GameEntity> _buffer = new(8);

    public SyncTableHasOrderFromOrderZoneSystem(GameContext game)
    {
        _zones = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.ResourceRequirementZone, GameMatcher.RequiredResourcesLeft,
            GameMatcher.RequiredResourcesLeftChanged));
        _tables = game.GetGroup(GameMatcher.AllOf(GameMatcher.Table, GameMatcher.LinkedOrderZoneId));
    }

    public void Execute()
    {
        if (_zones.count == 0)
            return;
        foreach (var zone in _zones.GetEntities(_buffer))
        {
            foreach (var table in _tables)
            {
                if (table.LinkedOrderZoneId != zone.Id)
                    continue;
                // Both halves are needed: an empty list means nothing is left to bring, and a
                // closed zone hides the order even if food is still missing.
                table.isHasOrder = zone.RequiredResourcesLeft.Count > 0 && zone.isZoneAvailable;
                // The first table linked to the zone takes the mark and the search ends, so this
                // expects one table per order zone.
                break;
            }
        }
        _buffer.Clear();
    }
}
