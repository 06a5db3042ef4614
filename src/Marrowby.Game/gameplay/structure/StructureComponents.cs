using Code.Gameplay.Loot;
using Code.Gameplay.Structure.Behaviours;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Structure;

/// <summary>
/// Request to put food of an item type on a table's plate: made by AddFoodToPlateOnZoneResourceAddedSystem, handled
/// by AddFoodToPlateRequestHandlerSystem.
/// </summary>
[Game]
public sealed class AddFoodToPlateRequest : IComponent
{
    public int TableId;
    public ItemTypeId ItemTypeId;
}

/// <summary>
/// The structure is a bed: set by StructureFactory; read by bed assignment, lying down, getting up and
/// StructureQuery.
/// </summary>
[Game]
public sealed class Bed : IComponent
{
}

/// <summary>
/// Where a customer stands before lying down in a bed: added by BedStructureSceneEntity; read by bed assignment, path
/// building, lying down, getting up and StructureQuery.
/// </summary>
[Game]
public sealed class BedApproachPoint : IComponent
{
    public Transform Value = null!;
}

/// <summary>A customer holds the bed: set by AssignBedByRequestSystem, cleared by GetUpByRequestSystem.</summary>
[Game]
public sealed class BedOccupied : IComponent
{
}

/// <summary>
/// The structure is a bedroom: set by StructureFactory; read by bed assignment, cleaning,
/// SyncBedroomDirtyFromLinkedStructuresSystem and CleanBedroomQuestHandlerSystem.
/// </summary>
[Game]
public sealed class Bedroom : IComponent
{
}

/// <summary>
/// Anchor of a structure's build-timer bubble: added by StructureSceneEntity; read by SyncBuildTimerBubbleSystem,
/// StructureQuery and StructureAnimator.
/// </summary>
[Game]
public sealed class BubbleAnchorPoint : IComponent
{
    public Transform Value = null!;
}

/// <summary>Build time of a structure: added by StructureFactory; read by StartBuildTimerByRequestHandlerSystem.</summary>
[Game]
public sealed class BuildDuration : IComponent
{
    public float Value;
}

/// <summary>Event that a structure's build timer started: made by StartBuildTimerByRequestHandlerSystem; no system reads it.</summary>
[Game]
public sealed class BuildStartedEvent : IComponent
{
    public int StructureId;
}

/// <summary>Request to build a structure: made by BuildStructureNode, handled by BuildStructureByRequestHandlerSystem.</summary>
[Game]
public sealed class BuildStructureRequest : IComponent
{
    public int StructureId;
}

/// <summary>
/// The structure is built: set by BuildStructureByRequestHandlerSystem, and by StructureFactory from the structure's
/// snapshot; required by the structure, worker, customer and quest systems that use structures, and saved by
/// RefreshStructureSnapshotsSystem.
/// </summary>
[Game, Watched]
public sealed class Built : IComponent
{
}

/// <summary>No feature of the game sets or reads it.</summary>
[Game]
public sealed class CanCookOnGrill : IComponent
{
}

/// <summary>
/// Where a customer approaches a table's chair: added by TableStructureSceneEntity; read by
/// BuildPathToChairByRequestSystem and SitDownByRequestSystem.
/// </summary>
[Game]
public sealed class ChairApproachPoint : IComponent
{
    public Transform Value = null!;
}

/// <summary>
/// Request to claim a finished build: made by StructureProgressTimerWidget, handled by
/// ClaimBuildByRequestHandlerSystem.
/// </summary>
[Game]
public sealed class ClaimBuildRequest : IComponent
{
    public int StructureId;
}

/// <summary>
/// The structure's finished build was claimed: set by ClaimBuildByRequestHandlerSystem; read by
/// SyncBuildTimerBubbleSystem, UpdateStructureAnimatorOnBuildChangedSystem and WaitUntilClaimedNode.
/// </summary>
[Game, Watched]
public sealed class Claimed : IComponent
{
}

/// <summary>
/// Event that a structure was cleaned: made by CleanByRequestSystem; read by
/// ResetCleaningProcessOnTargetCleanedSystem, CleanBedroomQuestHandlerSystem and CleanTableQuestHandlerSystem.
/// </summary>
[Game]
public sealed class CleanedEvent : IComponent
{
    public int TargetId;
}

/// <summary>
/// Where a worker stands to clean a structure: added by BedStructureSceneEntity, ChestStructureSceneEntity,
/// RoomTableStructureSceneEntity and TableStructureSceneEntity; read by the dirty-target search and path systems.
/// </summary>
[Game]
public sealed class CleaningPoint : IComponent
{
    public Transform Value = null!;
}

