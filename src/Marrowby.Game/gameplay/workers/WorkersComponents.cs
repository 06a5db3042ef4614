using Code.Gameplay.Workers.Behaviours;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Workers;

/// <summary>
/// Id of the bedroom a worker cleans: set by FindNearestCleanableBedroomByRequestSystem; read by
/// FindNextDirtyStructureInAssignedBedroomByRequestSystem, HasAssignedBedroomNode and IsAssignedBedroomCleanableNode.
/// </summary>
[Game]
public sealed class AssignedBedroomId : IComponent
{
    public int Value;
}

/// <summary>
/// Id of the dirty structure a worker is to clean: set and removed by FindNearestDirtyTableByRequestSystem and
/// FindNextDirtyStructureInAssignedBedroomByRequestSystem, removed by ResetCleaningProcessOnTargetCleanedSystem; read
/// by BuildPathToAssignedDirtyTargetByRequestSystem and IsAssignedTargetDirtyNode.
/// </summary>
[Game]
public sealed class AssignedDirtyTargetId : IComponent
{
    public int Value;
}

/// <summary>
/// Id of the grill a worker serves: set by FindNearestFreeGrillByRequestSystem and FindGrillForOrderByRequestSystem,
/// removed by ResetAssignedOrderOnFulfilledSystem and ResetGrillAssignmentOnAllResourcesDeliveredSystem; read by
/// BuildPathToGrillOutputByRequestSystem, UpdateWorkerPickupTargetSystem and the grill tree tasks.
/// </summary>
[Game]
public sealed class AssignedGrillId : IComponent
{
    public int Value;
}

/// <summary>
/// Id of the table whose order a worker serves: added by FindServableOrderByRequestSystem and
/// FindOrderForLeftoverFoodByRequestSystem, removed by ResetAssignedOrderOnFulfilledSystem; read by
/// BuildPathToAssignedOrderTableByRequestSystem and the order tree tasks.
/// </summary>
[Game]
public sealed class AssignedOrderTableId : IComponent
{
    public int Value;
}

/// <summary>
/// Id of the zone of that order: added together with AssignedOrderTableId, removed by
/// ResetAssignedOrderOnFulfilledSystem; read by FindGrillForOrderByRequestSystem, UpdateWorkerPickupTargetSystem,
/// WorkersQuery and WaitUntilOrderDeliveredNode.
/// </summary>
[Game]
public sealed class AssignedOrderZoneId : IComponent
{
    public int Value;
}

/// <summary>
/// Id of the reception a worker staffs: set by FindNearestFreeReceptionByRequestSystem; read by
/// IsAssignedReceptionProgressingNode.
/// </summary>
[Game]
public sealed class AssignedReceptionId : IComponent
{
    public int Value;
}

/// <summary>
/// Request to send a worker to its dirty target: made by BuildPathToAssignedDirtyTargetNode, handled by
/// BuildPathToAssignedDirtyTargetByRequestSystem.
/// </summary>
[Game]
public sealed class BuildPathToAssignedDirtyTargetRequest : IComponent
{
    public int WorkerId;
}

/// <summary>
/// Request to send a worker to its order's table: made by BuildPathToAssignedOrderTableNode, handled by
/// BuildPathToAssignedOrderTableByRequestSystem.
/// </summary>
[Game]
public sealed class BuildPathToAssignedOrderTableRequest : IComponent
{
    public int WorkerId;
}

/// <summary>Request to send a worker to a bin: made by BuildPathToBinNode, handled by BuildPathToBinByRequestSystem.</summary>
[Game]
public sealed class BuildPathToBinRequest : IComponent
{
    public int WorkerId;
}

/// <summary>
/// Request to send a worker to its grill's output: made by BuildPathToGrillOutputNode, handled by
/// BuildPathToGrillOutputByRequestSystem.
/// </summary>
[Game]
public sealed class BuildPathToGrillOutputRequest : IComponent
{
    public int WorkerId;
}

/// <summary>
/// Request to send a worker to its spawn point: made by BuildPathToSpawnPointNode, handled by
/// BuildPathToSpawnPointByRequestSystem.
/// </summary>
[Game]
public sealed class BuildPathToSpawnPointRequest : IComponent
{
    public int WorkerId;
}

/// <summary>
/// The worker carries items: set and cleared by MarkWorkerCarryingByInventorySystem; read by
/// UpdateCarryingLocomotionOnCarryingChangedSystem, WorkersQuery and IsCarryingNode.
/// </summary>
[Game, Watched]
public sealed class Carrying : IComponent
{
}

/// <summary>Request with the worker's WorkerId; no feature of the game sends or handles it.</summary>
[Game]
public sealed class CompleteJobRequest : IComponent
{
    public int WorkerId;
}

/// <summary>Request from the FindGrillForOrderNode task of the worker WorkerId; handled by FindGrillForOrderByRequestSystem.</summary>
[Game]
public sealed class FindGrillForOrderRequest : IComponent
{
    public int WorkerId;
}

/// <summary>
/// Request from the FindNearestCleanableBedroomNode task of the worker WorkerId; handled by
/// FindNearestCleanableBedroomByRequestSystem.
/// </summary>
[Game]
public sealed class FindNearestCleanableBedroomRequest : IComponent
{
    public int WorkerId;
}

/// <summary>
/// Request from the FindNearestDirtyTableNode task of the worker WorkerId; handled by
/// FindNearestDirtyTableByRequestSystem.
/// </summary>
[Game]
public sealed class FindNearestDirtyTableRequest : IComponent
{
    public int WorkerId;
}

/// <summary>
/// Request from the FindNearestFreeGrillNode task of the worker WorkerId; handled by
/// FindNearestFreeGrillByRequestSystem.
/// </summary>
[Game]
public sealed class FindNearestFreeGrillRequest : IComponent
{
    public int WorkerId;
}

/// <summary>
/// Request from the FindNearestFreeReceptionNode task of the worker WorkerId; handled by
/// FindNearestFreeReceptionByRequestSystem.
/// </summary>
[Game]
public sealed class FindNearestFreeReceptionRequest : IComponent
{
    public int WorkerId;
}

/// <summary>
/// Request from the FindNextDirtyStructureInAssignedBedroomNode task of the worker WorkerId; handled by
/// FindNextDirtyStructureInAssignedBedroomByRequestSystem.
/// </summary>
[Game]
public sealed class FindNextDirtyStructureInAssignedBedroomRequest : IComponent
{
    public int WorkerId;
}

/// <summary>
/// Request from the FindOrderForLeftoverFoodNode task of the worker WorkerId; handled by
/// FindOrderForLeftoverFoodByRequestSystem.
/// </summary>
[Game]
public sealed class FindOrderForLeftoverFoodRequest : IComponent
{
    public int WorkerId;
}

/// <summary>Request from the FindServableOrderNode task of the worker WorkerId; handled by FindServableOrderByRequestSystem.</summary>
[Game]
public sealed class FindServableOrderRequest : IComponent
{
    public int WorkerId;
}

[Game]
public sealed class TargetedByWorkerId : IComponent
{
    public int Value;
}

[Game]
public sealed class TargetPickupAmount : IComponent
{
    public int Value;
}

[Game]
public sealed class WaitressAnimatorComponent : IComponent
{
    public WaitressAnimator Value = null!;
}

[Game]
public sealed class Worker : IComponent
{
}

[Game]
public sealed class WorkerTypeIdComponent : IComponent
{
    public WorkerTypeId Value;
}
