/*
 * Fills a task registry with the tree tasks of guests and spawners, so that a tree document can
 * refer to each by its class name. Register wraps the given registry in a private Registrar, whose
 * Add returns itself and so allows one long chain, and the closing Registry hands back the same
 * object that was passed in. Nothing is stored in static state, so each registry has to be passed
 * through here itself.
 */
using Code.Gameplay.Customers.Nodes;
using Code.Gameplay.Spawners.Nodes;
using Marrowby.Platform.BehaviourTrees;

namespace Code.Gameplay.Customers;

/// <summary>
/// The guests' and spawners' tree tasks, by the names the tree documents use. A name another area has registered
/// first keeps that registration.
/// </summary>
public static class CustomerBehaviourTasks
{
    /// <summary>
    /// The names come from nameof, so renaming a node class also changes the name it is registered
    /// under, and tree documents that use the old name must change with it. A new node needs its
    /// own line here to be found through this registration.
    /// </summary>
    public static TaskRegistry Register(TaskRegistry registry) => new Registrar(registry)
        .Add<AssignBedNode>(nameof(AssignBedNode))
        .Add<AssignTableNode>(nameof(AssignTableNode))
        .Add<AssignTableForCustomerNode>(nameof(AssignTableForCustomerNode))
        .Add<BuildPathToBedNode>(nameof(BuildPathToBedNode))
        .Add<BuildPathToTableNode>(nameof(BuildPathToTableNode))
        .Add<BuildPathToQueueNode>(nameof(BuildPathToQueueNode))
        .Add<GoToReceptionNode>(nameof(GoToReceptionNode))
        .Add<WaitAtReceptionNode>(nameof(WaitAtReceptionNode))
        .Add<ServeAtReceptionNode>(nameof(ServeAtReceptionNode))
        .Add<SetGoalNode>(nameof(SetGoalNode))
        .Add<SetFirstReceptionCustomerGoalNode>(nameof(SetFirstReceptionCustomerGoalNode))
        .Add<ShowFirstReceptionCustomerEmoteNode>(nameof(ShowFirstReceptionCustomerEmoteNode))
        .Add<SitDownNode>(nameof(SitDownNode))
        .Add<StandUpNode>(nameof(StandUpNode))
        .Add<EatNode>(nameof(EatNode))
        .Add<LayDownNode>(nameof(LayDownNode))
        .Add<SleepNode>(nameof(SleepNode))
        .Add<GetUpNode>(nameof(GetUpNode))
        .Add<ServeCustomerNode>(nameof(ServeCustomerNode))
        .Add<PayNode>(nameof(PayNode))
        .Add<LeaveNode>(nameof(LeaveNode))
        .Add<BuildPathToStartExitPointNode>(nameof(BuildPathToStartExitPointNode))
        .Add<BuildPathToEndExitPointNode>(nameof(BuildPathToEndExitPointNode))
        .Add<ExitCustomerNode>(nameof(ExitCustomerNode))
        .Add<HasGoalNode>(nameof(HasGoalNode))
        .Add<HasTableNode>(nameof(HasTableNode))
        .Add<HasBedNode>(nameof(HasBedNode))
        .Add<HasPlateFoodNode>(nameof(HasPlateFoodNode))
        .Add<HasFreeTableNode>(nameof(HasFreeTableNode))
        .Add<HasFreeRoomsNode>(nameof(HasFreeRoomsNode))
        .Add<IsReceptionOccupiedNode>(nameof(IsReceptionOccupiedNode))
        .Add<IsInReceptionQueueNode>(nameof(IsInReceptionQueueNode))
        .Add<IsFirstInQueueNode>(nameof(IsFirstInQueueNode))
        .Add<IsWaitingAtReceptionNode>(nameof(IsWaitingAtReceptionNode))
        .Add<IsEatingStateNode>(nameof(IsEatingStateNode))
        .Add<IsSleepingStateNode>(nameof(IsSleepingStateNode))
        .Add<IsLeavingNode>(nameof(IsLeavingNode))
        .Add<IsServingCustomerEatingStateNode>(nameof(IsServingCustomerEatingStateNode))
        .Add<IsServingCustomerSleepingStateNode>(nameof(IsServingCustomerSleepingStateNode))
        .Add<WaitForCustomerNode>(nameof(WaitForCustomerNode))
        .Add<WaitForCustomerToLeaveNode>(nameof(WaitForCustomerToLeaveNode))
        .Add<WaitUntilServedNode>(nameof(WaitUntilServedNode))
        .Add<PlayAnimationByTypeNode>(nameof(PlayAnimationByTypeNode))
        .Add<PlayAnimationNode>(nameof(PlayAnimationNode))
        .Add<StartCustomerSpawnerNode>(nameof(StartCustomerSpawnerNode))
        .Add<SpawnCustomerAtSpawnerNode>(nameof(SpawnCustomerAtSpawnerNode))
        .Registry;

    /// <summary>
    /// Holds the registry only for the length of the chain; entries go straight into it as each Add
    /// runs, not at the end.
    /// </summary>
    private sealed class Registrar(TaskRegistry registry)
    {
        public TaskRegistry Registry => registry;

        /// <summary>
        /// The new() constraint limits tasks to classes with a public parameterless constructor, so
        /// a node cannot ask for its dependencies there.
        /// </summary>
        public Registrar Add<T>(string name) where T : BehaviourTask, new()
        {
            // Looking the name up first makes a repeated call harmless: a second Register on the
            // same registry finds the names taken and adds nothing.
            if (!registry.TryGetTask(name, out _))
                registry.Register<T>(name);
            return this;
        }
    }
}