/// <summary>
/// Request to clean a structure: made by CleanRequestNode and SyncBedroomDirtyFromLinkedStructuresSystem, handled by
/// CleanByRequestSystem.
/// </summary>
[Game]
public sealed class CleanRequest : IComponent
{
    public int TargetId;
}

/// <summary>
/// Flag of a structure that needs cleaning: set by MakeDirtyByRequestSystem, cleared by CleanByRequestSystem (a
/// bedroom follows its linked structures through such requests); read by StructureQuery, the worker cleaning requests
/// and tree tasks, and the table and bed assignment.
/// </summary>
[Game, Watched]
public sealed class Dirty : IComponent
{
}

/// <summary>
/// Request from the EatFromPlateNode task for the customer CustomerId to eat from its table's plate; handled by
/// EatFromPlateRequestHandlerSystem.
/// </summary>
[Game]
public sealed class EatFromPlateRequest : IComponent
{
    public int CustomerId;
}

/// <summary>
/// Flag of fireplace structures, set by StructureFactory.CreateFireplace; selects the fuel-driven fire, defrost and
/// unfreezing systems and StructureQuery.
/// </summary>
[Game]
public sealed class Fireplace : IComponent
{
}

/// <summary>
/// The fireplace animator scene component; it adds itself on registration and removes itself on unregistration;
/// updated by UpdateFireplaceAnimatorOnFuelChangedSystem.
/// </summary>
[Game]
public sealed class FireplaceAnimatorComponent : IComponent
{
    public FireplaceAnimator Value = null!;
}

/// <summary>
/// Fuel units in a fireplace, added from the structure snapshot by StructureFactory.CreateFireplace and raised by the
/// AddFuelNode task; read by the fire, defrost and unfreezing systems, StructureQuery and the structure snapshot.
/// </summary>
[Game, Watched]
public sealed class FuelAmount : IComponent
{
    public int Value;
}

/// <summary>
/// Fuel capacity of a fireplace from its structure config, added by StructureFactory.CreateFireplace; no system reads
/// it.
/// </summary>
[Game]
public sealed class FuelCapacity : IComponent
{
    public int Value;
}

/// <summary>
/// Flag of grill structures, set by StructureFactory.CreateGrill; selects the grill processing, availability, meat
/// supply and worker grill systems.
/// </summary>
[Game]
public sealed class Grill : IComponent
{
}

/// <summary>
/// Event raised by ProcessGrillItemRequestHandlerSystem when the grill GrillId has cooked one item into ItemTypeId;
/// read by StructureQuery and CookMeatOnGrillQuestHandlerSystem.
/// </summary>
[Game]
public sealed class GrillItemProcessedEvent : IComponent
{
    public int GrillId;
    public ItemTypeId ItemTypeId;
}

/// <summary>
/// Flag of a table whose order zone is available and still has required resources left, kept by
/// SyncTableHasOrderFromOrderZoneSystem; used in the groups of the workers' order requests, WorkersQuery and the
/// HasUnservedOrdersNode task.
/// </summary>
[Game, Watched]
public sealed class HasOrder : IComponent
{
}

/// <summary>
/// Bed assigned to a customer; added with LinkedBedroomId by AssignBedByRequestSystem, which marks the bed occupied,
/// removed by GetUpByRequestSystem; read by the path-to-bed and lay-down systems.
/// </summary>
[Game]
public sealed class LinkedBedId : IComponent
{
    public int Value;
}

/// <summary>
/// Bedroom of a customer (with LinkedBedId) or of a structure inside a bedroom (added by BedroomStructureSceneEntity
/// when references resolve); read by the get-up and lay-down systems and by workers looking for dirty structures in
/// their bedroom.
/// </summary>
[Game]
public sealed class LinkedBedroomId : IComponent
{
    public int Value;
}

/// <summary>
/// Cash pile of a reception structure, added by ReceptionStructureSceneEntity when references resolve; no feature of
/// the game reads it.
/// </summary>
[Game]
public sealed class LinkedCashPileId : IComponent
{
    public int Value;
}

/// <summary>
/// Order zone of a table, added by TableStructureSceneEntity; read by the workers' order search, WorkersQuery, plate
/// filling and SyncTableHasOrderFromOrderZoneSystem.
/// </summary>
[Game]
public sealed class LinkedOrderZoneId : IComponent
{
    public int Value;
}

/// <summary>
/// Input storage zone of a grill, added by GrillStructureSceneEntity; read by grill processing, the fixed meat
/// top-up, the grill progress rule and the cooking tree conditions.
/// </summary>
[Game]
public sealed class LinkedStorageInputZoneId : IComponent
{
    public int Value;
}

