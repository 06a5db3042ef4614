/*
 * Registers the systems of resource-requirement zones in working order: reset, transfer gates,
 * landings, progress, choice of the next item, then new orders and the completion cooldown.
 */
using Code.Gameplay.Zones.ResourceRequirementZones.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Zones.ResourceRequirementZones;

/// <summary>Zones that ask for a list of items: the giving gate, the item that flies next, landings, progress, orders.</summary>
public sealed class ResourceRequirementZoneFeature : Feature
{
    public ResourceRequirementZoneFeature(ISystemFactory systems)
    {
        Add(systems.Create<ResetResourcesZoneProgressByRequestSystem>());
        Add(systems.Create<SetResourceTransferSourceOnZoneSystem>());
        Add(systems.Create<AllowTransferResourcesSystem>());
        // The forbidding systems follow the allowing one, so they can withdraw a permission it has
        // just given.
        Add(systems.Create<ForbidTransferDuringTransferDelaySystem>());
        Add(systems.Create<ForbidTransferWhileOccupantMovingSystem>());
        Add(systems.Create<ForbidTransferWhenZoneCompletedSystem>());
        Add(systems.Create<DeliverLandedTransfersToResourceZoneSystem>());
        // Runs after the landings, so progress is computed from a list already reduced by them.
        Add(systems.Create<ProgressResourcesZoneSystem>());
        Add(systems.Create<SetCurrentZoneResourceToTransferSystem>());
        Add(systems.Create<OrderFoodByRequestSystem>());
        // Follows OrderFoodByRequestSystem, which creates the request handled here.
        Add(systems.Create<SetResourceZoneRequirementsRequestHandlerSystem>());
        Add(systems.Create<PutOrderZoneOnCompleteAnimationCooldownSystem>());
        Add(systems.Create<Code.Gameplay.Structure.Systems.SyncTableHasOrderFromOrderZoneSystem>());
    }
}
