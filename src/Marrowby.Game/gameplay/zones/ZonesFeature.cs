/*
 * Assembles the zone systems into one feature, creating each through the system factory and adding
 * it in running order. The systems do not call one another here; they pass state along through
 * components such as ZoneAvailable, ZoneOccupantId and CanProgress. Moving a line therefore
 * changes which values a later system sees within the same pass.
 */
using Code.Gameplay.Zones.ConsumeZone;
using Code.Gameplay.Zones.ResourceRequirementZones;
using Code.Gameplay.Zones.StorageZone;
using Code.Gameplay.Zones.Systems;
using Code.Gameplay.Zones.TimedZone;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Zones;

/// <summary>
/// Occupancy, interaction marks, requests, completion reset, the progress gates and the four kinds of zone, in the
/// order they must run: each allow rule comes before the rules that forbid, and those before the rule that acts.
/// </summary>
public sealed class ZonesFeature : Feature
{
    public ZonesFeature(ISystemFactory systems)
    {
        Add(systems.Create<AddOccupantIdOnPlayerZoneEnterSystem>());
        Add(systems.Create<AddOccupantIdOnWorkerZoneEnterSystem>());
        Add(systems.Create<AddOccupantIdOnZoneStaySystem>());
        Add(systems.Create<RemoveOccupantIdOnZoneExitSystem>());
        Add(systems.Create<SetInteractingZoneIdOnZoneEnterSystem>());
        Add(systems.Create<ClearInteractingZoneIdOnZoneExitSystem>());
        Add(systems.Create<SetPlayerInteractionStartedOnZoneEnterSystem>());
        Add(systems.Create<ClearPlayerInteractionStartedOnZoneExitSystem>());
        Add(systems.Create<MarkZoneAvailableByShowRequestSystem>());
        Add(systems.Create<MarkZoneUnavailableByHideRequestSystem>());
        Add(systems.Create<SyncZoneAvailabilityWithStructureSystem>());
        Add(systems.Create<InteractWithZoneRequestHandlerSystem>());
        Add(systems.Create<SetCanProgressZoneByRequestSystem>());
        Add(systems.Create<FindNearestZoneByRequestSystem>());
        // This reset can make a completed zone unavailable, so it stays ahead of the cleanup
        // systems near the end, which react to that.
        Add(systems.Create<ResetZoneProgressAfterCompleteAnimationSystem>());
        Add(systems.Create<MarkZoneReceivingTransferSystem>());
        Add(systems.Create<ResourceRequirementZoneFeature>());
        // Sets CanProgress, which the grill rule after it may clear and the timed zone feature
        // then reads. Swapping the first two would let the default overwrite the refusal.
        Add(systems.Create<AllowZoneProgressByDefaultSystem>());
        Add(systems.Create<ForbidGrillZoneProgressByEmptyInputSystem>());
        Add(systems.Create<TimedZoneFeature>());
        Add(systems.Create<ConsumeZoneFeature>());
        Add(systems.Create<StorageZoneFeature>());
        // Cleanup for unavailable zones follows the show, hide, structure and completion steps, so
        // a zone closed by them loses its occupant and interaction marks in the same pass.
        Add(systems.Create<RemoveOccupantOnZoneUnavailableSystem>());
        Add(systems.Create<ClearInteractionStartedOnZoneUnavailableSystem>());
        Add(systems.Create<ClearPlayerInteractionStartedOnZoneUnavailableSystem>());
        // Reads CanProgress as well, so it too must come after the grill rule.
        Add(systems.Create<MarkZoneProgressingSystem>());
        Add(systems.Create<SyncHiddenStateByZoneAvailabilitySystem>());
    }
}
