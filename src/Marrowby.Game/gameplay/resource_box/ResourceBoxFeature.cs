/*
 * Sets the frame order for carried boxes: stock is restored or requested, boxes are filled,
 * created, split and restacked, then the full marker, removals, views and order numbers follow.
 * Systems pass work on through request and event entities, so moving a line changes when a request
 * is seen.
 */
using Code.Gameplay.ResourceBox.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.ResourceBox;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class ResourceBoxFeature : Feature
{
    public ResourceBoxFeature(ISystemFactory systems)
    {
        Add(systems.Create<RestoreResourceBoxesSystem>());
        Add(systems.Create<RequestResourceBoxAddSystem>());
        Add(systems.Create<AddResourceToResourceBoxByRequestSystem>());
        // Follows AddResourceToResourceBoxByRequestSystem, which sends the creation requests.
        // Those from the later SplitOverflowingResourceBoxSystem arrive after this step has run.
        Add(systems.Create<CreateResourceBoxByRequestSystem>());
        Add(systems.Create<SetupResourceBoxSystem>());
        Add(systems.Create<SplitOverflowingResourceBoxSystem>());
        Add(systems.Create<MoveResourceBoxToTopByRequestSystem>());
        Add(systems.Create<CreateInventoryFullViewSystem>());
        Add(systems.Create<AttachInventoryFullOnResourceBoxAddedSystem>());
        Add(systems.Create<AttachInventoryFullOnItemAddedSystem>());
        Add(systems.Create<DestructInventoryFullViewSystem>());
        Add(systems.Create<RemoveResourceFromResourceBoxSystem>());
        Add(systems.Create<PopulateResourceBoxViewSystem>());
        Add(systems.Create<RearrangeResourceBoxesOnDestructedSystem>());
    }
}
