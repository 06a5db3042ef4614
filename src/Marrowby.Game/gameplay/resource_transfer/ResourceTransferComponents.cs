using System.Numerics;
using Code.Gameplay.Loot;
using Code.Gameplay.Zones.Data;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.ResourceTransfer;

/// <summary>
/// Item type a zone is currently moving, chosen by the zone systems of requirement, give-storage and consume zones
/// and removed when there is none; read by the transfer spawner, the unload box ordering, the deload acceleration and
/// the meat-to-trashcan quest rule.
/// </summary>
[Game]
public sealed class CurrentResourceToTransfer : IComponent
{
    public ItemTypeId Value;
}

/// <summary>
/// The zone's occupant may give resources into the zone; set by the allow systems of resource-requirement, consume
/// and storage give zones that have an occupant, cleared by the forbid systems of resource-requirement and consume
/// zones (transfer delay, zone completed, occupant moving, quest rule); read by the resource-transfer spawn, deload
/// acceleration and box-raising systems.
/// </summary>
[Game]
public sealed class OccupantCanGive : IComponent
{
}

/// <summary>On a flying resource-transfer item: the item type it carries.</summary>
[Game]
public sealed class ResourceItemTypeId : IComponent
{
    public ItemTypeId Value;
}

/// <summary>
/// On a receiving zone: seconds during which its occupant may give, grown by game delta time and reset to 0 once the
/// zone has no source; speeds up deloading.
/// </summary>
[Game]
public sealed class ResourceTransferActiveElapsed : IComponent
{
    public float Value;
}

/// <summary>On a flying transfer item: how many items it carries.</summary>
[Game]
public sealed class ResourceTransferAmount : IComponent
{
    public int Value;
}

/// <summary>
/// On a receiving zone: items taken per spawned transfer, set each frame by the deload acceleration; absent means 1,
/// less than 1 skips the spawn.
/// </summary>
[Game]
public sealed class ResourceTransferAmountPerSpawn : IComponent
{
    public int Value;
}

/// <summary>
/// Where transfers start from or land at this entity, and where loot pulled by it flies to: on anchored entities its
/// position plus its rotated ResourceTransferDefaultPointOffset, on box carriers the top box or the holder; updated
/// each frame.
/// </summary>
[Game]
public sealed class ResourceTransferCurrentPointComponent : IComponent
{
    public Vector3 Value;
}

/// <summary>Local offset of the entity's transfer point (from the provider's fallback transform).</summary>
[Game]
public sealed class ResourceTransferDefaultPointOffsetComponent : IComponent
{
    public Vector3 Value;
}

/// <summary>On a zone: seconds a source must be set before the first transfer.</summary>
[Game]
public sealed class ResourceTransferDelay : IComponent
{
    public float Value;
}

/// <summary>
/// On a zone: its first-transfer delay has passed; until then resource and consume zones forbid transfers; cleared by
/// a zone reset.
/// </summary>
[Game]
public sealed class ResourceTransferDelayCompleted : IComponent
{
}

/// <summary>
/// On a zone: seconds waited so far while a source is set, capped at ResourceTransferDelay; removed when the delay
/// completes.
/// </summary>
[Game]
public sealed class ResourceTransferDelayElapsed : IComponent
{
    public float Value;
}

/// <summary>
/// On a receiving zone: the base of the deload acceleration, taken when its occupant starts giving: a copy of the
/// zone's RequiredResourcesLeft, or, for zones without it, the source's amount per item type (an entry is appended
/// for each new type); removed once the zone has no source.
/// </summary>
[Game]
public sealed class ResourceTransferDeloadOriginals : IComponent
{
    public List<RequiredResourceEntry> Value = null!;
}

/// <summary>Marks a flying resource-transfer item (made by ResourcesTransferFactory).</summary>
[Game]
public sealed class ResourceTransferItem : IComponent
{
}

/// <summary>
/// On a transfer item: its drop motion has ended; set once, together with a landed event; landed items are delivered
/// to their target.
/// </summary>
[Game, Watched]
public sealed class ResourceTransferLanded : IComponent
{
}

/// <summary>
/// Event per landed transfer item (TargetId, ItemTypeId, Position); plays the item's collect sound and drives
/// ResourceTransferQuery's callback.
/// </summary>
[Game]
public sealed class ResourceTransferLandedEvent : IComponent
{
    public int TargetId;
    public ItemTypeId ItemTypeId;
    public Vector3 Position;
}

/// <summary>
/// On a transfer-point provider's entity: local transfer points per item type, used instead of the current point for
/// those item types.
/// </summary>
[Game]
public sealed class ResourceTransferPointOverridesByItemTypeComponent : IComponent
{
    public Dictionary<ItemTypeId, Vector3> Value = null!;
}

/// <summary>
/// On a zone: Id of the entity it takes items from, set each frame while the zone has an occupant (the occupant; for
/// a take storage zone the zone itself) and removed otherwise; on a transfer item sent by a take storage zone: that
/// zone, so that the landed items go into the target's inventory.
/// </summary>
[Game]
public sealed class ResourceTransferSourceId : IComponent
{
    public int Value;
}

/// <summary>Event per spawned transfer item (SourceId, ItemTypeId, Position); plays the item's spawn sound.</summary>
[Game]
public sealed class ResourceTransferSpawnedEvent : IComponent
{
    public int SourceId;
    public ItemTypeId ItemTypeId;
    public Vector3 Position;
}

/// <summary>On a zone: seconds between two spawned transfer items.</summary>
[Game]
public sealed class ResourceTransferSpawnInterval : IComponent
{
    public float Value;
}

/// <summary>
/// On a zone: seconds since its last spawned transfer item, grown by game delta time while a source is set; 0 after
/// each spawn.
/// </summary>
[Game]
public sealed class ResourceTransferSpawnIntervalElapsed : IComponent
{
    public float Value;
}

/// <summary>On a flying transfer item: Id of the receiver it flies to.</summary>
[Game]
public sealed class ResourceTransferTargetId : IComponent
{
    public int Value;
}
