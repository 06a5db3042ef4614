/*
 * Assembles the structure systems into one feature: the constructor has the factory create them
 * and adds them one after another. The sequence of Add calls is the running order, so moving a
 * line changes which systems see another's work in the same pass. Build timers and construction
 * come first, then food and grill, then dirt. The view systems and the worker spawn follow.
 */
using Code.Gameplay.Structure.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Structure;

/// <summary>Build timers and construction, plates and grill, fuel and dirt, in the order they must run.</summary>
public sealed class StructureFeature : Feature
{
    public StructureFeature(ISystemFactory systems)
    {
        Add(systems.Create<RestoreBuildTimersSystem>());
        Add(systems.Create<StartBuildTimerByRequestHandlerSystem>());
        Add(systems.Create<SkipBuildTimerByRequestHandlerSystem>());
        Add(systems.Create<ClaimBuildByRequestHandlerSystem>());
        Add(systems.Create<BuildStructureByRequestHandlerSystem>());
        Add(systems.Create<AddFoodToPlateOnZoneResourceAddedSystem>());
        Add(systems.Create<AddFoodToPlateRequestHandlerSystem>());
        Add(systems.Create<EatFromPlateRequestHandlerSystem>());
        Add(systems.Create<ProcessGrillItemRequestHandlerSystem>());
        Add(systems.Create<UpdateGrillZoneAvailabilitySystem>());
        Add(systems.Create<ForbidGrillZoneAvailabilityByQuestSystem>());
        Add(systems.Create<MakeDirtyByRequestSystem>());
        Add(systems.Create<CleanByRequestSystem>());
        Add(systems.Create<SyncBedroomDirtyFromLinkedStructuresSystem>());
        Add(systems.Create<UnhideBuiltStructureSystem>());
        // From here the animators and the timer bubble are brought up to date, after the request
        // handlers above have had their turn.
        Add(systems.Create<UpdateFireplaceAnimatorOnFuelChangedSystem>());
        Add(systems.Create<UpdateStructureAnimatorOnBuildChangedSystem>());
        Add(systems.Create<SyncBuildTimerBubbleSystem>());
        Add(systems.Create<SpawnWorkerOnStructureBuildSystem>());
    }
}
