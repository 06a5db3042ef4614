/*
 * Defines the kinds of goal a quest can be made of, as scene objects that turn their settings into
 * a quest handler entity. BuildEntity gets the entity from the factory by type id, the base
 * class's OnInitialized adds the quest link and saved progress, and ResolveReferences then adds
 * what rests on other scene entities. Plain counts receive their target progress in BuildEntity;
 * the other kinds receive it in ResolveReferences, and until then the progress lookups of
 * QuestsQuery leave them out. QuestArea is no goal itself but the place a go-to-area goal points
 * at.
 */
using Code.Gameplay.Cinematic;
using Code.Gameplay.Loot;
using Code.Gameplay.Quests.QuestHandlers.Services;
using Code.Gameplay.Structure.Scene;
using Code.Gameplay.Zones.Scene;
using Code.Infrastructure.EntityComponentSystem.SceneEntities;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Quests.QuestHandlers.SceneEntities;

/// <summary>The base of the concrete handlers: each keeps the handler factory and builds its own type.</summary>
public abstract class TypedQuestHandler : QuestHandlerBase
{
    private IQuestHandlerFactory _factory = null!;

    /// <summary>
    /// An overload beside the base class's Construct, not a replacement: both must have run before
    /// the entity is built and initialised, as BuildEntity uses this factory and OnInitialized the
    /// base's services.
    /// </summary>
    public void Construct(IQuestHandlerFactory factory) => _factory = factory;

    protected abstract QuestHandlerTypeId TypeId { get; }

    /// <summary>
    /// Only handlers that also carry resource zone ids override this with Items. A collect-item
    /// handler keeps None, yet QuestRequirementsQuery answers Items for its quest when the quest
    /// has another handler too.
    /// </summary>
    public override QuestRequirementTypeId RequirementTypeId => QuestRequirementTypeId.None;

    protected override QuestEntity BuildEntity() => _factory.Create(TypeId);
}

/// <summary>A handler whose goal is a plain count set in the scene.</summary>
public abstract class CountQuestHandler : TypedQuestHandler
{
    /// <summary>
    /// Read once, while the entity is built; changing the scene field afterwards does not reach the
    /// entity.
    /// </summary>
    protected abstract int Count { get; }

    protected override QuestEntity BuildEntity() => base.BuildEntity().AddTargetProgress(Count);
}

/// <summary>Kill every listed scene entity.</summary>
public sealed class KillQuestHandler : TypedQuestHandler
{
    [Serialized] private List<SceneEntity> targetsToKill = new();

    protected override QuestHandlerTypeId TypeId => QuestHandlerTypeId.Kill;

    public override void ResolveReferences()
    {
        base.ResolveReferences();
        var entity = Entity!;
        // IdsOf drops empty and destroyed slots but keeps duplicates, and the target counts what
        // is left: A, B, B and an empty slot give three ids and a target of 3.
        var ids = IdsOf(targetsToKill);
        entity.AddTargetIdList(ids);
        entity.AddTargetProgress(ids.Count);
    }
}

/// <summary>Collect an amount of one item.</summary>
public sealed class CollectItemQuestHandler : TypedQuestHandler
{
    [Serialized] private ItemTypeId itemToCollect = ItemTypeId.None;
    [Serialized] private int amount = 1;

    protected override QuestHandlerTypeId TypeId => QuestHandlerTypeId.CollectItem;

    public override void ResolveReferences()
    {
        base.ResolveReferences();
        // Item and target are both needed before QuestRequirementsQuery counts this as a collect
        // handler. It then lists target less progress: an amount of 10 with 4 collected leaves 6.
        Entity!.AddItemTypeId(itemToCollect).AddTargetProgress(amount);
    }
}

/// <summary>Complete every listed resource zone; the quest lists what those zones still need.</summary>
public sealed class CompleteResourceZoneQuestHandler : TypedQuestHandler
{
    [Serialized] private List<ZoneSceneEntity> targetZones = new();

    protected override QuestHandlerTypeId TypeId => QuestHandlerTypeId.CompleteResourceZone;

    public override QuestRequirementTypeId RequirementTypeId => QuestRequirementTypeId.Items;