/// <summary>
/// Output storage zone of a grill, added by GrillStructureSceneEntity; read by grill processing, the fixed meat
/// top-up, the workers' grill search and StructureExtensions.GetOutputZone.
/// </summary>
[Game]
public sealed class LinkedStorageOutputZoneId : IComponent
{
    public int Value;
}

/// <summary>
/// Ids of the structures a build timer builds (added when the timer starts or is restored) or of the structures
/// inside a bedroom (added by BedroomStructureSceneEntity); read by claiming, timer bubbles, bed assignment, bedroom
/// dirt, room and quest queries, the build-timer index and build-timer snapshots.
/// </summary>
[Game]
public sealed class LinkedStructureIds : IComponent
{
    public List<int> Value = null!;
}

/// <summary>
/// Table assigned to a customer; added with LinkedZoneId by AssignTableByRequestSystem, removed by
/// StandUpByRequestSystem; read by the sit-down, path-to-chair and eating systems and the table tree conditions.
/// </summary>
[Game]
public sealed class LinkedTableId : IComponent
{
    public int Value;
}

/// <summary>
/// Request: structure TargetId becomes dirty; created by SyncBedroomDirtyFromLinkedStructuresSystem,
/// TableStructureSceneEntity.MakeDirty and the tree task MakeDirtyRequestNode; handled by MakeDirtyByRequestSystem.
/// </summary>
[Game]
public sealed class MakeDirtyRequest : IComponent
{
    public int TargetId;
}

/// <summary>
/// On a grill: the transform where workers pick up grilled food; added when the grill's scene entity resolves
/// references; read when a path to the grill output is built.
/// </summary>
[Game]
public sealed class PickupFoodPoint : IComponent
{
    public Transform Value = null!;
}

/// <summary>
/// On a table: item types of the food lying on its plate; food is appended by add-food requests and the last entry is
/// eaten (and billed) by eat requests; the list is edited in place and passed back to ReplacePlatedFoods; a
/// customer's tree task tests that it is non-empty.
/// </summary>
[Game]
public sealed class PlatedFoods : IComponent
{
    public List<ItemTypeId> Value = null!;
}

/// <summary>
/// Request, sent by the grill's ProcessGrillItemNode tree task, to grill one item: one item leaves the grill's input
/// storage zone, one enters its output storage zone, and a grill-item-processed event carries the grilled item type.
/// </summary>
[Game]
public sealed class ProcessGrillItemRequest : IComponent
{
    public int GrillId;
}

/// <summary>
/// Marks the reception structure; selects it for serving at the reception, for workers looking for a free reception
/// and for the tree task that waits until it is built.
/// </summary>
[Game]
public sealed class Reception : IComponent
{
}

/// <summary>
/// On the reception: a customer is on the way to it or being served; set when a customer is sent there, cleared when
/// that customer is served; an occupied reception takes no further customer.
/// </summary>
[Game]
public sealed class ReceptionOccupied : IComponent
{
}

/// <summary>Marks the reception table placed in the scene; the deliver-order quest hint pans to it.</summary>
[Game]
public sealed class ReceptionTable : IComponent
{
}

/// <summary>On the reception: transform where the customer being served stands; registered and unregistered by its provider.</summary>
[Game]
public sealed class ReceptionWaitingPoint : IComponent
{
    public Transform Value = null!;
}

[Game]
public sealed class ServeFoodPoint : IComponent
{
    public Transform Value = null!;
}

[Game]
public sealed class ServingCustomerId : IComponent
{
    public int Value;
}

[Game]
public sealed class SkipBuildTimerRequest : IComponent
{
    public int StructureId;
}

[Game]
public sealed class StartBuildTimerRequest : IComponent
{
    public List<int> StructureIds = null!;
    public int ZoneId;
}

[Game]
public sealed class Structure : IComponent
{
}

[Game]
public sealed class StructureAnimatorComponent : IComponent
{
    public StructureAnimator Value = null!;
}

[Game]
public sealed class StructureBuiltEvent : IComponent
{
    public int StructureId;
}

[Game]
public sealed class StructureGuid : IComponent
{
    public string Value = null!;
}

[Game]
public sealed class StructureTypeIdComponent : IComponent
{
    public StructureTypeId Value;
}

[Game]
public sealed class Table : IComponent
{
}

[Game]
public sealed class TableAnimatorComponent : IComponent
{
    public TableAnimator Value = null!;
}

[Game]
public sealed class TableOccupied : IComponent
{
}

[Game]
public sealed class TablePlateFoodAddedEvent : IComponent
{
    public int TableId;
    public ItemTypeId ItemTypeId;
}

[Game]
public sealed class TablePlateFoodRemovedEvent : IComponent
{
    public int TableId;
    public ItemTypeId ItemTypeId;
}

[Game]
public sealed class Work : IComponent
{
}
