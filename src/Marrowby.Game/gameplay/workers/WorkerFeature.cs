using Code.Gameplay.Workers.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Workers;

/// <summary>
/// The workers' jobs, in the order they run: the resets first (a search in the same frame sees the worker freed),
/// then the pickup target, the searches, the paths (which see a job found in the same frame) and the carrying and
/// walking upkeep.
/// </summary>
public sealed class WorkerFeature : Feature
{
    public WorkerFeature(ISystemFactory systems)
    {
        Add(systems.Create<ResetCleaningProcessOnTargetCleanedSystem>());
        Add(systems.Create<ResetCanProgressZoneOnConsumeFinishedSystem>());
        Add(systems.Create<ResetAssignedOrderOnFulfilledSystem>());
        Add(systems.Create<ResetGrillAssignmentOnAllResourcesDeliveredSystem>());
        Add(systems.Create<ResetWorkerJobOnTargetLostSystem>());
        Add(systems.Create<UpdateWorkerPickupTargetSystem>());
        Add(systems.Create<FindNearestFreeGrillByRequestSystem>());
        Add(systems.Create<FindNearestFreeReceptionByRequestSystem>());
        Add(systems.Create<FindNearestCleanableBedroomByRequestSystem>());
        Add(systems.Create<FindNextDirtyStructureInAssignedBedroomByRequestSystem>());
        Add(systems.Create<FindNearestDirtyTableByRequestSystem>());
        Add(systems.Create<FindServableOrderByRequestSystem>());
        Add(systems.Create<FindGrillForOrderByRequestSystem>());
        Add(systems.Create<FindOrderForLeftoverFoodByRequestSystem>());
        Add(systems.Create<BuildPathToAssignedDirtyTargetByRequestSystem>());
        Add(systems.Create<BuildPathToAssignedOrderTableByRequestSystem>());
        Add(systems.Create<BuildPathToGrillOutputByRequestSystem>());
        Add(systems.Create<BuildPathToBinByRequestSystem>());
        Add(systems.Create<BuildPathToSpawnPointByRequestSystem>());
        Add(systems.Create<MarkWorkerCarryingByInventorySystem>());
        Add(systems.Create<UpdateCarryingLocomotionOnCarryingChangedSystem>());
        Add(systems.Create<PlayWorkerLocomotionSystem>());
    }
}