    public override void ResolveReferences()
    {
        base.ResolveReferences();
        var entity = Entity!;
        var ids = IdsOf(targetZones);
        // The same zones play two roles, as targets to complete and as the source of the items
        // still needed. The second list is a copy, so a change to one component's list does not
        // show in the other.
        entity.AddTargetIdList(ids).AddResourceSourceZoneIds(new List<int>(ids));
        entity.AddTargetProgress(ids.Count);
    }
}

/// <summary>Walk into a quest area.</summary>
public sealed class GoToAreaQuestHandler : TypedQuestHandler
{
    [Serialized] private QuestArea? questArea = null;

    protected override QuestHandlerTypeId TypeId => QuestHandlerTypeId.GoToArea;

    public override void ResolveReferences()
    {
        base.ResolveReferences();
        var entity = Entity!;
        if (IsNullOrDestroyed(questArea))
        {
            // No area: no targets and no target, so the handler never counts nor completes.
            EngineLog.LogError($"No {nameof(QuestArea)} assigned on {SceneObject.Name} for {GetType().Name} with id {Id()}");
            return;
        }
        // One area, one entry: the target of 1 makes this a goal that is either open or done.
        entity.AddTargetIdList(new List<int> { questArea.Id() }).AddTargetProgress(1);
    }
}

/// <summary>
/// Serve a set number of customers at reception. The target is in place from the build, so the
/// class has no references to resolve beyond the base's.
/// </summary>
public sealed class ServeAtReceptionQuestHandler : CountQuestHandler
{
    [Serialized] private int customersAmountToServe = 1;

    protected override QuestHandlerTypeId TypeId => QuestHandlerTypeId.ServeAtReception;

    protected override int Count => customersAmountToServe;
}

/// <summary>Watch a cinematic to near its end.</summary>
public sealed class WatchCinematicQuestHandler : TypedQuestHandler
{
    [Serialized] private CinematicTypeId cinematicTypeId = default;

    protected override QuestHandlerTypeId TypeId => QuestHandlerTypeId.WatchCinematic;

    public override void ResolveReferences()
    {
        base.ResolveReferences();
        // The target is 1 because the whole viewing counts as a single step; the cinematic's type
        // id tells which one is meant.
        Entity!.AddTargetProgress(1).AddCinematicTypeId(cinematicTypeId);
    }
}

/// <summary>
/// Cook a set amount of meat on the grill.
/// </summary>
public sealed class CookMeatOnGrillQuestHandler : CountQuestHandler
{
    [Serialized] private int meatAmountToCook = 1;

    protected override QuestHandlerTypeId TypeId => QuestHandlerTypeId.CookMeatOnGrill;

    protected override int Count => meatAmountToCook;
}

/// <summary>
/// Deliver a set number of orders.
/// </summary>
public sealed class DeliverOrderQuestHandler : CountQuestHandler
{
    [Serialized] private int ordersToDeliver = 1;

    protected override QuestHandlerTypeId TypeId => QuestHandlerTypeId.DeliverOrder;

    protected override int Count => ordersToDeliver;
}

/// <summary>
/// Clean a set number of tables, with no particular table named.
/// </summary>
public sealed class CleanTableQuestHandler : CountQuestHandler
{
    [Serialized] private int tablesToClean = 1;

    protected override QuestHandlerTypeId TypeId => QuestHandlerTypeId.CleanTable;

    protected override int Count => tablesToClean;
}

/// <summary>
/// Clean a set number of room structures; the count is of structures, not of whole bedrooms.
/// </summary>
public sealed class CleanBedroomQuestHandler : CountQuestHandler
{
    [Serialized] private int roomStructuresToClean = 1;

    protected override QuestHandlerTypeId TypeId => QuestHandlerTypeId.CleanBedroom;

    protected override int Count => roomStructuresToClean;
}

/// <summary>Complete every listed timed zone.</summary>
public sealed class CompleteTimedZoneQuestHandler : TypedQuestHandler
{
    [Serialized] private List<ZoneSceneEntity> targetZones = new();

    protected override QuestHandlerTypeId TypeId => QuestHandlerTypeId.CompleteTimedZone;

