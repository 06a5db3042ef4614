using Code.Gameplay.Loot;
using Code.Gameplay.Zones.Data;
using Code.Gameplay.Zones.ResourceRequirementZones.Behaviours;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Zones.ResourceRequirementZones;

/// <summary>Requirements a zone (or the quest handler mirroring it) still waits for; the list is shared, not copied.</summary>
[Game, Quest, Watched]
public sealed class RequiredResourcesLeft : IComponent
{
    public List<RequiredResourceEntry> Value = null!;
}

/// <summary>
/// The zone's BuyResourceZoneAnimator scene component: added and removed by itself as it registers; no system reads
/// it.
/// </summary>
[Game, Watched]
public sealed class BuyResourceZoneAnimatorComponent : IComponent
{
    public BuyResourceZoneAnimator Value = null!;
}

/// <summary>
/// Everything a resource-requirement zone asks for in total; added by ZonesFactory.CreateResourcesZone as a copy of
/// the zone's requirement list when that list is not empty, replaced with a copy of the list of an
/// OpenResourceZoneRequest by SetResourceZoneRequirementsRequestHandlerSystem; ProgressResourcesZoneSystem sets
/// progress to one minus the amount left over this list's total; read by the progress reset and ZoneQuery.
/// </summary>
[Game, Watched]
public sealed class InitialRequiredResources : IComponent
{
    public List<RequiredResourceEntry> Value = null!;
}

/// <summary>
/// Engine transform under which item views are attached, published by ItemVisualHolderProvider; read by
/// AttachItemViewRequestSystem; required by the item-view attachment of loot drops, pile items and transfers.
/// </summary>
[Game]
public sealed class ItemVisualHolderComponent : IComponent
{
    public Transform Value = null!;
}

/// <summary>
/// Request: zone ZoneId asks for the resources Value; created by OrderFoodByRequestSystem and the zones debug tools;
/// handled by SetResourceZoneRequirementsRequestHandlerSystem.
/// </summary>
[Game]
public sealed class OpenResourceZoneRequest : IComponent
{
    public int ZoneId;
    public List<RequiredResourceEntry> Value = null!;
}

/// <summary>Request: zone ZoneId orders food; created by the tree task OrderFoodNode, handled by OrderFoodByRequestSystem.</summary>
[Game]
public sealed class OrderFoodRequest : IComponent
{
    public int ZoneId;
}

/// <summary>
/// Event: order zone OrderZoneId reached full progress; created by ProgressResourcesZoneSystem; read by
/// ResetAssignedOrderOnFulfilledSystem.
/// </summary>
[Game]
public sealed class OrderFulfilledEvent : IComponent
{
    public int OrderZoneId;
}

/// <summary>
/// Seconds of an order zone's completion animation, published by the BubbleZoneAnimator scene component;
/// PutOrderZoneOnCompleteAnimationCooldownSystem puts completed zones on a cooldown of this length.
/// </summary>
[Game]
public sealed class OrderZoneCompletionDuration : IComponent
{
    public float Value;
}

/// <summary>No feature of the game adds or reads it.</summary>
[Game]
public sealed class OrderZonePivot : IComponent
{
    public Transform Value = null!;
}

/// <summary>
/// Request to reset resource zone ZoneId: in-flight transfers to it are destroyed, the requirements restored from the
/// initial ones, completion, progress and transfer timing cleared; sent by a tree task, by a requirement change and
/// by the zones debug panel.
/// </summary>
[Game]
public sealed class ResetResourcesZoneProgressRequest : IComponent
{
    public int ZoneId;
}

/// <summary>
/// Event per transfer that landed in resource zone ZoneId with ItemTypeId; a table whose order zone it is gets an
/// add-food-to-plate request.
/// </summary>
[Game]
public sealed class ResourceAddedToZoneEvent : IComponent
{
    public int ZoneId;
    public ItemTypeId ItemTypeId;
}

/// <summary>
/// Marks zones of the resource requirement type (made by ZonesFactory); selects them for the transfer gates,
/// delivery, progress, reset, worker, table-order and quest systems.
/// </summary>
[Game]
public sealed class ResourceRequirementZone : IComponent
{
}
