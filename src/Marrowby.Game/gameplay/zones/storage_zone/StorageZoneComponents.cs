using System.Numerics;
using Code.Gameplay.Loot;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Zones.StorageZone;

/// <summary>Event: one unit left the zone, towards <c>Position</c>.</summary>
[Game]
public sealed class StorageZoneItemRemovedEvent : IComponent
{
    public int ZoneId;
    public ItemTypeId ItemTypeId;
    public Vector3 Position;
}

/// <summary>
/// Request to add an item to the storage zone ZoneId: made by ProcessGrillItemRequestHandlerSystem and
/// ReplenishFixedSupplyMeatSystem, handled by AddItemToStorageZoneRequestHandlerSystem.
/// </summary>
[Game]
public sealed class AddItemToStorageZoneRequest : IComponent
{
    public int ZoneId;
}

/// <summary>
/// Flag of storage zones that their occupant fills, set by ZonesFactory.CreateStorageZone; selects the give-zone
/// transfer systems.
/// </summary>
[Game]
public sealed class GiveStorageZone : IComponent
{
}

/// <summary>
/// The occupant may take resources from a storage take zone; set by AllowResourceTransferFromTakeZoneSystem, cleared
/// when the occupant's pickup limit is reached or the zone is empty; read by SpawnResourceTransferFromTakeZoneSystem.
/// </summary>
[Game]
public sealed class OccupantCanTake : IComponent
{
}

/// <summary>
/// Request to take one item out of storage zone ZoneId: when its stored amount is above 0 it is lowered by one and a
/// storage-zone-item-removed event is raised.
/// </summary>
[Game]
public sealed class RemoveItemFromStorageZoneRequest : IComponent
{
    public int ZoneId;
}

[Game]
public sealed class StorageZone : IComponent
{
}

[Game, Watched]
public sealed class StorageZoneAmount : IComponent
{
    public int Value;
}

[Game]
public sealed class StorageZoneItemAddedEvent : IComponent
{
    public int ZoneId;
    public ItemTypeId ItemTypeId;
}

[Game]
public sealed class StorageZoneItemTypeId : IComponent
{
    public ItemTypeId Value;
}

[Game]
public sealed class TakeStorageZone : IComponent
{
}

/// <summary>Whether the occupant fills a storage zone or empties it.</summary>
public enum StorageZoneMode
{
    Unknown = 0,
    Take = 1,
    Give = 2,
}