    /// <summary>
    /// Unlike the resource zone goal, this adds no ResourceSourceZoneIds and keeps the requirement
    /// type None, so its zones put no items on the quest's list.
    /// </summary>
    public override void ResolveReferences()
    {
        base.ResolveReferences();
        var entity = Entity!;
        var ids = IdsOf(targetZones);
        entity.AddTargetIdList(ids);
        entity.AddTargetProgress(ids.Count);
    }
}

/// <summary>
/// Help a set number of tired customers.
/// </summary>
public sealed class HelpTiredCustomerQuestHandler : CountQuestHandler
{
    [Serialized] private int tiredCustomersToHelp = 1;

    protected override QuestHandlerTypeId TypeId => QuestHandlerTypeId.HelpTiredCustomer;

    protected override int Count => tiredCustomersToHelp;
}

/// <summary>Get every listed structure built; the quest lists what the zones that pay for them still need.</summary>
public sealed class CompleteStructureBuiltQuestHandler : TypedQuestHandler
{
    [Serialized] private List<StructureSceneEntity> targetStructures = new();
    /// <summary>
    /// Feeds only the list of needed items. Progress is measured by the structures alone: two
    /// structures paid for through three zones still give a target of 2.
    /// </summary>
    [Serialized] private List<ZoneSceneEntity> targetResourceZones = new();

    protected override QuestHandlerTypeId TypeId => QuestHandlerTypeId.CompleteStructureBuilt;

    public override QuestRequirementTypeId RequirementTypeId => QuestRequirementTypeId.Items;

    public override void ResolveReferences()
    {
        base.ResolveReferences();
        var entity = Entity!;
        var ids = IdsOf(targetStructures);
        entity.AddTargetIdList(ids);
        entity.AddTargetProgress(ids.Count);
        // With no zones assigned this is an empty list, not a missing component, so
        // QuestRequirementsQuery still finds the handler among the active ones and simply gets no
        // items from it.
        entity.AddResourceSourceZoneIds(IdsOf(targetResourceZones));
    }
}

/// <summary>Gather, for one zone, the amount of an item that zone asks for.</summary>
public sealed class GatherItemForZoneQuestHandler : TypedQuestHandler
{
    [Serialized] private ZoneSceneEntity? targetZone = null;
    [Serialized] private ItemTypeId itemToGather = ItemTypeId.None;

    protected override QuestHandlerTypeId TypeId => QuestHandlerTypeId.GatherItemForZone;

    public override void ResolveReferences()
    {
        base.ResolveReferences();
        var entity = Entity!.AddItemTypeId(itemToGather);
        entity.AddTargetProgress(GetRequiredAmount());
    }

    /// <summary>
    /// Takes the amount from the zone's own entry, so the goal follows the zone's settings and
    /// needs no second number in the scene. The first entry for the item decides. Without a zone,
    /// or without such an entry, it logs an error and gives 0, which ResolveReferences still stores
    /// as the target.
    /// </summary>
    public int GetRequiredAmount()
    {
        if (!IsNullOrDestroyed(targetZone))
        {
            foreach (var entry in targetZone.RequiredResources)
            {
                if (entry.ItemTypeId == itemToGather)
                    return entry.Amount;
            }
        }
        // Reached both when the zone is missing and when it lacks the item, hence the check before
        // its name is read.
        EngineLog.LogError($"Zone '{(IsNullOrDestroyed(targetZone) ? "none" : targetZone.SceneObject.Name)}' referenced by gather quest does not require '{itemToGather}'.");
        return 0;
    }
}

/// <summary>A place the player walks into for a go-to-area goal; its trigger reports the player's entry.</summary>
public sealed class QuestArea : SceneGameEntityView
{
    /// <summary>
    /// A bare game entity, there to give the area an id that GoToAreaQuestHandler can put in its
    /// target list.
    /// </summary>
    protected override GameEntity BuildEntity() => Game.CreateEntity();

    /// <summary>
    /// The area refers to no other scene entity, so nothing is left to link.
    /// </summary>
    public override void ResolveReferences()
    {
    }
}
