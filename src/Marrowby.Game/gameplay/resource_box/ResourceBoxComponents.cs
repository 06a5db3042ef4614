using System.Numerics;
using Code.Gameplay.Loot;
using Code.Gameplay.ResourceBox.Behaviours;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.ResourceBox;

/// <summary>
/// Request to put items of a type into the owner's resource boxes: made by RequestResourceBoxAddSystem and
/// RestoreResourceBoxesSystem, handled by AddResourceToResourceBoxByRequestSystem.
/// </summary>
[Game]
public sealed class AddResourceToResourceBoxRequest : IComponent
{
    public ItemTypeId ItemTypeId;
    public int ItemAmount;
    public int OwnerId;
}

/// <summary>
/// Request for a new resource box of ItemAmount items of ItemTypeId on the holder OwnerId, sent by
/// AddResourceToResourceBoxByRequestSystem and SplitOverflowingResourceBoxSystem; CreateResourceBoxByRequestSystem
/// sums the frame's requests per item type and owner.
/// </summary>
[Game]
public sealed class CreateResourceBoxRequest : IComponent
{
    public ItemTypeId ItemTypeId;
    public int ItemAmount;
    public int OwnerId;
}

/// <summary>
/// Request: move box BoxId to the top of its holder's stack; created by RequestSourceMatchingBoxToTopForUnloadSystem
/// and AddResourceToResourceBoxByRequestSystem; handled by MoveResourceBoxToTopByRequestSystem.
/// </summary>
[Game]
public sealed class MoveResourceBoxToTopRequest : IComponent
{
    public int BoxId;
}

/// <summary>Marks a resource box entity of a carried stack (made by ResourceBoxFactory).</summary>
[Game]
public sealed class ResourceBox : IComponent
{
}

/// <summary>
/// Event raised when a new resource box is stacked on owner OwnerId; moves the owner's inventory-full marker onto the
/// top box.
/// </summary>
[Game]
public sealed class ResourceBoxAddedEvent : IComponent
{
    public int OwnerId;
}

/// <summary>
/// On a carrier: the transform under which its boxes are stacked; when it has no box, also its transfer point;
/// registered by its provider.
/// </summary>
[Game]
public sealed class ResourceBoxHolder : IComponent
{
    public Transform Value = null!;
}

/// <summary>
/// On a carrier: offset, turned by the carrier's rotation, from its position to where a new box is created;
/// registered by its provider.
/// </summary>
[Game]
public sealed class ResourceBoxHolderOffset : IComponent
{
    public Vector3 Value;
}

/// <summary>
/// On a box: the stacking step from the box config; a box lies at local height step.y × ResourceBoxOrder under the
/// holder.
/// </summary>
[Game]
public sealed class ResourceBoxOffset : IComponent
{
    public Vector3 Value;
}

/// <summary>
/// On a box: its place in the owner's stack, 0 at the bottom; the highest is the top box; renumbered when a box is
/// moved to the top or destroyed.
/// </summary>
[Game]
public sealed class ResourceBoxOrder : IComponent
{
    public int Value;
}

/// <summary>
/// On a box: its view scene component, which registers itself; shows item type and amount and carries the
/// inventory-full marker.
/// </summary>
[Game]
public sealed class ResourceBoxViewComponent : IComponent
{
    public ResourceBoxView Value = null!;
}
