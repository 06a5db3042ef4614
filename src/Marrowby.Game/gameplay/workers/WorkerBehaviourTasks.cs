/*
 * Connects the names written in behaviour tree documents to the node classes that carry them out,
 * for the workers' trees. Register receives a registry, adds one entry per node type and hands the
 * registry back, so the caller can go on chaining further registrations. The class keeps no state
 * of its own; everything it does ends up in the registry passed in.
 */
using Code.Gameplay.Workers.Nodes;
using Marrowby.Platform.BehaviourTrees;

namespace Code.Gameplay.Workers;

/// <summary>The workers' tree tasks, by the names the tree documents use.</summary>
public static class WorkerBehaviourTasks
{
    /// <summary>
    /// Each key comes from nameof, which gives the bare class name without its namespace:
    /// FindGrillForOrderNode is filed under "FindGrillForOrderNode". Renaming a node class
    /// therefore also changes its key, and tree documents that use the old name must be changed
    /// along with it. The compiler does not check that the type argument and the nameof on a line
    /// match, so keep the two the same when adding or copying an entry, or a name would lead to
    /// another node's class.
    /// </summary>
    public static TaskRegistry Register(TaskRegistry registry) => registry
        .Register<FindServableOrderNode>(nameof(FindServableOrderNode))
        .Register<FindOrderForLeftoverFoodNode>(nameof(FindOrderForLeftoverFoodNode))
        .Register<FindGrillForOrderNode>(nameof(FindGrillForOrderNode))
        .Register<FindNearestFreeGrillNode>(nameof(FindNearestFreeGrillNode))
        .Register<FindNearestFreeReceptionNode>(nameof(FindNearestFreeReceptionNode))
        .Register<FindNearestDirtyTableNode>(nameof(FindNearestDirtyTableNode))
        .Register<FindNearestCleanableBedroomNode>(nameof(FindNearestCleanableBedroomNode))
        .Register<FindNextDirtyStructureInAssignedBedroomNode>(nameof(FindNextDirtyStructureInAssignedBedroomNode))
        .Register<BuildPathToAssignedOrderTableNode>(nameof(BuildPathToAssignedOrderTableNode))
        .Register<BuildPathToGrillOutputNode>(nameof(BuildPathToGrillOutputNode))
        .Register<BuildPathToAssignedDirtyTargetNode>(nameof(BuildPathToAssignedDirtyTargetNode))
        .Register<BuildPathToBinNode>(nameof(BuildPathToBinNode))
        .Register<BuildPathToSpawnPointNode>(nameof(BuildPathToSpawnPointNode))
        .Register<HasAssignedOrderNode>(nameof(HasAssignedOrderNode))
        .Register<IsAssignedOrderCompletedNode>(nameof(IsAssignedOrderCompletedNode))
        .Register<HasUnservedOrdersNode>(nameof(HasUnservedOrdersNode))
        .Register<HasOrderForLeftoverFoodNode>(nameof(HasOrderForLeftoverFoodNode))
        .Register<AnyGrillHasEnoughForOrderNode>(nameof(AnyGrillHasEnoughForOrderNode))
        .Register<AssignedGrillHasEnoughForOrderNode>(nameof(AssignedGrillHasEnoughForOrderNode))
        .Register<AssignedGrillHasFoodToCookNode>(nameof(AssignedGrillHasFoodToCookNode))
        .Register<HasItemsInStorageZoneNode>(nameof(HasItemsInStorageZoneNode))
        .Register<HasZoneOccupantNode>(nameof(HasZoneOccupantNode))
        .Register<IsAssignedReceptionProgressingNode>(nameof(IsAssignedReceptionProgressingNode))
        .Register<HasDirtyTableNode>(nameof(HasDirtyTableNode))
        .Register<IsAssignedTargetDirtyNode>(nameof(IsAssignedTargetDirtyNode))
        .Register<HasCleanableBedroomNode>(nameof(HasCleanableBedroomNode))
        .Register<HasAssignedBedroomNode>(nameof(HasAssignedBedroomNode))
        .Register<IsAssignedBedroomCleanableNode>(nameof(IsAssignedBedroomCleanableNode))
        .Register<IsCarryingNode>(nameof(IsCarryingNode))
        .Register<HasReachedPickupAmountNode>(nameof(HasReachedPickupAmountNode))
        .Register<WaitUntilPickupAmountReachedNode>(nameof(WaitUntilPickupAmountReachedNode))
        .Register<WaitUntilOrderDeliveredNode>(nameof(WaitUntilOrderDeliveredNode));
}
