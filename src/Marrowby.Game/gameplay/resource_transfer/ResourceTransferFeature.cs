/*
 * Fixes the order of one frame of resource transfer. Transfer points are updated first, then
 * flying items are given views, returned or landed, and last the zones' delays and timers advance
 * before new transfers spawn. Moving a line can make a later system work with the previous frame's
 * values.
 */
using Code.Gameplay.ResourceTransfer.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.ResourceTransfer;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class ResourceTransferFeature : Feature
{
    public ResourceTransferFeature(ISystemFactory systems)
    {
        Add(systems.Create<UpdateResourceTransferCurrentPointFromDefaultSystem>());
        Add(systems.Create<UpdateResourceTransferCurrentPointFromTopBoxSystem>());
        Add(systems.Create<AttachItemViewToResourceTransferSystem>());
        Add(systems.Create<ReturnUndeliveredResourceTransferSystem>());
        Add(systems.Create<LandResourceTransferWithoutViewSystem>());
        Add(systems.Create<MarkResourceTransferLandedSystem>());
        Add(systems.Create<TickResourceTransferDelaySystem>());
        Add(systems.Create<MarkResourceTransferDelayCompletedSystem>());
        Add(systems.Create<TickResourceTransferSpawnIntervalSystem>());
        // Sets the items per transfer that the spawner reads, so it has to stay ahead of it.
        Add(systems.Create<DeloadAccelerationSystem>());
        Add(systems.Create<RequestSourceMatchingBoxToTopForUnloadSystem>());
        Add(systems.Create<SpawnResourceTransferOnIntervalElapsedSystem>());
    }
}
