/*
 * Builds the systems of a guest's visit through the injected factory and adds them in a fixed
 * order, from spawning to the exit. Behaviour tree nodes such as AssignBedNode and PayNode create
 * request entities that carry an entity id, and the systems named for those requests are listed
 * here. The constructor only registers them.
 */
using Code.Gameplay.Customers.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Customers;

/// <summary>A guest's visit, request by request; the order is part of the behaviour (requests of the trees are handled in the frame they are made).</summary>
public sealed class CustomerFeature : Feature
{
    public CustomerFeature(ISystemFactory systems)
    {
        Add(systems.Create<DisableServedStreetCustomerSpawnersSystem>());
        Add(systems.Create<ReplenishFixedSupplyMeatSystem>());
        Add(systems.Create<TickCustomerSpawnDelaySystem>());
        Add(systems.Create<SpawnCustomerByRequestSystem>());
        Add(systems.Create<SpawnCustomerAtSpawnerByRequestSystem>());
        Add(systems.Create<BuildPathToQueueSystem>());
        Add(systems.Create<BuildPathToReceptionByRequestSystem>());
        Add(systems.Create<AdvanceReceptionQueueByRequestSystem>());
        Add(systems.Create<ArriveAtReceptionByRequestSystem>());
        Add(systems.Create<StartFreezingEmoteCheckTimerSystem>());
        Add(systems.Create<TickFreezingEmoteCheckTimerSystem>());
        Add(systems.Create<TryShowFreezingEmoteInReceptionQueueSystem>());
        Add(systems.Create<SetGoalByRequestSystem>());
        // AssignTableNode sends the guest's own id, AssignTableForCustomerNode the table's
        // ServingCustomerId, so the request names the guest either way.
        Add(systems.Create<AssignTableByRequestSystem>());
        // Two guests can ask for the last free bed in one frame and only one gets it; HasBedNode
        // lets the tree check before asking for a path.
        Add(systems.Create<AssignBedByRequestSystem>());
        Add(systems.Create<BuildPathToChairByRequestSystem>());
        Add(systems.Create<BuildPathToBedByRequestSystem>());
        Add(systems.Create<EatByRequestSystem>());
        Add(systems.Create<SleepByRequestSystem>());
        Add(systems.Create<SitDownByRequestSystem>());
        Add(systems.Create<RevealSwordLootOnOrderFinishedSystem>());
        Add(systems.Create<StandUpByRequestSystem>());
        Add(systems.Create<LayDownByRequestSystem>());
        Add(systems.Create<GetUpByRequestSystem>());
        Add(systems.Create<PayByRequestSystem>());
        // This request carries the reception's own id, while ServeCustomerNode's carries the id of
        // the guest being served.
        Add(systems.Create<ServeAtReceptionByRequestSystem>());
        Add(systems.Create<ServeCustomerByRequestSystem>());
        Add(systems.Create<IncrementCustomersServedCountSystem>());
        Add(systems.Create<CustomerLeaveByRequestSystem>());
        Add(systems.Create<BuildPathToStartExitByRequestSystem>());
        Add(systems.Create<BuildPathToEndExitByRequestSystem>());
        Add(systems.Create<ExitCustomerByRequestSystem>());
        Add(systems.Create<PlayCustomerLocomotionSystem>());
        Add(systems.Create<RevealSwordLootForActiveQuestSystem>());
    }
}
