using Code.Gameplay.Customers.Nodes;
using Code.Gameplay.Spawners.Nodes;
using Marrowby.Platform.BehaviourTrees;

namespace Code.Gameplay.Customers;

/// <summary>The guests' and spawners' tree tasks, by the names the tree documents use.</summary>
public static class CustomerBehaviourTasks
{
    public static TaskRegistry Register(TaskRegistry registry) => registry
        .Register<AssignBedNode>(nameof(AssignBedNode))
        .Register<AssignTableNode>(nameof(AssignTableNode))
        .Register<AssignTableForCustomerNode>(nameof(AssignTableForCustomerNode))
        .Register<BuildPathToBedNode>(nameof(BuildPathToBedNode))
        .Register<BuildPathToTableNode>(nameof(BuildPathToTableNode))
        .Register<BuildPathToQueueNode>(nameof(BuildPathToQueueNode))
        .Register<GoToReceptionNode>(nameof(GoToReceptionNode))
        .Register<WaitAtReceptionNode>(nameof(WaitAtReceptionNode))
        .Register<ServeAtReceptionNode>(nameof(ServeAtReceptionNode))
        .Register<SetGoalNode>(nameof(SetGoalNode))
        .Register<SetFirstReceptionCustomerGoalNode>(nameof(SetFirstReceptionCustomerGoalNode))
        .Register<ShowFirstReceptionCustomerEmoteNode>(nameof(ShowFirstReceptionCustomerEmoteNode))
        .Register<SitDownNode>(nameof(SitDownNode))
        .Register<StandUpNode>(nameof(StandUpNode))
        .Register<EatNode>(nameof(EatNode))
        .Register<LayDownNode>(nameof(LayDownNode))
        .Register<SleepNode>(nameof(SleepNode))
        .Register<GetUpNode>(nameof(GetUpNode))
        .Register<ServeCustomerNode>(nameof(ServeCustomerNode))
        .Register<PayNode>(nameof(PayNode))
        .Register<LeaveNode>(nameof(LeaveNode))
        .Register<BuildPathToStartExitPointNode>(nameof(BuildPathToStartExitPointNode))
        .Register<BuildPathToEndExitPointNode>(nameof(BuildPathToEndExitPointNode))
        .Register<ExitCustomerNode>(nameof(ExitCustomerNode))
        .Register<HasGoalNode>(nameof(HasGoalNode))
        .Register<HasTableNode>(nameof(HasTableNode))
        .Register<HasPlateFoodNode>(nameof(HasPlateFoodNode))
        .Register<HasFreeTableNode>(nameof(HasFreeTableNode))
        .Register<HasFreeRoomsNode>(nameof(HasFreeRoomsNode))
        .Register<HasBuiltBedNode>(nameof(HasBuiltBedNode))
        .Register<IsReceptionOccupiedNode>(nameof(IsReceptionOccupiedNode))
        .Register<IsInReceptionQueueNode>(nameof(IsInReceptionQueueNode))
        .Register<IsFirstInQueueNode>(nameof(IsFirstInQueueNode))
        .Register<IsWaitingAtReceptionNode>(nameof(IsWaitingAtReceptionNode))
        .Register<IsEatingStateNode>(nameof(IsEatingStateNode))
        .Register<IsSleepingStateNode>(nameof(IsSleepingStateNode))
        .Register<IsLeavingNode>(nameof(IsLeavingNode))
        .Register<IsServingCustomerEatingStateNode>(nameof(IsServingCustomerEatingStateNode))
        .Register<IsServingCustomerSleepingStateNode>(nameof(IsServingCustomerSleepingStateNode))
        .Register<WaitForCustomerNode>(nameof(WaitForCustomerNode))
        .Register<WaitForCustomerToLeaveNode>(nameof(WaitForCustomerToLeaveNode))
        .Register<WaitUntilServedNode>(nameof(WaitUntilServedNode))
        .Register<PlayAnimationByTypeNode>(nameof(PlayAnimationByTypeNode))
        .Register<StartCustomerSpawnerNode>(nameof(StartCustomerSpawnerNode))
        .Register<SpawnCustomerAtSpawnerNode>(nameof(SpawnCustomerAtSpawnerNode))
        .Register<Code.Gameplay.Pathfinding.Nodes.WaitUntilDestinationReachedNode>("WaitUntilDestinationReachedNode");
}
